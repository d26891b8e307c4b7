/*
 * Times the gameplay scene's load by taking a frame apart: the load is requested between Step and
 * EndFrame, EndFrame is timed as the build, and the next two frames are timed after it. Run plays
 * two roles. With a child mode among its arguments it does that one job, prints tagged lines and
 * returns; otherwise it starts its own executable again for the cold figures and reads those lines
 * back. The warm, menu, hot and start-button cases then share one Runtime, so their order matters:
 * each starts from the scene and the compiled code that the earlier cases left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Ironyard.Game;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Bench.Game;

/// <summary>
/// How long the gameplay scene takes to load: from <c>LoadScene(2)</c> at the end of a frame until
/// the end of the frame in which every object of the new scene has woken and started ("ready"), and
/// one frame more (the first frame after the start-up). Cold is the first load in a fresh process (a
/// child process each time, so nothing has been compiled yet); warm is the average of ten reloads in
/// one process. Then the same from the menu scene (position 1), directly and through its start button.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    /// <summary>
    /// Game time handed to each frame, however long the frame really takes: 30 frames are half a
    /// second of play.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const string ColdChild = "--cold-child";
    /// <summary>
    /// First word of a cold child's result line. The parent finds the line by it and passes over
    /// anything else the child prints.
    /// </summary>
    private const string ColdTag = "COLD";
    private const string ColdParts = "--cold-parts";
    private const string PartTag = "PART";
    /// <summary>
    /// NewRuntime registers this index with a builder that does nothing, so a load of it costs only
    /// the removal of the old scene.
    /// </summary>
    private const int EmptyScene = 99;

    public string Name => "scene-load";

    public string Description => "gameplay scene load time: cold (fresh process) and warm (10 reloads); from the menu scene";

    public void Run(string[] args)
    {
        // The child modes are checked first and return, so a child prints no tables and starts no
        // further processes.
        if (args.Contains(ColdParts))
        {
            ColdPartsChild();
            return;
        }
        if (args.Contains(ColdChild))
        {
            // One cold load, reported on one line for the parent.
            var cold = LoadOnce(NewRuntime(), fromScene: null);
            // Nine values in the order of Load's constructor, which RunColdChild reads back by
            // position; change both together. The invariant culture keeps the decimal point
            // readable for the parent whatever the machine's settings.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ColdTag} {cold.BuildMs} {cold.StartFrameMs} {cold.NextFrameMs} {cold.Bytes} {cold.Objects} {cold.GridFrame} {cold.GridMs} {cold.Gen0} {cold.Gen2}"));
            return;
        }
        var quick = args.Contains("--quick");
        // --quick lowers only the default number of cold runs, each of which costs a whole
        // process; the warm default stays at 10.
        var coldRuns = MissionFrameBenchmark.IntArg(args, "--cold-runs", quick ? 2 : 3);
        var warmRuns = MissionFrameBenchmark.IntArg(args, "--warm-runs", 10);

        Console.WriteLine("times in ms; 'unload + build' is the end of the frame that asked for the load (old scene removed, new one built),");
        Console.WriteLine("'wake + start' the next frame (every new object wakes and starts), 'ready' the two together, '+1 frame' one frame more");
        Console.WriteLine();
        Console.WriteLine($"{"case",-44} | {"unload + build",14} | {"wake + start",12} | {"ready",8} | {"+1 frame",8} | {"MB alloc",8} | {"objects",7} | {"grid in frame",13} | {"GCs 0/2",7}");
        Console.WriteLine(new string('-', 147));

        var colds = new List<Load>();
        for (var i = 0; i < coldRuns; i++)
        {
            // The first child without a result ends the cold series. The warm cases still run.
            var c = RunColdChild();
            if (c is null)
                break;
            colds.Add(c);
            Print($"cold, fresh process #{i + 1}", c);
        }
        if (colds.Count > 1)
            Print($"cold, median of {colds.Count}", Median(colds));
        // Done before this process loads any scene, but the lines are kept and printed as the last
        // table.
        var parts = RunChild(ColdParts, PartTag);

        // Warm: one untimed load first, so everything the scene runs has been compiled.
        var rt = NewRuntime();
        LoadOnce(rt, fromScene: null);
        // Warm: the next ten loads in a row, as a player meets them (restart, next level, ...).
        var warm = new List<Load>();
        for (var i = 0; i < warmRuns; i++)
        {
            // Half a second of play between loads, so each reload unloads a scene that has been
            // running, not one that has only just started.
            PlayFrames(rt, 30);
            warm.Add(LoadOnce(rt, fromScene: null));
        }
        Print($"warm, gameplay -> gameplay, mean of {warmRuns}", Mean(warm));
        Print($"warm, gameplay -> gameplay, best of {warmRuns}", Best(warm));
        Print($"warm, gameplay -> gameplay, worst of {warmRuns}", Worst(warm));
        var menuWarm = new List<Load>();
        // No PlayFrames here: LoadOnce itself goes to the menu and runs it for 30 frames before it
        // starts timing.
        for (var i = 0; i < warmRuns; i++)
            menuWarm.Add(LoadOnce(rt, fromScene: GameScenes.Menu));
        Print($"warm, menu (1) -> gameplay, next {warmRuns}", Mean(menuWarm));

        // Hot: the cases take turns, round after round, so each sees the same compiling behind it (a
        // method that runs once per load stays unoptimised for its first thirty calls or so).
        var hot = new List<Load>();
        var collected = new List<Load>();
        var menu = new List<Load>();
        var unload = new List<double>();
        for (var i = 0; i < warmRuns; i++)
        {
            PlayFrames(rt, 30);
            hot.Add(LoadOnce(rt, fromScene: null));

            menu.Add(LoadOnce(rt, fromScene: GameScenes.Menu));

            // After a full collection: what the load costs when no collection lands in it.
            PlayFrames(rt, 30);
            // The first collection finds objects with finalizers, the wait lets those run, and the
            // second collection frees what they were holding.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            collected.Add(LoadOnce(rt, fromScene: null));

            // Unloading alone: gameplay -> an empty scene, then back (untimed).
            PlayFrames(rt, 30);
            rt.Services.Input.BeginFrame();
            rt.Step(Dt);
            // As in LoadOnce, the request falls between Step and EndFrame, so the game's own work
            // for this frame stays outside the timed part.
            rt.LoadScene(EmptyScene);
            var t0 = Stopwatch.GetTimestamp();
            rt.EndFrame();
            unload.Add(Ms(t0, Stopwatch.GetTimestamp()));
            // Puts the gameplay scene back, because the next round, and StartButton after the last
            // one, carry on with this same runtime.
            LoadOnce(rt, fromScene: null);
        }
        // Loads are numbered from 1: one untimed, then warmRuns warm and warmRuns from the menu,
        // so 10 runs make the first hot load number 22. Each round calls LoadOnce four times,
        // which gives 40 loads and the range 22-61. Adding a load to any of these loops means
        // changing this sum.
        var first = 2 + 2 * warmRuns;
        Print($"hot (loads {first}-{first + 4 * warmRuns - 1}), gameplay -> gameplay", Mean(hot));
        Print("hot, the same, each after a full GC", Mean(collected));
        Print("hot, menu (1) -> gameplay", Mean(menu));
        Console.WriteLine($"{"hot, unload only (gameplay -> empty)",-44} | {unload.Average(),14:0.00} |");
        Console.WriteLine();
        Console.WriteLine("'ready' load by load: warm gameplay -> gameplay: "
            + string.Join(" ", warm.Select(l => l.ReadyMs.ToString("0", CultureInfo.InvariantCulture))));
        Console.WriteLine("                      then menu -> gameplay:     "
            + string.Join(" ", menuWarm.Select(l => l.ReadyMs.ToString("0", CultureInfo.InvariantCulture))));
        Console.WriteLine("                      then hot rounds:           "
            + string.Join(" ", hot.Select(l => l.ReadyMs.ToString("0", CultureInfo.InvariantCulture))));

        Console.WriteLine();
        Console.WriteLine("(GCs: collections of generation 0 and 2 in the 'ready' + 1 frame window, summed over the runs for the means)");
        if (warm.Count > 0)
            Console.WriteLine($"navigation grid: built at the end of the level's first frame (or on an earlier path request), in frame {warm[^1].GridFrame} after the load ('+1 frame' = 2), {warm[^1].GridMs:0.0} ms");

        StartButton(rt, warmRuns);

        if (parts.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("what a cold build spends its time on (another fresh process; each part run twice: first call, then again):");
            Console.WriteLine($"{"part",-52} | {"first ms",9} | {"again ms",9}");
            Console.WriteLine(new string('-', 76));
            foreach (var line in parts)
            {
                // Name, first time and second time; a line with any other number of fields is
                // dropped, so a part's name must not contain the separator.
                var f = line.Split('|');
                if (f.Length == 3)
                    Console.WriteLine($"{f[0],-52} | {f[1],9} | {f[2],9}");
            }
        }
    }

    // The pieces of the gameplay build that can be called on their own, cold and then again; then the load.
    private static void ColdPartsChild()
    {
        // The order counts: what the three parts compile is no longer cold when the whole build is
        // timed after them. The second LoadOnce then reloads over the first, so its build time
        // includes unloading a gameplay scene.
        var log = new MemoryLog();
        Part("level table (Data/levels.json)", () => LevelTable.LoadDefault(log));
        Part("Industrial yard blueprint", () => IndustrialYard.Create());
        Part("Dust town blueprint", () => DustTown.Create());
        var rt = NewRuntime();
        var cold = LoadOnce(rt, fromScene: null);
        var again = LoadOnce(rt, fromScene: null);
        Report("gameplay scene: unload + build (parts above run)", cold.BuildMs, again.BuildMs);
        Report("gameplay scene: wake + start", cold.StartFrameMs, again.StartFrameMs);
        Report("gameplay scene: next frame", cold.NextFrameMs, again.NextFrameMs);

        static void Part(string name, Action run)
        {
            // The two calls run back to back, with t1 both ending the first and starting the
            // second. Whatever the call returns is thrown away.
            var t0 = Stopwatch.GetTimestamp();
            run();
            var t1 = Stopwatch.GetTimestamp();
            run();
            Report(name, Ms(t0, t1), Ms(t1, Stopwatch.GetTimestamp()));
        }

        static void Report(string name, double first, double again) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PartTag} {name}|{first:0.0}|{again:0.0}"));
    }

    /// <summary>
    /// Runs this benchmark in a new process and returns its lines that start with the tag, without
    /// the tag. The list is empty when no process could be started or nothing matched, and the
    /// caller then leaves out the table.
    /// </summary>
    private static List<string> RunChild(string mode, string tag)
    {
        var found = new List<string>();
        var exe = Environment.ProcessPath;
        if (exe is null)
            return found;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(SceneLoadBenchmark).Assembly.Location);
        // The same text as Name, followed by the mode that Run looks for in its arguments;
        // RunColdChild builds its command in the same way.
        psi.ArgumentList.Add("scene-load");
        psi.ArgumentList.Add(mode);
        using var p = Process.Start(psi);
        if (p is null)
            return found;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        // With the tag PART, "PART Dust town blueprint|5.0|0.1" becomes "Dust town
        // blueprint|5.0|0.1". TrimEnd also removes the carriage return left by Windows line ends.
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(tag + " ", StringComparison.Ordinal))
                found.Add(line[(tag.Length + 1)..].TrimEnd());
        return found;
    }

    /// <summary>
    /// One measured load, or several combined by Mean. GridFrame counts frames after the load from
    /// 1, and 0 means that the grid was still stale when LoadOnce stopped looking.
    /// </summary>
    private sealed record Load(double BuildMs, double StartFrameMs, double NextFrameMs, long Bytes, int Objects, int GridFrame, double GridMs, int Gen0 = 0, int Gen2 = 0)
    {
        public double ReadyMs => BuildMs + StartFrameMs;
    }

    /// <summary>
    /// The '+1 frame' column is cumulative: build 100, start 50 and next frame 10 print as ready
    /// 150 and +1 frame 160. A GridFrame of 0 prints as a dash.
    /// </summary>
    private static void Print(string name, Load l) =>
        Console.WriteLine($"{name,-44} | {l.BuildMs,14:0.00} | {l.StartFrameMs,12:0.00} | {l.ReadyMs,8:0.00} | {l.ReadyMs + l.NextFrameMs,8:0.00} | {l.Bytes / 1048576.0,8:0.0} | {l.Objects,7} | {(l.GridFrame > 0 ? l.GridFrame.ToString(CultureInfo.InvariantCulture) : "-"),13} | {$"{l.Gen0}/{l.Gen2}",7}");

    /// <summary>
    /// The static menu selections are written after the process reset, so the reset cannot undo
    /// them. One frame is run before the runtime is handed out, which keeps that first frame out of
    /// the timings.
    /// </summary>
    private static Runtime NewRuntime()
    {
        GameProcess.Reset();
        var rt = new Runtime(EngineServices.Headless(seed: 3));
        GameScenes.Register(rt);
        rt.RegisterScene(EmptyScene, "Empty", _ => { });
        MainMenuManager.SelectedEnv = MissionRig.DefaultEnv;
        MainMenuManager.currentLevelFromMainMenu = MissionRig.DefaultLevel;
        rt.Tick(Dt);
        return rt;
    }

    /// <summary>
    /// Each frame opens with BeginFrame on the input and then ticks, the same order as in the timed
    /// frames.
    /// </summary>
    private static void PlayFrames(Runtime rt, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rt.Services.Input.BeginFrame();
            rt.Tick(Dt);
        }
    }

    /// <summary>
    /// Optionally loads <paramref name="fromScene"/> first and runs it a while (untimed); then a frame
    /// that asks for the gameplay scene at its end, timed from the request on.
    /// </summary>
    private static Load LoadOnce(Runtime rt, int? fromScene)
    {
        // With null the load starts from whatever scene is active: gameplay in the warm reloads,
        // the empty scene after the unload test.
        if (fromScene is { } from)
        {
            rt.LoadSceneNow(from);
            PlayFrames(rt, 30);
        }
        // The menu hands these over; a reload keeps them.
        MainMenuManager.SelectedEnv = MissionRig.DefaultEnv;
        MainMenuManager.currentLevelFromMainMenu = MissionRig.DefaultLevel;
        // Fetched before the load and read after it, so the grid figures depend on the runtime
        // keeping this one navigation object from scene to scene.
        var nav = rt.Navigation();

        rt.Services.Input.BeginFrame();
        rt.Step(Dt);
        rt.LoadScene(GameScenes.Gameplay);
        // The counters are read before t0, so reading them is not part of the build time.
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var g0 = GC.CollectionCount(0);
        var g2 = GC.CollectionCount(2);
        var t0 = Stopwatch.GetTimestamp();
        rt.EndFrame();
        var t1 = Stopwatch.GetTimestamp();
        rt.Services.Input.BeginFrame();
        rt.Tick(Dt);
        var t2 = Stopwatch.GetTimestamp();
        // Allocation is counted on this thread only and stops after the wake and start frame,
        // while the collection counts below also take in the frame after it.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // The grid counts as built once it is no longer stale. Fresh here gives 1, fresh after the
        // next frame gives 2, and the loop below tries frames 3 to 600 before leaving 0.
        var gridFrame = nav.IsStale ? 0 : 1;
        rt.Services.Input.BeginFrame();
        rt.Tick(Dt);
        var t3 = Stopwatch.GetTimestamp();
        var gen0 = GC.CollectionCount(0) - g0;
        var gen2 = GC.CollectionCount(2) - g2;
        if (gridFrame == 0 && !nav.IsStale)
            gridFrame = 2;
        // Later frames only to find the grid's frame, untimed.
        for (var f = 3; gridFrame == 0 && f <= 600; f++)
        {
            PlayFrames(rt, 1);
            if (!nav.IsStale)
                gridFrame = f;
        }
        if (rt.ActiveScene.BuildIndex != GameScenes.Gameplay || GameManager.Instance is null)
            Console.WriteLine("  note: the gameplay scene did not come up as expected");
        // Objects and grid time are read after those extra frames, so the object count is that of
        // a scene already in play.
        return new Load(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), bytes, rt.CountObjects(), gridFrame, nav.Grid?.BuildMilliseconds ?? 0, gen0, gen2);
    }

    // Through the menu's own start button "9" (levels panel): the loading panel, its short wait, the load.
    private static void StartButton(Runtime rt, int runs)
    {
        Console.WriteLine();
        // Sums over the runs, divided by the number done only when printed.
        double waiting = 0, build = 0, start = 0;
        var framesTotal = 0;
        var done = 0;
        var byHandler = false;
        for (var i = 0; i < runs; i++)
        {
            // Each run needs a newly loaded menu, since the run before it ended in the gameplay
            // scene.
            rt.LoadSceneNow(GameScenes.Menu);
            PlayFrames(rt, 30);
            var menu = rt.FindFirst<MainMenuManager>();
            if (menu is null)
            {
                Console.WriteLine("menu start button: scene 1 has no MainMenuManager; skipped");
                return;
            }
            MainMenuManager.SelectedEnv = MissionRig.DefaultEnv;
            MainMenuManager.currentLevelFromMainMenu = MissionRig.DefaultLevel;
            var t0 = Stopwatch.GetTimestamp();
            // The button sits on the levels panel; with the panel closed, its handler gets the press.
            if (rt.UI().FindButton("9") is { } button)
                rt.UI().Press(button);
            else
            {
                byHandler = true;
                menu.OnButtonClick("9");
            }
            // Menu frames until one asks for the load at its end, then the load, then the start-up frame.
            var frames = 0;
            long tRequest = 0, tBuilt = 0, tReady = 0;
            // At most 600 frames, ten seconds of game time, so a press that never leads to a load
            // cannot hang the benchmark. Every frame without a request still has to be ended
            // before the next one begins.
            while (frames < 600)
            {
                rt.Services.Input.BeginFrame();
                rt.Step(Dt);
                frames++;
                if (!rt.IsLoadPending)
                {
                    rt.EndFrame();
                    continue;
                }
                // The request was made inside Step, so the clock for the build starts here and
                // EndFrame carries out the load, matching t0 and t1 in LoadOnce.
                tRequest = Stopwatch.GetTimestamp();
                rt.EndFrame();
                tBuilt = Stopwatch.GetTimestamp();
                rt.Services.Input.BeginFrame();
                rt.Tick(Dt);
                frames++;
                tReady = Stopwatch.GetTimestamp();
                break;
            }
            // tReady is still 0 when the loop ran out of frames. One failed run drops the whole
            // case, including the sums so far.
            if (tReady == 0 || rt.ActiveScene.BuildIndex != GameScenes.Gameplay)
            {
                Console.WriteLine("menu start button: the gameplay scene did not load within 600 frames; skipped");
                return;
            }
            // Processor time for the menu's frames, not the wait a player sees: headless frames
            // follow one another without waiting for the clock.
            waiting += Ms(t0, tRequest);
            build += Ms(tRequest, tBuilt);
            start += Ms(tBuilt, tReady);
            framesTotal += frames;
            done++;
        }
        Console.WriteLine($"menu start button \"9\"{(byHandler ? " (sent to MainMenuManager.OnButtonClick: the levels panel is closed in a fresh menu)" : "")} -> gameplay ready, mean of {done}:");
        Console.WriteLine($"  {framesTotal / (double)done:0} frames of 1/60 s: the menu's wait of {MainMenuManager.StartGameDelay:0.#} s of game time ({waiting / done:0.0} ms of CPU headless),");
        Console.WriteLine($"  then unload + build {build / done:0.00} ms and wake + start {start / done:0.00} ms: ready {(build + start) / done:0.00} ms after the request;");
        // The player's wait is the menu's delay in real time plus the load: a delay of 2 s with a
        // build of 100 ms and a start of 50 ms would give 2150 ms.
        Console.WriteLine($"  on screen about {MainMenuManager.StartGameDelay * 1000 + (build + start) / done:0} ms from the press");
    }

    /// <summary>
    /// Stopwatch ticks to milliseconds: at 10,000,000 ticks a second, a difference of 50,000 is 5
    /// ms.
    /// </summary>
    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Does one cold load in a new process and rebuilds its Load from the tagged line. Null means
    /// that no process could be started or that no line fitted.
    /// </summary>
    private static Load? RunColdChild()
    {
        var exe = Environment.ProcessPath;
        if (exe is null)
            return null;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under "dotnet Ironyard.Bench.dll" the host needs the assembly first.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(SceneLoadBenchmark).Assembly.Location);
        psi.ArgumentList.Add("scene-load");
        psi.ArgumentList.Add(ColdChild);
        using var p = Process.Start(psi);
        if (p is null)
            return null;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            // The tag and nine values make ten words. A field added to the child's line must be
            // counted here, or every result is passed over.
            if (parts.Length == 10 && parts[0] == ColdTag)
            {
                // Everything is parsed as double and the whole numbers are cast back, which is
                // exact for byte counts up to 2^53.
                var v = parts.Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                return new Load(v[0], v[1], v[2], (long)v[3], (int)v[4], (int)v[5], v[6], (int)v[7], (int)v[8]);
            }
        }
        Console.WriteLine($"cold child process gave no result (exit {p.ExitCode}): {errors.Trim()}");
        return null;
    }

    /// <summary>
    /// Times and bytes are averaged and collections are summed, but the object count and grid frame
    /// come from the last load. The list must not be empty, as Average throws on an empty one.
    /// </summary>
    private static Load Mean(List<Load> l) => new(l.Average(x => x.BuildMs), l.Average(x => x.StartFrameMs), l.Average(x => x.NextFrameMs),
        (long)l.Average(x => x.Bytes), l[^1].Objects, l[^1].GridFrame, l.Average(x => x.GridMs), l.Sum(x => x.Gen0), l.Sum(x => x.Gen2));

    /// <summary>
    /// Picks one whole load by its ready time, so the other columns belong to that same run and are
    /// not each column's own minimum.
    /// </summary>
    private static Load Best(List<Load> l) => l.MinBy(x => x.ReadyMs)!;

    private static Load Worst(List<Load> l) => l.MaxBy(x => x.ReadyMs)!;

    /// <summary>
    /// The middle load by ready time, again as one whole run. Three loads give the second; an even
    /// count takes the slower of the middle two, so two loads give the slower.
    /// </summary>
    private static Load Median(List<Load> l) => l.OrderBy(x => x.ReadyMs).ElementAt(l.Count / 2);

}
