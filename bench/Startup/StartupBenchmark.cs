using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Ironyard.Bench.Startup;

/// <summary>
/// Time from process start to the first drawn frame of the desktop game, in a real window (needs a
/// display). Each run starts the Release game with <c>--frames 1</c>, a fresh profile and its own log
/// folder, and reads the game's own line "first frame drawn N ms after start" (measured from the
/// process start time the system keeps); the time the bench itself saw from starting the process
/// to that line is shown next to it. Warm runs follow one untimed run; cold runs first drop the
/// game's files from the page cache (the .NET runtime's shared files stay cached: this benchmark
/// runs on them, and so does anything else .NET on the machine).
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    private const int DontNeed = 4; // POSIX_FADV_DONTNEED

    public string Name => "startup";

    public string Description => "process start to first drawn frame of the desktop game (needs a display): cold and warm medians";

    public void Run(string[] args)
    {
        var warmRuns = Game.MissionFrameBenchmark.IntArg(args, "--runs", 7);
        var coldRuns = Game.MissionFrameBenchmark.IntArg(args, "--cold-runs", 5);
        var exe = Arg(args, "--exe") ?? DefaultGame();
        var extra = Arg(args, "--game-args");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: no display (DISPLAY is empty); run it under tools/with-display");
            return;
        }
        if (exe is null || !File.Exists(exe))
        {
            Console.WriteLine($"startup: no game at {exe ?? "(not found)"}; build it with `dotnet build -c Release src/Desktop` or pass --exe PATH");
            return;
        }
        Console.WriteLine($"game: {exe}");
        Console.WriteLine($"each run: --frames 1 with a fresh profile{(extra is null ? "" : ", plus " + extra)}; ms from process start to the first frame on screen");
        Console.WriteLine();
        Console.WriteLine($"{"run",-10} | {"game says ms",12} | {"bench saw ms",12} | {"process ran ms",14}");
        Console.WriteLine(new string('-', 58));

        var folder = Path.GetDirectoryName(Path.GetFullPath(exe))!;
        var cold = new List<Sample>();
        for (var i = 0; i < coldRuns; i++)
        {
            var evicted = Evict(folder);
            var r = Launch(exe, extra);
            if (r is null)
                return;
            cold.Add(r);
            Print($"cold {i + 1}", r, $"({evicted / 1024 / 1024} MB of files evicted)");
        }

        // One untimed run so the files are back in the cache, then the warm ones.
        if (Launch(exe, extra) is null)
            return;
        var warm = new List<Sample>();
        for (var i = 0; i < warmRuns; i++)
        {
            var r = Launch(exe, extra);
            if (r is null)
                return;
            warm.Add(r);
            Print($"warm {i + 1}", r, "");
        }

        Console.WriteLine();
        Summary("cold", cold);
        Summary("warm", warm);
    }

    private sealed record Sample(double GameMs, double SeenMs, double TotalMs);

    private static void Print(string name, Sample r, string note) =>
        Console.WriteLine($"{name,-10} | {r.GameMs,12:0} | {r.SeenMs,12:0} | {r.TotalMs,14:0} {note}");

    private static void Summary(string what, List<Sample> runs)
    {
        if (runs.Count == 0)
            return;
        var game = runs.Select(r => r.GameMs).Order().ToList();
        var seen = runs.Select(r => r.SeenMs).Order().ToList();
        Console.WriteLine($"{what}: median {Median(game):0} ms to the first frame (the game's own figure; min {game[0]:0}, max {game[^1]:0}, {runs.Count} runs); the bench saw median {Median(seen):0} ms");
    }

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static Sample? Launch(string exe, string? extra)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ironyard-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add("1");
            psi.ArgumentList.Add("--profile");
            psi.ArgumentList.Add(Path.Combine(dir, "profile"));
            if (extra is not null)
                foreach (var a in extra.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    psi.ArgumentList.Add(a);
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");

            double gameMs = double.NaN, seenMs = double.NaN;
            var t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null || !double.IsNaN(gameMs))
                    return;
                var m = FirstFrame().Match(e.Data);
                if (!m.Success)
                    return;
                seenMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                gameMs = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine("startup: the game did not finish within a minute");
                return null;
            }
            p.WaitForExit();
            var total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (double.IsNaN(gameMs))
            {
                Console.WriteLine($"startup: the game exited with {p.ExitCode} without logging its first frame");
                return null;
            }
            return new Sample(gameMs, seenMs, total);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Asks the kernel to drop the cached pages of every file under <paramref name="folder"/>; returns the bytes asked about.</summary>
    private static long Evict(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        long bytes = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try
            {
                using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read);
                if (posix_fadvise((int)handle.DangerousGetHandle(), 0, 0, DontNeed) == 0)
                    bytes += new FileInfo(file).Length;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return bytes;
    }

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // The Release game next to this benchmark's sources: <repo>/src/Desktop/bin/Release/net10.0/ironyard.
    internal static string? DefaultGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironyard.sln")))
                return Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "ironyard.exe" : "ironyard");
        }
        return null;
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_fadvise(int fd, long offset, long len, int advice);
}
