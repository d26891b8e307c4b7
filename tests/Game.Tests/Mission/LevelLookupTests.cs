/*
 * Checks how a level number finds its source and how the level table is read. LevelLookup decides
 * between a hand-built level, a table record and a generated level, and adds up the waves of a
 * record. LevelTable turns JSON into those records: Parse hands back an error text, while Load and
 * LoadDefault write to a log. A record that fails its bounds keeps its place with no waves, so the
 * records after it still belong to the same levels.
 */
using Ironyard.Engine.Services;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Mission;

public class LevelLookupTests
{
    /// <summary>
    /// A record index of -1 means that no record is used. In environment 1 the five hand-built
    /// levels come off first, so level 14 reads record 14 - 5 - 1 = 8; elsewhere level 9 reads
    /// record 9 - 1 = 8. One level further would reach record 9, the last of ten, and is generated
    /// instead.
    /// </summary>
    [Theory]
    // Industrial, five hand-built levels, a table of 10 records.
    [InlineData(1, 1, 10, LevelKind.HandBuilt, -1)]
    [InlineData(1, 5, 10, LevelKind.HandBuilt, -1)]
    [InlineData(1, 6, 10, LevelKind.Table, 0)]
    [InlineData(1, 7, 10, LevelKind.Table, 1)]
    [InlineData(1, 14, 10, LevelKind.Table, 8)]
    [InlineData(1, 15, 10, LevelKind.Generated, -1)]
    // Dust: the same table covers levels 1 to 9; the last record is never played.
    [InlineData(2, 1, 10, LevelKind.Table, 0)]
    [InlineData(2, 9, 10, LevelKind.Table, 8)]
    [InlineData(2, 10, 10, LevelKind.Generated, -1)]
    // An environment other than 1 plays like Dust.
    [InlineData(0, 3, 10, LevelKind.Table, 2)]
    // No table: everything past the hand-built levels is generated.
    [InlineData(1, 6, 0, LevelKind.Generated, -1)]
    [InlineData(2, 1, 0, LevelKind.Generated, -1)]
    public void LevelNumbersMapToTheirSource(int env, int m, int n, LevelKind kind, int record)
    {
        // The 5 is the number of hand-built levels. It is passed for every environment, though
        // only environment 1 is shifted by it.
        Assert.Equal(kind, LevelLookup.KindOf(env, m, 5, n));
        Assert.Equal(record, LevelLookup.RecordIndex(env, m, 5, n));
    }

    [Fact]
    public void WaveTotalsAndThresholds()
    {
        var record = new NumberOfLevels
        {
            TotalWaves = [new() { NumberOfEnemies = 4 }, new() { NumberOfEnemies = 6 }, new() { NumberOfEnemies = 5 }],
        };
        Assert.Equal(15, LevelLookup.KillTotal(record));
        // Thresholds are running totals, not wave sizes: 4, then 4 + 6 = 10, then 10 + 5 = 15. The
        // last one equals the record's kill total.
        Assert.Equal([4, 10, 15], Enumerable.Range(0, 3).Select(w => LevelLookup.NextWaveThreshold(record, w)));
        // Three waves have indexes 0 to 2, so asking for 3 gives null and does not throw.
        Assert.Null(LevelLookup.Wave(record, 3));
    }

    [Fact]
    public void FreshRecordsHoldTheDesignerDefaults()
    {
        // A new record already holds exactly one wave, and Single fails otherwise. Its enemy count
        // is 0, which the table's bounds refuse, so a usable record has to set that number itself.
        var wave = new NumberOfLevels().TotalWaves.Single();
        Assert.Equal((0, false, 15f, 200f, 200f, 100f, 0.2f, 3f),
            (wave.NumberOfEnemies, wave.huntPlayer, wave.MinDistanceFromPlayer, wave.MaxDistanceFromPlayer, wave.EnemyHealth, wave.FireDistance, wave.Inaccuracy, wave.giveDamage));
    }
}

/// <summary>
/// Covers the shipped table, the parsing of JSON text and the loading of a file from disk,
/// including what is left when each of these fails.
/// </summary>
public class LevelTableTests
{
    [Fact]
    public void TheShippedTableLoadsWithAtLeastFortyPlayableRecords()
    {
        var log = new MemoryLog();
        var table = LevelTable.LoadDefault(log);
        Assert.Empty(log.Lines);
        Assert.True(table.Length >= 40);
        // A dropped record would remain as one without waves, so this, together with the empty
        // log, shows that every shipped record was accepted.
        Assert.All(table, r => Assert.NotEmpty(r.TotalWaves));
        // Numbers rise: the last record is harder than the first.
        Assert.True(LevelLookup.KillTotal(table[^1]) > LevelLookup.KillTotal(table[0]));
        Assert.True(table[^1].TotalWaves[0].EnemyHealth > table[0].TotalWaves[0].EnemyHealth);
    }

