using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Audio;

/// <summary>
/// Mixes every playing sound: keeps its time, ends it when its clip is over, applies the master and
/// category volumes, the global pause and, for positional sounds, distance and pan from the listener,
/// and tells the backend only what changed. Only playing voices cost anything per frame.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Most sounds at once; past it the oldest one-shot gives way.</summary>
    public const int MaxVoices = 64;

    /// <summary>Most overlapping one-shots on one source (a machine gun would otherwise fill every voice).</summary>
    public const int MaxOneShotsPerSource = 8;

    private const float SendThreshold = 0.001f;

    private readonly Runtime _runtime;
    // Room for every voice up front: a gunfight never grows the lists.
    private readonly List<AudioVoice> _voices = new(MaxVoices);
    private readonly Stack<AudioVoice> _free = new(MaxVoices);
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend;
    private int _nextVoiceId;
    private long _order;
    private bool _paused;
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private bool _warnedNoListener;
    private bool _warnedManyListeners;

    public AudioSystem(Runtime runtime, IAudioBackend? backend = null)
    {
        _runtime = runtime;
        _backend = backend ?? new RecordingAudioBackend();
        // Every voice made up front: the first gunfight's sounds take voices, not allocations.
        for (var i = 0; i < MaxVoices; i++)
            _free.Push(new AudioVoice());
        Clips = new AudioClips(runtime.Log);
    }

    /// <summary>The game's sounds by name.</summary>
    public AudioClips Clips { get; }

    /// <summary>
    /// Where the sound goes. Swapping it stops every voice on the old backend and starts it afresh on
    /// the new one (the desktop host swaps once, at start-up).
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (value is null || ReferenceEquals(value, _backend))
                return;
            foreach (var v in _voices)
                _backend.Stop(v.Id);
            _backend = value;
            foreach (var v in _voices)
            {
                v.BackendPaused = false;
                Send(v);
                SyncPause(v);
            }
        }
    }

    /// <summary>The recording backend, when that is the one in use (headless runs and tests).</summary>
    public RecordingAudioBackend? Recording => _backend as RecordingAudioBackend;

    /// <summary>Holds every sound (except those set to ignore the pause) where it is.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
                return;
            _paused = value;
            foreach (var v in _voices)
                SyncPause(v);
        }
    }

    public float MasterVolume
    {
        get => _master;
        set => _master = Volume01(value, nameof(MasterVolume));
    }

    public float MusicVolume
    {
        get => _music;
        set => _music = Volume01(value, nameof(MusicVolume));
    }

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Volume01(value, nameof(EffectsVolume));
    }

    /// <summary>The listener in use: the last one switched on.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Sounds playing now (paused ones included).</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Plays a clip once at a world point, with no object needed (an explosion where a barrel was).</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 1f, float maxDistance = 50f, AudioRolloff rolloff = AudioRolloff.Logarithmic)
    {
        if (clip is null)
        {
            _runtime.Log.Warn("AudioSystem: PlayAtPoint with no clip");
            return;
        }
        var v = Rent(clip, null, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f, loop: false, oneShot: true);
        if (v is null)
            return;
        v.Position = position;
        v.Category = AudioCategory.Effects;
        v.Spatial = true;
        v.MinDistance = float.IsFinite(minDistance) ? Math.Max(0.01f, minDistance) : 1f;
        v.MaxDistance = float.IsFinite(maxDistance) ? Math.Max(v.MinDistance + 0.01f, maxDistance) : 50f;
        v.Rolloff = rolloff;
        Begin(v);
    }

    /// <summary>Silences everything (scene changes with nothing kept, quitting).</summary>
    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            Release(i);
    }

    /// <summary>The final volume and pan a source would get right now (the HUD's debug view, tests).</summary>
    public float MixFor(AudioSource source, out float pan)
    {
        var listener = ListenerPose(out var at, out var right);
        var gain = Gain(source.Volume, source.Category, source.Spatial, source.SceneObject.Position, source.MinDistance, source.MaxDistance, source.Rolloff, listener, at, right, out pan);
        return gain;
    }

    // ---- from sources and listeners --------------------------------------------------------------

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        if (oneShot)
        {
            // Over the per-source limit, the oldest one-shot of that source stops for the new one.
            var count = 0;
            AudioVoice? oldest = null;
            foreach (var v in _voices)
            {
                if (v.Source != source || !v.OneShot)
                    continue;
                count++;
                if (oldest is null || v.Order < oldest.Order)
                    oldest = v;
            }
            if (count >= MaxOneShotsPerSource && oldest is not null)
                StopVoice(oldest);
        }
        var voice = Rent(clip, source, volumeScale, loop, oneShot);
        if (voice is null)
            return null;
        source.VoiceCount++;
        Begin(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        var i = _voices.IndexOf(voice);
        if (i >= 0)
            Release(i);
    }

    internal void StopSource(AudioSource source)
    {
        if (source.VoiceCount == 0)
            return;
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source)
                Release(i);
    }

    internal void SyncSource(AudioSource source)
    {
        if (source.VoiceCount == 0)
            return;
        foreach (var v in _voices)
            if (v.Source == source)
                SyncPause(v);
    }

    internal void Refresh(AudioListener listener)
    {
        var at = _listeners.IndexOf(listener);
        if (at >= 0)
            _listeners.RemoveAt(at);
        if (!listener.IsLive)
            return;
        _listeners.Add(listener);
        if (_listeners.Count > 1 && !_warnedManyListeners)
        {
            _warnedManyListeners = true;
            _runtime.Log.Warn($"AudioSystem: {_listeners.Count} audio listeners are on; using the one on {listener.Name}");
        }
    }

    // ---- the frame -------------------------------------------------------------------------------

    void IEngineSystem.OnLateUpdate()
    {
        // After every late update, so the listener has followed the camera for this frame.
        if (_voices.Count > 0)
        {
            var dt = _runtime.Clock.UnscaledDeltaTime;
            var frame = _runtime.Clock.FrameCount;
            var listener = ListenerPose(out var at, out var right);
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (!IsHeld(v) && v.StartFrame != frame)
                {
                    v.Time += dt * PitchOf(v);
                    if (v.Time >= v.Clip.Duration)
                    {
                        if (!v.Loop)
                        {
                            Release(i);
                            continue;
                        }
                        v.Time %= v.Clip.Duration;
                    }
                }
                Mix(v, listener, at, right, out var volume, out var pan);
                if (MathF.Abs(volume - v.SentVolume) >= SendThreshold)
                {
                    v.SentVolume = volume;
                    _backend.SetVolume(v.Id, volume);
                }
                if (MathF.Abs(pan - v.SentPan) >= SendThreshold)
                {
                    v.SentPan = pan;
                    _backend.SetPan(v.Id, pan);
                }
                var pitch = PitchOf(v);
                if (MathF.Abs(pitch - v.SentPitch) >= SendThreshold)
                {
                    v.SentPitch = pitch;
                    _backend.SetPitch(v.Id, pitch);
                }
            }
        }
        _backend.Update();
    }

    // ---- voices ----------------------------------------------------------------------------------

    private AudioVoice? Rent(AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        if (_voices.Count >= MaxVoices && !StealOldestOneShot())
        {
            _runtime.Log.Warn($"AudioSystem: all {MaxVoices} voices busy with loops; '{clip.Name}' not played");
            return null;
        }
        var v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        v.Id = ++_nextVoiceId;
        v.Clip = clip;
        v.Source = source;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Time = 0f;
        v.StartFrame = _runtime.Clock.FrameCount;
        v.Order = ++_order;
        v.BackendPaused = false;
        return v;
    }

    private void Begin(AudioVoice v)
    {
        _voices.Add(v);
        Send(v);
        SyncPause(v);
    }

    private void Send(AudioVoice v)
    {
        var listener = ListenerPose(out var at, out var right);
        Mix(v, listener, at, right, out var volume, out var pan);
        v.SentVolume = volume;
        v.SentPan = pan;
        v.SentPitch = PitchOf(v);
        _backend.Play(new AudioPlayback(v.Id, v.Clip, volume, v.SentPitch, pan, v.Loop, v.OneShot, CategoryOf(v)));
    }

    private bool StealOldestOneShot()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Count; i++)
            if (!_voices[i].Loop && (oldest < 0 || _voices[i].Order < _voices[oldest].Order))
                oldest = i;
        if (oldest < 0)
            return false;
        Release(oldest);
        return true;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        _backend.Stop(v.Id);
        if (v.Source is { } s)
        {
            s.VoiceCount--;
            if (ReferenceEquals(s.Main, v))
                s.Main = null;
            if (s.VoiceCount == 0)
                s.PausedSelf = false;
        }
        v.Source = null;
        v.Clip = null!;
        _free.Push(v);
    }

    private bool IsHeld(AudioVoice v)
    {
        var s = v.Source;
        if (s is not null && s.PausedSelf)
            return true;
        return _paused && !(s?.IgnorePause ?? false);
    }

    private void SyncPause(AudioVoice v)
    {
        var held = IsHeld(v);
        if (held == v.BackendPaused)
            return;
        v.BackendPaused = held;
        if (held)
            _backend.Pause(v.Id);
        else
            _backend.Resume(v.Id);
    }

    private static float PitchOf(AudioVoice v) => v.Source?.Pitch ?? 1f;

    private static AudioCategory CategoryOf(AudioVoice v) => v.Source?.Category ?? v.Category;

    // ---- mixing ----------------------------------------------------------------------------------

    private void Mix(AudioVoice v, bool listener, Vector3 at, Vector3 right, out float volume, out float pan)
    {
        if (v.Source is { } s)
            volume = Gain(s.Volume * v.VolumeScale, s.Category, s.Spatial, s.SceneObject.Position, s.MinDistance, s.MaxDistance, s.Rolloff, listener, at, right, out pan);
        else
            volume = Gain(v.VolumeScale, v.Category, v.Spatial, v.Position, v.MinDistance, v.MaxDistance, v.Rolloff, listener, at, right, out pan);
    }

    private float Gain(float volume, AudioCategory category, bool spatial, Vector3 position, float min, float max, AudioRolloff rolloff, bool listener, Vector3 at, Vector3 right, out float pan)
    {
        pan = 0f;
        var gain = volume * _master * (category == AudioCategory.Music ? _music : _effects);
        if (!spatial || !listener)
            return Math.Clamp(gain, 0f, 1f);

        var offset = position - at;
        var d = offset.Length();
        float fade;
        if (d <= min)
            fade = 1f;
        else if (d >= max)
            fade = 0f;
        else
            fade = rolloff == AudioRolloff.Linear ? (max - d) / (max - min) : min / d;

        if (d > 1e-4f)
        {
            // Full pan at the side, eased to centre inside the min distance so a sound on top of you does not flip.
            pan = Math.Clamp(Vector3.Dot(offset / d, right), -1f, 1f) * MathF.Min(1f, d / min);
        }
        return Math.Clamp(gain * fade, 0f, 1f);
    }

    private bool ListenerPose(out Vector3 at, out Vector3 right)
    {
        var l = Listener;
        SceneObject? ears = l?.SceneObject;
        if (ears is null)
        {
            // No listener: hear from the main camera if there is one, else play everything flat.
            ears = _runtime.GetSystem<RenderWorld>()?.MainCamera?.SceneObject;
            if (!_warnedNoListener && _voices.Count > 0)
            {
                _warnedNoListener = true;
                _runtime.Log.Warn(ears is null
                    ? "AudioSystem: no audio listener and no camera; positional sounds play at full volume"
                    : "AudioSystem: no audio listener; hearing from the main camera");
            }
        }
        if (ears is null)
        {
            at = Vector3.Zero;
            right = Vector3.UnitX;
            return false;
        }
        at = ears.Position;
        right = ears.Right;
        return true;
    }

    private float Volume01(float value, string what)
    {
        if (float.IsFinite(value))
            return Math.Clamp(value, 0f, 1f);
        _runtime.Log.Warn($"AudioSystem: {what} set to {value}; using 1");
        return 1f;
    }
}
