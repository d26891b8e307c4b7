using Ironyard.Engine.Storage;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// A settings store for the long runs. It keeps what the last save made durable apart from the live
/// values, so a quit can be followed by a fresh process that sees only the saved profile, as a player
/// relaunching the game would. Every write goes past <see cref="StoreSchema"/>; the first bad one is
/// kept with the stack that made it, which says more than the broken value found later.
/// </summary>
internal sealed class ProofStore : ISettingsStore
{
    private readonly Dictionary<string, object> _live = new(StringComparer.Ordinal);
    private Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public ProofStore()
    {
    }

    private ProofStore(Dictionary<string, object> saved)
    {
        _saved = new Dictionary<string, object>(saved, StringComparer.Ordinal);
        foreach (var (k, v) in saved)
            _live[k] = v;
    }

    /// <summary>The first write that broke the schema, with its stack; null while every write was fine.</summary>
    public string? FirstBadWrite { get; private set; }

    /// <summary>How many gun numbers the shop has (per-gun keys beyond it are wrong).</summary>
    public int GunCount { get; set; } = 10;

    public IReadOnlyCollection<string> Keys => _live.Keys;

    public int SaveCount { get; private set; }

    /// <summary>How many times every key was deleted (the reset-progress button).</summary>
    public int DeleteAllCount { get; private set; }

    /// <summary>What a relaunched game would find: the values of the last save only.</summary>
    public ProofStore Relaunched() => new(_saved) { GunCount = GunCount };

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _live.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _live.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _live.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Watch(key, StoreSchema.CheckInt(key, value, GunCount));
        _live[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Watch(key, StoreSchema.CheckText(key, value));
        _live[key] = value;
    }

    public void DeleteAll()
    {
        _live.Clear();
        DeleteAllCount++;
    }

    public void Save()
    {
        _saved = new Dictionary<string, object>(_live, StringComparer.Ordinal);
        SaveCount++;
    }

    // The game's and the engine's frames of a stack, without this store's and the test runner's.
    private static string GameFrames(string stack)
    {
        var lines = stack.Split(Environment.NewLine);
        var kept = new List<string>();
        foreach (var line in lines)
        {
            if (line.Contains("Proof.ProofStore", StringComparison.Ordinal) || line.Contains("System.Environment", StringComparison.Ordinal))
                continue;
            if (line.Contains("Xunit", StringComparison.Ordinal) || line.Contains("System.Reflection", StringComparison.Ordinal))
                break;
            kept.Add(line);
        }
        return string.Join(Environment.NewLine, kept);
    }

    private void Watch(string key, string? problem)
    {
        if (problem is null || FirstBadWrite is not null)
            return;
        FirstBadWrite = $"write of \"{key}\": {problem}{Environment.NewLine}{GameFrames(Environment.StackTrace)}";
    }
}
