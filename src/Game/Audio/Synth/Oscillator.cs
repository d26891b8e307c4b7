namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Tone generators. Every Add* adds into the buffer rather than overwriting it, so layers stack up
/// by calling them in turn. Square and saw are band-limited (PolyBLEP) so high notes do not alias.
/// </summary>
public static class Oscillator
{
    // Shared by the noise waveform when a caller gives no generator; fixed seed keeps it repeatable.
    private static readonly SynthRandom FallbackNoise = new(0x5EED);

    /// <summary>One sample of a waveform at <paramref name="phase"/> (cycles, 0 to 1).</summary>
    public static float Sample(Waveform wave, double phase, double increment, SynthRandom? rng = null)
    {
        var t = phase - Math.Floor(phase);
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(t * Math.Tau));
            case Waveform.Square:
                return (float)((t < 0.5 ? 1.0 : -1.0) + PolyBlep(t, increment) - PolyBlep((t + 0.5) % 1.0, increment));
            case Waveform.Saw:
                return (float)(2.0 * t - 1.0 - PolyBlep(t, increment));
            case Waveform.Triangle:
                return (float)(1.0 - 4.0 * Math.Abs(((t + 0.25) % 1.0) - 0.5));
            default:
                return (rng ?? FallbackNoise).NextSigned();
        }
    }

    /// <summary>
    /// Adds a tone whose frequency follows <paramref name="frequency"/>, with optional vibrato
    /// (<paramref name="vibratoDepth"/> is a fraction of the pitch). Returns the phase it ended on.
    /// </summary>
    public static double Add(Span<float> target, Waveform wave, Sweep frequency, float gain,
        double phase = 0, SynthRandom? rng = null, float vibratoHz = 0f, float vibratoDepth = 0f,
        int sampleRate = Pcm.SampleRate)
    {
        var dt = 1.0 / sampleRate;
        var constant = frequency.IsConstant && vibratoDepth == 0f;
        var inc = frequency.To / (double)sampleRate;
        for (var i = 0; i < target.Length; i++)
        {
            if (!constant)
            {
                var t = (float)(i * dt);
                double f = frequency.At(t);
                if (vibratoDepth != 0f)
                    f *= 1.0 + vibratoDepth * Math.Sin(Math.Tau * vibratoHz * t);
                inc = f / sampleRate;
            }
            target[i] += Sample(wave, phase, inc, rng) * gain;
            phase += inc;
            if (phase >= 1.0)
                phase -= Math.Floor(phase);
        }
        return phase;
    }

    /// <summary>
    /// Adds a struck partial: a sine at <paramref name="hz"/> dying as e^(-t/tau). Stacks of these with
    /// out-of-tune ratios are what make metal ring and wood knock.
    /// </summary>
    public static void AddDamped(Span<float> target, float hz, float tau, float gain, int sampleRate = Pcm.SampleRate)
    {
        if (hz <= 0f || hz >= sampleRate * 0.5f || tau <= 0f)
            return;
        // A decaying rotation: two multiplies a sample instead of a sine and an exponential.
        var w = Math.Tau * hz / sampleRate;
        var r = Math.Exp(-1.0 / (tau * sampleRate));
        var c = 2.0 * r * Math.Cos(w);
        var r2 = r * r;
        double y1 = 0, y2 = -Math.Sin(w) * gain / r;
        var n = Math.Min(target.Length, (int)(tau * 7f * sampleRate) + 1);
        for (var i = 0; i < n; i++)
        {
            var y = c * y1 - r2 * y2;
            target[i] += (float)y;
            y2 = y1;
            y1 = y;
        }
    }

    /// <summary>Adds coloured noise.</summary>
    public static void AddNoise(Span<float> target, NoiseColor color, SynthRandom rng, float gain)
    {
        switch (color)
        {
            case NoiseColor.White:
                for (var i = 0; i < target.Length; i++)
                    target[i] += rng.NextSigned() * gain;
                break;
            case NoiseColor.Pink:
            {
                // Paul Kellet's economy pink filter: three leaky stages, good to within a dB or so.
                float b0 = 0, b1 = 0, b2 = 0;
                for (var i = 0; i < target.Length; i++)
                {
                    var w = rng.NextSigned();
                    b0 = 0.99765f * b0 + w * 0.0990460f;
                    b1 = 0.96300f * b1 + w * 0.2965164f;
                    b2 = 0.57000f * b2 + w * 1.0526913f;
                    target[i] += (b0 + b1 + b2 + w * 0.1848f) * 0.25f * gain;
                }
                break;
            }
            default:
            {
                // Leaky integral of white noise; the leak keeps it from wandering off.
                float y = 0;
                for (var i = 0; i < target.Length; i++)
                {
                    y = (y + 0.02f * rng.NextSigned()) / 1.02f;
                    target[i] += y * 3.5f * gain;
                }
                break;
            }
        }
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
