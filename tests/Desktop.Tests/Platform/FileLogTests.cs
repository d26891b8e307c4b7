/*
 * Exercises the game's log, which writes each line to a file and a console at once. The tests
 * cover the line format, keeping the previous run's file, carrying on with the console when the
 * file is unavailable or closed, logging without allocation, and lines longer than the buffer.
 * Each test uses its own temporary folder and passes in the console writer, so both outputs can be
 * read back. A file that the log still holds open is read through ReadShared.
 */
using Ironyard.Desktop.Platform;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests.Platform;

public class FileLogTests
{
    [Fact]
    public void Writes_each_line_to_the_file_and_the_console_and_keeps_the_previous_run()
    {
        using var temp = new TempDirectory();
        string path = temp.Combine("state", "ironyard", "ironyard.log");

        // An earlier run has to exist and be closed first: opening the second log on the same path
        // moves this file to the name ending in .1.
        using (var first = new FileLog(path, TextWriter.Null))
        {
            first.Info("first run");
        }

        var console = new StringWriter();
        using (var log = new FileLog(path, console))
        {
            log.Info("hello");
            log.Warn("careful");
            log.Error("broken");
            Assert.Equal(path, log.FilePath);

            // Readable while the game still has it open, as a player tailing the log would.
            string[] lines = ReadShared(path);
            // Exactly three lines also shows that the new file did not start with the earlier
            // run's text.
            Assert.Equal(3, lines.Length);
            // The level is padded to five characters, so INFO is followed by two spaces and ERROR
            // by one, which keeps messages aligned.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  hello$", lines[0]);
            Assert.Contains("WARN  careful", lines[1]);
            Assert.Contains("ERROR broken", lines[2]);
        }

        // Compared after the log is disposed, when the file is complete; both outputs must match
        // down to the timestamps, so a line is stamped once and not once per output.
        Assert.Equal(File.ReadAllLines(path), console.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.Contains("first run", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void An_unwritable_log_file_falls_back_to_the_console_without_throwing()
    {
        using var temp = new TempDirectory();
        // A plain file where the log's folder should be makes opening fail for any user.
        string blocker = temp.Combine("not-a-directory");
        File.WriteAllText(blocker, "in the way");
        var console = new StringWriter();

        using var log = new FileLog(Path.Combine(blocker, "ironyard.log"), console);
        log.Info("still heard");

        // A null path is how callers learn that there is no log file; the reason goes to the
        // console.
        Assert.Null(log.FilePath);
        Assert.Contains("cannot be written", console.ToString());
        Assert.Contains("still heard", console.ToString());
    }

    [Fact]
    public void Logging_after_dispose_is_harmless()
    {
        using var temp = new TempDirectory();
        var console = new StringWriter();
        var log = new FileLog(temp.Combine("ironyard.log"), console);
        log.Dispose();

        // Disposing closes the file but not the console that was passed in, so a late line still
        // has somewhere to go.
        log.Info("late line");

        Assert.Contains("late line", console.ToString());
    }

    [Fact]
    public void A_line_to_the_file_and_a_console_like_standard_error_leaves_no_garbage()
    {
        using var temp = new TempDirectory();
        // Standard error is a synchronised writer over a stream that flushes every write.
        using var console = TextWriter.Synchronized(new StreamWriter(Stream.Null) { AutoFlush = true });
        using var log = new FileLog(temp.Combine("ironyard.log"), console);
        const string name = "Enemies names: Enemy";
        // The SDKs hand their lines over as characters from a buffer of their own.
        var sdk = "[sdk] ads: Interstitial kestrel-pub/1 closed after 5.0 s, watched".ToCharArray();
        // Mixes spans and strings over the three levels, five lines a pass, so that each way in is
        // measured.
        void Lines()
        {
            for (var i = 0; i < 20; i++)
            {
                // The first 37 characters end right after "kestrel-pub/1", so the assertion on
                // this line also shows that only the slice is written and not the rest of the
                // array.
                log.Info(sdk.AsSpan(0, 37));
                log.Warn(sdk.AsSpan());
                log.Info(name);
                log.Warn("Enemies 12");
                log.Error("Hitted _________");
            }
        }

        // An unmeasured first call lets one-time costs, such as compiling methods and creating
        // buffers, happen before counting.
        Lines();
        long allocated = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Lines();
            // The lowest of three rounds is kept, so a stray allocation in one round does not fail
            // the test, while a cost on every line shows in all of them.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        var lines = ReadShared(temp.Combine("ironyard.log"));
        // Four calls of Lines, one to warm up and three measured, with 20 passes of five lines
        // each: 4 × 20 × 5 = 400.
        Assert.Equal(400, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  \[sdk\] ads: Interstitial kestrel-pub/1$", lines[^5]);
        Assert.EndsWith(" WARN  [sdk] ads: Interstitial kestrel-pub/1 closed after 5.0 s, watched", lines[^4]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  Enemies names: Enemy$", lines[^3]);
        Assert.EndsWith(" WARN  Enemies 12", lines[^2]);
        Assert.EndsWith(" ERROR Hitted _________", lines[^1]);
    }

    [Fact]
    public void A_line_longer_than_the_buffer_is_written_whole()
    {
        using var temp = new TempDirectory();
        var console = new StringWriter();
        var text = new string('x', 5000);
        using (var log = new FileLog(temp.Combine("ironyard.log"), console))
        {
            log.Info(text);
            // The short line afterwards shows that the long one left nothing behind in the buffer
            // and ended with its own line break.
            log.Info("after");
        }

        var lines = ReadShared(temp.Combine("ironyard.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO  " + text, lines[0]);
        Assert.EndsWith(" INFO  after", lines[1]);
    }

    /// <summary>
    /// Sharing has to allow writing because the log may still have the file open for it;
    /// File.ReadAllText shares for reading only and would clash with that. Trimming the end removes
    /// the last line break, which would otherwise add an empty entry.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd().Split(Environment.NewLine);
    }
}
