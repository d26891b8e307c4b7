namespace Ironyard.Game.Audio.Synth;

/// <summary>A feedback delay whose repeats get darker, like a slap off a far wall or a tape echo.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _wet;
    private readonly OnePole _tone;
    private int _at;

    public Echo(float delaySeconds, float feedback, float wet, float toneHz = 4000f, int sampleRate = Pcm.SampleRate)
    {
        _line = new float[Math.Max(1, Pcm.Samples(delaySeconds, sampleRate))];
        // Above 0.95 the repeats would never die away.
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _wet = Math.Clamp(wet, 0f, 1f);
        _tone = OnePole.LowPass(toneHz, sampleRate);
    }

    public float Process(float x)
    {
        var delayed = _line[_at];
        _line[_at] = x + _tone.Process(delayed) * _feedback;
        if (++_at == _line.Length)
            _at = 0;
        return x + delayed * _wet;
    }

    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }

    /// <summary>As <see cref="Reverb.ProcessLoop"/>: the repeats of the loop's end land on its start.</summary>
    public void ProcessLoop(float[] loop)
    {
        var warm = (float[])loop.Clone();
        Process(warm);
        Process(loop);
    }
}
