namespace Ironyard.Engine.Storage;

/// <summary>What one settings file held, once read and checked.</summary>
internal sealed class SettingsSnapshot
{
    public SettingsSnapshot(SettingsTable table, long generation, int skipped, string? firstSkippedKey)
    {
        Table = table;
        Generation = generation;
        Skipped = skipped;
        FirstSkippedKey = firstSkippedKey;
    }

    public SettingsTable Table { get; }

    /// <summary>Counts saves; tells which of two good files is newer after an interrupted save.</summary>
    public long Generation { get; }

    /// <summary>Values left out because they had the wrong type or a duplicate key.</summary>
    public int Skipped { get; }

    public string? FirstSkippedKey { get; }
}
