using System.Globalization;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Platform;

/// <summary>
/// The desktop log: every line goes to standard error and to the log file.
/// The previous run's file is kept next to it as ironyard.log.1 for bug reports.
/// Logging never throws: if the file cannot be written the game carries on with standard error only.
/// </summary>
public sealed class FileLog : ISpanLog, IDisposable
{
    private const string Stamp = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly Lock gate = new();
    private readonly TextWriter console;
    private char[] buffer = new char[256];
    private StreamWriter? file;

    public FileLog(string path, TextWriter console)
    {
        this.console = console;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full))
            {
                File.Move(full, full + ".1", overwrite: true);
            }

            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            // Flush every line: the lines that matter most are the ones just before a crash.
            file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write("WARN", $"log file '{path}' cannot be written ({ex.Message}); logging to standard error only");
        }
    }

    /// <summary>The file being written, or null when only standard error is in use.</summary>
    public string? FilePath { get; private set; }

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message) => Write("ERROR", message);

    public void Info(ReadOnlySpan<char> message) => Write("INFO", message);

    public void Warn(ReadOnlySpan<char> message) => Write("WARN", message);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Write(string level, ReadOnlySpan<char> message)
    {
        lock (gate)
        {
            // The line is put together in a buffer kept for the purpose: a log line in play (a kill's
            // "Enemies ..." lines) must not leave a string behind.
            var line = Compose(level, message);
            try
            {
                console.Write(line);
            }
            catch (IOException)
            {
                // A closed terminal must not take the game down.
            }

            if (file is null)
            {
                return;
            }

            try
            {
                file.Write(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                file.Dispose();
                file = null;
                FilePath = null;
                try
                {
                    console.WriteLine($"WARN  log file stopped working ({ex.Message}); logging to standard error only");
                }
                catch (IOException)
                {
                }
            }
        }
    }

    // "stamp LEVEL message" and the line's end, in the buffer (grown for a longer line, kept after).
    private ReadOnlySpan<char> Compose(string level, ReadOnlySpan<char> message)
    {
        var newLine = Environment.NewLine;
        var need = Stamp.Length + 7 + message.Length + newLine.Length;
        if (buffer.Length < need)
        {
            buffer = new char[Math.Max(need, buffer.Length * 2)];
        }

        var span = buffer.AsSpan();
        DateTime.Now.TryFormat(span, out int n, Stamp, CultureInfo.InvariantCulture);
        span[n++] = ' ';
        level.CopyTo(span[n..]);
        n += level.Length;
        for (int pad = level.Length; pad < 5; pad++)
        {
            span[n++] = ' ';
        }

        span[n++] = ' ';
        message.CopyTo(span[n..]);
        n += message.Length;
        newLine.CopyTo(span[n..]);
        n += newLine.Length;
        return span[..n];
    }
}
