using System.Globalization;

namespace Ironyard.Bench.Window;

/// <summary>
/// Real-window mission frame times: the Release game at 1280x720 in a window, a mission in each
/// environment for 3600 frames after start-up (the autopilot fighting, or with --scripted the player
/// standing at the start while the enemies come), at the game's own settings (60 fps cap, full render
/// scale, rain by the seed's dice). Reports p50/p95/p99/worst per run and the spread over runs, the worst of
/// the first 600 frames of play against the rest, processor time and allocation; --cores all,8 runs
/// every mission on all processors and then held to the first 8; --sync-phases adds a profile.
/// Needs a display: run it under with-display, with `dotnet build -c Release src/Desktop` done first.
/// </summary>
public sealed class WindowFramesBenchmark : IBenchmark
{
    public string Name => "window-frames";

    public string Description => "Release game in a real window, a mission per environment for 3600 frames: p50/p95/p99/worst (needs a display)";

    public void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window-frames: no DISPLAY; run it under tools/with-display");
            return;
        }
        var game = GameRunner.FindGame(args);
        if (game is null)
        {
            Console.WriteLine("window-frames: no game binary; build it with `dotnet build -c Release src/Desktop` (or pass --game PATH)");
            return;
        }

        var quick = args.Contains("--quick");
        var frames = GameRunner.IntOption(args, "--frames", quick ? 600 : 3600);
        var runs = GameRunner.IntOption(args, "--runs", quick ? 1 : 3);
        var seed = GameRunner.IntOption(args, "--seed", 1);
        var autoplay = !args.Contains("--scripted");
        int? maxFps = GameRunner.Option(args, "--max-fps") is not null ? GameRunner.IntOption(args, "--max-fps", 0) : null;
        var syncPhases = args.Contains("--sync-phases");
        // --cores all,8: every mission on all processors, then held to the first 8 (the smallest machine the game runs on).
        var coreSets = new List<int?>();
        foreach (var set in (GameRunner.Option(args, "--cores") ?? "all").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            coreSets.Add(set == "all" ? null : int.TryParse(set, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null);
        var width = GameRunner.IntOption(args, "--width", 1280);
        var height = GameRunner.IntOption(args, "--height", 720);
        // Industrial level 6 and Dust level 7 by default; --env/--level pick one mission instead.
        var missions = GameRunner.Option(args, "--env") is null
            ? new[] { (Env: 1, Level: GameRunner.IntOption(args, "--level", 6)), (Env: 2, Level: GameRunner.IntOption(args, "--level", 7)) }
            : new[] { (Env: GameRunner.IntOption(args, "--env", 1), Level: GameRunner.IntOption(args, "--level", 6)) };

        Console.WriteLine($"game {game}");
        Console.WriteLine($"{width}x{height}, {frames} measured frames a run after {GameRunner.SkippedFrames} start-up frames, seed {seed}, " +
            (autoplay ? "autopilot playing" : "scripted start, player standing") + (maxFps is int c ? $", fps cap {c}" : ", the game's own fps cap"));
        Console.WriteLine();
        Console.WriteLine($"load before: {LoadAverage()}");
        Console.WriteLine($"{"mission",-13} | {"cores",5} | {"run",3} | {"p50 ms",7} | {"p95 ms",7} | {"p99 ms",7} | {"worst",7} | {"first600",8} | {"rest",7} | {"draws",6} | {"cpu ms/f",8} | {"steady",7} | {"B/frame",7}");
        Console.WriteLine(new string('-', 128));
        foreach (var cores in coreSets)
        {
            foreach (var (env, level) in missions)
            {
                var name = $"{(env switch { 1 => "Industrial", 2 => "Dust", _ => $"env {env}" })} {level}";
                var coreName = cores is int n ? n.ToString(CultureInfo.InvariantCulture) : Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture);
                var results = new List<GameRunner.Report>();
                for (var run = 1; run <= runs; run++)
                {
                    var r = GameRunner.Run(game, new GameRunner.Mission(env, level, frames, seed, autoplay, maxFps, width, height, cores, syncPhases));
                    if (r is not { } report)
                        continue;
                    results.Add(report);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-13} | {coreName,5} | {run,3} | {report.P50,7:0.0} | {report.P95,7:0.0} | {report.P99,7:0.0} | {report.Worst,7:0.0} | {report.FirstPlayWorst,8:0.0} | {report.RestWorst,7:0.0} | {report.MeanDraws,6:0} | {report.CpuMsPerFrame,8:0.0} | {report.SteadyCpuMsPerFrame,7:0.0} | {report.BytesPerFrame,7:0.##}"));
                    if (report.Autopilot is { } autopilot)
                        Console.WriteLine($"    autopilot: {autopilot}");
                    if (syncPhases && report.Phases is { } phases)
                    {
                        foreach (var p in phases)
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                                $"    {p.Name,-8} wall {p.WallMs,7:0.00} ms   cpu {p.CpuMs,7:0.00} ms (main thread {p.MainThreadCpuMs,6:0.00})   {p.Bytes,6:0.0} B"));
                    }
                }
                if (results.Count > 1)
                {
                    var p50 = results.Select(r => r.P50).Order().ToArray();
                    var p99 = results.Select(r => r.P99).Order().ToArray();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-13} | {coreName,5} | med | {p50[p50.Length / 2],7:0.0} |         | {p99[p99.Length / 2],7:0.0} |   spread p50 {p50[0]:0.0}-{p50[^1]:0.0}, p99 {p99[0]:0.0}-{p99[^1]:0.0}"));
                }
            }
        }
        Console.WriteLine($"load after: {LoadAverage()}");
        Console.WriteLine();
        Console.WriteLine("goal on 8 cores: p50 <= 16.7 ms, p99 <= 20 ms, worst <= 33 ms; first600 (the worst of the first 600 frames of play) no worse than rest (the worst after them); processor time <= 60 ms a frame; 0 bytes a frame.");
        Console.WriteLine("cpu ms/f is the game's processor time per frame over all its threads (the software renderer's included) and the whole run, start-up too; steady is the same over the measured frames only (from the frame report's phases). B/frame is the game's own log line. --sync-phases prints where each frame's time goes (a profile: the renderer is waited for after each phase).");
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
