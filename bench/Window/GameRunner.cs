using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Ironyard.Bench.Window;

/// <summary>
/// Starts the Release game in a real window for a mission, waits for it and reads back the frame
/// report it writes at exit (<c>--frame-report</c>). Each run gets a fresh settings folder so no run
/// inherits another's progress or settings.
/// </summary>
internal static class GameRunner
{
    /// <summary>Frames the game leaves out of its report while the mission loads and settles.</summary>
    public const int SkippedFrames = 120;

    /// <summary>The mission's start button is pressed on this frame (it is the briefing before).</summary>
    public const int StartFrame = 30;

    /// <summary>The autopilot reads the briefing for a moment before it starts: play is counted from this frame on.</summary>
    public const int AutoplayStartFrame = 60;

    /// <summary>Frames of play counted as the start, when every shader should already be built.</summary>
    public const int FirstPlayFrames = 600;

    /// <summary>One run. <paramref name="Cores"/>: the game is held to the first N processors (taskset), null for all of them; <paramref name="SyncPhases"/>: the profile mode.</summary>
    public readonly record struct Mission(int Environment, int Level, int MeasuredFrames, int Seed, bool Autoplay, int? MaxFps, int Width, int Height, int? Cores = null, bool SyncPhases = false);

    /// <summary>A phase of the frame: wall clock, processor time of all threads and of the main one (ms per frame), bytes allocated per frame.</summary>
    public readonly record struct Phase(string Name, double WallMs, double CpuMs, double MainThreadCpuMs, double Bytes);

    /// <summary>
    /// What a run measured. CpuMsPerFrame is the whole process's processor time over every frame, start-up
    /// included; SteadyCpuMsPerFrame the phases' sum over the measured frames only. FirstPlayWorst is the
    /// worst of the first <see cref="FirstPlayFrames"/> frames of play, RestWorst the worst after them.
    /// Autopilot is the autopilot's summary from the log (missions finished, won, what it was doing last).
    /// </summary>
    public readonly record struct Report(double P50, double P95, double P99, double Worst, double Mean, double MeanDraws, int MaxDraws, int Measured, double CpuMsPerFrame,
        double SteadyCpuMsPerFrame = 0, double FirstPlayWorst = 0, double RestWorst = 0, double BytesPerFrame = double.NaN, Phase[]? Phases = null, string? Autopilot = null);

