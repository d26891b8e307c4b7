namespace Ironyard.Engine.Storage;

/// <summary>
/// The real file system: what the game saves through. What a save calls (<see cref="KindOf"/>,
/// <see cref="CreateDirectory"/> of a folder that is there, <see cref="WriteDurably"/>, <see cref="Rename"/>
/// with replace, <see cref="FlushDirectory"/>) makes no garbage on Linux; the rest is .NET's own file API.
/// </summary>
public sealed class DiskFileSystem : IStorageFileSystem
{
    public static DiskFileSystem Instance { get; } = new();

    private DiskFileSystem()
    {
        LinuxFileCalls.Prepare();
    }

    public IReadOnlyList<StorageEntry> List(string directory)
    {
        var entries = new List<StorageEntry>();
        foreach (var info in new DirectoryInfo(directory).EnumerateFileSystemInfos())
            entries.Add(new StorageEntry(info.Name, info is DirectoryInfo, info is FileInfo file ? file.Length : 0));
        return entries;
    }

    // Both follow links, as the listing does; File.Exists also counts a broken link, which the listing shows as a file.
    public StorageKind KindOf(string path) =>
        Directory.Exists(path) ? StorageKind.Directory : File.Exists(path) ? StorageKind.File : StorageKind.Missing;

    public void CreateDirectory(string path)
    {
        // CreateDirectory hands back a DirectoryInfo even when the folder is there, which it almost always is.
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    public byte[] Read(string path) => File.ReadAllBytes(path);

    public IStorageWriter Create(string path) =>
        new Writer(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1));

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (LinuxFileCalls.Usable)
        {
            try
            {
                LinuxFileCalls.WriteDurably(path, bytes);
                return;
            }
            catch (Exception e) when (LinuxFileCalls.NeverRan(e))
            {
                LinuxFileCalls.GiveUp();
            }
        }
        using var writer = Create(path);
        writer.Write(bytes);
        writer.Flush();
    }

    public void Rename(string from, string to, bool replace)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
            return;
        }
        if (replace && LinuxFileCalls.Usable)
        {
            try
            {
                // Across file systems File.Move copies instead.
                if (LinuxFileCalls.Rename(from, to))
                    return;
            }
            catch (Exception e) when (LinuxFileCalls.NeverRan(e))
            {
                LinuxFileCalls.GiveUp();
            }
        }
        File.Move(from, to, replace);
    }

    public void Delete(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: false);
        else
            File.Delete(path);
    }

    public void FlushDirectory(string path) => DirectorySync.Flush(path);

    private sealed class Writer(FileStream stream) : IStorageWriter
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void Flush() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
