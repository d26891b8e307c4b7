namespace Ironyard.Engine.Storage;

/// <summary>The in-memory half shared by every store: the values and whether they changed since the last save.</summary>
internal sealed class SettingsTable
{
    // A fresh profile holds some 80 keys after its first mission and gains more as the game goes on, often in the
    // middle of a fight; with room for them up front, a new key does not grow the table then.
    public const int RoomForKeys = 256;

    private readonly Dictionary<string, SettingValue> _values = new(RoomForKeys, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public int Count => _values.Count;

    /// <summary>True when something changed since the values were last written out.</summary>
    public bool Dirty { get; set; }

    /// <summary>True when every key was deleted since the values were last written out.</summary>
    public bool Cleared { get; set; }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && !value.IsText ? value.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, SettingValue.FromInt(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.FromText(value));
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Dirty = true;
        Cleared = true;
    }

    public bool TryGetValue(string key, out SettingValue value) => _values.TryGetValue(key, out value);

    /// <summary>Adds a value read from disk; false when the key is already taken (a duplicate in the file).</summary>
    public bool TryAdd(string key, SettingValue value) => _values.TryAdd(key, value);

    public Dictionary<string, SettingValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    private void Set(string key, SettingValue value)
    {
        // Rewriting the same value must not make the next save hit the disk for nothing.
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        Dirty = true;
    }
}