    /// <summary>The game binary: --game PATH, else the Release build in the repository this benchmark sits in.</summary>
    public static string? FindGame(string[] args)
    {
        var given = Option(args, "--game");
        if (given is not null)
            return File.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "ironyard");
            if (File.Exists(candidate))
                return candidate;
            if (File.Exists(candidate + ".exe"))
                return candidate + ".exe";
        }
        return null;
    }

    /// <summary>Runs one mission; null (with the reason written out) when the game failed or wrote no report.</summary>
    public static Report? Run(string game, Mission mission, string? captureFile = null)
    {
        var work = Directory.CreateTempSubdirectory("ironyard-bench-");
        try
        {
            var reportFile = Path.Combine(work.FullName, "frames.json");
            var frames = SkippedFrames + mission.MeasuredFrames;
            var start = new ProcessStartInfo(mission.Cores is null ? game : "taskset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            void Add(params string[] values)
            {
                foreach (var v in values)
                    start.ArgumentList.Add(v);
            }
            // taskset holds the game and every thread it starts (the software renderer's too) to the first N processors.
            if (mission.Cores is int cores)
                Add("-c", cores <= 1 ? "0" : $"0-{cores - 1}", game);
            Add("--profile", Path.Combine(work.FullName, "profile"), "--scene", "2", "--env", Num(mission.Environment), "--level", Num(mission.Level),
                "--frames", Num(frames), "--width", Num(mission.Width), "--height", Num(mission.Height), "--windowed",
                "--seed", Num(mission.Seed), "--frame-report", reportFile);
            // The autopilot starts the mission and fights; without it the player stands at the start and the enemies come.
            if (mission.Autoplay)
                Add("--autoplay");
            else
                Add("--script", $"{StartFrame}:click 1");
            if (mission.MaxFps is int cap)
                Add("--max-fps", Num(cap));
            if (captureFile is not null)
                Add("--capture-draws", captureFile);
            if (mission.SyncPhases)
                Add("--sync-phases");

            var cpuBefore = ChildrenCpuMs();
            using var process = Process.Start(start)!;
            // Drain both pipes, or a chatty log fills one and the game blocks on it.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            process.WaitForExit();
            var cpu = ChildrenCpuMs() - cpuBefore;
            var log = stderr.Result + stdout.Result;
            if (process.ExitCode != 0 || !File.Exists(reportFile))
            {
                Console.WriteLine($"  the game exited with {process.ExitCode} and no frame report; its last lines:");
                foreach (var line in log.Split('\n').TakeLast(8))
                    Console.WriteLine("    " + line);
                return null;
            }
            using var json = JsonDocument.Parse(File.ReadAllText(reportFile));
            var r = json.RootElement;
            var phases = new List<Phase>();
            if (r.TryGetProperty("phases", out var ps))
            {
                foreach (var p in ps.EnumerateObject())
                    phases.Add(new Phase(p.Name, p.Value.GetProperty("wall_ms").GetDouble(), Number(p.Value, "cpu_ms"), Number(p.Value, "main_thread_cpu_ms"), Number(p.Value, "bytes")));
            }
            // Frame i of the list is frame i + 2 of the run.
            double first = 0, rest = 0;
            if (r.TryGetProperty("frame_times_ms", out var times))
            {
                var play = (mission.Autoplay ? AutoplayStartFrame : StartFrame) + 1;
                var i = 2;
                foreach (var t in times.EnumerateArray())
                {
                    var ms = t.GetDouble();
                    if (i >= play && i < play + FirstPlayFrames)
                        first = Math.Max(first, ms);
                    else if (i >= play + FirstPlayFrames)
                        rest = Math.Max(rest, ms);
                    i++;
                }
            }
            return new Report(
                r.GetProperty("p50_ms").GetDouble(),
                r.GetProperty("p95_ms").GetDouble(),
                r.GetProperty("p99_ms").GetDouble(),
                r.GetProperty("worst_ms").GetDouble(),
                r.GetProperty("mean_ms").GetDouble(),
                r.GetProperty("mean_draw_calls").GetDouble(),
                r.GetProperty("max_draw_calls").GetInt32(),
                r.GetProperty("measured_frames").GetInt32(),
                cpu / Math.Max(1, frames),
                phases.Sum(p => p.CpuMs), first, rest, AllocatedPerFrame(log), phases.ToArray(), AutopilotSummary(log));
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Number(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;

    /// <summary>
    /// The game's own figure from its log: "steady play allocated ... (N bytes a frame)" (frames settled
    /// after their scene's load), else "allocated ... (N bytes a frame)"; NaN when neither is there.
    /// </summary>
    public static double AllocatedPerFrame(string log)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, @"steady play allocated [^\n]*\(([\d.]+) bytes a frame\)");
        if (!m.Success)
            m = System.Text.RegularExpressions.Regex.Match(log, @"allocated [^\n]*\(([\d.]+) bytes a frame\)");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>The autopilot's closing line ("1 missions finished, 1 won; ...; last doing: ..."); null without one.</summary>
    public static string? AutopilotSummary(string log)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, @"autoplay: (\d+ missions finished[^\n]*)");
        return m.Success ? m.Groups[1].Value.TrimEnd('\r') : null;
    }

    /// <summary>Processor time of every finished child process so far, in ms (0 where the system will not say).</summary>
    private static double ChildrenCpuMs()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return 0;
        var usage = new long[18];
        // getrusage(RUSAGE_CHILDREN): user and system time as two (seconds, microseconds) pairs first.
        return getrusage(-1, usage) == 0 ? (usage[0] + usage[2]) * 1000.0 + (usage[1] + usage[3]) / 1000.0 : 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, long[] usage);

    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
