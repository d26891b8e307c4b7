namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Second-order filter (the well-known audio-EQ cookbook shapes): low pass, high pass and band pass
/// with a 0 dB peak. Keeps its state between calls, so one filter runs over a sound in pieces.
/// </summary>
public sealed class Biquad
{
    private enum Shape
    {
        LowPass,
        HighPass,
        BandPass,
    }

    private readonly Shape _shape;
    private readonly int _sampleRate;
    private float _q;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private Biquad(Shape shape, float cutoff, float q, int sampleRate)
    {
        _shape = shape;
        _sampleRate = sampleRate;
        _q = q;
        SetCutoff(cutoff);
    }

    public static Biquad LowPass(float cutoff, float q = 0.7071f, int sampleRate = Pcm.SampleRate) =>
        new(Shape.LowPass, cutoff, q, sampleRate);

    public static Biquad HighPass(float cutoff, float q = 0.7071f, int sampleRate = Pcm.SampleRate) =>
        new(Shape.HighPass, cutoff, q, sampleRate);

    public static Biquad BandPass(float centre, float q = 1f, int sampleRate = Pcm.SampleRate) =>
        new(Shape.BandPass, centre, q, sampleRate);

    /// <summary>Moves the corner (or centre) frequency; the state is kept, so a sweep stays smooth.</summary>
    public void SetCutoff(float hz, float? q = null)
    {
        if (q is { } newQ)
            _q = newQ;
        var f = Math.Clamp(float.IsFinite(hz) ? hz : 1000f, 10f, _sampleRate * 0.45f);
        var w0 = Math.Tau * f / _sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Math.Max(0.05f, _q));
        double b0, b1, b2;
        switch (_shape)
        {
            case Shape.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case Shape.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public void Reset()
    {
        _z1 = 0;
        _z2 = 0;
    }

    public float Process(float x)
    {
        // Transposed direct form II, state in doubles so low corners stay stable.
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }

    /// <summary>Filters while the cutoff follows <paramref name="cutoff"/> (re-tuned every 32 samples).</summary>
    public void ProcessSwept(Span<float> buffer, Sweep cutoff)
    {
        var dt = 1f / _sampleRate;
        for (var i = 0; i < buffer.Length; i++)
        {
            if ((i & 31) == 0)
                SetCutoff(cutoff.At(i * dt));
            buffer[i] = Process(buffer[i]);
        }
    }
}
