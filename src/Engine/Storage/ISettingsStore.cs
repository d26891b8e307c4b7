namespace Ironyard.Engine.Storage;

/// <summary>
/// The persistent key–value store everything the game remembers between runs lives in.
/// A key holds either a 32-bit integer or a text; writing replaces both the value and its type.
/// Reads see writes at once; only <see cref="Save"/> makes them durable.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Every key currently held, whatever its type.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>How many calls to <see cref="Save"/> have completed.</summary>
    int SaveCount { get; }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Whether the key exists, whatever it holds.</summary>
    bool HasKey(string key);

    /// <summary>Removes every key. Durable at the next <see cref="Save"/>.</summary>
    void DeleteAll();

    /// <summary>Makes every write so far durable.</summary>
    void Save();

    /// <summary>
    /// What the player must be told about the stored progress — a profile that could not be read, saves that do
    /// not reach the disk — or null. Each new notice raises <see cref="NoticeSerial"/>, so it is shown once.
    /// </summary>
    string? Notice => null;

    int NoticeSerial => 0;
}
