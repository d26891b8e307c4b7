namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Loudness over time. ADSR for notes that are held (pads, bass); exponential for everything that is
/// struck (shots, drums, clicks), which is how real hits die away.
/// </summary>
public readonly struct Envelope
{
    private readonly bool _adsr;
    private readonly float _attack;
    private readonly float _decay;
    private readonly float _sustain;
    private readonly float _release;
    private readonly float _gate;

    private Envelope(bool adsr, float attack, float decay, float sustain, float release, float gate)
    {
        _adsr = adsr;
        _attack = MathF.Max(0f, attack);
        _decay = MathF.Max(1e-5f, decay);
        _sustain = Math.Clamp(sustain, 0f, 1f);
        _release = MathF.Max(1e-4f, release);
        _gate = MathF.Max(0f, gate);
    }

    /// <summary>Attack, decay to the sustain level, hold until <paramref name="gate"/> seconds, then release.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release, float gate) =>
        new(true, attack, decay, sustain, release, gate);

    /// <summary>A linear rise over <paramref name="attack"/>, then e^(-t/decay).</summary>
    public static Envelope Exponential(float attack, float decay) => new(false, attack, decay, 0f, 0f, 0f);

    /// <summary>Seconds after which the level is silent (about -60 dB for the exponential).</summary>
    public float Length => _adsr ? _gate + _release : _attack + _decay * 6.9f;

    public float Level(float t)
    {
        if (t < 0f)
            return 0f;
        if (!_adsr)
            return t < _attack ? t / _attack : MathF.Exp(-(t - _attack) / _decay);
        if (t < _gate)
            return HeldLevel(t);
        var fromLevel = HeldLevel(_gate);
        var r = (t - _gate) / _release;
        // Squared fall: quick at first, soft at the end, with no click where it reaches zero.
        return r >= 1f ? 0f : fromLevel * (1f - r) * (1f - r);
    }

    private float HeldLevel(float t)
    {
        if (t < _attack)
            return t / _attack;
        var d = (t - _attack) / _decay;
        return d >= 1f ? _sustain : 1f + (_sustain - 1f) * (1f - (1f - d) * (1f - d));
    }

    /// <summary>Multiplies <paramref name="buffer"/> by the envelope, its first sample at t = 0.</summary>
    public void Apply(Span<float> buffer, int sampleRate = Pcm.SampleRate)
    {
        var dt = 1f / sampleRate;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= Level(i * dt);
    }
}
