/*
 * Runs a SoundManager in a headless runtime and checks the mute setting, the mission music and the
 * pool of positional players used for call-outs. The nested World stores the setting, registers
 * the clips, builds the scene and ticks once, so a test starts with a manager that is awake. Tests
 * then call the manager, advance time with Tick or RunFor, and look at its audio sources or at
 * World.Players. A pooled player is either lent out, and so listed by Players, or idle, and the
 * pool tests rely on those two adding up.
 */
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Storage;
using Ironyard.Game.Audio;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Audio;

public sealed class SoundManagerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A scene with a sound manager wired as the scenes wire it, and the game's clips registered.</summary>
    private sealed class World
    {
        /// <summary>
        /// The default of -1 stores nothing, which lets a test cover a missing setting. A stored 0
        /// means sound on and 1 means muted. The value is written before the scene loads, so the
        /// manager finds it from the start.
        /// </summary>
        public World(int sound = -1)
        {
            Store = new MemorySettingsStore();
            if (sound >= 0)
                Store.SetInt(StoredKeys.sound, sound);
            Runtime = new Runtime(EngineServices.Headless(seed: 3, store: Store));
            var clips = GameSounds.Register(Runtime);
            Runtime.RegisterScene(0, "Sound", scene =>
            {
                var root = scene.CreateObject("SoundManager");
                // The initializer is evaluated before AddComponent is called, so the sources,
                // template and clips are already in place when the manager joins the scene.
                Manager = root.AddComponent(new SoundManager
                {
                    BGMusicSrc = Source(scene, root, "BGMusic", clips.Get(SoundNames.MusicMission)),
                    ButtonSoundSrc = Source(scene, root, "ButtonSound", clips.Get(SoundNames.ButtonClick)),
                    PanelMusicSrc = Source(scene, root, "PanelMusic", clips.Get(SoundNames.MusicMenu)),
                    newAudioSourceTemplate = new ObjectTemplate("CustomAudioSource", o =>
                    {
                        // Players finds the copies by the template's name, CustomAudioSource, so
                        // the name and that filter must change together.
                        o.AddComponent(new AudioSource { PlayOnWake = false, Spatial = true });
                        o.AddComponent<ReturnWhenSilent>();
                    }),
                    AllClear = clips.Get(SoundNames.AllClear),
                    HeadshotSound = clips.Get(SoundNames.HeadshotSound),
                    HeadshotThakEffect = clips.Get(SoundNames.HeadshotThakEffect),
                });
            });
            Runtime.LoadSceneNow(0);
            Runtime.Tick(Frame);
        }

        public Runtime Runtime { get; }
        public MemorySettingsStore Store { get; }
        /// <summary>
        /// Filled by the scene callback during construction, so it is set by the time a test can
        /// read it.
        /// </summary>
        public SoundManager Manager { get; private set; } = null!;

        public int Objects => Runtime.CountObjects();

        /// <summary>The positional players lent out now (the pool's idle ones are switched off).</summary>
        public List<SceneObject> Players() => Runtime.ActiveScene.Roots.Where(r => r.Name == "CustomAudioSource" && !r.IsDestroyed && r.ActiveSelf).ToList();

        private static AudioSource Source(Scene scene, SceneObject root, string name, AudioClip? clip) =>
            scene.CreateObject(name, root).AddComponent(new AudioSource { Clip = clip, PlayOnWake = false });
    }

    [Fact]
    public void Muted_every_call_is_silent_and_creates_nothing()
    {
        var w = new World(sound: 1);
        var m = w.Manager;
        // Both tracks are started directly on their sources, past the manager's mute check.
        // Otherwise the later checks that the manager pauses or stops them would prove nothing.
        m.BGMusicSrc!.Play();
        m.PanelMusicSrc!.Play();
        // Taken after the setup, so any player created by the muted call-out below would raise the
        // count.
        var before = w.Objects;

        m.PlayBtnSound();
        m.PlayCustomAudioClip(m.AllClear, Vector3.One, false, false);
        w.Runtime.Tick(Frame);
        Assert.False(m.ButtonSoundSrc!.IsPlaying);
        Assert.Equal(before, w.Objects);

        m.PlayBGMusic();
        Assert.True(m.BGMusicSrc.IsPaused);

        m.PlayGamePlayMusic(true);
        Assert.False(m.BGMusicSrc.IsPlaying);
        Assert.False(m.PanelMusicSrc.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unmuted_the_mission_music_loops_whatever_the_flag(bool flag)
    {
        // No stored setting at all reads as sound on.
        var w = new World();
        var m = w.Manager;

        m.PlayGamePlayMusic(flag);
        m.PlayBtnSound();

        Assert.True(m.BGMusicSrc!.IsPlaying);
        Assert.True(m.BGMusicSrc.Loop);
        Assert.False(m.BGMusicSrc.PlayOnWake);
        Assert.False(m.PanelMusicSrc!.IsPlaying);
        Assert.True(m.ButtonSoundSrc!.IsPlaying);
        // A looping track outlives its own length.
        w.Runtime.RunFor(m.BGMusicSrc.Clip!.Duration + 1f, 0.1f);
        Assert.True(m.BGMusicSrc.IsPlaying);
    }

    [Fact]
    public void A_call_out_plays_at_its_point_with_or_without_a_little_variation()
    {
        var w = new World(sound: 0);
        var m = w.Manager;
        var at = new Vector3(4f, 1f, -9f);

        // The last argument asks for variation. With true, volume and pitch are drawn from a
        // range; with false, both must stay at exactly 1.
        m.PlayCustomAudioClip(m.HeadshotSound, at, false, true);
        m.PlayCustomAudioClip(m.HeadshotThakEffect, at, false, false);

        // Sorted by clip so the checks don't depend on the order in which the pool hands out
        // players: the head-shot voice comes first and the thak second.
        var players = w.Players().OrderBy(p => p.GetComponent<AudioSource>()!.Clip == m.HeadshotSound ? 0 : 1).ToList();
        Assert.Equal(2, players.Count);
        var voice = players[0].GetComponent<AudioSource>()!;
        var thak = players[1].GetComponent<AudioSource>()!;
        Assert.Equal(at, players[0].Position);
        Assert.Null(players[0].Parent);
        Assert.Same(m.HeadshotSound, voice.Clip);
        Assert.True(voice.IsPlaying);
        // The engine caps volume at 1, so the top of the 0.85 to 1.15 draw plays at full volume.
        Assert.InRange(voice.Volume, 0.85f, 1f);
        Assert.InRange(voice.Pitch, 0.95f, 1.2f);
        Assert.Equal(1f, thak.Volume);
        Assert.Equal(1f, thak.Pitch);
        Assert.False(voice.Loop);
    }

    [Fact]
    public void Call_out_players_go_back_to_the_pool_once_their_clip_is_over_and_are_lent_again()
    {
        var w = new World(sound: 0);
        var m = w.Manager;
        // One player per call-out kind is there before the first call-out.
        Assert.Equal(3, m.PooledPlayers);
        Assert.Equal(3, m.IdlePlayers);
        Assert.Empty(w.Players());
        var longest = Math.Max(m.AllClear!.Duration, m.HeadshotThakEffect!.Duration);

        // A long fight's worth of call-outs, a few every frame, twice over.
        var objects = new int[2];
        for (var round = 0; round < 2; round++)
        {
            // Two call-outs a frame for 120 frames makes 240 a round, started faster than the
            // clips end, so many players are needed at once.
            for (var frame = 0; frame < 120; frame++)
            {
                m.PlayCustomAudioClip(m.AllClear, new Vector3(frame, 0f, 0f), false, true);
                m.PlayCustomAudioClip(m.HeadshotThakEffect, Vector3.Zero, false, false);
                w.Runtime.Tick(Frame);
            }
            Assert.NotEmpty(w.Players());
            // A player that was lost, or counted as both lent and idle, would break this sum.
            Assert.Equal(m.PooledPlayers, w.Players().Count + m.IdlePlayers);

            // Variation can lower the pitch to 0.95, which stretches a clip: one of 1 s then lasts
            // about 1.05 s. The extra half second leaves time for the return to the pool.
            w.Runtime.RunFor(longest / 0.95f + 0.5f);
            Assert.Empty(w.Players());
            Assert.Equal(m.PooledPlayers, m.IdlePlayers);
            objects[round] = w.Objects;
        }
        // The second round found every player it needed in the pool.
        Assert.Equal(objects[0], objects[1]);
    }

    [Fact]
    public void Steady_call_outs_allocate_nothing()
    {
        var w = new World(sound: 0);
        var m = w.Manager;
        var clips = new[] { m.AllClear, m.HeadshotSound, m.HeadshotThakEffect };
        // Ticks needed for the longest clip at the lowest pitch, plus ten spare. A 1 s clip gives
        // 63 + 10 = 73.
        var gap = (int)(clips.Max(c => c!.Duration) / 0.95f / Frame) + 10;

        // Every kind once, to its end, so the pool and the call paths are warm.
        void Round()
        {
            // Whatever this loop allocates is measured along with the manager, so it has to stay
            // free of garbage itself: it walks an array and passes only a struct.
            foreach (var clip in clips)
            {
                m.PlayCustomAudioClip(clip, new Vector3(2f, 0f, 1f), false, true);
                for (var i = 0; i < gap; i++)
                    w.Runtime.Tick(Frame);
            }
        }
        Round();
        var objects = w.Objects;

        // The quietest of three rounds counts: a collection other tests' threads set off can charge a
        // round with bytes it did not make, but garbage made by a call-out shows in all three.
        var allocated = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter covers the current thread alone, which suffices because Round ticks the
            // runtime synchronously on it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(objects, w.Objects);
    }

    [Fact]
    public void A_held_call_out_waits_out_the_pause()
    {
        var w = new World(sound: 0);
        var m = w.Manager;
        m.PlayCustomAudioClip(m.AllClear, Vector3.Zero, false, false);
        w.Runtime.Tick(Frame);

        w.Runtime.Audio().Paused = true;
        // Runs longer than the whole clip. A player that took the paused source for a finished one
        // would have gone back to the pool by now.
        w.Runtime.RunFor(m.AllClear!.Duration + 1f);
        Assert.Single(w.Players());

        w.Runtime.Audio().Paused = false;
        // The clip played without variation, so its plain length is enough and no stretching by
        // pitch needs to be allowed for.
        w.Runtime.RunFor(m.AllClear.Duration + 0.5f);
        Assert.Empty(w.Players());
    }
}
