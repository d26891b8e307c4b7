namespace Ironyard.Game.Audio.Synth;

/// <summary>Waveshapers. Memoryless, so they never break a seamless loop.</summary>
public static class Distortion
{
    /// <summary>
    /// tanh saturation, scaled so a full-scale input still peaks at 1: more <paramref name="drive"/>
    /// means more grit and a louder body, not a louder peak.
    /// </summary>
    public static void Soft(Span<float> buffer, float drive)
    {
        if (!(drive > 0f))
            return;
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Flat-topped clipping at +-<paramref name="limit"/>.</summary>
    public static void Hard(Span<float> buffer, float limit)
    {
        var l = MathF.Abs(limit);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Math.Clamp(buffer[i], -l, l);
    }
}
