/*
 * Checks how a level number is turned into a level, and how the level table is read. LevelLookup
 * decides between hand-built, table and generated levels and adds up a record's waves. LevelTable
 * parses the JSON that supplies the records; when that fails it returns an empty table, which
 * LevelLookup answers with generated levels.
 */
using Ironyard.Engine.Services;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Mission;

public class LevelLookupTests
{
    /// <summary>
    /// Arguments are environment, level number from 1, record count, then the expected kind and
    /// record index, with -1 where no record is used. In environment 1 the index is the level minus
    /// 6, so level 14 gives 8; elsewhere it is the level minus 1.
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
        // Thresholds are running totals, not wave sizes: 4, then 4 + 6 = 10, then 10 + 5 = 15,
        // which equals the kill total.
        Assert.Equal([4, 10, 15], Enumerable.Range(0, 3).Select(w => LevelLookup.NextWaveThreshold(record, w)));
        // Index 3 is one past the last wave and gives null instead of throwing.
        Assert.Null(LevelLookup.Wave(record, 3));
    }

    [Fact]
    public void FreshRecordsHoldTheDesignerDefaults()
    {
        // Single also asserts that a new record starts with exactly one wave.
        var wave = new NumberOfLevels().TotalWaves.Single();
        Assert.Equal((0, false, 15f, 200f, 200f, 100f, 0.2f, 3f),
            (wave.NumberOfEnemies, wave.huntPlayer, wave.MinDistanceFromPlayer, wave.MaxDistanceFromPlayer, wave.EnemyHealth, wave.FireDistance, wave.Inaccuracy, wave.giveDamage));
    }
}

public class LevelTableTests
{
    [Fact]
    public void TheShippedTableLoadsWithAtLeastFortyPlayableRecords()
    {
        var log = new MemoryLog();
        var table = LevelTable.LoadDefault(log);
        // An empty log shows that the table really loaded, since a failed load writes a line.
        Assert.Empty(log.Lines);
        Assert.True(table.Length >= 40);
        Assert.All(table, r => Assert.NotEmpty(r.TotalWaves));
        // Numbers rise: the last record is harder than the first.
        Assert.True(LevelLookup.KillTotal(table[^1]) > LevelLookup.KillTotal(table[0]));
        // Only the first wave of the first and last records is compared; the records between may
        // go up and down.
        Assert.True(table[^1].TotalWaves[0].EnemyHealth > table[0].TotalWaves[0].EnemyHealth);
    }

    [Fact]
    public void OmittedFieldsTakeTheDefaults()
    {
        var table = LevelTable.Parse("""{ "levels": [ { "waves": [ { "NumberOfEnemies": 4 } ] } ] }""", out var error);
        Assert.Null(error);
        Assert.Equal(4, table[0].TotalWaves[0].NumberOfEnemies);
        Assert.Equal(200f, table[0].TotalWaves[0].EnemyHealth);
    }

    /// <summary>
    /// The cases cover a wrong type, an empty wave list, a negative value, a maximum below its
    /// minimum, unknown names at two depths, a missing list and cut-off JSON. Misspelt names are
    /// errors, so they cannot silently turn into defaults.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [ { "waves": [ { "NumberOfEnemies": "four" } ] } ] }""", "line 1")]
    [InlineData("""{ "levels": [ { "waves": [ ] } ] }""", "level record 0 has no waves")]
    [InlineData("""{ "levels": [ { "waves": [ { "EnemyHealth": -5 } ] } ] }""", "EnemyHealth")]
    [InlineData("""{ "levels": [ { "waves": [ { "MinDistanceFromPlayer": 50, "MaxDistanceFromPlayer": 10 } ] } ] }""", "MaxDistanceFromPlayer")]
    [InlineData("""{ "levels": [ { "waves": [ { "Enemies": 3 } ] } ] }""", "Enemies")]
    [InlineData("""{ "records": [] }""", "records")]
    [InlineData("""{ }""", "no \"levels\"")]
    [InlineData("""{ "levels": [ """, "malformed")]
    public void MalformedTablesGiveAClearErrorAndNoRecords(string json, string expected)
    {
        var table = LevelTable.Parse(json, out var error);
        // One bad record rejects the whole table; no partial result is returned.
        Assert.Empty(table);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AnUnreadableFileIsLoggedAndFallsBackToGeneratedLevels()
    {
        var log = new MemoryLog();
        // The random directory name makes sure the path does not exist. Load has to log the
        // failure and return, not throw.
        var table = LevelTable.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "levels.json"), log);
        Assert.Empty(table);
        Assert.Contains(log.Lines, l => l.Contains("generated"));
    }
}
