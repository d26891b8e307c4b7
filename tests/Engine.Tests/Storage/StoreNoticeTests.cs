/*
 * Opens FileSettingsStore on a SimulatedDisk, whose Fault callback picks by operation and path
 * which calls fail and with what exception. A test prepares files through a first store or as raw
 * bytes, sets a fault, opens a store, and then checks its notice, save problem, log and the files
 * left behind. Opening a second store on the same disk plays the part of a restart, because only
 * what reached the disk can come back. The stores of one test write to the same log.
 */
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>What the store tells the player, and does, when the disk fails it: full, unreadable, or damaged.</summary>
public sealed class StoreNoticeTests
{
    private const string Profile = "/profile";
    private const string Main = "/profile/settings.json";
    private const string Backup = "/profile/settings.json.bak";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty, but
    /// stores opened within one test add to the same lines.
    /// </summary>
    private readonly MemoryLog _log = new();

    [Fact]
    public void AFullDiskIsToldOnceTheValuesStayAndTheNextSaveTriesAgain()
    {
        var disk = new SimulatedDisk(Profile);
        var store = Open(disk);
        store.SetInt("totalcash", 1);
        store.Save();
        var good = disk.Files[Main];
        var full = true;
        // The lambda captures the variable, not its value, so setting full to false later ends the
        // fault. Operations other than writes keep working.
        disk.Fault = (op, _) => full && op == "write" ? new IOException("No space left on device", 28) : null;

        store.SetInt("totalcash", 2);
        store.Save();
        // Taken after the first failed save; the same serial after the second shows that the
        // repeated failure raised no new notice.
        var serial = store.NoticeSerial;
        store.SetInt("totalcash", 3);
        store.Save();

        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.Contains("Progress is not being saved: the disk is full", store.Notice, StringComparison.Ordinal);
        Assert.Equal(serial, store.NoticeSerial);
        // Only the save made before the fault counts; the two failed attempts do not.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(3, store.GetInt("totalcash"));
        Assert.Equal(good, disk.Files[Main]);
        Assert.Single(_log.Lines, l => l.Contains("could not save", StringComparison.Ordinal));

        full = false;
        store.Save();

        Assert.Null(store.SaveProblem);
        Assert.Equal("Progress is being saved again.", store.Notice);
        // A fresh store has to read the file, so a 3 here was written to disk and not merely kept
        // in memory.
        Assert.Equal(3, Open(disk).GetInt("totalcash"));
    }

    [Fact]
    public void AFolderInTheWayThatCannotBeMovedIsNamed()
    {
        // Creating this path puts a non-empty folder at the name settings.json.tmp.
        var disk = new SimulatedDisk(Profile + "/settings.json.tmp/inside");
        // The or belongs to the pattern, so the .tmp condition limits both operations: neither
        // renaming nor deleting can clear the folder away.
        disk.Fault = (op, path) => op is "rename" or "delete" && path.EndsWith(".tmp", StringComparison.Ordinal) ? new IOException("Device or resource busy") : null;
        var store = Open(disk);
        store.SetInt("totalcash", 1);
        store.Save();

        Assert.Contains("/profile/settings.json.tmp", store.Notice, StringComparison.Ordinal);
        Assert.Contains("remove it", store.SaveProblem, StringComparison.Ordinal);
    }

    /// <summary>Permission denied is no damage: the file stays where it is, nothing is saved over it.</summary>
    [Fact]
    public void AMainFileThatMayNotBeReadIsLeftAloneAndNotSavedOver()
    {
        var disk = new SimulatedDisk(Profile);
        var writer = Open(disk);
        writer.SetInt("totalcash", 5);
        writer.Save();
        // The second save leaves 6 in the main file and 5 in the backup, so a backup exists when
        // the main file becomes unreadable.
        writer.SetInt("totalcash", 6);
        writer.Save();
        var files = disk.Files;
        disk.Fault = (op, path) => op == "read" && path == Main ? new UnauthorizedAccessException($"Access to the path '{Main}' is denied.") : null;

        var store = Open(disk);
        store.SetInt("totalcash", 7);
        store.Save();

        // The new value lives in memory only; the checks below require the main file and the set
        // of file names to be unchanged.
        Assert.Equal(7, store.GetInt("totalcash"));
        Assert.Equal(files.Keys.Order(), disk.Files.Keys.Order());
        Assert.Equal(files[Main], disk.Files[Main]);
        Assert.Contains($"{Main} cannot be read (permission denied)", store.Notice, StringComparison.Ordinal);
        Assert.Contains("settings.json.bak", store.Notice, StringComparison.Ordinal);
        Assert.NotNull(store.SaveProblem);
    }

    [Fact]
    public void WhenNoCopyCanBeReadThePlayerIsToldWhereTheDamagedFilesAreKept()
    {
        var disk = new SimulatedDisk(Profile);
        // The JSON breaks off inside the ints section and the backup is no JSON at all, so neither
        // copy can be parsed.
        using (var main = disk.Create(Main))
            main.Write("{\"version\":1,\"ints\":{\"totalcash\":3380"u8);
        using (var backup = disk.Create(Backup))
            backup.Write("not json"u8);

        var store = Open(disk);

        Assert.Empty(store.Keys);
        // Two damaged files still make one notice, which lists both set-aside names after the
        // folder.
        Assert.Equal(1, store.NoticeSerial);
        Assert.StartsWith("Your saved progress could not be read. The game starts as a new player.", store.Notice, StringComparison.Ordinal);
        Assert.Contains("/profile: settings.json.corrupt-", store.Notice, StringComparison.Ordinal);
        Assert.Contains(", settings.json.bak.corrupt-", store.Notice, StringComparison.Ordinal);
    }

