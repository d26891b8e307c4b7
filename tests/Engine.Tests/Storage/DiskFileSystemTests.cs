using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// On Linux the real disk's save calls go straight to libc. The store's handling of a failed save is built on the
/// exceptions .NET's own file API throws, so these must throw the same for the same trouble, and write files the
/// way FileStream writes them.
/// </summary>
public sealed class DiskFileSystemTests : IDisposable
{
    private static readonly byte[] Bytes = "{\"version\":1}\n"u8.ToArray();

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Troubles => new(Trouble.All.Keys);

    [SkippableTheory]
    [MemberData(nameof(Troubles))]
    public void AFailingCallThrowsWhatDotNetThrows(string name)
    {
        Skip.IfNot(LinuxFileCalls.Usable, "the calls go to libc only on Linux x64 and arm64");
        var trouble = Trouble.All[name];
        Skip.If(trouble.Needs is not null && !File.Exists(trouble.Needs), $"{trouble.Needs} is not here");

        var ours = Catch(() => trouble.Ours(_dir));
        var theirs = Catch(() => trouble.DotNets(_dir));

        Assert.NotNull(theirs);
        Assert.NotNull(ours);
        Assert.Equal(theirs.GetType(), ours.GetType());
        // The store tells a full disk by the errno in HResult.
        Assert.Equal(theirs.HResult, ours.HResult);
        trouble.Check?.Invoke(_dir);
    }

    [SkippableFact]
    public void AFileIsWrittenAsFileStreamWritesIt()
    {
        Skip.IfNot(LinuxFileCalls.Usable, "the calls go to libc only on Linux x64 and arm64");
        var ours = _dir.File("ours");
        var theirs = _dir.File("theirs");
        File.WriteAllBytes(ours, new byte[5000]);

        DiskFileSystem.Instance.WriteDurably(ours, Bytes);
        using (var stream = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            stream.Write(Bytes);

        // Emptied first, not written over the start of what was there.
        Assert.Equal(Bytes, File.ReadAllBytes(ours));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(File.GetUnixFileMode(theirs), File.GetUnixFileMode(ours));

        DiskFileSystem.Instance.Rename(ours, theirs, replace: true);

        Assert.False(File.Exists(ours));
        Assert.Equal(Bytes, File.ReadAllBytes(theirs));
    }

    /// <summary>
    /// A process started while a file is written holds a copy of its descriptor until it runs its program; the
    /// lock taken for the write must not stay with that copy, or the saved file reads as in use for a moment.
    /// </summary>
    [SkippableFact]
    public void AFileWrittenWhileProcessesStartIsNotLeftLocked()
    {
        Skip.IfNot(LinuxFileCalls.Usable && File.Exists("/bin/true"), "the calls go to libc only on Linux x64 and arm64");
        var path = _dir.File("saved");
        using var stop = new CancellationTokenSource();
        var starter = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var child = System.Diagnostics.Process.Start("/bin/true");
                child.WaitForExit();
            }
        });
        try
        {
            for (var i = 0; i < 300; i++)
            {
                DiskFileSystem.Instance.WriteDurably(path, Bytes);
                // FileStream's shared lock for reading fails at once on a file still locked.
                Assert.Equal(Bytes, File.ReadAllBytes(path));
            }
        }
        finally
        {
            stop.Cancel();
            starter.Wait();
        }
    }

    /// <summary>What a save asks of each name must be what listing the folder says of it, links included.</summary>
    [SkippableFact]
    public void WhatStandsAtAPathIsWhatTheListingSays()
    {
        Skip.If(OperatingSystem.IsWindows(), "makes symbolic links");
        File.WriteAllBytes(_dir.File("file"), Bytes);
        Directory.CreateDirectory(_dir.File("folder"));
        File.CreateSymbolicLink(_dir.File("link to file"), _dir.File("file"));
        Directory.CreateSymbolicLink(_dir.File("link to folder"), _dir.File("folder"));
        File.CreateSymbolicLink(_dir.File("broken link"), _dir.File("gone"));
        var disk = DiskFileSystem.Instance;

        var listed = disk.List(_dir.Path);

        Assert.Equal(5, listed.Count);
        foreach (var entry in listed)
            Assert.Equal(entry.IsDirectory ? StorageKind.Directory : StorageKind.File, disk.KindOf(_dir.File(entry.Name)));
        Assert.Equal(StorageKind.Missing, disk.KindOf(_dir.File("gone")));
        Assert.Equal(StorageKind.Missing, disk.KindOf(Path.Combine(_dir.File("file"), "inside")));
    }

    private static Exception? Catch(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static void DotNetWrite(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(Bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <param name="Needs">A file the case cannot do without.</param>
    /// <param name="Check">What must hold afterwards.</param>
    private sealed record Trouble(Action<TempDirectory> Ours, Action<TempDirectory> DotNets, string? Needs = null, Action<TempDirectory>? Check = null)
    {
        private static readonly DiskFileSystem Disk = DiskFileSystem.Instance;

        public static readonly Dictionary<string, Trouble> All = new()
        {
            ["write into a missing folder"] = new(
                d => Disk.WriteDurably(d.File("gone/f"), Bytes),
                d => DotNetWrite(d.File("gone/f"))),
            ["write where a folder stands"] = new(
                d => Disk.WriteDurably(Folder(d, "f"), Bytes),
                d => DotNetWrite(Folder(d, "f"))),
            ["write to a full disk"] = new(
                _ => Disk.WriteDurably("/dev/full", Bytes),
                _ => DotNetWrite("/dev/full"),
                Needs: "/dev/full"),
            // Another copy of the game saving the same profile holds the file: it is neither written nor emptied.
            ["write to a file another holder has open"] = new(
                d => Held(d, () => Disk.WriteDurably(d.File("f"), new byte[3])),
                d => Held(d, () => DotNetWrite(d.File("f"))),
                Check: d => Assert.Equal(Bytes, File.ReadAllBytes(d.File("f")))),
            ["write to a path holding a NUL"] = new(
                d => Disk.WriteDurably(d.File("a\0b"), Bytes),
                d => DotNetWrite(d.File("a\0b"))),
            ["rename a missing file"] = new(
                d => Disk.Rename(d.File("gone"), d.File("b"), replace: true),
                d => File.Move(d.File("gone"), d.File("b"), overwrite: true)),
            ["rename a file over a folder"] = new(
                d => Disk.Rename(AFile(d, "a"), Folder(d, "b"), replace: true),
                d => File.Move(AFile(d, "a"), Folder(d, "b"), overwrite: true),
                Check: d => Assert.True(File.Exists(d.File("a")))),
            ["rename into a missing folder"] = new(
                d => Disk.Rename(AFile(d, "a"), d.File("gone/b"), replace: true),
                d => File.Move(AFile(d, "a"), d.File("gone/b"), overwrite: true)),
        };

        private static string Folder(TempDirectory dir, string name)
        {
            Directory.CreateDirectory(dir.File(name));
            return dir.File(name);
        }

        private static string AFile(TempDirectory dir, string name)
        {
            File.WriteAllBytes(dir.File(name), Bytes);
            return dir.File(name);
        }

        private static void Held(TempDirectory dir, Action action)
        {
            File.WriteAllBytes(dir.File("f"), Bytes);
            using var holder = new FileStream(dir.File("f"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            action();
        }
    }
}
