using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Platform;

/// <summary>
/// Catches what native code writes straight to the process's standard error for a moment (ALSA prints
/// some forty lines of its own when there is no sound card), so the game can say it in one line of
/// its own log instead. Linux and macOS only; elsewhere nothing is caught.
/// </summary>
public sealed partial class StandardErrorCapture : IDisposable
{
    private const int StandardError = 2;

    private readonly string? _file;
    private readonly FileStream? _stream;
    private int _saved = -1;
    private string _text = string.Empty;

    private StandardErrorCapture()
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            Console.Error.Flush();
            _file = Path.Combine(Path.GetTempPath(), $"ironyard-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            _stream = new FileStream(_file, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
            _saved = Dup(StandardError);
            if (_saved < 0 || Dup2((int)_stream.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                Restore();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Restore();
        }
    }

    /// <summary>Starts catching.</summary>
    public static StandardErrorCapture Start() => new();

    /// <summary>Stops catching (once) and returns what was written meanwhile.</summary>
    public string Stop()
    {
        if (_saved >= 0)
        {
            Restore();
            try
            {
                _stream!.Flush();
                _stream.Position = 0;
                using var reader = new StreamReader(_stream, leaveOpen: true);
                _text = reader.ReadToEnd();
            }
            catch (IOException)
            {
            }
        }
        return _text;
    }

    public void Dispose()
    {
        Stop();
        _stream?.Dispose();
        if (_file is not null)
        {
            try
            {
                File.Delete(_file);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Restore()
    {
        if (_saved < 0)
            return;
        Dup2(_saved, StandardError);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