    [Fact]
    public void AMisshapenFileWithNoBackupIsKeptAsideAndWhatItHoldsIsUsed()
    {
        var disk = new SimulatedDisk(Profile);
        // The text is valid JSON, but "imts" is not a section the store knows. Its totalcash is
        // therefore not read, and username is the one key counted in the log.
        var original = """{"version":1,"generation":4,"imts":{"totalcash":3380},"strings":{"username":"Rook"}}"""u8.ToArray();
        using (var main = disk.Create(Main))
            main.Write(original);

        var store = Open(disk);
        store.Save();
        store.SetInt("totalcash", 10);
        store.Save();

        Assert.Equal("Rook", store.GetString("username"));
        Assert.Contains(_log.Lines, l => l.Contains("has an unknown section \"imts\" (kept as settings.json.corrupt-", StringComparison.Ordinal)
            && l.EndsWith("went on with the 1 keys settings.json still holds.", StringComparison.Ordinal));
        Assert.StartsWith("Your saved progress could not be read. The game goes on with what could still be read.", store.Notice, StringComparison.Ordinal);
        // Two saves have run since the load, yet the set-aside copy must still hold the original
        // bytes, including the section that was not understood.
        var aside = Assert.Single(disk.Files, f => f.Key.StartsWith(Main + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(original, aside.Value);
    }

    /// <summary>A broken main file that cannot be renamed aside stays, and the next save replaces it; a newer .tmp is moved over it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenMainFileThatCannotBeMovedIsReplacedByTheRestoredCopy(bool newerTemp)
    {
        var disk = new SimulatedDisk(Profile);
        var writer = Open(disk);
        writer.SetInt("totalcash", 5);
        writer.Save();
        // Saving twice leaves 5 in the backup and 6 in the main file. The 6 is lost when the main
        // file is overwritten with broken text below, so the expected value is 5, or 7 from the
        // temp file.
        writer.SetInt("totalcash", 6);
        writer.Save();
        var temp = Main + ".tmp";
        if (newerTemp)
        {
            using var tmp = disk.Create(temp);
            // Generation 9 is higher than two saves can reach, which makes this temp file newer
            // than the backup.
            tmp.Write("{\"version\":1,\"generation\":9,\"ints\":{\"totalcash\":7},\"strings\":{}}"u8);
        }
        using (var main = disk.Create(Main))
            main.Write("{ broken"u8);
        disk.Fault = (op, path) => op == "rename" && path == Main ? new IOException("Device or resource busy") : null;

        var store = Open(disk);
        // Lifted only after loading, so the rename fails while the store opens but the later save
        // can go through.
        disk.Fault = null;

        Assert.Equal(newerTemp ? 7 : 5, store.GetInt("totalcash"));
        Assert.Contains(_log.Lines, l => l.Contains("left in place, it could not be renamed", StringComparison.Ordinal));
        // A newer temp file has already replaced the main file during the load. A value restored
        // from the backup reaches the main file only with the next save.
        if (!newerTemp)
            store.Save();
        // Cleared so that the single line checked below comes from the last opening, which must be
        // a plain load with no repair.
        _log.Clear();
        Assert.Equal(newerTemp ? 7 : 5, Open(disk).GetInt("totalcash"));
        Assert.StartsWith("Settings: loaded", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    /// <summary>A backup that may not be read is no damage either: it is left where it is, and named.</summary>
    [Fact]
    public void ABackupThatMayNotBeReadIsLeftWhereItIs()
    {
        var disk = new SimulatedDisk(Profile);
        using (var main = disk.Create(Main))
            main.Write("{ broken"u8);
        using (var backup = disk.Create(Backup))
            backup.Write("{\"version\":1,\"ints\":{\"totalcash\":3},\"strings\":{}}"u8);
        // Only reading the backup fails. The broken main file can still be renamed aside, so the
        // notice must name that one and not the backup.
        disk.Fault = (op, path) => op == "read" && path == Backup ? new UnauthorizedAccessException("Access denied") : null;

        var store = Open(disk);

        Assert.True(disk.Files.ContainsKey(Backup));
        Assert.Contains("settings.json.corrupt-", store.Notice, StringComparison.Ordinal);
        Assert.DoesNotContain("settings.json.bak.corrupt-", store.Notice, StringComparison.Ordinal);
        Assert.Contains(_log.Lines, l => l.Contains("settings.json.bak could not be read (Access denied)", StringComparison.Ordinal));
    }

    /// <summary>Keys may vanish only through a reset; the file says which save made it, and later saves keep saying so.</summary>
    [Fact]
    public void TheSaveThatFollowedAResetIsRemembered()
    {
        var disk = new SimulatedDisk(Profile);
        var store = Open(disk);
        store.SetInt("a", 1);
        store.Save();
        // The first save holds a, the second follows the reset, and two more come after it. The
        // file must still say 2, not 4 and not nothing.
        store.DeleteAll();
        store.Save();
        store.SetInt("b", 2);
        store.Save();
        store.SetInt("b", 3);
        store.Save();

        Assert.Contains("\"cleared\": 2,", System.Text.Encoding.UTF8.GetString(disk.Files[Main]), StringComparison.Ordinal);
    }

    private FileSettingsStore Open(SimulatedDisk disk) => new(Profile, _log, disk);
}