    /// <summary>
    /// Leaving a field out is no error: EnemyHealth takes the same 200 that a newly made wave has.
    /// </summary>
    [Fact]
    public void OmittedFieldsTakeTheDefaults()
    {
        var table = LevelTable.Parse("""{ "levels": [ { "waves": [ { "NumberOfEnemies": 4 } ] } ] }""", out var error);
        Assert.Null(error);
        Assert.Equal(4, table[0].TotalWaves[0].NumberOfEnemies);
        Assert.Equal(200f, table[0].TotalWaves[0].EnemyHealth);
    }

    /// <summary>
    /// In order: a wrong value type, an unknown field name, a wrong top-level name, no levels at
    /// all, and text that breaks off. Unknown names are refused, so a misspelt field cannot quietly
    /// fall back to its default.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [ { "waves": [ { "NumberOfEnemies": "four" } ] } ] }""", "line 1")]
    [InlineData("""{ "levels": [ { "waves": [ { "Enemies": 3 } ] } ] }""", "Enemies")]
    [InlineData("""{ "records": [] }""", "records")]
    [InlineData("""{ }""", "no \"levels\"")]
    [InlineData("""{ "levels": [ """, "malformed")]
    public void MalformedTablesGiveAClearErrorAndNoRecords(string json, string expected)
    {
        var table = LevelTable.Parse(json, out var error);
        // On failure the result is an empty array, not null, so a caller can go on with no
        // records.
        Assert.Empty(table);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    /// <summary>A record out of bounds is dropped alone; the records around it still play.</summary>
    [Theory]
    [InlineData("""{ "waves": [ ] }""", "level record 1 has no waves")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 0 } ] }""", "level record 1, wave 0: NumberOfEnemies must be 1 to 200, not 0")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3 }, { "NumberOfEnemies": 3, "EnemyHealth": 3e38 } ] }""", "level record 1, wave 1: EnemyHealth must be above 0 and at most 10000")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "EnemyHealth": -5 } ] }""", "wave 0: EnemyHealth")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "Inaccuracy": 99 } ] }""", "wave 0: Inaccuracy must be 0 to 5, not 99")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "FireDistance": 1e30 } ] }""", "wave 0: FireDistance must be 0 to 1000")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "MaxDistanceFromPlayer": 1e30 } ] }""", "wave 0: MaxDistanceFromPlayer")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "MinDistanceFromPlayer": 50, "MaxDistanceFromPlayer": 10 } ] }""", "wave 0: MaxDistanceFromPlayer (10) must be at least MinDistanceFromPlayer (50)")]
    [InlineData("""{ "waves": [ { "NumberOfEnemies": 3, "giveDamage": 1e9 } ] }""", "wave 0: giveDamage")]
    public void ARecordOutOfBoundsIsDroppedAloneAndNamedOnce(string badRecord, string expected)
    {
        // The bad record sits between two good ones, at index 1 counted from zero, which is the
        // number the message must give.
        using var dir = new TempFile("{ \"levels\": [ { \"waves\": [ { \"NumberOfEnemies\": 4 } ] }, " + badRecord + ", { \"waves\": [ { \"NumberOfEnemies\": 6 } ] } ] }");
        var log = new MemoryLog();

        var table = LevelTable.Load(dir.Path, log);

        // The length stays 3 because the dropped record keeps its slot. Were it removed, record 2
        // would slide to index 1 and every later level would play the wrong record.
        Assert.Equal(3, table.Length);
        Assert.Equal(4, table[0].TotalWaves[0].NumberOfEnemies);
        Assert.Empty(table[1].TotalWaves);
        Assert.Equal(6, table[2].TotalWaves[0].NumberOfEnemies);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(dir.Path + ": level record 1", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("the record is dropped and its levels are generated", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the text to a uniquely named file in the temp folder, so test cases running side by
    /// side cannot collide, and deletes it on Dispose.
    /// </summary>
    private sealed class TempFile : IDisposable
    {
        public TempFile(string text)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironyard-levels-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }

    [Fact]
    public void AnUnreadableFileIsLoggedAndFallsBackToGeneratedLevels()
    {
        var log = new MemoryLog();
        // The folder does not exist, so the read itself fails. Load must turn that into a log line
        // and an empty table instead of throwing.
        var table = LevelTable.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "levels.json"), log);
        Assert.Empty(table);
        Assert.Contains(log.Lines, l => l.Contains("generated"));
    }
}
