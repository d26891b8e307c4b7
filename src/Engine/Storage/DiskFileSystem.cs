namespace Ironyard.Engine.Storage;

/// <summary>The real file system: what the game saves through.</summary>
public sealed class DiskFileSystem : IStorageFileSystem
{
    public static DiskFileSystem Instance { get; } = new();

    private DiskFileSystem()
    {
    }

    public IReadOnlyList<StorageEntry> List(string directory)
    {
        var entries = new List<StorageEntry>();
        foreach (var info in new DirectoryInfo(directory).EnumerateFileSystemInfos())
            entries.Add(new StorageEntry(info.Name, info is DirectoryInfo, info is FileInfo file ? file.Length : 0));
        return entries;
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] Read(string path) => File.ReadAllBytes(path);

    public IStorageWriter Create(string path) =>
        new Writer(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1));

    public void Rename(string from, string to, bool replace)
    {
        if (Directory.Exists(from))
            Directory.Move(from, to);
        else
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
