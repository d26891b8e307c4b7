namespace Ironyard.Engine.Audio;

/// <summary>
/// The headless backend: makes no sound, remembers every call (tests read what was played, how loud,
/// one-shot or not) and which voices are sounding. Keeps at most <see cref="Capacity"/> calls, dropping
/// the oldest, so a long headless run does not grow without end.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = new();
    private readonly Dictionary<int, (string Clip, bool Paused)> _voices = new();

    public RecordingAudioBackend(int capacity = 10_000)
    {
        Capacity = Math.Max(16, capacity);
    }

    public int Capacity { get; }

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Frames the engine has told the backend about.</summary>
    public long Updates { get; private set; }

    /// <summary>Voices started and not stopped (paused ones included).</summary>
    public int ActiveVoices => _voices.Count;

    public bool IsSounding(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    /// <summary>Whether any voice of a clip is started and not paused.</summary>
    public bool IsSounding(string clip)
    {
        foreach (var v in _voices.Values)
            if (!v.Paused && v.Clip == clip)
                return true;
        return false;
    }

    public int CountPlays(string clip)
    {
        var n = 0;
        foreach (var c in _calls)
            if (c.Kind == AudioCallKind.Play && c.Clip == clip)
                n++;
        return n;
    }

    /// <summary>The last Play call (of a clip, when named), or null.</summary>
    public AudioCall? LastPlay(string? clip = null)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Kind == AudioCallKind.Play && (clip is null || _calls[i].Clip == clip))
                return _calls[i];
        return null;
    }

    /// <summary>The last call of a kind for a voice, or null.</summary>
    public AudioCall? Last(AudioCallKind kind, int voice)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Kind == kind && _calls[i].Voice == voice)
                return _calls[i];
        return null;
    }

    /// <summary>Forgets the call history (voices stay as they are).</summary>
    public void Clear() => _calls.Clear();

    public void Play(in AudioPlayback p)
    {
        _voices[p.Voice] = (p.Clip.Name, false);
        Record(new AudioCall(AudioCallKind.Play, p.Voice, p.Clip.Name, p.Volume, p.Pitch, p.Pan, p.Loop, p.OneShot, p.Category));
    }

    public void Stop(int voice)
    {
        var clip = ClipOf(voice);
        _voices.Remove(voice);
        Record(new AudioCall(AudioCallKind.Stop, voice, clip, 0f, 0f, 0f, false, false, default));
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            _voices[voice] = (v.Clip, true);
        Record(new AudioCall(AudioCallKind.Pause, voice, ClipOf(voice), 0f, 0f, 0f, false, false, default));
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            _voices[voice] = (v.Clip, false);
        Record(new AudioCall(AudioCallKind.Resume, voice, ClipOf(voice), 0f, 0f, 0f, false, false, default));
    }

    public void SetVolume(int voice, float volume) =>
        Record(new AudioCall(AudioCallKind.SetVolume, voice, ClipOf(voice), volume, 0f, 0f, false, false, default));

    public void SetPan(int voice, float pan) =>
        Record(new AudioCall(AudioCallKind.SetPan, voice, ClipOf(voice), 0f, 0f, pan, false, false, default));

    public void SetPitch(int voice, float pitch) =>
        Record(new AudioCall(AudioCallKind.SetPitch, voice, ClipOf(voice), 0f, pitch, 0f, false, false, default));

    public void Update() => Updates++;

    private string? ClipOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Clip : null;

    private void Record(AudioCall call)
    {
        if (_calls.Count >= Capacity)
            _calls.RemoveRange(0, Capacity / 2);
        _calls.Add(call);
    }
}
