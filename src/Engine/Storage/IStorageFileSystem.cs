namespace Ironyard.Engine.Storage;

/// <summary>
/// Every file operation the settings store makes, and nothing more: so a test can stand in a disk that loses
/// what was never flushed, or fills up, and watch the store cope. Paths are absolute. Failures throw
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as the real file system does.
/// </summary>
public interface IStorageFileSystem
{
    /// <summary>The entries of a directory: files and directories alike. Throws when the directory is missing.</summary>
    IReadOnlyList<StorageEntry> List(string directory);

    /// <summary>
    /// What stands at the path: nothing, a file or a directory, as <see cref="List"/> would report it (a link
    /// counts as what it points to, a broken one as a file). A save asks this instead of listing the folder, so on
    /// the real disk it costs no garbage.
    /// </summary>
    StorageKind KindOf(string path);

    /// <summary>Creates the directory and any missing parents; nothing when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>The whole content of a file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    byte[] Read(string path);

    /// <summary>Creates the file, or empties it when it exists, for writing.</summary>
    IStorageWriter Create(string path);

    /// <summary>
    /// Creates the file or empties it, writes the bytes and returns once they are durable, as
    /// <see cref="Create"/>, one write and <see cref="IStorageWriter.Flush"/> do; without a writer to throw away.
    /// </summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file or directory. With <paramref name="replace"/> an existing file at the target is replaced in one step.</summary>
    void Rename(string from, string to, bool replace);

    /// <summary>Deletes a file or an empty directory; nothing when it is missing.</summary>
    void Delete(string path);

    /// <summary>Makes the directory's entries (creates, renames, deletes) durable, as fsync on the directory does.</summary>
    void FlushDirectory(string path);
}
