/*
 * Launches the game once per mission as a child process and prints a table of its memory figures.
 * Run checks the display and the executable, then calls Play for each mission; Play starts the
 * game in a throwaway folder, polls PeakOf while it runs, and picks two report lines out of its
 * error stream. Those lines are parsed only after the process has ended and its output is drained.
 * A null from Play means no usable report, and Run goes on to the next mission.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ironyard.Bench.Startup;

/// <summary>
/// The desktop game's peak memory in a mission (needs a display; the goal is under 300 MB): the
/// Release game plays a mission for a few thousand frames (started with its start button, the player
/// standing while the enemies come), and the figure is the process's peak resident set, VmHWM in
/// /proc/PID/status. The game writes it at close together with its managed heap (now and at its
/// sampled peak); the bench also reads VmHWM itself while the game runs, as a check.
/// </summary>
public sealed partial class PeakMemoryBenchmark : IBenchmark
{
    private const double Mb = 1024.0 * 1024.0;

    public string Name => "peak-memory";

    public string Description => "peak resident memory of the desktop game in a mission (needs a display); goal under 300 MB";

    public void Run(string[] args)
    {
        var frames = Game.MissionFrameBenchmark.IntArg(args, "--frames", 3000);
        var exe = Arg(args, "--exe") ?? StartupBenchmark.DefaultGame();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("peak-memory: no display (DISPLAY is empty); run it under tools/with-display");
            return;
        }
        if (exe is null || !File.Exists(exe))
        {
            Console.WriteLine($"peak-memory: no game at {exe ?? "(not found)"}; build it with `dotnet build -c Release src/Desktop` or pass --exe PATH");
            return;
        }
        Console.WriteLine($"game: {exe}; {frames} frames of each mission, started with its button \"1\" at frame 30");
        Console.WriteLine();
        Console.WriteLine($"{"mission",-22} | {"peak resident MB",16} | {"bench saw MB",12} | {"resident at close MB",20} | {"heap MB",7} | {"heap peak MB",12} | {"GCs 0/1/2",9} | {"frame p50 ms",12}");
        Console.WriteLine(new string('-', 130));
        (int Env, int Level, string Name)[] missions = [(1, 6, "Industrial level 6"), (2, 3, "Dust level 3")];
        var worst = 0.0;
        foreach (var (env, level, name) in missions)
        {
            var r = Play(exe, env, level, frames);
            if (r is null)
            {
                Console.WriteLine($"{name,-22} | the game did not report its memory");
                continue;
            }
            // The verdict rests on the peak the game reports; the bench's own reading is only
            // printed beside it.
            worst = Math.Max(worst, r.PeakMb);
            Console.WriteLine($"{name,-22} | {r.PeakMb,16:0.0} | {r.SeenMb,12:0.0} | {r.ResidentMb,20:0.0} | {r.HeapMb,7:0.0} | {r.HeapPeakMb,12:0.0} | {r.Gcs,9} | {r.FrameP50,12}");
        }
        Console.WriteLine();
        Console.WriteLine($"highest peak: {worst:0.0} MB ({(worst < 300 ? "under" : "over")} the 300 MB goal)");
    }

    /// <summary>
    /// Sizes are in MB. FrameP50 stays text because it can be "?" when no frame time was found.
    /// </summary>
    private sealed record Result(double PeakMb, double SeenMb, double ResidentMb, double HeapMb, double HeapPeakMb, string Gcs, string FrameP50);

    private static Result? Play(string exe, int env, int level, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ironyard-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // UseShellExecute must be false for both the redirection and the environment change
            // below.
            var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // Each entry reaches the game as one argument, so "30:click 1" keeps its space without
            // quoting.
            foreach (var a in new[] { "--profile", Path.Combine(dir, "profile"), "--scene", "2", "--env", Inv(env), "--level", Inv(level), "--frames", Inv(frames), "--script", "30:click 1" })
                psi.ArgumentList.Add(a);
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
            // Filled in by the error-stream handler on another thread, and read only after the
            // final WaitForExit.
            string? memory = null, closing = null;
            using var p = Process.Start(psi)!;
            // Output is read and dropped: if nobody drained the redirected pipe, it could fill up
            // and block the game.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                if (e.Data.Contains("memory at close:", StringComparison.Ordinal))
                    memory = e.Data;
                else if (e.Data.Contains("closing after", StringComparison.Ordinal))
                    closing = e.Data;
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            long seen = 0;
            var deadline = Stopwatch.StartNew();
            // Returns false after 200 ms if the game is still running, which makes this the
            // sampling interval as well.
            while (!p.WaitForExit(200))
            {
                // VmHWM only rises, so a spike between two samples still shows in the next one.
                // Growth after the last sample is missed, so this can end below the game's figure.
                seen = Math.Max(seen, PeakOf(p.Id));
                if (deadline.Elapsed > TimeSpan.FromMinutes(10))
                {
                    p.Kill(entireProcessTree: true);
                    return null;
                }
            }
            // The overload with a timeout can return before the redirected output has been fully
            // handled. This one waits for the end of both streams, so a line written just before
            // exit is not lost.
            p.WaitForExit();
            var m = memory is null ? null : MemoryLine().Match(memory);
            if (m is null || !m.Success)
                return null;
            // A missing frame time costs only this column, while a missing memory line discards
            // the whole result.
            var p50 = closing is null ? "?" : P50().Match(closing) is { Success: true } pm ? pm.Groups[1].Value : "?";
            return new Result(D(m, 1), seen / Mb, D(m, 2), D(m, 3), D(m, 4), $"{m.Groups[5].Value}/{m.Groups[6].Value}/{m.Groups[7].Value}", p50);
        }
        finally
        {
            // Runs on every way out, the timeout included. A folder that can't be deleted is left
            // behind so that it doesn't spoil the measurement.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // VmHWM of a running process, in bytes (0 when it cannot be read).
    private static long PeakOf(int pid)
    {
        try
        {
            // "VmHWM: 204800 kB" is cut after the six-character label, trimmed to 204800 and
            // returned as 209715200 bytes, which is 200 MB.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                    return kb * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// The invariant culture reads "250.4" the same way on a machine whose decimal separator is a
    /// comma.
    /// </summary>
    private static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when the name is absent or is the last argument with no value after it.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Groups 1 to 4 are peak resident, resident, heap and heap peak; 5 to 7 are the three GC
    /// counts. Play reads them by number, so a new group in between shifts the rest.
    /// </summary>
    [GeneratedRegex(@"peak resident ([\d.]+) MB, resident ([\d.]+) MB; managed heap ([\d.]+) MB, peak ([\d.]+) MB; GCs (\d+)/(\d+)/(\d+)")]
    private static partial Regex MemoryLine();

    [GeneratedRegex(@"p50 ([\d.]+) ms")]
    private static partial Regex P50();
}
