namespace Ironyard.Engine.Storage;

/// <summary>One entry of a directory listing: its name (no path), whether it is a directory, and a file's length.</summary>
public readonly record struct StorageEntry(string Name, bool IsDirectory, long Length);
