using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Npc;
using Ironyard.Sdk;

namespace Ironyard.Bench.Game;

/// <summary>
/// Garbage made by a mission in play. First the managed bytes one frame allocates in steady play with
/// 20, 60 and 200 hunting enemies (the goal is none), then the collections during a one-minute
/// mission of 3600 frames (the goal is none), counted from the start button and again in steady
/// play. Then where the bytes come from: by frame phase and behaviour type (the frame profiler), by
/// allocated type (the runtime's allocation ticks), and by switching parts of the game off.
/// <c>--standing</c> counts standing play as the window's steady line does (<c>--each-frame</c> names
/// each frame that allocated), <c>--autoplay [--env N --level N]</c> the bot playing a mission (<c>--game</c>: from the splash through the menu, mission after mission) and
/// <c>--menu</c> the menu left alone, each listing every call that allocated; with the runtime's event
/// session asked for at start (see <see cref="ObjectAllocations"/>) the bot's mission also names the
/// objects by type (<c>--each-object</c>: by frame).
/// </summary>
public sealed class MissionAllocBenchmark : IBenchmark
{
    private const float Dt = 1f / 60f;

    private static byte[]? _sink;

    public string Name => "mission-alloc";

    public string Description => "bytes per frame and GCs per minute of play; where the garbage comes from";

    public void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var frames = MissionFrameBenchmark.IntArg(args, "--frames", 600);
        var warmup = MissionFrameBenchmark.IntArg(args, "--warmup", quick ? 300 : 600);
        var minuteEnemies = MissionFrameBenchmark.IntArg(args, "--enemies", 60);
        var sampleFrames = MissionFrameBenchmark.IntArg(args, "--sample-frames", quick ? 3000 : 6000);
        var counts = new[] { 20, 60, 200 };
        if (args.Contains("--standing"))
        {
            Standing(args);
            return;
        }
        if (args.Contains("--autoplay"))
        {
            Autoplayed(args);
            return;
        }
        if (args.Contains("--menu"))
        {
            Menu(args);
            return;
        }

        Console.WriteLine($"Industrial level {MissionRig.DefaultLevel}, frames of 1/60 s, {warmup} warm-up frames (at least 1 s, and until every enemy has reached the player and fired); the player fires an automatic rifle, enemies cannot die");
        Console.WriteLine();
        Console.WriteLine($"steady play, {frames} frames:");
        Console.WriteLine($"{"enemies",7} | {"B/frame",9} | {"B/s of play",11} | {"KB/minute",9} | {"B/frame/enemy",13} | {"GCs 0/1/2",9}");
        Console.WriteLine(new string('-', 75));
        foreach (var n in counts)
        {
            var rig = MissionRig.Start(n);
            MissionFrameBenchmark.Warm(rig, warmup);
            var (bytes, gcs) = Count(rig, frames);
            var perFrame = bytes / (double)frames;
            Console.WriteLine($"{rig.Enemies,7} | {perFrame,9:0} | {perFrame * 60,11:0} | {perFrame * 3600 / 1024,9:0} | {perFrame / rig.Enemies,13:0.0} | {gcs,9}");
        }

        Console.WriteLine();
        Console.WriteLine($"one-minute mission with {minuteEnemies} enemies, 3600 frames, each after a full collection:");
        Console.WriteLine($"{"from",-44} | {"KB allocated",12} | {"B/frame",9} | {"GCs 0/1/2",9}");
        Console.WriteLine(new string('-', 84));
        {
            var rig = MissionRig.Start(minuteEnemies);
            var (bytes, gcs) = Count(rig, 3600, collectFirst: true);
            Console.WriteLine($"{"the start button (batch spawned, grid built)",-44} | {bytes / 1024.0,12:0.0} | {bytes / 3600.0,9:0} | {gcs,9}");
            (bytes, gcs) = Count(rig, 3600, collectFirst: true);
            Console.WriteLine($"{"the next minute (steady play)",-44} | {bytes / 1024.0,12:0.0} | {bytes / 3600.0,9:0} | {gcs,9}");
        }
        var budget = Gen0Budget();
        Console.WriteLine($"gen0 budget on this machine: about {budget / 1024.0 / 1024.0:0.0} MB allocated between two gen0 collections");

