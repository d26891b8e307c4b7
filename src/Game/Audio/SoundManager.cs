using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Audio;

/// <summary>
/// The one place the game's own code plays sound through: the scene's music, the button click and
/// short positional clips (the radio call-outs, the head-shot thak) played by a throw-away player at
/// a point in the world. Every call first checks the player's "sound" setting; muted calls do nothing
/// and create nothing. Each of the menu and gameplay scenes holds one; it dies with its scene.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The scene's background music.</summary>
    public AudioSource? BGMusicSrc;

    /// <summary>The button click (its clip set in the scene).</summary>
    public AudioSource? ButtonSoundSrc;

    /// <summary>A second music player for the panels; only ever stopped here.</summary>
    public AudioSource? PanelMusicSrc;

    /// <summary>The temporary positional player; must carry an audio player.</summary>
    public ObjectTemplate? newAudioSourceTemplate;

    public AudioClip? HeadshotSound;
    public AudioClip? HeadshotThakEffect;
    public AudioClip? AllClear;
    public AudioClip? BombIsPresendInTheLevel;
    public AudioClip? CovermeIMReloading;
    public AudioClip? IMDefusingBomb;
    public AudioClip? LetsGo;
    public AudioClip? BombDefused;

    private bool _reportedNoTemplate;
    private RadioCaptions? _captions;

    /// <summary>True when the player has switched sound off (stored "sound" not 0).</summary>
    public bool IsMuted => Services.Store.GetInt(StoredKeys.sound) != 0;

    /// <summary>The menu's music: paused while muted, otherwise started (looping).</summary>
    public void PlayBGMusic()
    {
        if (IsMuted)
        {
            BGMusicSrc?.Pause();
            return;
        }
        StartMusic();
    }

    /// <summary>The click of a pressed button, unless muted.</summary>
    public void PlayBtnSound()
    {
        if (IsMuted || ButtonSoundSrc is null)
            return;
        // Looping is fixed when a clip starts here, so it is set first.
        ButtonSoundSrc.Loop = false;
        Play(ButtonSoundSrc);
    }

    /// <summary>
    /// The mission's music: started (looping) unless muted; muted, both music players stop. The flag
    /// changes nothing: callers pass whether play is running, and the mission keeps one track for both.
    /// </summary>
    public void PlayGamePlayMusic(bool TrueOrFalse)
    {
        _ = TrueOrFalse;
        if (IsMuted)
        {
            PanelMusicSrc?.Stop();
            BGMusicSrc?.Stop();
            return;
        }
        StartMusic();
    }

    /// <summary>
    /// Plays one clip at a world position through a fresh copy of <see cref="newAudioSourceTemplate"/>.
    /// With <paramref name="changeVolumePitch"/> the clip gets a little random volume and pitch, so a
    /// repeated call-out does not sound canned. The copy removes itself once the clip is over.
    /// </summary>
    public void PlayCustomAudioClip(AudioClip? clip, Vector3 Position, bool ShouldRepeat, bool changeVolumePitch)
    {
        // The caption goes up whether or not the sound is on.
        _captions ??= Runtime.FindFirst<RadioCaptions>(includeInactive: true);
        _captions?.Show(clip);
        if (IsMuted)
            return;
        if (newAudioSourceTemplate is null)
        {
            if (!_reportedNoTemplate)
            {
                _reportedNoTemplate = true;
                Services.Log.Warn("SoundManager: no positional audio template; call-outs are silent");
            }
            return;
        }
        if (clip is null)
        {
            Services.Log.Warn("SoundManager: PlayCustomAudioClip with no clip; nothing played");
            return;
        }
        var copy = Runtime.Instantiate(newAudioSourceTemplate, Position, Quaternion.Identity);
        var source = copy.GetComponentInChildren<AudioSource>();
        if (source is null)
        {
            Services.Log.Warn($"SoundManager: template {newAudioSourceTemplate.Name} has no audio player; '{clip.Name}' not played");
            copy.Destroy();
            return;
        }
        source.Clip = clip;
        source.PlayOneShot(clip);
        // Play-on-wake stays off: the copy wakes on the next frame here, and waking would start the
        // clip a second time over the one-shot already sounding.
        source.Loop = ShouldRepeat;
        var random = Services.Random;
        if (changeVolumePitch)
        {
            source.Volume = random.Range(0.85f, 1.15f);
            source.Pitch = random.Range(0.95f, 1.2f);
        }
        else
        {
            source.Volume = 1f;
            source.Pitch = 1f;
        }
    }

    private void StartMusic()
    {
        if (BGMusicSrc is null)
            return;
        BGMusicSrc.Loop = true;
        Play(BGMusicSrc);
        BGMusicSrc.PlayOnWake = false;
    }

    // A player on an object that is switched off (a scene being torn down) cannot start; that is no fault.
    private static void Play(AudioSource source)
    {
        if (source.IsLive)
            source.Play();
    }
}
