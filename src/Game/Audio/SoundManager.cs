using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Audio;

/// <summary>
/// The one place the game's own code plays sound through: the scene's music, the button click and
/// short positional clips (the radio call-outs, the head-shot thak) played at a point in the world by
/// a positional player from a small pool: one made per call-out kind while the scene loads, lent to
/// a call-out and handed back, switched off, once it is over, so steady play makes no objects for
/// them. Every call first checks the player's "sound" setting; muted calls do nothing and create
/// nothing. Each of the menu and gameplay scenes holds one; it dies with its scene, pool and all.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The scene's background music.</summary>
    public AudioSource? BGMusicSrc;

    /// <summary>The button click (its clip set in the scene).</summary>
    public AudioSource? ButtonSoundSrc;

    /// <summary>A second music player for the panels; only ever stopped here.</summary>
    public AudioSource? PanelMusicSrc;

    /// <summary>The pooled positional player's recipe; must carry an audio player.</summary>
    public ObjectTemplate? newAudioSourceTemplate;

    public AudioClip? HeadshotSound;
    public AudioClip? HeadshotThakEffect;
    public AudioClip? AllClear;
    public AudioClip? BombIsPresendInTheLevel;
    public AudioClip? CovermeIMReloading;
    public AudioClip? IMDefusingBomb;
    public AudioClip? LetsGo;
    public AudioClip? BombDefused;

    // Idle positional players, switched off; room for far more than ever sound at once.
    private readonly Stack<ReturnWhenSilent> _idle = new(32);
    private bool _reportedNoTemplate;
    private RadioCaptions? _captions;

    /// <summary>Positional players made so far (idle or sounding).</summary>
    public int PooledPlayers { get; private set; }

    /// <summary>Positional players idle in the pool.</summary>
    public int IdlePlayers => _idle.Count;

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

    // One player per call-out kind up front: the first "cover me" of a fight takes a player, not an allocation.
    protected override void OnStart()
    {
        if (newAudioSourceTemplate is null)
            return;
        var kinds = 0;
        foreach (var clip in (ReadOnlySpan<AudioClip?>)[HeadshotSound, HeadshotThakEffect, AllClear, BombIsPresendInTheLevel, CovermeIMReloading, IMDefusingBomb, LetsGo, BombDefused])
            if (clip is not null)
                kinds++;
        for (var i = 0; i < kinds; i++)
        {
            var source = MakePlayer(Vector3.Zero);
            if (source?.GetComponent<ReturnWhenSilent>() is not { } player)
            {
                // A recipe without the hand-back keeps every copy it makes: nothing to pool ahead.
                source?.SceneObject.Destroy();
                PooledPlayers = 0;
                return;
            }
            Return(player);
        }
    }

    /// <summary>
    /// Plays one clip at a world position through a pooled copy of <see cref="newAudioSourceTemplate"/>
    /// (a new copy only when every pooled one is sounding). With <paramref name="changeVolumePitch"/>
    /// the clip gets a little random volume and pitch, so a repeated call-out does not sound canned.
    /// The player goes back to the pool once the clip is over.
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
        var source = TakePlayer(Position);
        if (source is null)
        {
            Services.Log.Warn($"SoundManager: template {newAudioSourceTemplate.Name} has no audio player; '{clip.Name}' not played");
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

    /// <summary>A silent positional player back into the pool, switched off.</summary>
    internal void Return(ReturnWhenSilent player)
    {
        if (player.IsDestroyed || player.SceneObject.IsDestroyRequested)
            return;
        // Switched off, its player falls silent and it costs no frame work until lent again.
        player.SceneObject.SetActive(false);
        _idle.Push(player);
    }

    // An idle player moved to the point and switched on, else a new one there.
    private AudioSource? TakePlayer(Vector3 at)
    {
        while (_idle.TryPop(out var idle))
        {
            if (idle.IsDestroyed || idle.SceneObject.IsDestroyRequested || idle.Source is not { } source)
                continue;
            var o = idle.SceneObject;
            o.Position = at;
            o.SetActive(true);
            return source;
        }
        return MakePlayer(at);
    }

    // A copy of the recipe; pooled when the recipe hands its players back (the scenes' does).
    private AudioSource? MakePlayer(Vector3 at)
    {
        var copy = Runtime.Instantiate(newAudioSourceTemplate!, at, Quaternion.Identity);
        var source = copy.GetComponentInChildren<AudioSource>(includeInactive: true);
        if (source is null)
        {
            copy.Destroy();
            return null;
        }
        if (copy.GetComponent<ReturnWhenSilent>() is { } player)
        {
            player.Owner = this;
            PooledPlayers++;
        }
        return source;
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
