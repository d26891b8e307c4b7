namespace Ironyard.Engine.Storage;

/// <summary>What one settings file held, once read and checked.</summary>
internal sealed class SettingsSnapshot
{
    public SettingsSnapshot(SettingsTable table, long generation, long cleared, IReadOnlyList<string> skippedKeys, string? shape)
    {
        Table = table;
        Generation = generation;
        Cleared = cleared;
        SkippedKeys = skippedKeys;
        Shape = shape;
    }

    public SettingsTable Table { get; }

    /// <summary>Counts saves; tells which of two good files is newer after an interrupted save.</summary>
    public long Generation { get; }

    /// <summary>The first save after every key was last deleted; 0 when that never happened.</summary>
    public long Cleared { get; }

    /// <summary>Keys whose values were left out: wrong type, repeated, or unreadable.</summary>
    public IReadOnlyList<string> SkippedKeys { get; }

    /// <summary>Null when the file has the shape the store writes; else the first thing wrong with it.</summary>
    public string? Shape { get; }
}
