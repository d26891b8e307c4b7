/*
 * Assembles the sound objects a scene needs and returns the manager that holds them.
 * BuildSoundManager registers the game's clips with the runtime, hangs three audio players under
 * one root object, then adds the manager to that root with the players and voice clips already
 * assigned. PositionalPlayer supplies the template the manager gets for its spatial sounds.
 */
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Audio;
using Ironyard.Game.Audio.Synth;

namespace Ironyard.Game.Scenes;

/// <summary>Builds a scene's sound manager: its three players, the positional template and the named clips.</summary>
internal static class SceneAudio
{
    public static SoundManager BuildSoundManager(Scene scene, string musicName)
    {
        // Comes first because each clip below is looked up by name in the set this returns.
        var clips = GameSounds.Register(scene.Runtime);
        var root = scene.CreateObject("SoundManager");

        // Building starts no music: with PlayOnWake off, the track waits for a call such as the
        // menu's PlayBGMusic.
        var music = scene.CreateObject("BGMusic", root).AddComponent(new AudioSource
        {
            Clip = clips.Get(musicName),
            Loop = true,
            PlayOnWake = false,
            Category = AudioCategory.Music,
            Volume = 0.55f,
        });
        var click = scene.CreateObject("ButtonSound", root).AddComponent(new AudioSource
        {
            Clip = clips.Get(SoundNames.ButtonClick),
            PlayOnWake = false,
            Volume = 0.8f,
        });
        // Takes the menu track whatever musicName is; only the background player follows that
        // argument.
        var panel = scene.CreateObject("PanelMusic", root).AddComponent(new AudioSource
        {
            Clip = clips.Get(SoundNames.MusicMenu),
            Loop = true,
            PlayOnWake = false,
            Category = AudioCategory.Music,
            Volume = 0.55f,
        });

        // Added last, since its initializer needs the three finished players.
        return root.AddComponent(new SoundManager
        {
            BGMusicSrc = music,
            ButtonSoundSrc = click,
            PanelMusicSrc = panel,
            newAudioSourceTemplate = PositionalPlayer(),
            HeadshotSound = clips.Get(SoundNames.HeadshotSound),
            HeadshotThakEffect = clips.Get(SoundNames.HeadshotThakEffect),
            AllClear = clips.Get(SoundNames.AllClear),
            BombIsPresendInTheLevel = clips.Get(SoundNames.BombIsPresendInTheLevel),
            CovermeIMReloading = clips.Get(SoundNames.CovermeIMReloading),
            IMDefusingBomb = clips.Get(SoundNames.IMDefusingBomb),
            LetsGo = clips.Get(SoundNames.LetsGo),
            BombDefused = clips.Get(SoundNames.BombDefused),
        });
    }

    /// <summary>A positional player for the sound manager's pool; it goes back to the pool once its clip is over.</summary>
    public static ObjectTemplate PositionalPlayer() => new("CustomAudioSource", root =>
    {
        root.AddComponent(new AudioSource { PlayOnWake = false, Spatial = true, MinDistance = 3f, MaxDistance = 90f });
        root.AddComponent<ReturnWhenSilent>();
    });
}
