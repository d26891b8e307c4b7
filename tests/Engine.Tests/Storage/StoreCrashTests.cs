/*
 * Runs a child program that saves the store in a loop, kills it after a random delay and reopens
 * the store in this process to compare its counter with the numbers the child printed. All rounds
 * share one directory, so each child starts from the files the previous kill left, and the
 * expected counter carries over. The child's output arrives through callbacks on other threads,
 * which hand results to the waiting test through a volatile write, an event and a lock.
 */
using System.Diagnostics;
using System.Text;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.StoreTorture;
using Xunit.Abstractions;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves the store in a loop, at random moments, again and again, and checks after every
/// kill that the store still loads and holds at least the last save the process reported as completed.
/// IRONYARD_STORE_KILLS=N kills it N times, however long that takes.
/// </summary>
public sealed class StoreCrashTests
{
    private const int Rounds = 32;
    private const int MaxDelayMs = 150;
    private static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(25);

    private readonly ITestOutputHelper _output;

    public StoreCrashTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void AKillAtAnyMomentNeverLosesACompletedSave()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Ironyard.StoreTorture.dll");
        Assert.True(File.Exists(child), $"{child} was not built next to the tests");
        // The seed goes into the failure messages. It repeats the sequence of delays, but not the
        // exact instruction a kill lands on.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var lastCompleted = -1;
        var recoveries = 0;
        var clock = Stopwatch.StartNew();

        // Unset, unparsable, zero or negative values give 0, which selects the default run: at
        // least 10 rounds, then up to 32 while the time budget lasts. A positive value ignores the
        // budget.
        var asked = int.TryParse(Environment.GetEnvironmentVariable("IRONYARD_STORE_KILLS"), out var kills) && kills > 0 ? kills : 0;
        var round = 0;
        // A slow machine gets fewer rounds rather than a test that runs for minutes.
        for (; asked > 0 ? round < asked : round < Rounds && (round < 10 || clock.Elapsed < TimeBudget); round++)
        {
            var delay = random.Next(0, MaxDelayMs + 1);
            var run = RunAndKill(child, dir.Path, delay);
            lastCompleted = Math.Max(lastCompleted, run.LastCompleted);
            var context = $"seed {seed}, round {round}, kill {delay} ms after the first save, last completed save {lastCompleted}";
            // A value of -1 means no number was read before the kill. Checked before the store is
            // opened, so a child that failed to start is not reported as a lost save.
            Assert.True(run.LastCompleted >= 0, $"{context}: the child never saved. Its errors: {run.Errors}");

            var log = new MemoryLog();
            var store = new FileSettingsStore(dir.Path, log);
            var logText = string.Join(" | ", log.Lines);

            // The counter may be ahead, because a save can reach the disk before its number is
            // printed and read. Only a lower counter means a completed save was lost.
            Assert.True(store.GetInt(TortureData.CounterKey, -1) >= lastCompleted,
                $"{context}: the store came back with counter {store.GetInt(TortureData.CounterKey, -1)}. Log: {logText}");
            Assert.Null(TortureData.Check(store));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            if (logText.Contains("restored", StringComparison.Ordinal))
                recoveries++;
        }

        _output.WriteLine($"seed {seed}: {round} kills, last completed save {lastCompleted}, {recoveries} loads restored from .tmp/.bak");
    }

    private static ChildRun RunAndKill(string childDll, string directory, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(directory);

        var last = -1;
        var errors = new StringBuilder();
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, out var completed))
            {
                Volatile.Write(ref last, completed);
                firstSave.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                    errors.AppendLine(line);
            }
        };

        process.Start();
        // Both pipes are drained while the child runs; a full one would block it in the middle of
        // its loop.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The delay counts from the first reported save, so runtime start-up does not use it
            // up. After 20 seconds without a save the child is killed with nothing reported.
            if (firstSave.Wait(TimeSpan.FromSeconds(20)) && delayMs > 0)
                Thread.Sleep(delayMs);
            if (process.HasExited)
            {
                process.WaitForExit();
                lock (errors)
                    errors.Append($"(exited by itself with code {process.ExitCode})");
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the last output lines to be read.
            process.WaitForExit();
        }

        lock (errors)
            return new ChildRun(Volatile.Read(ref last), errors.ToString());
    }

    /// <summary>The dotnet executable running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        // <root>/shared/Microsoft.NETCore.App/<version>/ holds the runtime; the host sits in <root>.
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location);
        // Three levels up from <root>/shared/Microsoft.NETCore.App/<version> is <root>. If no host
        // is found there, the bare name leaves the search to the system path.
        var root = runtimeDir is null ? null : Path.GetFullPath(Path.Combine(runtimeDir, "..", "..", ".."));
        var candidate = root is null ? null : Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return candidate is not null && File.Exists(candidate) ? candidate : "dotnet";
    }

    private readonly record struct ChildRun(int LastCompleted, string Errors);
}
