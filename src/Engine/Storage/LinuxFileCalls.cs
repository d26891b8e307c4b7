using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironyard.Engine.Storage;

/// <summary>
/// The few calls a save makes, straight to libc on Linux: .NET's own file API costs a FileStream, its handle and
/// strategy objects and some path strings at every save, and a save comes with every kill and pickup. Paths go
/// down as UTF-8 on the stack. Failures throw what .NET's API throws for the same errno, so the store's handling
/// stays as it is.
/// <para>
/// Only x64 and arm64 are used: their open flags were checked against the kernel's headers (O_DIRECTORY is
/// 0200000 on x64 and 040000 on arm64). Anything else keeps to the managed calls.
/// </para>
/// </summary>
[SkipLocalsInit]
internal static unsafe partial class LinuxFileCalls
{
    private const int StackPathBytes = 1024;

    private const int OpenReadOnly = 0;
    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenCloseOnExec = 0x80000;

    // Created as FileStream creates files: read and write for all, less the umask.
    private const int CreateMode = 0x1B6;

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int Unlock = 8;

    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int EBADF = 9;
    private const int EWOULDBLOCK = 11;
    private const int EACCES = 13;
    private const int EEXIST = 17;
    private const int EXDEV = 18;
    private const int ENOTDIR = 20;
    private const int EISDIR = 21;
    private const int EINVAL = 22;
    private const int EROFS = 30;
    private const int ENAMETOOLONG = 36;
    private const int ENOTSUP = 95;

