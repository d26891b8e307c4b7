using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>The game saves at every kill and pickup: a save must not feed the garbage collector.</summary>
public sealed class SaveGarbageTests
{
    [SkippableFact]
    public void SavingAChangedValueToTheRealDiskMakesNoGarbage()
    {
        Skip.IfNot(LinuxFileCalls.Usable, "only the libc calls of Linux x64 and arm64 save without garbage");
        using var dir = new TempDirectory();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        // A profile like a player's after some missions, names beyond ASCII and a text JSON must escape included.
        for (var i = 0; i < 60; i++)
            store.SetInt("level" + i, i * 3);
        store.SetString("username", "Zoë Ångström");
        store.SetString("usergender", "Male            26");
        store.SetString("quoted", "a \"quote\" and a \\ backslash");
        var names = new[] { "Rook", "Rook Halden" };
        // The first saves may set up what every later one reuses: the backup rotation starts at the second.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("totalcash", i);
            store.Save();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("totalcash", 100 + i);
            store.SetString("username", names[i % 2]);
            store.Save();
        }
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, garbage);
        Assert.Null(store.SaveProblem);
        Assert.Equal(23, store.SaveCount);
        // Every one of them reached the disk: the last is the file, the one before it the backup.
        var reloaded = new FileSettingsStore(dir.Path, new MemoryLog());
        Assert.Equal(119, reloaded.GetInt("totalcash"));
        Assert.Equal("Rook Halden", reloaded.GetString("username"));
        Assert.Equal(64, reloaded.Keys.Count);
        File.Delete(dir.File(FileSettingsStore.FileName));
        Assert.Equal(118, new FileSettingsStore(dir.Path, new MemoryLog()).GetInt("totalcash"));
    }

    /// <summary>Progress adds keys as the game goes on, a kill's or a pickup's among them.</summary>
    [SkippableFact]
    public void SavingNewKeysOfAProfileLoadedFromDiskMakesNoGarbage()
    {
        Skip.IfNot(LinuxFileCalls.Usable, "only the libc calls of Linux x64 and arm64 save without garbage");
        using var dir = new TempDirectory();
        var first = new FileSettingsStore(dir.Path, new MemoryLog());
        // As many keys as a fresh profile holds after its first mission.
        for (var i = 0; i < 79; i++)
            first.SetInt("k" + i, i);
        first.Save();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        var newKeys = Enumerable.Range(0, 40).Select(i => "new" + i).ToArray();
        store.SetInt("k0", -1);
        store.Save();
        store.SetInt("k0", -2);
        store.Save();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < newKeys.Length; i++)
        {
            store.SetInt(newKeys[i], i);
            store.Save();
        }
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, garbage);
        var reloaded = new FileSettingsStore(dir.Path, new MemoryLog());
        Assert.Equal(119, reloaded.Keys.Count);
        Assert.Equal(39, reloaded.GetInt("new39", -1));
    }
}
