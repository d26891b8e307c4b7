/*
 * Checks the sound library from outside: clip names, lengths and loudness, where voices come from,
 * caching, and what happens when a clip is unknown or its file is broken. Tests that only read use
 * one shared library, so composed music is reused between them. Tests that count log lines or
 * depend on nothing having been made yet build their own library with a fresh MemoryLog. The log
 * doubles as the failure signal: a fallback blip leaves a line, so an empty log means real clips
 * were found.
 */
using System.Reflection;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio.Synth;
using Ironyard.Kit;

namespace Ironyard.Game.Tests.Audio.Synth;

public class SoundLibraryTests
{
    // One library for the whole class: the music takes a moment to compose and is cached.
    private static readonly SoundLibrary Shared = new(new MemoryLog());

    /// <summary>
    /// Gives one theory case per name, so a failure points at its clip and a name added to
    /// SoundNames.All is tested without further work.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundNames.All)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_real_audio_in_range(string name)
    {
        var sound = Shared.Get(name);

        Assert.Equal(name, sound.Name);
        Assert.True(Pcm.AllFinite(sound.Samples), "NaN or infinity in the samples");
        var peak = Pcm.Peak(sound.Samples);
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(Pcm.Rms(sound.Samples) > 0.005f, "clip is (nearly) silent");

        // The allowed length in seconds depends on the group: voices 0.3 to 6, music 16 to 32, and
        // any other clip 0.03 to 3. A new clip outside its range fails here even if it sounds
        // right.
        var (min, max) = SoundNames.Voices.Contains(name) ? (0.3f, 6f)
            : SoundNames.Music.Contains(name) ? (16f, 32f)
            : (0.03f, 3f);
        Assert.InRange(sound.Duration, min, max);
        Assert.Equal(sound.Duration, Shared.Duration(name), 3);
        Assert.Equal(SoundNames.Music.Contains(name), sound.Loop);
    }

    [Fact]
    public void Names_are_unique_and_every_one_is_known()
    {
        Assert.Equal(SoundNames.All.Count, SoundNames.All.Distinct().Count());
        Assert.All(SoundNames.All, n => Assert.True(Shared.Contains(n), n));
        Assert.Equal(7, SoundNames.Voices.Count);
    }

