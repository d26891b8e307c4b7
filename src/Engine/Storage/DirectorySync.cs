using System.Runtime.InteropServices;

namespace Ironyard.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, so a rename survives a power cut and not only a killed process.
/// .NET has no API for it; on Unix we open the directory and fsync it. Best effort: a failure is only reported.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    private static bool _unavailable;

    /// <summary>True when the directory's entries are on disk; false when that could not be done (or needs no doing).</summary>
    public static bool Flush(string directory)
    {
        if (_unavailable || OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
            return false;
        try
        {
            if (LinuxFileCalls.Usable)
                return LinuxFileCalls.FlushDirectory(directory);
            var fd = open(directory, ReadOnly);
            if (fd < 0)
                return false;
            var synced = fsync(fd) == 0;
            _ = close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No libc to call: the file itself was flushed already, which is all a killed process needs.
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
