namespace Ironyard.Engine.Storage;

/// <summary>A file open for writing through <see cref="IStorageFileSystem.Create"/>.</summary>
public interface IStorageWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Makes everything written so far durable, as fsync does; returns when it is on the disk.</summary>
    void Flush();
}
