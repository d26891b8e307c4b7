/*
 * Tests the audio system against a recording backend, which logs each play, stop and volume change
 * instead of making sound. Each test builds its own Rig, starts sounds through sources or the
 * system, steps the runtime in 1/60 s frames and compares the recorded calls with what the sources
 * report. Clip lengths are registered by hand, 0.5 s for "shot" and 2 s for "menu_theme", and the
 * timing checks are worked out from them.
 */
using Ironyard.Engine.Audio;
using Ironyard.Engine.Tests.Rendering;

namespace Ironyard.Engine.Tests.Audio;

public sealed class AudioTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A fresh runtime with one scene, two clips and one listener, so no voices or settings leak
    /// between tests.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            Runtime = EngineFixture.NewRuntime(out var scene);
            Scene = scene;
            Audio = Runtime.Audio();
            // The tests read their evidence from this backend, so the runtime must have been
            // created with a recording one. It is captured once and still refers to the first
            // backend after a swap.
            Backend = Audio.Recording!;
            Shot = Audio.Clips.Register("shot", 0.5f);
            Song = Audio.Clips.Register("menu_theme", 2f, "music/menu.ogg", streamed: true);
            Ears = scene.CreateObject("Ears");
            Ears.AddComponent<AudioListener>();
        }

        public Runtime Runtime { get; }
        public Scene Scene { get; }
        public AudioSystem Audio { get; }
        public RecordingAudioBackend Backend { get; }
        public AudioClip Shot { get; }
        public AudioClip Song { get; }
        public SceneObject Ears { get; }

        /// <summary>
        /// Settings are applied before the component is attached, so the source already has its
        /// clip, volume and category when it joins the object.
        /// </summary>
        public AudioSource Source(AudioClip? clip = null, bool playOnWake = false, Vector3 at = default, Action<AudioSource>? setup = null)
        {
            var o = Scene.CreateObject("Speaker");
            o.Position = at;
            var s = new AudioSource { Clip = clip, PlayOnWake = playOnWake };
            setup?.Invoke(s);
            return o.AddComponent(s);
        }
    }

    [Fact]
    public void OneShotsAreRecordedWithTheirLoudnessAndEndAfterTheirClip()
    {
        var rig = new Rig();
        var gun = rig.Source(setup: s => s.Volume = 0.8f);
        rig.Audio.EffectsVolume = 0.5f;

        gun.PlayOneShot(rig.Shot, 0.5f);
        gun.PlayOneShot(rig.Shot);

        var plays = rig.Backend.Calls.Where(c => c.Kind == AudioCallKind.Play).ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.True(p.OneShot && !p.Loop && p.Clip == "shot"));
        // Loudness is source volume times category volume times the shot's own scale: 0.8 * 0.5 *
        // 0.5 = 0.2 for the first shot, and 0.4 for the second, whose scale defaults to 1.
        Assert.Equal(0.8f * 0.5f * 0.5f, plays[0].Volume, 5);
        Assert.Equal(0.8f * 0.5f, plays[1].Volume, 5);
        Assert.NotEqual(plays[0].Voice, plays[1].Voice);
        Assert.True(gun.IsPlaying);

        // The two waits straddle the clip's 0.5 s: still sounding at 0.45 s, over at 0.55 s.
        rig.Runtime.RunFor(0.45f, Frame);
        Assert.True(gun.IsPlaying);
        rig.Runtime.RunFor(0.1f, Frame);
        Assert.False(gun.IsPlaying);
        Assert.Equal(0, rig.Backend.ActiveVoices);
        Assert.Equal(2, rig.Backend.Calls.Count(c => c.Kind == AudioCallKind.Stop));
    }

    [Fact]
    public void SoundsRunOnRealTimeSoAStoppedGameClockDoesNotHoldThem()
    {
        var rig = new Rig();
        var alarm = rig.Source(rig.Shot, setup: s => s.Pitch = 2f);
        alarm.Play();
        rig.Runtime.Clock.Speed = 0f;

        rig.Runtime.RunFor(0.2f, Frame);
        Assert.True(alarm.IsPlaying);
        // Position is measured in the clip, not in elapsed time: 0.2 s at pitch 2 is 0.4 s.
        Assert.Equal(0.4f, alarm.Time, 1);
        rig.Runtime.RunFor(0.1f, Frame); // pitch 2: the half-second clip lasts a quarter

        Assert.False(alarm.IsPlaying);
        Assert.Equal(0f, alarm.Time);
    }

    [Fact]
    public void TheGlobalPauseHoldsEverySoundButThoseThatIgnoreIt()
    {
        var rig = new Rig();
        var gun = rig.Source(rig.Shot);
        var menu = rig.Source(rig.Song, setup: s => { s.IgnorePause = true; s.Category = AudioCategory.Music; s.Loop = true; });
        gun.Play();
        menu.Play();
        rig.Runtime.RunFor(0.2f, Frame);
        // Kept now because a later one-shot of the same clip becomes the last "shot" play.
        var gunVoice = rig.Backend.LastPlay("shot")!.Value.Voice;

        // Pausing takes effect at the assignment, before another frame runs.
        rig.Audio.Paused = true;
        Assert.True(rig.Backend.IsPaused(gunVoice));
        Assert.True(rig.Backend.IsSounding("menu_theme"));
        var held = gun.Time;
        rig.Runtime.RunFor(2f, Frame);
        Assert.Equal(held, gun.Time);
        Assert.True(gun.IsPlaying); // held, not over: "play if not playing" must not stack copies

        gun.PlayOneShot(rig.Shot); // started during the pause: held from the start
        Assert.True(rig.Backend.IsPaused(rig.Backend.LastPlay("shot")!.Value.Voice));

        rig.Audio.Paused = false;
        Assert.True(rig.Backend.IsSounding(gunVoice));
        // The shot had played 0.2 s before the pause, so 0.35 s more carries it past its end; the
        // 2 s spent paused do not count.
        rig.Runtime.RunFor(0.35f, Frame);
        Assert.False(rig.Backend.IsSounding(gunVoice));
    }

    [Fact]
    public void PauseOnASourceHoldsItUntilUnPausedAndLoopsNeverEnd()
    {
        var rig = new Rig();
        var radio = rig.Source(rig.Song, setup: s => s.Loop = true);
        radio.Play();
        rig.Runtime.RunFor(0.5f, Frame);

        radio.Pause();
        // Unlike the global pause, a source's own Pause makes IsPlaying false and reports through
        // IsPaused.
        Assert.False(radio.IsPlaying);
        Assert.True(radio.IsPaused);
        rig.Runtime.RunFor(1f, Frame);
        Assert.Equal(0.5f, radio.Time, 1);

        radio.UnPause();
        rig.Runtime.RunFor(3f, Frame);
        Assert.True(radio.IsPlaying);
        Assert.Equal(1.5f, radio.Time, 1); // 3.5 s into a 2 s loop
        // Looping and unpausing continue the same voice, so the backend sees a single play.
        Assert.Equal(1, rig.Backend.CountPlays("menu_theme"));
        Assert.True(rig.Backend.LastPlay("menu_theme")!.Value.Loop);

        radio.Stop();
        Assert.False(radio.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic)]
    [InlineData(AudioRolloff.Linear)]
    public void PositionalVolumeFallsWithDistanceAndPansToTheSide(AudioRolloff rolloff)
    {
        var rig = new Rig();
        var source = rig.Source(setup: s => { s.Spatial = true; s.MinDistance = 2f; s.MaxDistance = 40f; s.Rolloff = rolloff; });

        var last = float.MaxValue;
        // The distances bracket both limits: full volume up to MinDistance (2), silence beyond
        // MaxDistance (40), and no rise in between for either rolloff.
        foreach (var d in new[] { 0f, 1f, 2f, 5f, 10f, 20f, 39f, 41f, 100f })
        {
            // An unrotated listener faces -z, so the source stays dead ahead and the pan must be
            // 0, even at distance 0 where there is no direction.
            source.SceneObject.Position = new Vector3(0f, 0f, -d);
            var v = rig.Audio.MixFor(source, out var pan);
            Assert.True(v <= last, $"{d} m louder than nearer");
            if (d <= 2f)
                Assert.Equal(1f, v);
            if (d > 40f)
                Assert.Equal(0f, v);
            Assert.Equal(0f, pan, 4);
            last = v;
        }

        // The listener turned left (yaw +90): a sound straight ahead of the world is now on its right.
        rig.Ears.Rotation = MathUtil.Euler(0f, 90f, 0f);
        source.SceneObject.Position = new Vector3(0f, 0f, -10f);
        rig.Audio.MixFor(source, out var right);
        Assert.Equal(1f, right, 3);
        source.SceneObject.Position = new Vector3(0f, 0f, 10f);
        rig.Audio.MixFor(source, out var left);
        Assert.Equal(-1f, left, 3);
    }

    [Fact]
    public void APlayingSoundIsRemixedAsItsSourceMovesAndOnlyWhenSomethingChanged()
    {
        var rig = new Rig();
        // Linear rolloff from 1 to 21 makes the expected volumes easy to work out by hand.
        var engine = rig.Source(rig.Song, setup: s => { s.Spatial = true; s.Loop = true; s.Rolloff = AudioRolloff.Linear; s.MinDistance = 1f; s.MaxDistance = 21f; });
        engine.SceneObject.Position = new Vector3(0f, 0f, -1f);
        engine.Play();
        var voice = rig.Backend.LastPlay()!.Value.Voice;
        Assert.Equal(1f, rig.Backend.LastPlay()!.Value.Volume);
        rig.Runtime.RunFor(0.5f, Frame);
        Assert.Null(rig.Backend.Last(AudioCallKind.SetVolume, voice)); // nothing moved, nothing sent

        engine.SceneObject.Position = new Vector3(0f, 0f, -11f);
        rig.Runtime.Tick(Frame);
        // At distance 11 the volume is (21 - 11) / (21 - 1) = 0.5; the master volume set below
        // then halves it to 0.25.
        Assert.Equal(0.5f, rig.Backend.Last(AudioCallKind.SetVolume, voice)!.Value.Volume, 3);

        rig.Audio.MasterVolume = 0.5f;
        rig.Runtime.Tick(Frame);
        Assert.Equal(0.25f, rig.Backend.Last(AudioCallKind.SetVolume, voice)!.Value.Volume, 3);
    }

    [Fact]
    public void MusicAndEffectsAnswerToTheirOwnSliders()
    {
        var rig = new Rig();
        rig.Audio.MusicVolume = 0.25f;
        rig.Audio.EffectsVolume = float.NaN; // a corrupt setting: logged, treated as full

        rig.Source(rig.Song, setup: s => s.Category = AudioCategory.Music).Play();
        rig.Source(rig.Shot).Play();

        // Each category uses its own slider: music plays at 0.25 while the NaN effects setting
        // falls back to 1.
        Assert.Equal(0.25f, rig.Backend.LastPlay("menu_theme")!.Value.Volume);
        Assert.Equal(AudioCategory.Music, rig.Backend.LastPlay("menu_theme")!.Value.Category);
        Assert.Equal(1f, rig.Backend.LastPlay("shot")!.Value.Volume);
        Assert.Contains(rig.Runtime.LogLines(), l => l.Contains("EffectsVolume"));
    }

    [Fact]
    public void PlayOnWakeStartsWithTheObjectAndSwitchingOffSilencesIt()
    {
        var rig = new Rig();
        var ambience = rig.Source(rig.Song, playOnWake: true, setup: s => s.Loop = true);
        var quiet = rig.Source(rig.Shot, playOnWake: false);

        // PlayOnWake acts when the object wakes, which takes a frame.
        rig.Runtime.Tick(Frame);
        Assert.True(ambience.IsPlaying);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(1, rig.Backend.CountPlays("menu_theme"));

        // Switching the object off silences it straight away, and switching it on starts a second
        // play instead of resuming the first.
        ambience.SceneObject.SetActive(false);
        Assert.False(ambience.IsPlaying);
        Assert.False(rig.Backend.IsSounding("menu_theme"));
        ambience.SceneObject.SetActive(true);
        Assert.Equal(2, rig.Backend.CountPlays("menu_theme"));

        ambience.SceneObject.Destroy();
        rig.Runtime.Tick(Frame);
        Assert.Equal(0, rig.Backend.ActiveVoices);
    }

    [Fact]
    public void MissingClipsAndSwitchedOffSourcesAreLoggedNoOps()
    {
        var rig = new Rig();
        var source = rig.Source();

        // The same missing name is asked for twice, but only one log line is expected.
        Assert.Null(rig.Audio.Clips.Get("no_such_sound"));
        Assert.Null(rig.Audio.Clips.Get("no_such_sound"));
        // Three refused requests, each with its own log line: a source without a clip, a null
        // one-shot and a disabled source.
        source.Play();
        source.PlayOneShot(null);
        source.Enabled = false;
        source.PlayOneShot(rig.Shot);
        var bad = rig.Audio.Clips.Register("broken", float.NaN);

        Assert.Single(rig.Runtime.LogLines(), l => l.Contains("no_such_sound"));
        Assert.Equal(3, rig.Runtime.LogLines().Count(l => l.StartsWith("AudioSource", StringComparison.Ordinal)));
        // A duration that is not a number is replaced, so the clip still has a usable length.
        Assert.Equal(AudioClip.FallbackDuration, bad.Duration);
        Assert.Equal(0, rig.Backend.CountPlays("shot"));
    }

    [Fact]
    public void RapidFireReusesTheOldestVoicesInsteadOfPilingUp()
    {
        var rig = new Rig();
        var gun = rig.Source();

        // All 120 requests arrive without a frame in between, so no voice can end by itself and
        // only the cap keeps the number down.
        for (var i = 0; i < 20; i++)
            gun.PlayOneShot(rig.Shot);
        for (var i = 0; i < 100; i++)
            rig.Audio.PlayAtPoint(rig.Shot, new Vector3(i, 0f, 0f));

        Assert.Equal(AudioSystem.MaxVoices, rig.Audio.ActiveVoices);
        // The backend's count must match as well, so a reused voice has to be stopped there and
        // not just forgotten by the system.
        Assert.Equal(AudioSystem.MaxVoices, rig.Backend.ActiveVoices);
        rig.Runtime.RunFor(0.6f, Frame);
        Assert.Equal(0, rig.Audio.ActiveVoices);
        Assert.False(gun.IsPlaying);
    }

    [Fact]
    public void SwappingTheBackendCarriesPlayingSoundsOver()
    {
        var rig = new Rig();
        rig.Source(rig.Song, setup: s => s.Loop = true).Play();
        var next = new RecordingAudioBackend();

        // Assigning the backend moves the looping song across at once, with no frame run: the old
        // backend falls silent and the new one takes over.
        rig.Audio.Backend = next;

        Assert.Equal(0, rig.Backend.ActiveVoices);
        Assert.True(next.IsSounding("menu_theme"));
        Assert.Equal("music/menu.ogg", rig.Audio.Clips.Get("menu_theme")!.Asset);
    }
}
