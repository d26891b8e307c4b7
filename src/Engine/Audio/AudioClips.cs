using Ironyard.Engine.Services;

namespace Ironyard.Engine.Audio;

/// <summary>
/// The game's sounds by name, registered at start-up with their lengths. Asking for an unknown name
/// logs once and gives null, and playing null is a logged no-op, so a typo costs a sound, not the game.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public AudioClips(ILog log)
    {
        _log = log;
    }

    public int Count => _clips.Count;

    public IEnumerable<AudioClip> All => _clips.Values;

    /// <summary>Adds (or replaces) a clip. A bad length is logged and replaced by a stand-in.</summary>
    public AudioClip Register(string name, float duration, string? asset = null, bool streamed = false)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Warn("AudioClips: clip registered without a name; stored as 'unnamed'");
            name = "unnamed";
        }
        if (!float.IsFinite(duration) || duration <= 0f)
            _log.Warn($"AudioClips: clip '{name}' has length {duration}; using {AudioClip.FallbackDuration} s");
        var clip = new AudioClip(name, duration, asset, streamed);
        _clips[name] = clip;
        _reportedMissing.Remove(name);
        return clip;
    }

    public AudioClip Register(AudioClip clip)
    {
        _clips[clip.Name] = clip;
        _reportedMissing.Remove(clip.Name);
        return clip;
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>The clip of a name, or null (logged the first time) when there is none.</summary>
    public AudioClip? Get(string? name)
    {
        if (name is not null && _clips.TryGetValue(name, out var clip))
            return clip;
        var key = name ?? "(null)";
        if (_reportedMissing.Add(key))
            _log.Warn($"AudioClips: no clip named '{key}'");
        return null;
    }
}
