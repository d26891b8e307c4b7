using System.Runtime.InteropServices;

namespace Ironyard.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, so a rename survives a power cut and not only a killed process.
/// .NET has no API for it; on Unix we open the directory and fsync it. Best effort: any failure is ignored.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    private static bool _unavailable;

    public static void Flush(string directory)
    {
        if (_unavailable || OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
            return;
        try
        {
            var fd = open(directory, ReadOnly);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No libc to call: the file itself was flushed already, which is all a killed process needs.
            _unavailable = true;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
