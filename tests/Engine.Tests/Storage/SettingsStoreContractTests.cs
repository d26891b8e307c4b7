/*
 * Runs one set of assertions against both the memory store and the file store, so code that holds
 * an ISettingsStore sees the same behaviour from either. Each theory takes a name from Stores, and
 * Create turns it into a store; the file store works in a temporary directory that is disposed
 * with the test class. Two facts stand outside this scheme because they check one concrete type
 * each. No test opens a second store on the same directory, so values are checked in the live
 * store, not after a reload.
 */
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>What every store must do, in memory and on disk alike.</summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case finds a profile that
    /// another one saved.
    /// </summary>
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// A name added here needs its own arm in Create, whose default arm would otherwise run the
    /// file store again under the new name.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeysReadAsTheGivenDefaults(string kind)
    {
        var store = Create(kind);

        Assert.Equal(0, store.GetInt("TargetXP"));
        Assert.Equal(1, store.GetInt("TargetXP", 1));
        Assert.Equal("", store.GetString("username"));
        Assert.Equal("none", store.GetString("username", "none"));
        Assert.False(store.HasKey("TargetXP"));
        Assert.Empty(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AWriteReplacesValueAndTypeAndAWrongTypeReadsAsAbsent(string kind)
    {
        var store = Create(kind);

        store.SetInt("k", int.MinValue);
        // The default, 5, differs from the stored value, so a store that lost the write could not
        // pass.
        Assert.Equal(int.MinValue, store.GetInt("k", 5));
        Assert.Equal("d", store.GetString("k", "d"));

        store.SetString("k", "text");
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.True(store.HasKey("k"));

        store.SetInt("k", int.MaxValue);
        Assert.Equal(int.MaxValue, store.GetInt("k"));
        Assert.Equal("", store.GetString("k"));

        // An empty text is a value, not an absence.
        store.SetString("empty", "");
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "d"));

        // Keys are sorted first, so the test demands no order of them; "k" must appear once
        // despite its three writes.
        Assert.Equal(new[] { "empty", "k" }, store.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAllRemovesEveryKeyAndSavesCount(string kind)
    {
        var store = Create(kind);
        store.SetInt("guns0", 1);
        store.SetString("username", "Rook Halden");
        store.Save();

        store.DeleteAll();
        store.Save();

        Assert.False(store.HasKey("guns0"));
        Assert.False(store.HasKey("username"));
        Assert.Empty(store.Keys);
        // One save before DeleteAll and one after it make 2: clearing the keys must not reset the
        // count.
        Assert.Equal(2, store.SaveCount);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeysAndTextsAreRefused(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // Also proves that the refused null text did not leave "k" behind as a key.
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void AFileStoreNeedsADirectoryALogAndFiles()
    {
        Assert.Throws<ArgumentNullException>(() => new FileSettingsStore(null!, new MemoryLog()));
        Assert.Throws<ArgumentNullException>(() => new FileSettingsStore(_dir.Path, null!));
        Assert.Throws<ArgumentNullException>(() => new FileSettingsStore(_dir.Path, new MemoryLog(), null!));
    }

    [Fact]
    public void AMemoryStoreSaysWhetherAWriteIsUnsaved()
    {
        var store = new MemorySettingsStore();
        store.SetInt("k", 1);
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
    }

    private ISettingsStore Create(string kind) => kind switch
    {
        "memory" => new MemorySettingsStore(),
        _ => new FileSettingsStore(_dir.Path, new MemoryLog()),
    };
}
