using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;
using Ironyard.Desktop.Platform;
using Raylib_cs;

namespace Ironyard.Desktop.Audio;

/// <summary>
/// The sound card behind the engine's mixer. Short clips become raylib sounds, loaded once, with
/// aliases so one clip can overlap itself; streamed clips (music) are fed through an audio stream
/// that loops without a gap, and are composed on a worker thread so the first play never hitches.
/// Without a sound card every call is a no-op and the log says so once.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Most copies of one clip sounding at once; the oldest gives way past it.</summary>
    public const int MaxAliasesPerClip = 12;

    /// <summary>Frames written to a music stream at a time (about 90 ms at 44.1 kHz).</summary>
    public const int StreamChunkFrames = 4096;

    private readonly ILog _log;
    private readonly ClipLoader _loader;
    private readonly Dictionary<string, ClipSounds?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<PcmSound?>> _composing = new(StringComparer.Ordinal);
    // Sized for every voice the mixer can have at once, so a gunfight never grows the table.
    private readonly Dictionary<int, Voice> _voices = new(AudioSystem.MaxVoices + 8);
    // Every voice the mixer can have at once is made up front: a first gunfight must not make them in play.
    private readonly Stack<Voice> _spareVoices = new(AudioSystem.MaxVoices + 8);
    // One chunk for topping up every stream: they are fed one after another on the main thread.
    private readonly float[] _chunk = new float[StreamChunkFrames * 2];
    private readonly List<int> _finished = new();
    private bool _suspended;
    private bool _disposed;

    public RaylibAudioBackend(ILog log, ClipLoader loader)
    {
        _log = log;
        _loader = loader;
        for (var i = 0; i < AudioSystem.MaxVoices + 8; i++)
            _spareVoices.Push(new Voice());
        // The sound system's own complaints (dozens of ALSA lines without a sound card) go into one line here.
        string said;
        using (var capture = StandardErrorCapture.Start())
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            said = capture.Stop();
        }
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (IsReady)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            _log.Info("audio: sound card ready");
            foreach (var line in lines)
                _log.Info("audio: " + line);
        }
        else
        {
            _log.Warn(lines.Length == 0
                ? "audio: no sound card could be opened; the game runs silently"
                : $"audio: no sound card could be opened ({lines.Length} lines from the sound system, the last: {lines[^1]}); the game runs silently");
        }
    }

    /// <summary>Whether sound actually comes out.</summary>
    public bool IsReady { get; }

    /// <summary>Voices the backend is carrying (playing, paused or waiting for their music).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Holds every sound while the window is in the background, whatever the game's own pause says;
    /// lifting it resumes exactly the ones it held.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value)
                return;
            // The flag must change before the loop, because Sync reads it. A voice the engine has
            // paused itself stays paused when the suspension lifts, since Sync checks both flags.
            _suspended = value;
            foreach (var voice in _voices.Values)
                Sync(voice);
        }
    }

    public void Play(in AudioPlayback playback)
    {
        if (!IsReady || _disposed)
            return;
        // An id may be played again while its last sound still runs. Without this the old Voice
        // would drop out of the dictionary still sounding, with nothing left to stop it.
        Stop(playback.Voice);
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Reset(playback.Voice, playback.Clip.Asset, playback.Loop, playback.Clip.Streamed);
        // The mix is set before the start calls below, because Sync applies it just before the
        // output first runs.
        voice.Volume = Clamp01(playback.Volume);
        voice.Pan = AudioPan.ToRaylib(playback.Pan);
        voice.Pitch = SanePitch(playback.Pitch);
        _voices[playback.Voice] = voice;
        if (voice.Streamed)
            StartStream(voice);
        else
            StartSound(voice);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v))
            return;
        // Halt comes before the push, so a voice on the spare stack holds no clip copy and no
        // stream.
        v.Halt();
        _spareVoices.Push(v);
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            // Only the engine's own wish is recorded here; Sync combines it with the window's
            // suspension.
            v.EnginePaused = true;
            Sync(v);
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.EnginePaused = false;
            Sync(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            // While music is still being composed ApplyMix has nothing to act on, but the stored
            // value is used once the stream opens.
            v.Volume = Clamp01(volume);
            v.ApplyMix();
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pan = AudioPan.ToRaylib(pan);
            v.ApplyMix();
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pitch = SanePitch(pitch);
            v.ApplyMix();
        }
    }

    public void Update()
    {
        if (!IsReady || _disposed)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.WaitingForMusic)
            {
                TryStartComposed(v);
                continue;
            }
            if (v.HasStream)
            {
                if (!v.FeedStream(_chunk))
                    _finished.Add(id);
                continue;
            }
            // raylib sounds do not loop by themselves: start a looping one over when it runs out.
            if (v.Loop && v.HasSound && !v.EnginePaused && !_suspended && !Raylib.IsSoundPlaying(v.Sound))
                Raylib.PlaySound(v.Sound);
        }
        foreach (var id in _finished)
            Stop(id);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Halting returns the clip copies and unloads the streams, so it has to happen while the
        // clips and the device still exist.
        foreach (var v in _voices.Values)
            v.Halt();
        _voices.Clear();
        if (!IsReady)
            return;
        foreach (var clip in _clips.Values)
            clip?.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Turns every short clip into a raylib sound now, so none is made (its samples fetched, perhaps
    /// synthesised, and copied to the card) at its first play in a fight. Streamed clips stay with their
    /// worker. Returns how many clips have samples.
    /// </summary>
    public int LoadClips(IEnumerable<AudioClip> clips)
    {
        if (!IsReady || _disposed)
            return 0;
        var loaded = 0;
        foreach (var clip in clips)
        {
            if (!clip.Streamed && Clip(clip.Asset) is not null)
                loaded++;
        }
        return loaded;
    }

    private void StartSound(Voice voice)
    {
        // With no usable clip the voice stays registered but silent, so later calls with its id
        // still find it and do no harm.
        var clip = Clip(voice.Asset);
        if (clip is null)
            return;
        clip.Lend(voice);
        Sync(voice);
    }

    /// <summary>
    /// Finds the clip in the cache or loads it on the calling thread, so the first play of a short
    /// clip pays for its loading.
    /// </summary>
    private ClipSounds? Clip(string asset)
    {
        if (_clips.TryGetValue(asset, out var known))
            return known;
        ClipSounds? clip = null;
        var pcm = Load(asset);
        if (pcm is not null)
        {
            var sound = ToSound(pcm);
            if (Raylib.IsSoundValid(sound))
                clip = new ClipSounds(sound);
            else
                _log.Warn($"audio: raylib could not load clip '{asset}'; it stays silent");
        }
        _clips[asset] = clip;
        return clip;
    }

    /// <summary>
    /// Turns each way of failing (an exception, no samples, an unusable format) into a warning and
    /// null. For streamed clips it runs on a worker thread, so the loader and the log are called
    /// from there too.
    /// </summary>
    private PcmSound? Load(string asset)
    {
        PcmSound? pcm;
        try
        {
            pcm = _loader(asset);
        }
        catch (Exception ex)
        {
            _log.Warn($"audio: loading clip '{asset}' failed ({ex.GetType().Name}: {ex.Message}); it stays silent");
            return null;
        }
        if (pcm is null)
        {
            _log.Warn($"audio: no samples for clip '{asset}'; it stays silent");
            return null;
        }
        if (!pcm.IsPlayable)
        {
            _log.Warn($"audio: clip '{asset}' has {pcm.Channels} channels at {pcm.SampleRate} Hz and {pcm.FrameCount} frames; it stays silent");
            return null;
        }
        return pcm;
    }

    /// <summary>
    /// The wave's SampleCount is given in frames, not floats: 88200 stereo floats make 44100
    /// frames. The length comes from IsPlayable data, so there is at least one frame to pin.
    /// </summary>
    private static Sound ToSound(PcmSound pcm)
    {
        fixed (float* data = pcm.Samples)
        {
            // raylib copies the samples into the sound's own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.FrameCount,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 32,
                Channels = (uint)pcm.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void StartStream(Voice voice)
    {
        // One task per asset: a second voice asking for the same music shares the work already
        // under way.
        if (!_composing.TryGetValue(voice.Asset, out var task))
        {
            // The name is copied to a local because the Voice is pooled and its Asset may have
            // changed by the time the worker runs.
            var asset = voice.Asset;
            task = Task.Run(() => Load(asset));
            _composing[asset] = task;
        }
        voice.WaitingForMusic = true;
        // Tried at once for music composed earlier; otherwise Update keeps trying while
        // WaitingForMusic is set.
        TryStartComposed(voice);
    }

    private void TryStartComposed(Voice voice)
    {
        if (!_composing.TryGetValue(voice.Asset, out var task) || !task.IsCompleted)
            return;
        voice.WaitingForMusic = false;
        var pcm = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
        if (pcm is null)
            return;
        var stream = Raylib.LoadAudioStream((uint)pcm.SampleRate, 32, (uint)pcm.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            _log.Warn($"audio: could not open a stream for '{voice.Asset}'");
            return;
        }
        voice.AttachStream(stream, pcm);
        voice.FeedStream(_chunk);
        Sync(voice);
    }

    /// <summary>
    /// The one place that decides whether a voice sounds: it runs only when neither the engine nor
    /// the window holds it. A voice played during suspension is not started until the suspension
    /// lifts.
    /// </summary>
    private void Sync(Voice v)
    {
        v.ApplyMix();
        if (v.EnginePaused || _suspended)
            v.PauseOutput();
        else
            v.ResumeOutput();
    }

    /// <summary>
    /// A volume that is NaN or infinite becomes silence rather than reaching raylib.
    /// </summary>
    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>
    /// Keeps the pitch above zero and at most 4; a non-finite value plays at normal pitch.
    /// </summary>
    private static float SanePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    /// <summary>A loaded clip and the aliases that let it overlap itself; each copy has at most one voice.</summary>
    private sealed class ClipSounds
    {
        // Room for every alias up front: a burst of overlapping shots does not grow the lists.
        private readonly List<Sound> _instances = new(MaxAliasesPerClip);
        private readonly List<Voice?> _owners = new(MaxAliasesPerClip);
        private int _next;

        public ClipSounds(Sound sound)
        {
            _instances.Add(sound);
            _owners.Add(null);
        }

        /// <summary>Gives the voice a copy nobody holds, made if needed; past the limit the next in turn is cut off.</summary>
        public void Lend(Voice voice)
        {
            var slot = -1;
            for (var i = 0; i < _instances.Count && slot < 0; i++)
                if (_owners[i] is null)
                    slot = i;
            if (slot < 0 && _instances.Count < MaxAliasesPerClip)
            {
                _instances.Add(Raylib.LoadSoundAlias(_instances[0]));
                _owners.Add(null);
                slot = _instances.Count - 1;
            }
            if (slot < 0)
            {
                slot = _next;
                _next = (_next + 1) % _instances.Count;
                // Reached only when no slot was free, so the owner is not null. Halt must come
                // before the new owner is written, since it stops the copy and clears the slot
                // through Return.
                _owners[slot]!.Halt();
            }
            _owners[slot] = voice;
            voice.AttachSound(this, slot, _instances[slot]);
        }

        /// <summary>
        /// The owner check keeps a voice that has already lost its copy from freeing it under the
        /// voice that holds it now.
        /// </summary>
        public void Return(int slot, Voice voice)
        {
            if (slot >= 0 && slot < _owners.Count && ReferenceEquals(_owners[slot], voice))
                _owners[slot] = null;
        }

        public void Unload()
        {
            // Aliases go first because they share the sample data of sound 0, which is freed last.
            for (var i = _instances.Count - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(_instances[i]);
            Raylib.UnloadSound(_instances[0]);
            _instances.Clear();
            _owners.Clear();
        }
    }

    /// <summary>One engine voice and what carries it: a sound, or a stream and where it has got to.</summary>
    private sealed class Voice
    {
        private PcmSound? _pcm;
        /// <summary>
        /// Read position in _pcm.Samples, counted in floats and not in frames.
        /// </summary>
        private int _cursor;
        private bool _outputPaused;
        /// <summary>
        /// Tells a first start, which needs a play call, from a later resume.
        /// </summary>
        private bool _started;

        public int Id;
        public string Asset = "";
        public bool Loop;
        public bool Streamed;
        public bool EnginePaused;
        public bool WaitingForMusic;
        public float Volume = 1f;
        public float Pan = 0.5f;
        public float Pitch = 1f;
        public Sound Sound;
        public bool HasSound;
        private ClipSounds? _owner;
        private int _slot = -1;
        public AudioStream Stream;
        public bool HasStream;

        /// <summary>
        /// Clears the playback state left by the last use. Volume, Pan and Pitch are not touched,
        /// so Play has to set them afterwards.
        /// </summary>
        public void Reset(int id, string asset, bool loop, bool streamed)
        {
            Id = id;
            Asset = asset;
            Loop = loop;
            Streamed = streamed;
            EnginePaused = false;
            WaitingForMusic = false;
            HasSound = false;
            HasStream = false;
            _pcm = null;
            _cursor = 0;
            _outputPaused = false;
            _started = false;
        }

        public void AttachSound(ClipSounds owner, int slot, Sound sound)
        {
            _owner = owner;
            _slot = slot;
            Sound = sound;
            HasSound = true;
        }

        public void AttachStream(AudioStream stream, PcmSound pcm)
        {
            Stream = stream;
            HasStream = true;
            _pcm = pcm;
            _cursor = 0;
        }

        public void ApplyMix()
        {
            if (HasSound)
            {
                Raylib.SetSoundVolume(Sound, Volume);
                Raylib.SetSoundPan(Sound, Pan);
                Raylib.SetSoundPitch(Sound, Pitch);
            }
            else if (HasStream)
            {
                Raylib.SetAudioStreamVolume(Stream, Volume);
                Raylib.SetAudioStreamPan(Stream, Pan);
                Raylib.SetAudioStreamPitch(Stream, Pitch);
            }
        }

        public void PauseOutput()
        {
            // A voice not yet started needs no pausing: it is simply left unstarted until
            // ResumeOutput runs.
            if (!_started || _outputPaused)
                return;
            _outputPaused = true;
            if (HasSound) Raylib.PauseSound(Sound);
            else if (HasStream) Raylib.PauseAudioStream(Stream);
        }

        public void ResumeOutput()
        {
            // If nothing is attached yet, as when Resume arrives while music is still being
            // composed, _started goes back to false so that the real start still happens later.
            if (!_started)
            {
                _started = true;
                _outputPaused = false;
                if (HasSound) Raylib.PlaySound(Sound);
                else if (HasStream) Raylib.PlayAudioStream(Stream);
                else _started = false;
                return;
            }
            if (!_outputPaused)
                return;
            _outputPaused = false;
            if (HasSound) Raylib.ResumeSound(Sound);
            else if (HasStream) Raylib.ResumeAudioStream(Stream);
        }

        /// <summary>Tops the stream up; false once a non-looping track has played out.</summary>
        public bool FeedStream(float[] chunk)
        {
            if (!HasStream || _pcm is null)
                return false;
            var samples = _pcm.Samples;
            var channels = _pcm.Channels;
            var total = samples.Length;
            // Two chunks at most: that is all the stream's double buffer holds.
            for (var round = 0; round < 2 && Raylib.IsAudioStreamProcessed(Stream); round++)
            {
                if (!Loop && _cursor >= total)
                    return Raylib.IsAudioStreamPlaying(Stream);
                var want = StreamChunkFrames * channels;
                var written = 0;
                while (written < want)
                {
                    if (_cursor >= total)
                    {
                        if (!Loop)
                            break;
                        _cursor = 0;
                    }
                    var n = Math.Min(want - written, total - _cursor);
                    Array.Copy(samples, _cursor, chunk, written, n);
                    written += n;
                    _cursor += n;
                }
                if (written < want)
                    Array.Clear(chunk, written, want - written);
                fixed (float* p = chunk)
                    Raylib.UpdateAudioStream(Stream, p, StreamChunkFrames);
            }
            return true;
        }

        /// <summary>
        /// Safe to repeat: the flags are cleared at the end, so a second call finds nothing to
        /// stop. Lend relies on this, since a voice it cuts off is halted again by a later Stop.
        /// </summary>
        public void Halt()
        {
            if (HasSound)
            {
                Raylib.StopSound(Sound);
                _owner?.Return(_slot, this);
                _owner = null;
                _slot = -1;
            }
            if (HasStream)
            {
                Raylib.StopAudioStream(Stream);
                Raylib.UnloadAudioStream(Stream);
            }
            HasSound = false;
            HasStream = false;
            WaitingForMusic = false;
            _pcm = null;
        }
    }
}
