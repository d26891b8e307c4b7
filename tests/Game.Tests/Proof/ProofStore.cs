using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.Tests.Storage;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// A settings store for the long runs. It keeps what the last save made durable apart from the live
/// values, so a quit can be followed by a fresh process that sees only the saved profile, as a player
/// relaunching the game would. Every write goes past <see cref="StoreSchema"/>; the first bad one is
/// kept with the stack that made it, which says more than the broken value found later.
/// <para>
/// On a disk (<see cref="OnDisk"/>) every write and save also goes to the real file store over a
/// <see cref="SimulatedDisk"/>, and a relaunch loads the store again from what that disk holds — after a
/// power cut when the process was killed — and checks it came back with exactly the last save.
/// </para>
/// </summary>
internal sealed class ProofStore : ISettingsStore
{
    public const string Profile = "/profile";

    private readonly Dictionary<string, object> _live = new(StringComparer.Ordinal);
    private Dictionary<string, object> _saved = new(StringComparer.Ordinal);
    private readonly SimulatedDisk? _disk;
    private readonly FileSettingsStore? _file;

    public ProofStore()
    {
    }

    private ProofStore(Dictionary<string, object> saved)
    {
        _saved = new Dictionary<string, object>(saved, StringComparer.Ordinal);
        foreach (var (k, v) in saved)
            _live[k] = v;
    }

    private ProofStore(SimulatedDisk disk, MemoryLog log)
    {
        _disk = disk;
        _file = new FileSettingsStore(Profile, log, disk);
        StoreLog = log;
        foreach (var key in _file.Keys)
        {
            object value = _file.GetString(key, "\u0000int") is var text && text != "\u0000int" ? text : _file.GetInt(key);
            _live[key] = value;
            _saved[key] = value;
        }
    }

    /// <summary>True when the values also live in the real file store on a simulated disk.</summary>
    public bool OnDisk => _file is not null;

    /// <summary>What the file store logged since it was opened; null in memory.</summary>
    public MemoryLog? StoreLog { get; }

    /// <summary>Null while the file store came back from every relaunch with exactly what was saved; else what it lost.</summary>
    public string? RelaunchProblem { get; private set; }

    /// <summary>The same profile as it stands saved, now on a disk, as a game that switched to the file store would find it.</summary>
    public ProofStore MovedToDisk()
    {
        var disk = new SimulatedDisk(Profile);
        var writer = new FileSettingsStore(Profile, new MemoryLog(), disk);
        foreach (var (key, value) in _saved)
        {
            if (value is int number)
                writer.SetInt(key, number);
            else
                writer.SetString(key, (string)value);
        }
        writer.Save();
        return new ProofStore(disk, new MemoryLog()) { GunCount = GunCount };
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
    /// <param name="powerCut">On a disk, the game was killed: load from what a power cut now could leave.</param>
    public ProofStore Relaunched(Random? powerCut = null)
    {
        if (_disk is null)
            return new ProofStore(_saved) { GunCount = GunCount };
        var disk = powerCut is null ? _disk.CrashStates(_disk.OperationCount).First() : _disk.CrashNow(powerCut);
        var log = new MemoryLog();
        var next = new ProofStore(disk, log) { GunCount = GunCount };
        next.RelaunchProblem = Difference(_saved, next._saved) is { } lost
            ? $"the file store came back from a {(powerCut is null ? "quit" : "power cut")} without the last save: {lost}; its log: {string.Join(" | ", log.Lines)}"
            : null;
        return next;
    }

    private static string? Difference(Dictionary<string, object> saved, Dictionary<string, object> loaded)
    {
        foreach (var (key, value) in saved)
        {
            if (!loaded.TryGetValue(key, out var back))
                return $"\"{key}\" is gone";
            if (!Equals(value, back))
                return $"\"{key}\" is {back}, saved as {value}";
        }
        foreach (var key in loaded.Keys)
        {
            if (!saved.ContainsKey(key))
                return $"\"{key}\" was never saved";
        }
        return null;
    }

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
        _file?.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Watch(key, StoreSchema.CheckText(key, value));
        _live[key] = value;
        _file?.SetString(key, value);
    }

    public void DeleteAll()
    {
        _live.Clear();
        _file?.DeleteAll();
        DeleteAllCount++;
    }

    public void Save()
    {
        if (_file is not null)
        {
            _file.Save();
            // A save that did not reach the disk is not one a relaunch may be held to.
            if (_file.SaveProblem is not null)
                return;
        }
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
