/*
 * Checks the building blocks of the sound synthesiser by measuring the samples they write. Most
 * tests fill a float buffer with a known signal, run one block over it in place, and compare
 * loudness, peak or single samples with a range worked out from theory. Envelopes and sweeps are
 * asked for their value at a given time instead. The ranges leave room for discrete sampling, so a
 * changed filter or curve should be judged against the expected value and not just the limits.
 */
using Ironyard.Game.Audio.Synth;

namespace Ironyard.Game.Tests.Audio.Synth;

public class DspTests
{
    /// <summary>
    /// All cutoffs and centres are 1000 Hz. A first-order filter leaves about 1/sqrt(1 + 10²) =
    /// 0.10 of a tone ten times above its cutoff, hence the looser 0.13 for the one-pole row. A
    /// second-order one falls to roughly 1/64 at eight times the cutoff.
    /// </summary>
    [Theory]
    [InlineData("low", 100f, 0.9f, 1.1f)]
    [InlineData("low", 8000f, 0f, 0.05f)]
    [InlineData("high", 100f, 0f, 0.05f)]
    [InlineData("high", 8000f, 0.9f, 1.1f)]
    [InlineData("band", 1000f, 0.9f, 1.1f)]
    [InlineData("band", 100f, 0f, 0.15f)]
    [InlineData("band", 10000f, 0f, 0.15f)]
    [InlineData("onepole-low", 50f, 0.9f, 1.05f)]
    [InlineData("onepole-low", 10000f, 0f, 0.13f)]
    [InlineData("onepole-high", 10000f, 0.9f, 1.05f)]
    public void Filters_pass_and_stop_what_they_should(string kind, float toneHz, float minGain, float maxGain)
    {
        var tone = new float[Pcm.Samples(0.5f)];
        Oscillator.Add(tone, Waveform.Sine, Sweep.Hold(toneHz), 1f);
        // Must be measured before filtering, because Process overwrites the same buffer.
        var input = Pcm.Rms(tone.AsSpan(tone.Length / 2));

        switch (kind)
        {
            case "low": Biquad.LowPass(1000f).Process(tone); break;
            case "high": Biquad.HighPass(1000f).Process(tone); break;
            case "band": Biquad.BandPass(1000f, 2f).Process(tone); break;
            case "onepole-low": OnePole.LowPass(1000f).Process(tone); break;
            // Handles "onepole-high", and any misspelt kind would end up here too.
            default: OnePole.HighPass(1000f).Process(tone); break;
        }

        // Measured on the second half, once the filter has settled.
        var gain = Pcm.Rms(tone.AsSpan(tone.Length / 2)) / input;
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void Noise_colours_tilt_toward_the_bass_in_order()
    {
        var white = LowShare(NoiseColor.White);
        var pink = LowShare(NoiseColor.Pink);
        var brown = LowShare(NoiseColor.Brown);

        // The three shares come from the same seed, so only the colour differs between them.
        Assert.True(white < pink && pink < brown, $"white {white}, pink {pink}, brown {brown}");
        Assert.True(brown > 0.7f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_play_their_pitch(Waveform wave)
    {
        // As many samples as the sample rate, which is one second, so the cycle count equals the
        // frequency in hertz.
        var b = new float[Pcm.SampleRate];
        Oscillator.Add(b, wave, Sweep.Hold(441f), 1f);

        // Rising zero crossings over one second count the cycles.
        var cycles = 0;
        // Starts at 1 because each step looks back one sample. A wave that begins at zero has no
        // crossing to count there, so 441 cycles may give 440.
        for (var i = 1; i < b.Length; i++)
        {
            if (b[i - 1] < 0f && b[i] >= 0f)
                cycles++;
        }
        Assert.InRange(cycles, 440, 442);
        Assert.InRange(Pcm.Peak(b), 0.9f, 1.15f);
    }

    [Fact]
    public void Damped_partial_starts_silent_and_dies_at_its_rate()
    {
        var b = new float[Pcm.SampleRate];
        Oscillator.AddDamped(b, 1000f, 0.1f, 1f);

        Assert.True(MathF.Abs(b[0]) < 0.2f);
        var early = Pcm.Peak(b.AsSpan(0, 441));
        // Same window length as the early one, but starting one time constant (0.1 s) later. The
        // ratio should be near 1/e, about 0.37.
        var later = Pcm.Peak(b.AsSpan(Pcm.Samples(0.1f), 441));
        Assert.InRange(early, 0.9f, 1.01f);
        Assert.InRange(later / early, 0.3f, 0.42f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.1f, 0.125f)]
    [InlineData(1.2f, 0f)]
    public void Adsr_levels(float t, float level)
    {
        // Attack 0.1 s, decay 0.2 s to a level of 0.5, then a 0.2 s release starting at 1 s.
        // Halfway through the release the level is 0.125 and not 0.25, so the release falls faster
        // than a straight line.
        var env = Envelope.Adsr(0.1f, 0.2f, 0.5f, 0.2f, 1f);
        Assert.Equal(level, env.Level(t), 3);
    }

    [Fact]
    public void Exponential_envelope_falls_by_e_each_time_constant()
    {
        var env = Envelope.Exponential(0.01f, 0.1f);
        Assert.Equal(1f, env.Level(0.01f), 3);
        Assert.Equal(MathF.Exp(-1f), env.Level(0.11f), 3);
        // Length must reach far enough for the tail to be inaudible when cut: a plain exponential
        // needs over six time constants to fall below 0.002.
        Assert.True(env.Level(env.Length) < 0.002f);
    }

    [Theory]
    [InlineData(true, 0.5f, 200f)]
    [InlineData(false, 0.5f, 250f)]
    [InlineData(true, 2f, 100f)]
    [InlineData(true, -1f, 400f)]
    public void Sweeps_glide_then_hold(bool exponential, float t, float value)
    {
        // From 400 to 100 over one second. Halfway, the exponential glide is at 400 × sqrt(1/4) =
        // 200 and the linear one at 250. Times before 0 or after 1 hold the nearest end value.
        var sweep = new Sweep(400f, 100f, 1f, exponential);
        Assert.Equal(value, sweep.At(t), 2);
    }

    [Fact]
    public void Soft_clip_keeps_full_scale_at_full_scale_and_bounds_the_rest()
    {
        float[] b = [1f, -1f, 0.1f, 5f, -5f];
        Distortion.Soft(b, 3f);

        Assert.Equal(1f, b[0], 5);
        Assert.Equal(-1f, b[1], 5);
        Assert.True(b[2] > 0.1f, "saturation lifts quiet parts");
        // Input beyond full scale may land slightly above 1, hence the small allowance.
        Assert.True(b[3] <= 1.01f && b[4] >= -1.01f);
    }

    [Fact]
    public void Reverb_and_echo_leave_a_tail_that_dies_away()
    {
        var reverb = new float[Pcm.Samples(3f)];
        // A single full-scale sample followed by silence, so whatever is heard later was made by
        // the effect.
        reverb[0] = 1f;
        new Reverb(0.6f, 0.5f, 0.5f).Process(reverb);
        // The second argument is a length, so this window runs from 0.1 s to 0.3 s.
        Assert.True(Pcm.Rms(reverb.AsSpan(Pcm.Samples(0.1f), Pcm.Samples(0.2f))) > 1e-4f, "no tail");
        Assert.True(Pcm.Peak(reverb.AsSpan(Pcm.Samples(2.8f))) < 1e-3f, "tail never ends");
        Assert.True(Pcm.AllFinite(reverb));

        var echo = new float[1000];
        echo[0] = 1f;
        // At 1000 samples per second the 0.1 s delay is exactly 100 samples, which puts the
        // repeats at 100 and 200. The second has been through the 0.5 feedback once more, so it
        // can be at most half.
        new Echo(0.1f, 0.5f, 1f, 20000f, sampleRate: 1000).Process(echo);
        Assert.Equal(1f, echo[100], 1);
        Assert.InRange(echo[200], 0.2f, 0.5f);
    }

    [Fact]
    public void Random_is_repeatable_and_in_range()
    {
        var a = new SynthRandom(7);
        var b = new SynthRandom(7);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.NextSigned();
            Assert.Equal(x, b.NextSigned());
            Assert.InRange(x, -1f, 1f);
        }
        Assert.Equal(SynthRandom.SeedFor("Shot_Rifle"), SynthRandom.SeedFor("Shot_Rifle"));
        Assert.NotEqual(SynthRandom.SeedFor("Footstep_0"), SynthRandom.SeedFor("Footstep_1"));
    }

    /// <summary>
    /// Share of the signal's RMS that remains below about 500 Hz. It is a ratio of amplitudes, not
    /// of power: 0.7 corresponds to about half the power.
    /// </summary>
    private static float LowShare(NoiseColor color)
    {
        var b = new float[Pcm.SampleRate];
        Oscillator.AddNoise(b, color, new SynthRandom(3), 1f);
        // The filter works in place, so it gets a copy and the unfiltered noise stays available
        // for the divisor.
        var low = (float[])b.Clone();
        Biquad.LowPass(500f).Process(low);
        return Pcm.Rms(low) / Pcm.Rms(b);
    }
}
