using Ironyard.Game.Audio.Synth;

namespace Ironyard.Game.Tests.Audio.Synth;

public class MusicLoopTests
{
    [Theory]
    [InlineData(SoundNames.MusicMenu)]
    [InlineData(SoundNames.MusicMission)]
    public void Loop_wraps_without_a_click(string name)
    {
        var s = MusicRecipes.Build(name)!.Samples;
        var n = s.Length;

        // The step across the seam must look like any other step in the music, not like a cut.
        var jumps = new float[n - 1];
        for (var i = 0; i < n - 1; i++)
            jumps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(jumps);
        var typical = jumps[(int)(jumps.Length * 0.99)];
        var seam = MathF.Abs(s[0] - s[n - 1]);
        Assert.True(seam <= typical, $"seam jump {seam} against 99th percentile {typical}");
        Assert.True(seam < 0.05f, $"seam jump {seam}");

        // And the loop does not fade out into its seam: the music is as busy at the end as at the start.
        var window = Pcm.Samples(0.5f);
        var head = Pcm.Rms(s.AsSpan(0, window));
        var tail = Pcm.Rms(s.AsSpan(n - window, window));
        Assert.InRange(tail / head, 0.3f, 3f);
    }

    [Fact]
    public void Menu_is_slower_and_each_loop_lasts_a_whole_number_of_bars()
    {
        // 8 bars at 72 BPM and 16 bars at 126 BPM.
        Assert.Equal(8 * 4 * 60f / 72f, MusicRecipes.Duration(SoundNames.MusicMenu), 3);
        Assert.Equal(16 * 4 * 60f / 126f, MusicRecipes.Duration(SoundNames.MusicMission), 3);
    }

    [Fact]
    public void Sequencer_wraps_a_tail_onto_the_start_and_keeps_step_times_exact()
    {
        var seq = new StepSequencer(120f, 1, sampleRate: 1000);
        Assert.Equal(2000, seq.LengthSamples);
        Assert.Equal(1875, seq.SampleAt(15));

        var bus = seq.NewBus();
        var sound = Enumerable.Repeat(1f, 300).ToArray();
        seq.Place(bus, sound, 15, 0.5f);

        Assert.Equal(0f, bus[1874]);
        Assert.Equal(0.5f, bus[1875]);
        Assert.Equal(0.5f, bus[1999]);
        Assert.Equal(0.5f, bus[174]);
        Assert.Equal(0f, bus[175]);
    }

    [Fact]
    public void Pattern_places_accents_hits_and_ghosts()
    {
        var seq = new StepSequencer(120f, 1, sampleRate: 1000);
        var bus = seq.NewBus();

        seq.Pattern(bus, [1f], "X.x.o...", 0);

        Assert.Equal(1.25f, bus[seq.SampleAt(0)]);
        Assert.Equal(1f, bus[seq.SampleAt(2)]);
        Assert.Equal(0.45f, bus[seq.SampleAt(4)]);
        Assert.Equal(2.7f, bus.Sum(), 3);
    }
}
