namespace Ironyard.Engine.Storage;

/// <summary>What stands at a path, as <see cref="IStorageFileSystem.KindOf"/> tells it.</summary>
public enum StorageKind
{
    Missing,
    File,
    Directory,
}