        Standing(args);
        Where(counts[^1], frames, warmup);
        Sample(counts[^1], sampleFrames, warmup);
        Bisect(counts[^1], frames, warmup);

        Console.WriteLine();
        Console.WriteLine($"(at the gen0 budget above, a frame of N bytes means one gen0 collection every {budget / 60.0 / 1024:0} / (N/1024) seconds of play)");
    }

    private static (long Bytes, string Gcs) Count(MissionRig rig, int frames, bool collectFirst = false)
    {
        if (collectFirst)
        {
            // The second collection frees what the finalizers of the first have let go. It all
            // happens before the counters are read, so these forced collections are not in the
            // result.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        // A collection of an older generation also raises the counts of the younger ones, so the
        // gen0 figure includes the gen1 and gen2 collections.
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            rig.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        return (bytes, $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
    }

    private static void Where(int enemies, int frames, int warmup)
    {
        var rig = MissionRig.Start(enemies);
        MissionFrameBenchmark.Warm(rig, warmup);
        // Made after the warm-up, on a rig already in steady play. The frames that follow go
        // through the profiler and not through rig.Frame.
        var profiler = new FrameProfiler(rig.Runtime);
        Console.WriteLine();
        if (!profiler.IsAvailable)
        {
            Console.WriteLine($"by phase and type: not available ({profiler.Problem})");
            return;
        }
        // These frames are thrown away by Reset: they get the profiler's own code compiled and its
        // dictionaries grown before anything counts.
        for (var i = 0; i < 120; i++)
        {
            rig.Upkeep();
            profiler.Frame(Dt);
        }
        profiler.Reset();
        for (var i = 0; i < frames; i++)
        {
            // Called outside Frame, so what the upkeep allocates is in none of the profiler's
            // figures.
            rig.Upkeep();
            profiler.Frame(Dt);
        }
        Console.WriteLine($"by frame phase and behaviour type, {rig.Enemies} enemies, {frames} frames (a routine's first step runs inside the call that starts it):");
        profiler.Print(frames, rig.Enemies, byTime: false, top: 14);
    }

    // The window's own steady line: the mission as the start button leaves it, nobody topped up or
    // healed, the player standing still without firing; frames from 120 after the start on. Counted
    // once plainly, then once more on a fresh mission through the frame profiler.
    private static void Standing(string[] args)
    {
        var frames = MissionFrameBenchmark.IntArg(args, "--standing-frames", 1380);
        var env = MissionFrameBenchmark.IntArg(args, "--env", MissionRig.DefaultEnv);
        var level = MissionFrameBenchmark.IntArg(args, "--level", MissionRig.DefaultLevel);
        var session = StandingMission(env, level);
        // --each-frame names every frame that allocated (the first counts from 120 after the start button).
        var eachFrame = args.Contains("--each-frame");
        using var objects = eachFrame && ObjectAllocations.Available ? new ObjectAllocations() : null;
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            objects?.Begin();
            var f0 = GC.GetAllocatedBytesForCurrentThread();
            session.Step();
            var fb = GC.GetAllocatedBytesForCurrentThread() - f0;
            objects?.Stop(i + 1);
            if (fb > 0 && eachFrame)
                Console.WriteLine($"  frame {i + 1} allocated {fb} bytes");
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        if (objects is not null)
        {
            Thread.Sleep(1500);
            foreach (var line in objects.Results().Events)
                Console.WriteLine("  frame " + line);
        }
        Console.WriteLine();
        Console.WriteLine($"standing at the start as the window's steady line counts it, {frames} frames from 120 after the start button: {bytes} bytes ({bytes / (double)frames:0.00} a frame)");
        var profiler = new FrameProfiler(StandingMission(env, level).Runtime);
        if (!profiler.IsAvailable)
        {
            Console.WriteLine($"by phase and type: not available ({profiler.Problem})");
            return;
        }
        for (var i = 0; i < frames; i++)
            profiler.Frame(Dt);
        Console.WriteLine("the same frames by phase and type (the whole frame's figure counts the profiler's own tables too):");
        profiler.Print(frames, 1, byTime: false, top: 6);
    }

    // The bot playing one mission headless, frames of 1/60 s, counted as the window's steady line
    // counts them (120 or more frames after their scene's load); every call that allocated in those
    // frames is listed with its frame, so a kill's or a wave's garbage shows where it happens.
    private static void Autoplayed(string[] args)
    {
        var env = MissionFrameBenchmark.IntArg(args, "--env", MissionRig.DefaultEnv);
        var level = MissionFrameBenchmark.IntArg(args, "--level", MissionRig.DefaultLevel);
        var limit = MissionFrameBenchmark.IntArg(args, "--frames", 3600 * 3);
        // --game: from the splash through the menu, mission after mission, as the window's --autoplay plays.
        var game = args.Contains("--game");
        var settings = new Ironyard.Autoplay.AutoplayRunSettings { FrameStep = Dt, TimeLimit = limit * Dt };
        var run = game ? Ironyard.Autoplay.AutoplayRun.LaunchGame(settings) : Ironyard.Autoplay.AutoplayRun.Launch(env, level, settings);
        // A backend that keeps no call history, as the window's keeps none.
        run.Runtime.Audio().Backend = new SilentAudioBackend();
        var profiler = new FrameProfiler(run.Runtime);
        if (!profiler.IsAvailable)
        {
            Console.WriteLine($"by phase and type: not available ({profiler.Problem})");
            return;
        }
        var frame = 0;
        long botBytes = 0;
        var calls = new List<(int Frame, string Where, long Bytes)>();
        using var objects = ObjectAllocations.Available ? new ObjectAllocations() : null;
        profiler.OnAllocation = (where, bytes) => calls.Add((frame, where, bytes));
        Scene? scene = null;
        var sceneFrames = 0;
        long steadyBytes = 0;
        var steadyFrames = 0;
        while ((game || !run.Bot.MissionOver) && frame < limit)
        {
            frame++;
            if (!ReferenceEquals(run.Runtime.ActiveScene, scene))
            {
                scene = run.Runtime.ActiveScene;
                sceneFrames = 0;
            }
            sceneFrames++;
            profiler.Recording = sceneFrames > 120;
            var watching = objects is not null && profiler.Recording;
            if (watching)
                objects!.Begin();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            run.Bot.Act();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            // The bot presses buttons inside its turn: what the game's handlers make is listed too.
            if (profiler.Recording && b1 > b0)
                calls.Add((frame, "Bot.Act (its presses included)", b1 - b0));
            profiler.Frame(Dt);
            if (watching)
                objects!.Stop(frame);
            if (profiler.Recording && ReferenceEquals(run.Runtime.ActiveScene, scene))
            {
                botBytes += b1 - b0;
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
                steadyFrames++;
            }
            if (run.Runtime.Services.Log is Ironyard.Engine.Services.MemoryLog log && (frame & 63) == 0)
                log.Clear();
        }
        var outcome = run.Bot.Missions.Count > 0 ? run.Bot.Missions[^1].ToString() : "not over";
        Console.WriteLine(game
            ? $"the bot playing from the splash: {frame} frames, {run.Bot.Missions.Count} missions ({outcome})"
            : $"the bot playing environment {env} level {level}: {frame} frames ({outcome})");
        Console.WriteLine($"steady frames (120 or more after their scene's load): {steadyFrames}, the game {steadyBytes} bytes with the profiler's own tables ({steadyBytes / (double)Math.Max(1, steadyFrames):0.00} a frame), the bot {botBytes} bytes ({botBytes / (double)Math.Max(1, steadyFrames):0.00} a frame)");
        profiler.Print(steadyFrames, 1, byTime: false, top: 16);
        Console.WriteLine("calls that allocated in steady frames (frame: phase type bytes):");
        foreach (var (f, where, bytes) in calls)
            Console.WriteLine($"  {f,6}: {where} {bytes}");
        if (objects is null)
        {
            Console.WriteLine("(objects by type: start with the event session the ObjectAllocations class names)");
            return;
        }
        Thread.Sleep(1500);
        var (byType, events) = objects.Results();
        Console.WriteLine($"objects allocated in steady frames, by type (the profiler's own included; {objects.Seen} samples seen on every thread):");
        foreach (var (type, count, bytes) in byType)
            Console.WriteLine($"  {bytes,8} B {count,5} x {type}");
        if (args.Contains("--each-object"))
            foreach (var line in events)
                Console.WriteLine("  frame " + line);
    }

    // The menu left alone, as the window's `--scene 1` opens it (the splash's first frame, then the
    // menu); every call that allocated from 120 frames after its load on is listed.
    private static void Menu(string[] args)
    {
        var frames = MissionFrameBenchmark.IntArg(args, "--frames", 3600);
        GameProcess.Reset();
        var runtime = new Runtime(EngineServices.Headless(1, new Ironyard.Engine.Storage.MemorySettingsStore()));
        _ = runtime.UI();
        Ironyard.Sdk.Ads.AdNetworkClient.Initialize(Ironyard.Game.Ads.AdsConfig.Builtin.AppId);
        runtime.AdNetwork(Ironyard.Autoplay.AutoplayRunSettings.QuickAds with { Seed = 1 });
        runtime.NativeUi();
        runtime.Audio().Backend = new SilentAudioBackend();
        GameScenes.Register(runtime);
        runtime.LoadSceneNow(GameScenes.Splash);
        runtime.Services.Input.BeginFrame();
        runtime.Tick(Dt);
        runtime.LoadSceneNow(GameScenes.Menu);
        var profiler = new FrameProfiler(runtime);
        if (!profiler.IsAvailable)
        {
            Console.WriteLine($"by phase and type: not available ({profiler.Problem})");
            return;
        }
        var frame = 0;
        var calls = new List<(int Frame, string Where, long Bytes)>();
        profiler.OnAllocation = (where, bytes) => calls.Add((frame, where, bytes));
        long bytes = 0;
        for (frame = 1; frame <= frames; frame++)
        {
            profiler.Recording = frame > 120;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            profiler.Frame(Dt);
            if (profiler.Recording)
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Console.WriteLine($"the menu, {frames - 120} frames from 120 after its load: {bytes} bytes with the profiler's own tables ({bytes / (double)Math.Max(1, frames - 120):0.00} a frame)");
        profiler.Print(frames - 120, 1, byTime: false, top: 8);
        Console.WriteLine("calls that allocated (frame: phase type bytes):");
        foreach (var (f, where, b) in calls)
            Console.WriteLine($"  {f,6}: {where} {b}");
    }

    private static GameSession StandingMission(int env, int level)
    {
        GameProcess.Reset();
        var session = GameSession.CreateHeadless(seed: 1, env: env, level: level);
        // A backend that keeps no call history, as the window's keeps none.
        session.Runtime.Audio().Backend = new SilentAudioBackend();
        var manager = session.Manager ?? throw new InvalidOperationException("the gameplay scene has no mission controller");
        for (var i = 0; i < 30; i++)
            session.Step();
        manager.OnButtonClick("1");
        for (var i = 0; i < 120; i++)
            session.Step();
        return session;
    }

    private static void Sample(int enemies, int frames, int warmup)
    {
        var rig = MissionRig.Start(enemies);
        MissionFrameBenchmark.Warm(rig, warmup);
        Console.WriteLine();
        // Created after the warm-up, so the verbose runtime events are not switched on during it;
        // disposing it ends the listening.
        using var sampler = new AllocationSampler();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        // Must be called on the thread that runs the frames, because Begin remembers the caller's
        // thread and ticks from others are only counted apart.
        sampler.Begin();
        for (var i = 0; i < frames; i++)
            rig.Frame();
        sampler.Stop();
        var total = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Late ticks are still on their way from the runtime.
        Thread.Sleep(300);
        var results = sampler.Results();
        Console.WriteLine($"by allocated type, {rig.Enemies} enemies, {frames} frames: {total / 1024.0:0} KB allocated, {sampler.Ticks} allocation ticks of about {sampler.TickBytes / 1024} KB (other threads: {sampler.OtherThreadTicks})");
        // Also guards the division by the tick count below.
        if (sampler.Ticks == 0)
        {
            Console.WriteLine("  no ticks: either nothing was allocated or the runtime's events are not reaching listeners here");
            return;
        }
        Console.WriteLine($"{"type",-70} | {"ticks",5} | {"share",6} | {"~B/frame",8} | {"largest B",9}");
        Console.WriteLine(new string('-', 109));
        foreach (var (type, ticks, _, largest) in results.Take(20))
        {
            // Ticks give only the proportions; the amount comes from the thread's exact byte
            // count. With 30 of 120 ticks, 6,000,000 bytes and 3,000 frames, a type gets 25 % or
            // about 500 bytes a frame.
            var share = ticks / (double)sampler.Ticks;
            Console.WriteLine($"{Short(type),-70} | {ticks,5} | {share,6:P0} | {share * total / frames,8:0} | {largest,9}");
        }
    }

    /// <summary>
    /// 67 characters and three dots make exactly the 70 of the table's column.
    /// </summary>
    private static string Short(string type) => type.Length <= 70 ? type : type[..67] + "...";

    private static void Bisect(int enemies, int frames, int warmup)
    {
        // Variants whose enemies never shoot cannot wait for every enemy to have fired.
        var variants = new (string Name, bool PlayerFires, bool EnemiesFire, Action<MissionRig>? Change)[]
        {
            ("everything on", true, true, null),
            ("player holds fire", false, true, null),
            ("enemies hold fire", true, false, HoldEnemyFire),
            ("nobody fires", false, false, HoldEnemyFire),
            ("nobody fires, play panels hidden", false, false, r => { HoldEnemyFire(r); r.Manager.GamePlayCanvasObjects(false); }),
            ("no enemy brains (physics, agents, HUD)", false, false, r => { foreach (var b in r.Brains) b.Enabled = false; }),
        };
        Console.WriteLine();
        Console.WriteLine($"switching parts off, {enemies} enemies, {frames} frames each:");
        Console.WriteLine($"{"variant",-40} | {"B/frame",9} | {"npc shots/s",11} | {"player shots/s",14}");
        Console.WriteLine(new string('-', 84));
        foreach (var (name, fires, enemiesFire, change) in variants)
        {
            var rig = MissionRig.Start(enemies, playerFires: fires);
            // Applied before the warm-up, so the measured frames show the variant after it has
            // settled and not the moment of switching.
            change?.Invoke(rig);
            MissionFrameBenchmark.Warm(rig, warmup, settle: enemiesFire);
            // Shots fired while warming up are subtracted, so the rates cover the measured frames
            // only.
            var s0 = rig.EnemyShots();
            var p0 = rig.PlayerShots();
            var (bytes, _) = Count(rig, frames);
            var seconds = frames / 60.0;
            Console.WriteLine($"{name,-40} | {bytes / (double)frames,9:0} | {(rig.EnemyShots() - s0) / seconds,11:0.0} | {(rig.PlayerShots() - p0) / seconds,14:0.0}");
        }
    }

    /// <summary>
    /// Disables the attack component and leaves the brain enabled, so the enemy's other behaviour
    /// still costs what it does. An enemy without that component is left as it is.
    /// </summary>
    private static void HoldEnemyFire(MissionRig rig)
    {
        foreach (var b in rig.Brains)
            if (b.GetComponent<KitNpcAttack>() is { } a)
                a.Enabled = false;
    }

    // Allocates small garbage until a gen0 collection happens, twice, and returns the bytes of the second round.
    private static long Gen0Budget()
    {
        long bytes = 0;
        // The first round's figure is overwritten; the second starts from a heap that has already
        // been through a collection under the same load.
        for (var round = 0; round < 2; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var start = GC.CollectionCount(0);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            // Ends at the first collection seen, or after 4 GB, so a very large budget can't keep
            // the loop going for ever.
            while (GC.CollectionCount(0) == start && GC.GetAllocatedBytesForCurrentThread() - b0 < 4L << 30)
                _sink = new byte[1000]; // kept in a field, so it cannot live on the stack
            bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return bytes;
    }
}
