namespace Ironyard.Game.Audio.Synth;

/// <summary>Drum hits for the music, each made fresh from oscillators and noise and normalised to 1.</summary>
public static class DrumKit
{
    /// <summary>Sine that falls from a knock to a boom, with a click on top so it cuts through.</summary>
    public static float[] Kick(SynthRandom rng, float lowHz = 48f, float decay = 0.32f, float click = 0.25f)
    {
        var b = new float[Pcm.Samples(decay * 1.6f + 0.05f)];
        Oscillator.Add(b, Waveform.Sine, new Sweep(165f, lowHz, 0.055f), 1f);
        Envelope.Exponential(0.001f, decay / 3f).Apply(b);
        var clickNoise = new float[Pcm.Samples(0.012f)];
        Oscillator.AddNoise(clickNoise, NoiseColor.White, rng, 1f);
        Biquad.HighPass(2500f).Process(clickNoise);
        Envelope.Exponential(0.0005f, 0.0025f).Apply(clickNoise);
        Pcm.MixAt(b, clickNoise, 0, click);
        Distortion.Soft(b, 1.6f);
        return Finish(b);
    }

    /// <summary>Two drum-head tones under a burst of bright noise (the wires).</summary>
    public static float[] Snare(SynthRandom rng, float decay = 0.12f)
    {
        var b = new float[Pcm.Samples(decay * 4f)];
        var head = new float[b.Length];
        Oscillator.Add(head, Waveform.Sine, new Sweep(205f, 180f, 0.03f), 0.6f);
        Oscillator.Add(head, Waveform.Triangle, new Sweep(345f, 330f, 0.02f), 0.35f);
        Envelope.Exponential(0.0008f, 0.045f).Apply(head);
        var wires = new float[b.Length];
        Oscillator.AddNoise(wires, NoiseColor.White, rng, 1f);
        Biquad.HighPass(1200f).Process(wires);
        Envelope.Exponential(0.0008f, decay).Apply(wires);
        Pcm.MixAt(b, head, 0);
        Pcm.MixAt(b, wires, 0, 0.8f);
        Distortion.Soft(b, 1.3f);
        return Finish(b);
    }

    /// <summary>Six out-of-tune squares plus hiss, high passed: the metal of a hi-hat rather than plain noise.</summary>
    public static float[] Hat(SynthRandom rng, bool open = false)
    {
        var decay = open ? 0.13f : 0.022f;
        var b = new float[Pcm.Samples(decay * 7f + 0.01f)];
        ReadOnlySpan<float> metal = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];
        foreach (var hz in metal)
            Oscillator.Add(b, Waveform.Square, Sweep.Hold(hz * 1.71f), 0.16f, phase: rng.NextFloat());
        Oscillator.AddNoise(b, NoiseColor.White, rng, 0.45f);
        Biquad.BandPass(9500f, 0.9f).Process(b);
        Biquad.HighPass(6500f).Process(b);
        Envelope.Exponential(0.0006f, decay).Apply(b);
        return Finish(b);
    }

    /// <summary>Three quick slaps and a short room: hands, not a drum.</summary>
    public static float[] Clap(SynthRandom rng)
    {
        var b = new float[Pcm.Samples(0.35f)];
        var noise = new float[b.Length];
        Oscillator.AddNoise(noise, NoiseColor.White, rng, 1f);
        Biquad.BandPass(1300f, 1.1f).Process(noise);
        var dt = 1f / Pcm.SampleRate;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i * dt;
            var slaps = 0f;
            for (var s = 0; s < 3; s++)
            {
                var ts = t - s * 0.011f;
                if (ts >= 0f)
                    slaps += MathF.Exp(-ts / 0.004f) * (ts < 0.0005f ? ts / 0.0005f : 1f);
            }
            var tail = t < 0.022f ? 0f : MathF.Exp(-(t - 0.022f) / 0.07f) * 0.6f;
            b[i] = noise[i] * (slaps + tail);
        }
        return Finish(b);
    }

    /// <summary>A wooden knock on the drum's rim, for the quiet menu groove.</summary>
    public static float[] Rim(SynthRandom rng)
    {
        var b = new float[Pcm.Samples(0.12f)];
        Oscillator.AddDamped(b, 1720f, 0.012f, 1f);
        Oscillator.AddDamped(b, 830f, 0.018f, 0.7f);
        var click = new float[Pcm.Samples(0.006f)];
        Oscillator.AddNoise(click, NoiseColor.White, rng, 1f);
        Envelope.Exponential(0.0003f, 0.0012f).Apply(click);
        Pcm.MixAt(b, click, 0, 0.3f);
        return Finish(b);
    }

    private static float[] Finish(float[] b)
    {
        Pcm.FadeOut(b, Pcm.Samples(0.004f));
        Pcm.NormalizeTo(b, 1f);
        return b;
    }
}
