namespace Ironyard.Game.Mission;

/// <summary>
/// Which source serves a level number in an environment, and which table record and wave it uses.
/// m is the level number counted from 1, H the number of hand-built levels, N the table's length.
/// Note the table comparisons use m against a count: each environment plays N − 1 table records and
/// the last one is never played. Stored unlocks and saved progress depend on this numbering, so it stays.
/// </summary>
public static class LevelLookup
{
    /// <summary>Hand-built levels are always Industrial levels 1 to 5.</summary>
    public const int HandBuiltLevels = 5;

    public const int Industrial = 1;
    public const int Dust = 2;

    public static LevelKind KindOf(int environment, int m, int handBuilt, int tableLength)
    {
        if (environment == Industrial)
        {
            if (m <= HandBuiltLevels)
                return LevelKind.HandBuilt;
            return m < handBuilt + tableLength ? LevelKind.Table : LevelKind.Generated;
        }
        return m < tableLength ? LevelKind.Table : LevelKind.Generated;
    }

    /// <summary>Index of the level's record in the table, or -1 when it is no table level.</summary>
    public static int RecordIndex(int environment, int m, int handBuilt, int tableLength)
    {
        if (KindOf(environment, m, handBuilt, tableLength) != LevelKind.Table)
            return -1;
        var cl = m - 1;
        var index = environment == Industrial ? cl - handBuilt : cl;
        return index >= 0 && index < tableLength ? index : -1;
    }

    /// <summary>The level's record, or null when it is no table level.</summary>
    public static NumberOfLevels? Record(NumberOfLevels[] table, int environment, int m, int handBuilt)
    {
        var i = RecordIndex(environment, m, handBuilt, table.Length);
        return i < 0 ? null : table[i];
    }

    /// <summary>Wave <paramref name="wave"/> of a record, or null when the record has no such wave.</summary>
    public static NumberOfWaves? Wave(NumberOfLevels? record, int wave) =>
        record is null || wave < 0 || wave >= record.TotalWaves.Length ? null : record.TotalWaves[wave];

    /// <summary>Kill total of a record: every wave's enemies added up in order.</summary>
    public static int KillTotal(NumberOfLevels record)
    {
        var total = 0;
        foreach (var w in record.TotalWaves)
            total += w.NumberOfEnemies;
        return total;
    }

    /// <summary>Kills needed to release the wave after <paramref name="wave"/>: enemies of waves 0..wave.</summary>
    public static int NextWaveThreshold(NumberOfLevels record, int wave)
    {
        var total = 0;
        for (var i = 0; i <= wave && i < record.TotalWaves.Length; i++)
            total += record.TotalWaves[i].NumberOfEnemies;
        return total;
    }
}