    private static readonly int OpenDirectory = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 0x10000,
        Architecture.Arm64 => 0x4000,
        _ => 0,
    };

    private static bool _missing;

    /// <summary>True where these calls are known to be right; elsewhere the managed calls do the work.</summary>
    public static bool Usable => !_missing && OpenDirectory != 0 && OperatingSystem.IsLinux();

    /// <summary>Called when libc or one of its calls could not be found: the managed calls take over for good.</summary>
    public static void GiveUp() => _missing = true;

    /// <summary>True when the exception says the call never reached libc, so nothing was done yet.</summary>
    public static bool NeverRan(Exception e) => e is DllNotFoundException or EntryPointNotFoundException;

    /// <summary>
    /// Binds every call once, each with arguments it refuses (no descriptor, an empty path), so nothing is
    /// touched: the first binding costs a little garbage, better paid at start than at the first kill.
    /// </summary>
    public static void Prepare()
    {
        if (!Usable)
            return;
        try
        {
            byte empty = 0;
            _ = open(&empty, OpenReadOnly | OpenCloseOnExec, 0);
            _ = write(-1, &empty, 0);
            _ = ftruncate(-1, 0);
            _ = flock(-1, Unlock);
            _ = fsync(-1);
            _ = close(-1);
            _ = rename(&empty, &empty);
            _ = Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (NeverRan(e))
        {
            GiveUp();
        }
    }

    /// <summary>Creates the file or empties it, writes the bytes, and returns once they are on the disk.</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Span<byte> scratch = stackalloc byte[StackPathBytes];
        var name = Terminated(path, scratch);
        int fd;
        fixed (byte* p = name)
        {
            do
                fd = open(p, OpenWriteOnly | OpenCreate | OpenCloseOnExec, CreateMode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        }
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            // Writing to a folder is refused as access denied, as .NET does.
            throw Failure(error == EISDIR ? EACCES : error, path);
        }
        var locked = false;
        try
        {
            // As FileStream does for FileShare.None: an advisory lock first, so a second copy of the game saving
            // the same profile is told the file is in use rather than writing into it; emptied only once it is ours.
            locked = flock(fd, LockExclusive | LockNoWait) == 0;
            if (!locked && Marshal.GetLastPInvokeError() == EWOULDBLOCK)
                throw Failure(EWOULDBLOCK, path);
            if (Ftruncate(fd) < 0 && Marshal.GetLastPInvokeError() is not (EBADF or EINVAL))
                throw Failure(Marshal.GetLastPInvokeError(), path);
            fixed (byte* data = bytes)
            {
                for (var done = 0; done < bytes.Length;)
                {
                    var wrote = write(fd, data + done, (nuint)(bytes.Length - done));
                    if (wrote < 0)
                    {
                        var error = Marshal.GetLastPInvokeError();
                        if (error == EINTR)
                            continue;
                        throw Failure(error, path);
                    }
                    done += (int)wrote;
                }
            }
            // Special files that cannot be synchronised are let through, as .NET lets them.
            if (Fsync(fd) < 0 && Marshal.GetLastPInvokeError() is not (EROFS or EINVAL or ENOTSUP))
                throw Failure(Marshal.GetLastPInvokeError(), path);
        }
        finally
        {
            // Let go of the lock before closing, as FileStream does: a process started meanwhile holds a copy of
            // the descriptor until it runs its program, and the lock with it; the renamed file would stay locked.
            if (locked)
                _ = flock(fd, Unlock);
            // A failed close loses nothing once fsync has returned.
            _ = close(fd);
        }
    }

    /// <summary>
    /// Renames a file over whatever file is at the target, in one step; false, with nothing done, when the two
    /// are on different file systems, which only a copy can bridge.
    /// </summary>
    public static bool Rename(string from, string to)
    {
        Span<byte> fromScratch = stackalloc byte[StackPathBytes];
        Span<byte> toScratch = stackalloc byte[StackPathBytes];
        var fromName = Terminated(from, fromScratch);
        var toName = Terminated(to, toScratch);
        int result;
        fixed (byte* f = fromName)
        fixed (byte* t = toName)
        {
            do
                result = rename(f, t);
            while (result < 0 && Marshal.GetLastPInvokeError() == EINTR);
        }
        if (result == 0)
            return true;
        var error = Marshal.GetLastPInvokeError();
        if (error == EXDEV)
            return false;
        // .NET blames the source when it is missing, and the target for anything else.
        throw error == ENOENT && !File.Exists(from) ? Failure(ENOENT, from) : Failure(error, to);
    }

    /// <summary>Flushes a directory's entries to disk; false when that could not be done.</summary>
    public static bool FlushDirectory(string path)
    {
        Span<byte> scratch = stackalloc byte[StackPathBytes];
        var name = Terminated(path, scratch);
        int fd;
        fixed (byte* p = name)
        {
            do
                fd = open(p, OpenReadOnly | OpenDirectory | OpenCloseOnExec, 0);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        }
        if (fd < 0)
            return false;
        var synced = Fsync(fd) == 0;
        _ = close(fd);
        return synced;
    }

    /// <summary>The path as NUL-terminated UTF-8, in the scratch when it fits.</summary>
    private static ReadOnlySpan<byte> Terminated(string path, Span<byte> scratch)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
            throw new ArgumentException("A path cannot hold a NUL character.", nameof(path));
        var length = Encoding.UTF8.GetByteCount(path);
        // A path this long is rare enough to pay for its buffer.
        var buffer = length < scratch.Length ? scratch : new byte[length + 1];
        Encoding.UTF8.GetBytes(path, buffer);
        buffer[length] = 0;
        return buffer[..(length + 1)];
    }

    private static int Fsync(int fd)
    {
        int result;
        do
            result = fsync(fd);
        while (result < 0 && Marshal.GetLastPInvokeError() == EINTR);
        return result;
    }

    private static int Ftruncate(int fd)
    {
        int result;
        do
            result = ftruncate(fd, 0);
        while (result < 0 && Marshal.GetLastPInvokeError() == EINTR);
        return result;
    }

    /// <summary>The exception .NET's file API throws for the errno.</summary>
    private static Exception Failure(int errno, string path)
    {
        switch (errno)
        {
            case ENOENT when !Directory.Exists(Path.GetDirectoryName(path)):
            case ENOTDIR:
                return new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
            case ENOENT:
                return new FileNotFoundException($"Could not find file '{path}'.", path);
            case EACCES or EBADF or EPERM:
                return new UnauthorizedAccessException($"Access to the path '{path}' is denied.", new IOException(Marshal.GetPInvokeErrorMessage(errno), errno));
            case ENAMETOOLONG:
                return new PathTooLongException($"The path '{path}' is too long, or a component of the specified path is too long.");
            case EWOULDBLOCK:
                return new IOException($"The process cannot access the file '{path}' because it is being used by another process.", errno);
            case EEXIST:
                return new IOException($"The file '{path}' already exists.", errno);
            default:
                // EFBIG too, which .NET turns into an argument exception: for a save it is only another failed write.
                return new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int open(byte* path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ftruncate(int fd, long length);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int rename(byte* from, byte* to);
}
