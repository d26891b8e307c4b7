/*
 * Runs FileSettingsStore against real files in a temporary folder and checks what saving,
 * reloading and recovery leave there. A typical test lays out or saves files, opens a store
 * through Open, changes and saves values, then opens a second store on the same folder to see what
 * really reached the disk. The stores a test opens this way share one log, so tests that expect a
 * single line depend on how many have been opened since the log was last cleared. SavedFile makes
 * genuine save files in a folder of its own, and the RecoveryCase table combines them with damaged
 * bytes to drive the recovery test.
 */
using System.Text;
using System.Text.Json;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// The names are spelled out here, so renaming a file in the store fails these tests instead of
    /// quietly leaving players' existing profiles unread. Main is also a prefix of the other two,
    /// and of the .corrupt- names the tests search for.
    /// </summary>
    private const string Main = "settings.json";
    private const string Backup = "settings.json.bak";
    private const string Temp = "settings.json.tmp";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees another's files or log lines.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void SavedValuesSurviveAReloadAndUnsavedOnesDoNot()
    {
        var store = Open();
        store.SetInt("totalcash", 999300);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("username", "Rook Halden");
        store.SetString("usergender", "Male            26");
        // The same key is set first as text and then as a number. The number must replace the
        // text, so the reload finds 3 as an int, an empty string as text, and six keys rather than
        // seven.
        store.SetString("swapped", "was text");
        store.SetInt("swapped", 3);
        store.Save();
        // Set after the save and never written, so the reload must still give 999300.
        store.SetInt("totalcash", 5);

        var reloaded = Open();

        Assert.Equal(999300, reloaded.GetInt("totalcash"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal("Rook Halden", reloaded.GetString("username"));
        Assert.Equal("Male            26", reloaded.GetString("usergender"));
        Assert.Equal(3, reloaded.GetInt("swapped"));
        Assert.Equal("", reloaded.GetString("swapped"));
        Assert.Equal(6, reloaded.Keys.Count);
        // No "restored" line means the values came from settings.json itself; a load that fell
        // back to the backup could otherwise pass the checks above.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("restored", StringComparison.Ordinal));
    }

    /// <summary>The file a store loaded, as it was or moved into place from a .tmp, is the backup after the next save.</summary>
    [Theory]
    [InlineData(Main)]
    [InlineData(Temp)]
    public void TheFileLoadedBecomesTheBackupAtTheNextSave(string loadedFrom)
    {
        // The file of a second save, holding counter 6. In the Temp case it is the sole file in
        // the folder, so the store has to take it over as its main file before the next save can
        // turn it into the backup.
        var saved = SavedFile(6, 2);
        File.WriteAllBytes(_dir.File(loadedFrom), saved);
        var store = Open();

        store.SetInt("counter", 7);
        store.Save();

        Assert.Equal(saved, File.ReadAllBytes(_dir.File(Backup)));
        Assert.Equal(7, Open().GetInt("counter"));
    }

    [Fact]
    public void AFirstStartIsNoNews()
    {
        var store = Open();

        Assert.Equal(0, store.NoticeSerial);
        Assert.Contains("no saved settings in", Assert.Single(_log.Lines), StringComparison.Ordinal);
        // Loading alone writes nothing: the folder stays empty until the first Save.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void DeleteAllThenSaveReloadsEmpty()
    {
        var store = Open();
        store.SetInt("TargetXP", 50);
        store.Save();
        // The save after this leaves TargetXP in the backup while the main file holds no keys. The
        // reload must accept that empty main file and not bring the key back, although a main file
        // lacking its backup's keys can be a reason to restore, as one of the recovery cases
        // shows.
        store.DeleteAll();
        store.Save();

        var reloaded = Open();

        Assert.Empty(reloaded.Keys);
        Assert.False(reloaded.HasKey("TargetXP"));
    }

    // Looked up by name: a lone surrogate cannot travel through attribute data or the test runner unharmed.
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["plain"] = "Rook Halden",
        ["accents"] = "Ünïcødé ßæø ñ",
        ["japanese"] = "日本語のテキスト",
        ["emoji"] = "🎯🔫💣 and a flag 🏳️‍🌈",
        ["right to left"] = "\u202Eright to left\u202C",
        ["control characters"] = "nul \0 tab \t newline \n bell \u0007",
        ["json and html specials"] = "quote \" backslash \\ slash / <script>&amp;",
        ["non-characters"] = "\uFFFE\uFFFF non-characters",
        ["lone high surrogate"] = "lone high \uD800",
        ["lone low surrogate"] = "\uDC00 lone low",
        ["reversed pair"] = "pair reversed \uDC00\uD800",
        ["empty"] = "",
    };

    /// <summary>
    /// Passes the names alone; the test looks the text up in Texts.
    /// </summary>
    public static TheoryData<string> TextNames => new(Texts.Keys);

    [Theory]
    [MemberData(nameof(TextNames))]
    public void AnyTextRoundTripsAsKeyAndValue(string name)
    {
        var text = Texts[name];
        var store = Open();
        store.SetString(text, text);
        store.SetString("v", text);
        // The suffix keeps this key apart from the text key set above, since a key holds one type
        // at a time. With "v" that makes three keys, even for the empty text, where they are "",
        // "v" and "#".
        store.SetInt(text + "#", 7);
        store.Save();

        var reloaded = Open();

        // The fallback differs from every text in the table, so a lost key cannot pass for a
        // stored one. With the default fallback, the "empty" case would succeed even if nothing
        // had been saved.
        Assert.Equal(text, reloaded.GetString(text, "<absent>"));
        Assert.Equal(text, reloaded.GetString("v", "<absent>"));
        Assert.Equal(7, reloaded.GetInt(text + "#", -1));
        Assert.Equal(3, reloaded.Keys.Count);
    }

    [Fact]
    public void TheFileStaysReadableByHand()
    {
        var store = Open();
        store.SetString("username", "Zoë Ångström");
        store.SetInt("guns4", 1);
        store.Save();

        var text = File.ReadAllText(_dir.File(Main), Encoding.UTF8);

        Assert.Contains("\"username\": \"Zoë Ångström\"", text, StringComparison.Ordinal);
        Assert.Contains("\"guns4\": 1", text, StringComparison.Ordinal);
        // JsonDocument refuses comments and trailing commas by default, so what the store writes
        // must be strict JSON, even though it accepts looser files when loading.
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void TheSecondSaveKeepsTheFirstAsBackupAndAnUnchangedSaveKeepsBoth()
    {
        var store = Open();
        store.SetInt("totalcash", 100);
        store.Save();
        store.SetInt("totalcash", 200);
        store.Save();
        var main = File.ReadAllBytes(_dir.File(Main));
        var backup = File.ReadAllBytes(_dir.File(Backup));

        // The same value again, so the next save has nothing new to write. If it still rotated the
        // files, the backup would become a second copy of 200 and the older state, 100, would be
        // gone.
        store.SetInt("totalcash", 200);
        store.Save();

        Assert.Equal(100, LoadCounterFrom(backup, "totalcash"));
        Assert.Equal(main, File.ReadAllBytes(_dir.File(Main)));
        Assert.Equal(backup, File.ReadAllBytes(_dir.File(Backup)));
        Assert.False(File.Exists(_dir.File(Temp)));
        // The unchanged save counts too: three calls to Save give 3, though just two of them
        // altered the files.
        Assert.Equal(3, store.SaveCount);
    }

    public static TheoryData<string> RecoveryCases => new(RecoveryCase.All.Keys);

    /// <summary>
    /// Each case lays out the files a crash, a bad disk or a player's editor could leave, opens the store and
    /// checks what it recovered, what it kept aside, and that the next save puts settings.json back in order.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecoveryCases))]
    public void LoadingRecoversTheNewestGoodCopy(string name)
    {
        var c = RecoveryCase.All[name];
        var originals = new Dictionary<string, byte[]>();
        // A null entry means the file does not exist, which is a different case from an empty
        // file, given as a function returning no bytes.
        foreach (var (file, content) in new[] { (Main, c.MainFile), (Backup, c.BackupFile), (Temp, c.TempFile) })
        {
            if (content is null)
                continue;
            var bytes = content(this);
            // Kept in memory because the load may move, replace or delete the file, and the copies
            // set aside are compared with these bytes further down.
            originals[file] = bytes;
            File.WriteAllBytes(_dir.File(file), bytes);
        }

        var store = Open();

        // -1 stands for an absent counter, so a case cannot use -1 as its expected value.
        Assert.Equal(c.Expected ?? -1, store.GetInt("counter", -1));
        // Files made by SavedFile hold two keys, "counter" and "note". A recovered store must have
        // both and nothing mixed in from another file.
        Assert.Equal(c.Expected is null ? 0 : 2, store.Keys.Count);
        if (c.Expected is { } expected)
            Assert.Equal("saved " + expected, store.GetString("note"));

        var asideFiles = Directory.GetFiles(_dir.Path, "*.corrupt-*").Select(f => Path.GetFileName(f)).ToArray();
        // Cuts the name back to the file it came from: "settings.json.bak.corrupt-…" gives
        // "settings.json.bak", which is also the key into originals.
        static string Original(string aside) => aside[..aside.IndexOf(".corrupt-", StringComparison.Ordinal)];
        // The names are sorted ordinally, so a case that expects both must list Main before
        // Backup.
        Assert.Equal(c.SetAside, asideFiles.Select(Original).Order(StringComparer.Ordinal).ToArray());
        // What was set aside is the untouched original, so nothing a player might want back is gone.
        foreach (var aside in asideFiles)
            Assert.Equal(originals[Original(aside)], File.ReadAllBytes(_dir.File(aside)));
        // Holds for every case: a .tmp is either moved into place or removed during the load. A
        // partial one is not set aside, so it does not appear in SetAside either.
        Assert.False(File.Exists(_dir.File(Temp)), "a leftover .tmp was not cleaned up");

        var line = Assert.Single(_log.Lines);
        Assert.Contains(c.LogWords, line, StringComparison.Ordinal);
        // The player hears of it only when progress that existed is gone; a restore or a first save cut short is no news.
        Assert.Equal(c.Expected is null && c.SetAside.Length > 0, store.NoticeSerial > 0);

        // The next save must leave a main file that loads cleanly, however the store was recovered.
        store.Save();
        // Both stores write to this log, so without clearing it the single-line check below would
        // also count the first load. That check covers the empty cases as well: a Save with no
        // value set must still write a file the next start can load.
        _log.Clear();
        var reloaded = Open();
        Assert.Equal(c.Expected ?? -1, reloaded.GetInt("counter", -1));
        Assert.StartsWith("Settings: loaded", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCorruptFileNeverOverwritesTheFirstOneSetAside()
    {
        File.WriteAllText(_dir.File(Main), "{ first broken");
        Open();
        File.WriteAllText(_dir.File(Main), "{ second broken");
        Open();

        // The contents are compared, sorted, because the test does not fix what follows
        // ".corrupt-". If the second file reused the first one's name, one entry would be left
        // instead of two.
        var aside = Directory.GetFiles(_dir.Path, "settings.json.corrupt-*").Select(f => File.ReadAllText(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "{ first broken", "{ second broken" }, aside);
    }

    [Fact]
    public void ValuesOfTheWrongTypeAreSkippedWithOneLogLine()
    {
        // Four keys are usable: ok, dup, fine and the utf16 pair that reads back as "a" with the
        // text "b". The ten rejects are text, fraction, huge (above int.MaxValue), list and the
        // second dup in ints; number, null and the clashing ok in strings; and the bad base64 key
        // and the bare 7 in utf16.
        File.WriteAllText(_dir.File(Main), """
            {"version":1,
             "ints":{"text":"5","fraction":1.5,"huge":99999999999,"list":[1],"ok":3,"dup":1,"dup":2},
             "strings":{"number":5,"null":null,"fine":"yes","ok":"clash"},
             "utf16":[{"key":"not base64!","text":"AA=="},{"key":"YQA=","text":"YgA="}, 7]}
            """);

        var store = Open();

        Assert.Equal(3, store.GetInt("ok"));
        // The earlier entry wins: the first dup stays at 1, and ok keeps its number although
        // strings names it again.
        Assert.Equal(1, store.GetInt("dup"));
        Assert.Equal("yes", store.GetString("fine"));
        Assert.Equal("b", store.GetString("a"));
        foreach (var skipped in new[] { "text", "fraction", "huge", "list", "number", "null" })
            Assert.False(store.HasKey(skipped), skipped);
        Assert.Equal(4, store.Keys.Count);
        var line = Assert.Single(_log.Lines, l => l.Contains("skipped", StringComparison.Ordinal));
        Assert.Contains("skipped 10 unusable value(s)", line, StringComparison.Ordinal);

        // What the load left out is only in the file as it was: a copy of it outlives the saves that replace it,
        // and loading the same file again makes no second copy.
        var original = File.ReadAllBytes(_dir.File(Main));
        Open();
        store.Save();
        // A changed value makes the next save replace the main file for certain, so the original
        // bytes can survive just in the copy or in the backup, and the copy is what is checked.
        store.SetInt("ok", 4);
        store.Save();
        var copy = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Fact]
    public void AHandEditedFileWithBomCommentsAndTrailingCommasStillLoads()
    {
        // GetBytes adds no byte order mark of its own, so the mark is written into the string.
        var json = "\uFEFF{ // edited by hand\n \"version\": 1, \"ints\": { \"totalcash\": 1000000, }, \"strings\": {}, }";
        File.WriteAllBytes(_dir.File(Main), Encoding.UTF8.GetBytes(json));

        Assert.Equal(1000000, Open().GetInt("totalcash"));
        // Loose syntax is not damage: nothing was skipped, so no copy is kept aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>A folder where a save must put a file is removed when empty, else moved aside with what it holds.</summary>
    [Theory]
    [InlineData(Temp, false)]
    [InlineData(Temp, true)]
    [InlineData(Backup, true)]
    public void AFolderInTheWayOfASaveIsClearedAndTheSaveGoesThrough(string name, bool holdsAFile)
    {
        var store = Open();
        store.SetInt("totalcash", 1);
        store.Save();
        // Works for the backup name as well, because a first save has no earlier main file to turn
        // into a backup, and so no file stands there yet.
        Directory.CreateDirectory(_dir.File(name));
        if (holdsAFile)
            File.WriteAllText(Path.Combine(_dir.File(name), "keep.txt"), "mine");

        store.SetInt("totalcash", 2);
        store.Save();
        // A second save past the obstacle shows that rotation works again: the main file goes from
        // 2 to 3 and the backup must then hold 2.
        store.SetInt("totalcash", 3);
        store.Save();

        Assert.Null(store.SaveProblem);
        Assert.Equal(3, Open().GetInt("totalcash"));
        Assert.Equal(2, LoadCounterFrom(File.ReadAllBytes(_dir.File(Backup)), "totalcash"));
        var moved = Directory.GetDirectories(_dir.Path, name + ".moved-aside-*");
        if (holdsAFile)
            Assert.Equal("mine", File.ReadAllText(Path.Combine(Assert.Single(moved), "keep.txt")));
        else
            Assert.Empty(moved);
        Assert.Contains(_log.Lines, l => l.Contains(_dir.File(name), StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderWhereTheMainFileShouldBeIsSetAsideAndTheBackupRestored()
    {
        File.WriteAllBytes(_dir.File(Backup), SavedFile(4, 1));
        Directory.CreateDirectory(_dir.File(Main));
        File.WriteAllText(Path.Combine(_dir.File(Main), "inside.txt"), "mine");

        var store = Open();
        // Saving must succeed on the path the folder occupied, and without a log line of its own,
        // since the check below allows one line for the load and this save together.
        store.Save();

        Assert.Equal(4, store.GetInt("counter"));
        Assert.Contains("settings.json is a folder, not a file", Assert.Single(_log.Lines), StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, Main + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Equal(4, Open().GetInt("counter"));
    }

    [Fact]
    public void AProfileFolderRemovedWhileRunningIsCreatedAgainAtTheNextSave()
    {
        var store = Open();
        store.SetInt("LevelXP", 3);
        store.Save();
        // The open store keeps its values in memory, so the next save has to recreate the folder
        // as well as the file.
        Directory.Delete(_dir.Path, recursive: true);

        store.SetInt("LevelXP", 4);
        store.Save();

        Assert.Equal(4, Open().GetInt("LevelXP"));
    }

    /// <summary>A full disk as the real one reports it: told in the player's words, and the next save that fits goes through.</summary>
    [SkippableFact]
    public void AFullDiskIsToldAsFullAndTheNextSaveGoesThrough()
    {
        Skip.IfNot(File.Exists("/dev/full"), "writes to /dev/full, a device that is always full");
        var store = Open();
        store.SetInt("totalcash", 1);
        store.Save();
        // Writing the .tmp now goes through the link to a device that refuses every write for lack
        // of space. The main file is not touched before that write succeeds, which is why a reload
        // still gives 1.
        File.CreateSymbolicLink(_dir.File(Temp), "/dev/full");

        store.SetInt("totalcash", 2);
        store.Save();

        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.Equal(1, Open().GetInt("totalcash"));

        // The cut-short .tmp, here the link, went with the failure.
        store.Save();

        // No value was set between the two saves, so the failed one must have left 2 marked as
        // unsaved for this one to write it.
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, Open().GetInt("totalcash"));
        // Clearing away the .tmp must remove the link, not the device it points to.
        Assert.True(File.Exists("/dev/full"));
    }

    [SkippableTheory]
    [InlineData("/data/home", "/home/rook", "/data/home/ironyard")]
    [InlineData(null, "/home/rook", "/home/rook/.local/share/ironyard")]
    [InlineData("", "/home/rook", "/home/rook/.local/share/ironyard")]
    [InlineData("relative/dir", "/home/rook", "/home/rook/.local/share/ironyard")]
    public void TheDefaultDirectoryFollowsXdg(string? xdgDataHome, string home, string expected)
    {
        // The expected paths are Unix ones. A null, empty or relative first argument falls back to
        // the folder under home; only the rooted one is used.
        Skip.If(OperatingSystem.IsWindows(), "Windows keeps settings under LocalApplicationData");

        Assert.Equal(expected, FileSettingsStore.DefaultDirectory(xdgDataHome, home));
        // Without arguments the result depends on the machine running the test, so just its ending
        // and its being a rooted path can be checked.
        Assert.EndsWith("ironyard", FileSettingsStore.DefaultDirectory(), StringComparison.Ordinal);
        Assert.True(Path.IsPathRooted(FileSettingsStore.DefaultDirectory()));
    }

    /// <summary>
    /// Each call loads the folder afresh. Stores opened earlier stay usable, and several tests go
    /// on saving through one after opening another.
    /// </summary>
    private FileSettingsStore Open() => new(_dir.Path, _log);

    /// <summary>The bytes of a real save holding "counter" and "note", written after the given number of saves.</summary>
    private byte[] SavedFile(int counter, int saves)
    {
        using var other = new TempDirectory();
        var store = new FileSettingsStore(other.Path, new MemoryLog());
        for (var i = 0; i < saves; i++)
        {
            // The values count up to the one asked for: SavedFile(8, 2) saves 7 and then 8, so
            // SavedFile(7, 1) is a fitting backup for it. The number of saves matters in itself,
            // as the file's save count helps decide whether a .tmp is newer than the backup. It
            // must be at least 1, or there is no file to read.
            store.SetInt("counter", counter - saves + 1 + i);
            store.SetString("note", "saved " + (counter - saves + 1 + i));
            store.Save();
        }
        return File.ReadAllBytes(other.File(Main));
    }

    private static int LoadCounterFrom(byte[] file, string key)
    {
        // The bytes become the main file of an otherwise empty folder, so no backup can supply the
        // value, and the separate log leaves the test's own line counts alone. A missing key gives
        // -1.
        using var other = new TempDirectory();
        File.WriteAllBytes(other.File(Main), file);
        return new FileSettingsStore(other.Path, new MemoryLog()).GetInt(key, -1);
    }

    /// <param name="Expected">The counter the store must come up with; null for an empty store.</param>
    /// <param name="SetAside">Which files must have been kept under a .corrupt- name, sorted.</param>
    private sealed record RecoveryCase(
        Func<FileSettingsStoreTests, byte[]>? MainFile,
        Func<FileSettingsStoreTests, byte[]>? BackupFile,
        Func<FileSettingsStoreTests, byte[]>? TempFile,
        int? Expected,
        string[] SetAside,
        string LogWords)
    {
        /// <summary>
        /// Must stay above All: static fields are initialised in the order they are written, and
        /// All copies this reference. Below it, the cases would receive null, which means "no such
        /// file", and would test something else.
        /// </summary>
        private static readonly Func<FileSettingsStoreTests, byte[]> Garbage = _ => "{\"version\":1,\"ints\":{\"cou"u8.ToArray();

        /// <summary>
        /// The contents are functions, so nothing is saved to disk until a test runs its own case.
        /// The arguments are main, backup, .tmp, expected counter, files set aside and words from
        /// the log line.
        /// </summary>
        public static readonly Dictionary<string, RecoveryCase> All = new()
        {
            ["bad JSON main, good backup"] = new(_ => "] not json at all"u8.ToArray(), t => t.SavedFile(4, 1), null, 4, [Main], "is not valid JSON (line 1, byte 1)"),
            ["truncated main, good backup"] = new(t => Half(t.SavedFile(9, 2)), t => t.SavedFile(8, 1), null, 8, [Main], "is not valid JSON"),
            ["empty main, good backup"] = new(_ => [], t => t.SavedFile(2, 1), null, 2, [Main], "settings.json is empty"),
            ["main from a newer format, good backup"] = new(_ => """{"version":2,"ints":{"counter":99}}"""u8.ToArray(), t => t.SavedFile(5, 1), null, 5, [Main], "newer format (version 2)"),
            ["main from an older format, good backup"] = new(_ => """{"version":0,"ints":{"counter":99},"strings":{}}"""u8.ToArray(), t => t.SavedFile(5, 1), null, 5, [Main], "unknown format version (0)"),
            ["main of the wrong shape, good backup"] = new(_ => """{"version":1,"ints":[1,2]}"""u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "\"ints\" section of the wrong shape"),
            ["main without a version, good backup"] = new(_ => """{"ints":{"counter":99}}"""u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "has no format version"),
            ["main is an array, good backup"] = new(_ => "[1,2,3]"u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "does not hold a settings object"),
            ["invalid UTF-8 in a text, good backup"] = new(_ => Utf8Broken("""{"version":1,"ints":{},"strings":{"note":"sa\u0001ved"}}"""), t => t.SavedFile(4, 1), null, 4, [Main], "not valid UTF-8"),
            ["invalid UTF-8 in a key, good backup"] = new(_ => Utf8Broken("""{"version":1,"ints":{"cou\u0001nter":1},"strings":{}}"""), t => t.SavedFile(4, 1), null, 4, [Main], "not valid UTF-8"),
            ["version is a text, good backup"] = new(_ => """{"version":"1","ints":{"counter":99}}"""u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "has no format version"),
            ["generation is a text, good backup"] = new(_ => """{"version":1,"generation":"7","ints":{"counter":99}}"""u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "save counter"),
            ["generation is an object, good backup"] = new(_ => """{"version":1,"generation":{},"ints":{"counter":99}}"""u8.ToArray(), t => t.SavedFile(6, 1), null, 6, [Main], "save counter"),
            // One flipped byte in a section name: the section reads as missing, and a new player would start.
            ["main with a misspelt section, good backup"] = new(_ => """{"version":1,"generation":2,"imts":{"counter":9},"strings":{"note":"saved 9"}}"""u8.ToArray(), t => t.SavedFile(8, 1), null, 8, [Main], "has an unknown section \"imts\""),
            ["main without its texts, good backup"] = new(_ => """{"version":1,"generation":2,"ints":{"counter":9}}"""u8.ToArray(), t => t.SavedFile(8, 1), null, 8, [Main], "has no \"strings\" section"),
            ["main lacks a key its backup holds"] = new(_ => """{"version":1,"generation":2,"ints":{"counter":9},"strings":{"not":"saved 9"}}"""u8.ToArray(), t => t.SavedFile(8, 1), null, 8, [Main], "lacks keys its backup holds (\"note\" first)"),
            ["missing main, good backup"] = new(null, t => t.SavedFile(3, 1), null, 3, [], "settings.json is missing; restored 2 keys from settings.json.bak"),
            ["missing main, partial tmp, good backup"] = new(null, t => t.SavedFile(3, 1), t => Half(t.SavedFile(4, 2)), 3, [], "restored 2 keys from settings.json.bak"),
            // Killed between the two renames of a save: the complete .tmp is newer than the backup.
            ["missing main, complete tmp, older backup"] = new(null, t => t.SavedFile(7, 1), t => t.SavedFile(8, 2), 8, [], "restored 2 keys from settings.json.tmp"),
            // The same save count twice: the .bak was a completed save, the .tmp never was.
            ["missing main, tmp and backup with the same save count"] = new(null, t => t.SavedFile(7, 1), t => t.SavedFile(8, 1), 7, [], "restored 2 keys from settings.json.bak"),
            ["missing main, complete tmp, bad backup"] = new(null, Garbage, t => t.SavedFile(8, 2), 8, [Backup], "restored 2 keys from settings.json.tmp"),
            // Killed before the renames: the .tmp never became a completed save and the main file wins.
            ["good main, complete newer tmp"] = new(t => t.SavedFile(5, 1), null, t => t.SavedFile(6, 2), 5, [], "Settings: loaded 2 keys"),
            ["good main, partial tmp"] = new(t => t.SavedFile(5, 1), null, Garbage, 5, [], "Settings: loaded 2 keys"),
            ["bad main, bad backup"] = new(Garbage, Garbage, null, null, [Main, Backup], "starting with empty settings"),
            ["bad main, no backup"] = new(Garbage, null, null, null, [Main], "there is no settings.json.bak; starting with empty settings"),
            ["missing main, partial tmp only"] = new(null, null, Garbage, null, [], "starting with empty settings"),
        };

        /// <summary>
        /// Half of a save has lost the closing brace of its outer object, so it cannot parse,
        /// wherever the cut falls.
        /// </summary>
        private static byte[] Half(byte[] bytes) => bytes[..(bytes.Length / 2)];

        /// <summary>The JSON with its "\u0001" escape swapped for a raw 0xFF byte, which no UTF-8 text holds.</summary>
        private static byte[] Utf8Broken(string json)
        {
            // In the raw string literals the escape is six plain characters. Replacing it with the
            // control character gives a single byte of value 1, which is easy to find and
            // overwrite without shifting the rest.
            var bytes = Encoding.UTF8.GetBytes(json.Replace("\\u0001", "\u0001", StringComparison.Ordinal)).ToList();
            // The JSON passed in must contain the escape; otherwise this is -1 and the next line
            // throws.
            var at = bytes.IndexOf(1);
            bytes[at] = 0xFF;
            return [.. bytes];
        }
    }
}