    /// <summary>The kit plays its clips by name; one the library lacks is silent in the game.</summary>
    [Fact]
    public void Every_clip_the_kit_plays_is_made_by_the_library_at_start()
    {
        // IsLiteral keeps only const fields, so a static readonly string in KitSounds would not be
        // checked. GetRawConstantValue reads the constant without needing an instance.
        var kitNames = typeof(KitSounds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        // Without this, a filter that matched nothing would leave the missing list empty and let
        // the test pass.
        Assert.NotEmpty(kitNames);

        // Being known is not enough: a kit name that belongs to the voices or the music also
        // counts as missing.
        var missing = kitNames.Where(n => !Shared.Contains(n) || !SoundNames.Effects.Contains(n)).ToArray();

        Assert.True(missing.Length == 0, "no clip for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Voice_files_ship_for_every_call_out()
    {
        foreach (var name in SoundNames.Voices)
        {
            // The path is under the test's output folder, so the build has to copy the voice files
            // there.
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", name + ".wav");
            Assert.True(File.Exists(path), $"missing {path}");
            Assert.True(WavReader.TryReadFile(path, name, out var sound, out var error), error);
            Assert.Equal(22050, sound!.SampleRate);
            Assert.Equal(1, sound.Channels);
        }
    }

    [Fact]
    public void Voices_come_from_the_files_and_effects_from_the_synth()
    {
        var log = new MemoryLog();
        var library = new SoundLibrary(log);

        // The sample rate tells the source: voice files hold 22050 Hz, synthesized effects use
        // Pcm.SampleRate. This works only while the two differ.
        Assert.Equal(22050, library.Get(SoundNames.LetsGo).SampleRate);
        Assert.Equal(Pcm.SampleRate, library.Get(SoundNames.ShotRifle).SampleRate);
        Assert.Same(library.Get(SoundNames.ShotRifle), library.Get(SoundNames.ShotRifle));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Music_duration_is_known_without_composing_it()
    {
        var library = new SoundLibrary(new MemoryLog());
        var before = library.Duration(SoundNames.MusicMission);

        Assert.Equal(Shared.Get(SoundNames.MusicMission).Duration, before, 4);
    }

    [Fact]
    public async Task Clips_asked_for_from_many_threads_are_made_once()
    {
        var library = new SoundLibrary(new MemoryLog());
        var made = new SoundData[8];

        var music = library.PrepareMusicAsync();
        // Effects are requested while the music task may still be running. Each index writes its
        // own slot, so the array needs no lock; two separate syntheses would show up as different
        // instances.
        Parallel.For(0, made.Length, i => made[i] = library.Get(SoundNames.ShotShotgun));
        await music;

        Assert.All(made, m => Assert.Same(made[0], m));
        Assert.Same(library.Get(SoundNames.MusicMenu), library.Get(SoundNames.MusicMenu));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_broken_voice_file_gives_a_blip_and_one_log_line(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("ironyard-voices-").FullName;
        try
        {
            var path = Path.Combine(folder, SoundNames.AllClear + ".wav");
            if (damage == "garbage")
                File.WriteAllText(path, "this is not a wave file at all");
            if (damage == "truncated")
            {
                // 2000 mono samples at 16 bits take 4000 bytes, so the first 1000 bytes end in the
                // middle of the sample data.
                var good = WavWriter.Encode(new SoundData("x", 22050, 1, new float[2000]));
                File.WriteAllBytes(path, good[..1000]);
            }
            var log = new MemoryLog();
            var library = new SoundLibrary(log, folder);

            var first = library.Get(SoundNames.AllClear);
            var second = library.Get(SoundNames.AllClear);

            Assert.Equal(SoundNames.AllClear, first.Name);
            Assert.Same(first, second);
            Assert.InRange(first.Duration, 0.05f, 0.5f);
            Assert.True(Pcm.Peak(first.Samples) > 0f);
            // Two Get calls leave one line because the blip is cached. The folder lacks the other
            // voices too, yet they add no line, as nobody asked for them.
            var line = Assert.Single(log.Lines);
            Assert.Contains(SoundNames.AllClear, line);
            Assert.Contains(damage == "missing" ? "missing" : "could not be read", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Unknown_names_give_a_blip_from_Get_and_false_from_TryGet()
    {
        var log = new MemoryLog();
        var library = new SoundLibrary(log);

        Assert.False(library.TryGet("Shot_Laser", out _));
        Assert.False(library.TryGet(null, out _));
        // Must come before the Get calls below, which do log: TryGet reports failure through its
        // result alone.
        Assert.Empty(log.Lines);

        var blip = library.Get("Shot_Laser");
        library.Get("Shot_Laser");
        Assert.True(blip.Duration > 0f);
        Assert.Single(log.Lines);
        Assert.True(library.Duration("Shot_Laser") > 0f);
    }

    [Fact]
    public void RegisterAll_gives_the_engine_every_clip_with_its_length()
    {
        var clips = new AudioClips(new MemoryLog());

        Shared.RegisterAll(clips);

        Assert.Equal(SoundNames.All.Count, clips.Count);
        Assert.True(clips.TryGet(SoundNames.MusicMenu, out var menu));
        // Music is registered as streamed and the voice below as not streamed; both must carry the
        // length the library reports.
        Assert.True(menu.Streamed);
        Assert.Equal(MusicRecipes.Duration(SoundNames.MusicMenu), menu.Duration, 4);
        Assert.True(clips.TryGet(SoundNames.CovermeIMReloading, out var voice));
        Assert.False(voice.Streamed);
        Assert.Equal(Shared.Get(SoundNames.CovermeIMReloading).Duration, voice.Duration, 4);
    }
}
