using System.Diagnostics.CodeAnalysis;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;

namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Every clip of the game by name. The radio call-outs are WAV files beside the game; everything else
/// is synthesised the first time it is asked for and kept. A voice file that is missing or broken is
/// logged once and replaced by a short blip: a lost line must never stop the game.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, Lazy<SoundData>> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _voices = new(SoundNames.Voices, StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly ILog _log;

    /// <param name="assetFolder">Where the voice WAVs are; by default Assets/Audio beside the executable.</param>
    public SoundLibrary(ILog log, string? assetFolder = null)
    {
        _log = log;
        AssetFolder = string.IsNullOrWhiteSpace(assetFolder) ? DefaultAssetFolder : assetFolder;
    }

    public static string DefaultAssetFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Audio");

    public string AssetFolder { get; }

    public IReadOnlyList<string> AllNames => SoundNames.All;

    public bool Contains([NotNullWhen(true)] string? name) =>
        name is not null && (_voices.Contains(name) || EffectRecipes.Has(name) || MusicRecipes.Has(name));

    public bool IsVoice(string? name) => name is not null && _voices.Contains(name);

    public bool IsMusic(string? name) => name is not null && MusicRecipes.Has(name);

    public string VoicePath(string name) => Path.Combine(AssetFolder, name + ".wav");

    /// <summary>The clip of a known name; false (and nothing logged) for a name the game has no sound for.</summary>
    public bool TryGet([NotNullWhen(true)] string? name, [NotNullWhen(true)] out SoundData? sound)
    {
        if (!Contains(name))
        {
            sound = null;
            return false;
        }
        sound = Get(name);
        return true;
    }

    /// <summary>
    /// The clip of a name, made or loaded on first use. Never null: an unknown name or a broken file
    /// gives the stand-in blip, with one log line saying why.
    /// </summary>
    public SoundData Get(string name)
    {
        name ??= "";
        Lazy<SoundData>? entry;
        lock (_gate)
        {
            if (!_cache.TryGetValue(name, out entry))
            {
                entry = new Lazy<SoundData>(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication);
                _cache[name] = entry;
            }
        }
        // Made outside the lock: a music loop takes a moment to compose, and a click asked for
        // meanwhile must not wait for it. Two askers of the same clip share one making.
        return entry.Value;
    }

    /// <summary>Seconds of a clip. Music is worked out from its tempo, so asking does not compose it.</summary>
    public float Duration(string name)
    {
        if (IsMusic(name))
            return MusicRecipes.Duration(name);
        return Get(name).Duration;
    }

    /// <summary>Makes every effect and loads every voice now, rather than on first play. Music stays lazy.</summary>
    public void Preload()
    {
        foreach (var name in SoundNames.Voices)
            Get(name);
        foreach (var name in SoundNames.Effects)
            Get(name);
    }

    /// <summary>
    /// Composes both music loops on a worker thread (about a quarter of a second each), so the first
    /// scene that plays music does not stall for it. Safe to call more than once.
    /// </summary>
    public Task PrepareMusicAsync() => Task.Run(() =>
    {
        foreach (var name in SoundNames.Music)
            Get(name);
    });

    /// <summary>Tells the engine about every clip and its length; music is marked for streaming.</summary>
    public void RegisterAll(AudioClips clips)
    {
        foreach (var name in SoundNames.All)
            clips.Register(name, Duration(name), name, streamed: IsMusic(name));
    }

    private SoundData Make(string name)
    {
        if (_voices.Contains(name))
            return LoadVoice(name);
        var made = EffectRecipes.Build(name) ?? MusicRecipes.Build(name);
        if (made is not null)
            return made;
        _log.Warn($"SoundLibrary: no sound named '{name}'; playing a blip instead");
        return EffectRecipes.Blip(name);
    }

    private SoundData LoadVoice(string name)
    {
        var path = VoicePath(name);
        if (!File.Exists(path))
        {
            _log.Error($"SoundLibrary: voice '{name}' is missing ({path}); playing a blip instead");
            return EffectRecipes.Blip(name);
        }
        if (!WavReader.TryReadFile(path, name, out var sound, out var error))
        {
            _log.Error($"SoundLibrary: voice '{name}' could not be read from {path}: {error}; playing a blip instead");
            return EffectRecipes.Blip(name);
        }
        return sound;
    }
}
