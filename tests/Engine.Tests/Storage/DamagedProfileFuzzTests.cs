using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Xunit.Abstractions;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// Damages a real profile the game wrote (a flipped byte anywhere, or random cuts, garbage, wrong types, bad
/// UTF-8, huge and deeply nested values) and loads it with its real backup beside it. For every damaged file:
/// the load does not throw; no key the backup holds is lost without the player being told or the file being
/// kept; and after two more saves the newest readable copy of the player's data is still somewhere on disk,
/// or is what the store went on with.
/// <para>
/// IRONYARD_FUZZ=full runs every flip of every byte and 20,000 mutations; by default a sample of both runs.
/// </para>
/// </summary>
public sealed partial class DamagedProfileFuzzTests
{
    private const string Profile = "/profile";
    private const string Main = Profile + "/settings.json";
    private const string Backup = Main + ".bak";
    private static readonly byte[] Masks = [0x01, 0x20, 0x80, 0xFF];

    private static readonly byte[] GoodMain = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "profile.json"));
    private static readonly byte[] GoodBackup = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "profile.json.bak"));

    private readonly ITestOutputHelper _output;

    public DamagedProfileFuzzTests(ITestOutputHelper output) => _output = output;

    private static bool Full => Environment.GetEnvironmentVariable("IRONYARD_FUZZ") == "full";

    [Fact]
    public void EveryFlippedByteLoadsWithoutLoss()
    {
        var stride = Full ? 1 : 13;
        var tally = new Tally();
        var failures = new List<string>();
        for (var at = 0; at < GoodMain.Length; at += stride)
        {
            foreach (var mask in Masks)
            {
                var damaged = (byte[])GoodMain.Clone();
                damaged[at] ^= mask;
                if (Check(damaged, tally) is { } problem && failures.Count < 5)
                    failures.Add($"byte {at} ^ 0x{mask:X2}: {problem}");
            }
        }
        _output.WriteLine($"flips of a {GoodMain.Length}-byte profile: {tally}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void RandomlyMutatedProfilesLoadWithoutLoss()
    {
        var tally = new Tally();
        var mutation = Gen.Select(Gen.Int[0, 8], Gen.Int[0, int.MaxValue], Gen.Int[1, 64], Gen.Byte, (kind, at, length, b) => new Mutation(kind, at, length, b));
        mutation.Array[1, 3].Sample(
            mutations =>
            {
                var damaged = GoodMain;
                foreach (var m in mutations)
                    damaged = m.Apply(damaged);
                if (Check(damaged, tally) is { } problem)
                    throw new InvalidOperationException($"{string.Join(", ", mutations.Select(m => m.ToString()))}: {problem}");
            },
            iter: Full ? 20_000 : 1_000,
            threads: 1);
        _output.WriteLine($"mutations of a {GoodMain.Length}-byte profile: {tally}");
    }

    /// <summary>Null when the damaged file met every rule; else what went wrong.</summary>
    private static string? Check(byte[] damaged, Tally tally)
    {
        var disk = new SimulatedDisk(Profile);
        Put(disk, Main, damaged);
        Put(disk, Backup, GoodBackup);
        var mainRead = Parse(damaged);
        var backupRead = Parse(GoodBackup)!;

        FileSettingsStore store;
        var log = new MemoryLog();
        try
        {
            store = new FileSettingsStore(Profile, log, disk);
        }
        catch (Exception e)
        {
            return $"the load threw {e.GetType().Name}: {e.Message}";
        }
        tally.Loads++;

        bool Kept(byte[] bytes) => disk.Files.Any(f => f.Key != Main && f.Value.AsSpan().SequenceEqual(bytes));
        var told = store.NoticeSerial > 0 || Kept(damaged);
        foreach (var pair in backupRead.Table)
        {
            if (!store.HasKey(pair.Key) && !told)
                return $"lost \"{pair.Key}\", which the backup holds, without a word; log: {string.Join(" | ", log.Lines)}";
        }

        // The newest copy that could still be read: the damaged file itself when it parses at all, else the backup.
        var (newest, newestBytes) = mainRead is not null ? (mainRead.Table, damaged) : (backupRead.Table, GoodBackup);
        var wentOnWithNewest = Same(newest, store);
        tally.Count(mainRead is not null && wentOnWithNewest, Same(backupRead.Table, store), Kept(damaged));

        store.SetInt("after the damage", 1);
        store.Save();
        store.SetInt("after the damage", 2);
        store.Save();

        if (!wentOnWithNewest && !Kept(newestBytes))
            return $"two saves later the newest readable copy ({(mainRead is not null ? "the damaged file" : "the backup")}) is gone; log: {string.Join(" | ", log.Lines)}";
        return null;
    }

    private static bool Same(SettingsTable table, ISettingsStore store, string? ignore = null)
    {
        var count = store.Keys.Count - (ignore is not null && store.HasKey(ignore) ? 1 : 0);
        if (count != table.Count)
            return false;
        foreach (var (key, value) in table)
        {
            var same = value.Text is { } text ? store.GetString(key, "\u0000absent") == text : store.GetInt(key, ~value.Number) == value.Number;
            if (!same)
                return false;
        }
        return true;
    }

    /// <summary>What the file holds, damaged or not, when it parses at all.</summary>
    private static SettingsSnapshot? Parse(byte[] bytes)
    {
        try
        {
            return SettingsFileFormat.TryRead(bytes, out var snapshot, out _) ? snapshot : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void Put(SimulatedDisk disk, string path, byte[] bytes)
    {
        using var file = disk.Create(path);
        file.Write(bytes);
    }

    [GeneratedRegex(@":\s*-?\d+")]
    private static partial Regex NumberValue();

    private static readonly string[] WrongValues = ["\"12\"", "[1]", "{}", "1.5", "99999999999", "true", "null", "-1e400", "\"\"", "-999999999"];

    /// <summary>One kind of damage at a spot; the numbers come from the generator, so a failure shrinks and replays.</summary>
    private sealed record Mutation(int Kind, int At, int Length, byte Value)
    {
        public byte[] Apply(byte[] bytes)
        {
            var at = At % (bytes.Length + 1);
            var random = new Random(At ^ (Length << 8) ^ Value);
            switch (Kind)
            {
                case 0: // cut short
                    return bytes[..at];
                case 1: // one byte changed
                    if (bytes.Length == 0)
                        return bytes;
                    var flipped = (byte[])bytes.Clone();
                    flipped[at % bytes.Length] ^= (byte)(Value | 1);
                    return flipped;
                case 2: // garbage inserted
                    var garbage = new byte[Length];
                    random.NextBytes(garbage);
                    return [.. bytes[..at], .. garbage, .. bytes[at..]];
                case 3: // a stretch lost
                    return [.. bytes[..at], .. bytes[Math.Min(bytes.Length, at + Length)..]];
                case 4: // a number swapped for a value of another type
                    var text = Encoding.UTF8.GetString(bytes);
                    var numbers = NumberValue().Matches(text);
                    if (numbers.Count == 0)
                        return bytes;
                    var number = numbers[At % numbers.Count];
                    return Encoding.UTF8.GetBytes(text[..number.Index] + ": " + WrongValues[Value % WrongValues.Length] + text[(number.Index + number.Length)..]);
                case 5: // bytes no UTF-8 text holds
                    byte[][] invalid = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80], [0x80]];
                    return [.. bytes[..at], .. invalid[Value % invalid.Length], .. bytes[at..]];
                case 6: // deeply nested
                    var depth = 10 + (Value * 40);
                    var nested = Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth));
                    return [.. bytes[..at], .. nested, .. bytes[at..]];
                case 7: // huge: now and then beyond what a settings file can be
                    var size = Value == 0 ? (int)SettingsFileFormat.MaxFileBytes + 1 : Length * 4096;
                    var padding = Encoding.UTF8.GetBytes("\"pad\": \"" + new string('x', size) + "\",");
                    return [.. bytes[..at], .. padding, .. bytes[at..]];
                default: // a key repeated with another value
                    var dup = Encoding.UTF8.GetBytes("\"totalcash\": " + (Value - 128) + ", ");
                    // Found in the bytes themselves: after earlier damage a decoded text's positions no longer match them.
                    var ints = bytes.AsSpan().IndexOf("\"ints\": {"u8);
                    var after = Math.Min(bytes.Length, ints + 10);
                    return ints < 0 ? bytes : [.. bytes[..after], .. dup, .. bytes[after..]];
            }
        }

        public override string ToString() => $"kind {Kind} at {At} length {Length} value {Value}";
    }

    private sealed class Tally
    {
        public int Loads;
        private int _asLoaded, _fromBackup, _kept, _other;

        public void Count(bool asLoaded, bool fromBackup, bool kept)
        {
            if (asLoaded)
                _asLoaded++;
            else if (fromBackup)
                _fromBackup++;
            else
                _other++;
            if (kept)
                _kept++;
        }

        public override string ToString() =>
            $"{Loads} loads, none threw; {_asLoaded} went on with the file as it reads, {_fromBackup} restored the backup, {_other} went on with part of it; {_kept} kept the damaged file aside";
    }
}
