using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Xunit.Abstractions;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// Records the file operations of a run of saves on a <see cref="SimulatedDisk"/>, then loads the store from every
/// disk a power cut could have left after every one of those operations (the disk model is stated on
/// <see cref="SimulatedDisk"/>: journaled names, data durable only once flushed).
/// </summary>
public sealed class PowerCutTests
{
    private const string Profile = "/profile";
    private const int Saves = 50;

    private readonly ITestOutputHelper _output;

    public PowerCutTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Every disk must load without a throw into exactly one save's values — the last save that returned before
    /// the cut, or one begun after it — never an older one, a mix, or nothing; and the disk the load leaves behind
    /// must keep those values through the next save.
    /// </summary>
    [Fact]
    public void APowerCutAtAnyPointKeepsTheLastCompletedSave()
    {
        var disk = new SimulatedDisk(Profile);
        var store = new FileSettingsStore(Profile, new MemoryLog(), disk);
        var saves = new List<Dictionary<string, object>>();
        var returnedAt = new List<int>();
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < Saves; i++)
        {
            Change(store, values, i);
            store.Save();
            saves.Add(new Dictionary<string, object>(values, StringComparer.Ordinal));
            returnedAt.Add(disk.OperationCount);
        }

        var states = 0;
        var failures = new List<string>();
        for (var point = 0; point <= disk.OperationCount; point++)
        {
            var lastCompleted = returnedAt.FindLastIndex(at => at <= point);
            foreach (var state in disk.CrashStates(point))
            {
                states++;
                if (Check(state, saves, lastCompleted) is { } problem && failures.Count < 5)
                    failures.Add($"cut after operation {point} of {disk.OperationCount} (save {lastCompleted} had returned): {problem}");
            }
        }

        _output.WriteLine($"{Saves} saves, {disk.OperationCount + 1} points, {states} disks a power cut could leave; {failures.Count} failed");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(states > disk.OperationCount * 2, $"only {states} disks were checked");
    }

    /// <summary>
    /// A profile the store has to repair — one that loads with a value left out and no backup, one of the wrong
    /// shape beside a good backup — then two saves: wherever the power goes, the damaged file as it was is on disk.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"generation":3,"ints":{"totalcash":99999999999,"TotalKills":12},"strings":{}}""", false)]
    [InlineData("""{"version":1,"generation":3,"imts":{"totalcash":3380},"strings":{"username":"Rook"}}""", true)]
    public void ADamagedProfileIsKeptThroughAPowerCutDuringItsRepair(string damaged, bool withBackup)
    {
        var original = System.Text.Encoding.UTF8.GetBytes(damaged);
        var disk = new SimulatedDisk(Profile);
        using (var main = disk.Create(Profile + "/settings.json"))
        {
            main.Write(original);
            main.Flush();
        }
        if (withBackup)
        {
            using var backup = disk.Create(Profile + "/settings.json.bak");
            backup.Write("""{"version":1,"generation":2,"ints":{"totalcash":3000},"strings":{"username":"Rook"}}"""u8);
            backup.Flush();
        }
        disk.FlushDirectory(Profile);
        var start = disk.OperationCount;
        var store = new FileSettingsStore(Profile, new MemoryLog(), disk);
        store.SetInt("TotalKills", 13);
        store.Save();
        store.SetInt("TotalKills", 14);
        store.Save();

        var states = 0;
        for (var point = start; point <= disk.OperationCount; point++)
        {
            foreach (var state in disk.CrashStates(point))
            {
                states++;
                Assert.True(state.Files.Values.Any(f => f.AsSpan().SequenceEqual(original)), $"cut after operation {point}: the damaged file is gone; disk {Describe(state)}");
            }
        }
        Assert.True(states > disk.OperationCount - start);
    }

    private static string? Check(SimulatedDisk state, List<Dictionary<string, object>> saves, int lastCompleted)
    {
        var before = Describe(state);
        var log = new MemoryLog();
        FileSettingsStore loaded;
        try
        {
            loaded = new FileSettingsStore(Profile, log, state);
        }
        catch (Exception e)
        {
            return $"the load threw {e.GetType().Name}: {e.Message}; disk {before}";
        }

        var which = Match(loaded, saves);
        var logText = string.Join(" | ", log.Lines);
        if (which == -2)
            return $"loaded {loaded.Keys.Count} keys that match no save (counter {loaded.GetInt("counter", -1)}); disk {before}; log {logText}";
        if (which < lastCompleted)
            return $"loaded {(which < 0 ? "nothing" : "save " + which)}; disk {before}; log {logText}";

        // Whatever the load repaired must hold: the next save, then a load, give the same values.
        loaded.SetInt("after the cut", 1);
        loaded.Save();
        var again = new FileSettingsStore(Profile, new MemoryLog(), state);
        if (again.GetInt("after the cut") != 1 || Match(again, saves, ignore: "after the cut") != which)
            return $"after a save the store reloaded as save {Match(again, saves, ignore: "after the cut")} instead of {which}; disk {before}; log {logText}";
        return null;
    }

    /// <summary>The index of the save whose values the store holds exactly; -1 for an empty store, -2 for none.</summary>
    private static int Match(ISettingsStore store, List<Dictionary<string, object>> saves, string? ignore = null)
    {
        var count = store.Keys.Count - (ignore is not null && store.HasKey(ignore) ? 1 : 0);
        if (count == 0)
            return -1;
        var candidate = store.GetInt("counter", -1);
        if (candidate < 0 || candidate >= saves.Count)
            return -2;
        var expected = saves[candidate];
        if (expected.Count != count)
            return -2;
        foreach (var (key, value) in expected)
        {
            var same = value is int number ? store.GetInt(key, ~number) == number : store.GetString(key, "\u0000absent") == (string)value;
            if (!same)
                return -2;
        }
        return candidate;
    }

    /// <summary>
    /// Save i: the counter, a growing run of keys, texts whose lengths rise and fall so files grow and shrink
    /// across sector sizes, and now and then a reset of everything.
    /// </summary>
    private static void Change(FileSettingsStore store, Dictionary<string, object> values, int i)
    {
        if (i % 17 == 16)
        {
            store.DeleteAll();
            values.Clear();
        }
        void Set(string key, object value)
        {
            values[key] = value;
            if (value is int number)
                store.SetInt(key, number);
            else
                store.SetString(key, (string)value);
        }

        Set("counter", i);
        for (var j = 0; j < i % 23; j++)
            Set("level" + j, (i * 31) + j);
        Set("username", new string('r', (i * 53) % 700));
        Set("note", $"save {i} " + new string('·', (i * 29) % 1300));
    }

    private static string Describe(SimulatedDisk disk) =>
        string.Join(", ", disk.Files.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f.Key)} ({f.Value.Length} bytes)"));
}
