namespace Ironyard.Game.Audio.Synth;

/// <summary>Buffer plumbing shared by every recipe: sizes, mixing, gain, fades, measuring.</summary>
public static class Pcm
{
    /// <summary>Rate of everything the synthesiser makes.</summary>
    public const int SampleRate = 44100;

    public static int Samples(float seconds, int sampleRate = SampleRate) =>
        Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void MixAt(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        var start = Math.Max(0, offset);
        var skip = start - offset;
        var count = Math.Min(source.Length - skip, target.Length - start);
        for (var i = 0; i < count; i++)
            target[start + i] += source[skip + i] * gain;
    }

    /// <summary>As <see cref="MixAt"/>, but what runs past the end comes back in at the start: the tail of a loop rings into its head.</summary>
    public static void MixWrapped(Span<float> loop, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        var n = loop.Length;
        if (n == 0)
            return;
        var at = ((offset % n) + n) % n;
        for (var i = 0; i < source.Length; i++)
        {
            loop[at] += source[i] * gain;
            if (++at == n)
                at = 0;
        }
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0)
            return 0f;
        double sum = 0;
        foreach (var s in buffer)
            sum += (double)s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void NormalizeTo(Span<float> buffer, float peak)
    {
        var current = Peak(buffer);
        if (current > 1e-9f && float.IsFinite(current))
            Scale(buffer, peak / current);
    }

    /// <summary>Linear fade over the first <paramref name="samples"/> samples.</summary>
    public static void FadeIn(Span<float> buffer, int samples)
    {
        var n = Math.Min(samples, buffer.Length);
        for (var i = 0; i < n; i++)
            buffer[i] *= (float)i / n;
    }

    /// <summary>Linear fade over the last <paramref name="samples"/> samples, so a cut tail does not click.</summary>
    public static void FadeOut(Span<float> buffer, int samples)
    {
        var n = Math.Min(samples, buffer.Length);
        var start = buffer.Length - n;
        for (var i = 0; i < n; i++)
            buffer[start + i] *= (float)(n - 1 - i) / n;
    }

    /// <summary>True when every sample is a finite number.</summary>
    public static bool AllFinite(ReadOnlySpan<float> buffer)
    {
        foreach (var s in buffer)
        {
            if (!float.IsFinite(s))
                return false;
        }
        return true;
    }
}
