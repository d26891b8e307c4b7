namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// The grid music is written on: bars of beats of steps at a tempo, laid over one loop buffer. Sounds
/// placed near the end wrap round to the start, so the loop repeats without a seam.
/// </summary>
public sealed class StepSequencer
{
    public StepSequencer(float bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4, int sampleRate = Pcm.SampleRate)
    {
        Bpm = bpm > 0f && float.IsFinite(bpm) ? bpm : 120f;
        Bars = Math.Max(1, bars);
        BeatsPerBar = Math.Max(1, beatsPerBar);
        StepsPerBeat = Math.Max(1, stepsPerBeat);
        SampleRate = sampleRate;
        LengthSamples = LoopSamples(Bpm, Bars, BeatsPerBar, sampleRate);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int SampleRate { get; }
    public int LengthSamples { get; }

    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public int TotalSteps => Bars * StepsPerBar;
    public float StepSeconds => 60f / Bpm / StepsPerBeat;

    /// <summary>Loop length in samples, known without composing anything (the engine wants durations early).</summary>
    public static int LoopSamples(float bpm, int bars, int beatsPerBar = 4, int sampleRate = Pcm.SampleRate) =>
        (int)Math.Round(bars * beatsPerBar * 60.0 / bpm * sampleRate);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Where a step starts; fractional steps give swing and flams. Rounded from the loop length so there is no drift.</summary>
    public int SampleAt(double step) => (int)Math.Round(step * LengthSamples / TotalSteps);

    public float[] NewBus() => new float[LengthSamples];

    public void Place(float[] bus, ReadOnlySpan<float> sound, double step, float gain = 1f) =>
        Pcm.MixWrapped(bus, sound, SampleAt(step), gain);

    /// <summary>
    /// Places <paramref name="sound"/> on each hit of a written pattern, one character a step from
    /// <paramref name="firstStep"/>: 'X' accent, 'x' hit, 'o' ghost note, anything else a rest.
    /// </summary>
    public void Pattern(float[] bus, ReadOnlySpan<float> sound, string pattern, int firstStep, float gain = 1f)
    {
        for (var i = 0; i < pattern.Length; i++)
        {
            var level = pattern[i] switch
            {
                'X' => 1.25f,
                'x' => 1f,
                'o' => 0.45f,
                _ => 0f,
            };
            if (level > 0f)
                Place(bus, sound, firstStep + i, gain * level);
        }
    }
}
