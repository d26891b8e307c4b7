namespace Ironyard.Engine.Storage;

/// <summary>A store that lives only in memory: for tests and headless runs. Save just counts.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsTable _table = new();

    public IReadOnlyCollection<string> Keys => _table.Keys;

    public int SaveCount { get; private set; }

    /// <summary>True when a write happened after the last save, so tests can check that a writer saved.</summary>
    public bool HasUnsavedChanges => _table.Dirty;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetString(string key, string value) => _table.SetString(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteAll() => _table.DeleteAll();

    public void Save()
    {
        _table.Dirty = false;
        SaveCount++;
    }
}
