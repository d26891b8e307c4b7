namespace Ironyard.Engine.Audio;

/// <summary>
/// Plays sounds from its object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>: gunshots, footsteps). Time runs on the real clock
/// (a slowed game does not stretch sounds) and halts while the audio system is paused. A spatial source
/// gets quieter with distance from the listener and pans to its side.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioSystem? _system;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 50f;

    internal AudioVoice? Main;
    internal int VoiceCount;
    internal bool PausedSelf;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed, 0.05 to 3 (a sound at pitch 2 is over in half the time).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the object wakes or is switched back on.</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Positional: volume by distance to the listener, pan by direction.</summary>
    public bool Spatial { get; set; }

    /// <summary>Full volume up to this distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Silent beyond this distance.</summary>
    public float MaxDistance
    {
        get => MathF.Max(_maxDistance, _minDistance + 0.01f);
        set => _maxDistance = float.IsFinite(value) ? value : 50f;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public AudioCategory Category { get; set; } = AudioCategory.Effects;

    /// <summary>Keeps playing while the audio system is paused (pause-menu clicks and music).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>
    /// Something of this source is playing (main clip or one-shot) and <see cref="Pause"/> is not holding
    /// it. The global pause leaves it true: the sound is only held, and "play it if it is not playing"
    /// checks must not stack up copies behind a pause menu.
    /// </summary>
    public bool IsPlaying => VoiceCount > 0 && !PausedSelf;

    /// <summary>Paused by <see cref="Pause"/> (not by the audio system's global pause).</summary>
    public bool IsPaused => PausedSelf && VoiceCount > 0;

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => Main?.Time ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from the beginning (a playing one restarts).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play), Clip))
            return;
        PausedSelf = false;
        _system!.SyncSource(this);
        if (Main is not null)
            _system.StopVoice(Main);
        Main = _system.StartVoice(this, Clip!, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays a clip over whatever is sounding, once, at a share of this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(nameof(PlayOneShot), clip))
            return;
        if (!float.IsFinite(volumeScale))
            volumeScale = 1f;
        PausedSelf = false;
        _system!.SyncSource(this);
        _system.StartVoice(this, clip!, Math.Clamp(volumeScale, 0f, 1f), loop: false, oneShot: true);
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        if (_system is null || VoiceCount == 0)
            return;
        PausedSelf = true;
        _system.SyncSource(this);
    }

    public void UnPause()
    {
        if (_system is null || !PausedSelf)
            return;
        PausedSelf = false;
        _system.SyncSource(this);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        PausedSelf = false;
        _system?.StopSource(this);
    }

    protected internal override void OnAttached() => _system = Runtime.Audio();

    protected internal override void OnActivated()
    {
        if (PlayOnWake && Clip is not null)
            Play();
    }

    // A switched-off source falls silent, as a player expects of a radio they turned off.
    protected internal override void OnDeactivated() => Stop();

    protected internal override void OnRemoved() => Stop();

    private bool CanPlay(string what, AudioClip? clip)
    {
        if (_system is null)
            return false;
        if (clip is null)
        {
            Services.Log.Warn($"AudioSource on {Name}: {what} with no clip");
            return false;
        }
        if (!IsLive)
        {
            Services.Log.Warn($"AudioSource on {Name}: {what} '{clip.Name}' while switched off; ignored");
            return false;
        }
        return true;
    }
}
