/*
 * Times mission frames for several crowd sizes and reports how the cost grows with each added
 * enemy. Run calls Measure for every crowd in every round, keeps the row with the lowest mean, and
 * compares the rows in PerEnemy. Unless switched off by arguments, Profile then splits the frame
 * by phase and type and times sight rays, and RedundantWrites compares frames with and without an
 * extra transform write. Each of these starts its own MissionRig and calls Warm before measuring.
 * Warm and IntArg also serve the allocation benchmark, so changes to them alter its figures too.
 */
using System.Diagnostics;
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit;

namespace Ironyard.Bench.Game;

/// <summary>
/// The whole headless frame of a mission in play (every behaviour and engine system, no drawing) with
/// 20, 60 and 200 living enemies hunting the player, at 1/60 s a frame. Each crowd runs in a fresh
/// scene, is warmed up past the JIT's tiering, then timed frame by frame; the best of a few rounds is
/// kept, because other work on a shared machine only ever makes a round slower. The cost of one more
/// enemy should stay flat from 20 to 60 and from 20 to 200. A profiled pass then splits the frame of
/// the largest crowd by phase and behaviour type.
/// </summary>
public sealed class MissionFrameBenchmark : IBenchmark
{
    /// <summary>
    /// Static, so the note on how the mission started is printed once per process and not for every
    /// crowd and round.
    /// </summary>
    private static bool _toldStart;

    public string Name => "mission-frame";

    public string Description => "headless gameplay frame time with 20/60/200 hunting enemies; cost per enemy; where the time goes";

    public void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var noFire = args.Contains("--no-fire");
        var noProfile = args.Contains("--no-profile");
        var frames = IntArg(args, "--frames", quick ? 1200 : 1800);
        var warmup = IntArg(args, "--warmup", quick ? 300 : 600);
        var rounds = IntArg(args, "--rounds", quick ? 1 : 3);
        var counts = new[] { 20, 60, 200 };

        Console.WriteLine($"Industrial level {MissionRig.DefaultLevel}, frames of 1/60 s; {warmup} warm-up frames (at least 1 s, and until every enemy has fired), {frames} timed frames, best of {rounds} round(s) by mean");
        Console.WriteLine($"the player {(noFire ? "does not fire" : "holds the trigger and turns slowly")}; enemies cannot die, the player is healed below half");

        var best = new Row?[counts.Length];
        // Rounds are the outer loop, so a spell of load on the machine is spread over the crowds
        // instead of spoiling all rounds of one.
        for (var round = 0; round < rounds; round++)
        {
            for (var c = 0; c < counts.Length; c++)
            {
                var row = Measure(counts[c], frames, warmup, !noFire);
                // The whole row is replaced, so its percentiles, shots and collections come from
                // the same round as its mean.
                if (best[c] is null || row.Times.Mean < best[c]!.Times.Mean)
                    best[c] = row;
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"enemies",7} | {"mean ms",8} | {"p50 ms",7} | {"p95 ms",7} | {"p99 ms",7} | {"max ms",7} | {"phys/frame",10} | {"hunt",4} | {"attack",6} | {"npc shots/s",11} | {"player shots/s",14} | {"alloc B/frame",13} | {"GCs 0/1/2",9}");
        Console.WriteLine(new string('-', 150));
        foreach (var r in best)
        {
            // Never null here: IntArg accepts no value below 1, so at least one round has filled
            // each entry.
            var t = r!.Times;
            Console.WriteLine($"{r.Enemies,7} | {t.Mean,8:0.000} | {t.P50,7:0.000} | {t.P95,7:0.000} | {t.P99,7:0.000} | {t.Max,7:0.000} | {r.PhysicsSteps,10:0.00} | {r.Hunting,4} | {r.Attacking,6} | {r.NpcShotsPerSecond,11:0.0} | {r.PlayerShotsPerSecond,14:0.0} | {r.BytesPerFrame,13:0} | {r.Gcs,9}");
        }

        // Tied to the order and values of counts. PerEnemy also has the differences 40 and 180
        // written in, so a change of crowd sizes has to be made in all these places.
        var r20 = best[0]!;
        var r60 = best[1]!;
        var r200 = best[2]!;
        Console.WriteLine();
        Console.WriteLine("cost of one more enemy (µs per frame):");
        Console.WriteLine($"{"",14} | {"20 -> 60",9} | {"20 -> 200",9} | {"ratio",6}");
        Console.WriteLine(new string('-', 47));
        PerEnemy("mean", r20.Times.Mean, r60.Times.Mean, r200.Times.Mean);
        PerEnemy("p50", r20.Times.P50, r60.Times.P50, r200.Times.P50);
        PerEnemy("p95", r20.Times.P95, r60.Times.P95, r200.Times.P95);
        Console.WriteLine("(ratio near 1: the cost per enemy is flat; well above 1: something grows with the square of the crowd)");

        if (!noProfile)
            Profile(counts, quick ? 300 : 600, warmup, !noFire);
        if (!args.Contains("--no-extra"))
            RedundantWrites(counts[^1], quick ? 600 : 1200, warmup, rounds, !noFire);
    }

    // What one transform write that changes nothing costs an enemy: the brain turning to a player it
    // already faces, an agent standing still, both write every frame. A/B in turns, best of each.
    private static void RedundantWrites(int enemies, int frames, int warmup, int rounds, bool fire)
    {
        double bestA = double.MaxValue, bestB = double.MaxValue;
        var descendants = 0;
        for (var round = 0; round < rounds; round++)
        {
            // Variant 0 is the plain frame and variant 1 adds the write. Taking turns within a
            // round exposes both to similar machine load.
            for (var variant = 0; variant < 2; variant++)
            {
                var rig = MissionRig.Start(enemies, playerFires: fire);
                Warm(rig, warmup);
                // Gathered before the timing starts, so that the timed part holds the writes and
                // not the lookup of the objects.
                var bodies = new SceneObject[rig.Brains.Count];
                for (var i = 0; i < bodies.Length; i++)
                    bodies[i] = rig.Brains[i].SceneObject;
                // Counted on the first enemy only and printed as the figure for each of them.
                descendants = Descendants(bodies[0]);
                var times = new FrameTimes(frames);
                for (var f = 0; f < frames; f++)
                {
                    rig.Upkeep();
                    // Read before the writes, so the time covers both the writes and what they
                    // cause later in the step. Variant 0 passes through the same timestamps.
                    var t0 = Stopwatch.GetTimestamp();
                    if (variant == 1)
                        foreach (var b in bodies)
                            b.Rotation = b.Rotation;
                    rig.Session.Step();
                    times.Add(t0, Stopwatch.GetTimestamp());
                }
                var mean = times.Summarise().Mean;
                if (variant == 0) bestA = Math.Min(bestA, mean);
                else bestB = Math.Min(bestB, mean);
            }
        }
        Console.WriteLine();
        Console.WriteLine($"one more transform write that changes nothing, per enemy per frame ({enemies} enemies, each with {descendants} objects below it, best of {rounds}):");
        // The difference in milliseconds becomes microseconds per enemy: 2.0 ms against 2.4 ms
        // with 200 enemies gives 2 µs. Noise can make it negative.
        Console.WriteLine($"  frame {bestA:0.000} ms -> {bestB:0.000} ms: {(bestB - bestA) * 1000 / enemies:0.00} µs per enemy per write (the write, the subtree walk, and what it makes the physics and the renderer redo)");

        static int Descendants(SceneObject o)
        {
            // Leaves out the object itself: one child that has two children of its own gives 3.
            var n = 0;
            foreach (var c in o.Children)
                n += 1 + Descendants(c);
            return n;
        }
    }

    private static void PerEnemy(string what, double t20, double t60, double t200)
    {
        // The extra time over the extra enemies, in µs. Means of 1.0, 1.4 and 3.7 ms give 0.4 / 40
        // = 10 µs and 2.7 / 180 = 15 µs, a ratio of 1.5. Starting from the smallest crowd cancels
        // the frame's fixed cost.
        var small = (t60 - t20) / 40 * 1000;
        var large = (t200 - t20) / 180 * 1000;
        // When noise makes the larger crowd no slower than the smallest, a ratio would mean
        // nothing, so NaN is printed.
        Console.WriteLine($"{what,14} | {small,9:0.00} | {large,9:0.00} | {(small > 0 ? large / small : double.NaN),6:0.00}");
    }

    private sealed record Row(int Enemies, FrameTimes.Summary Times, double PhysicsSteps, int Hunting, int Attacking,
        double NpcShotsPerSecond, double PlayerShotsPerSecond, double BytesPerFrame, string Gcs);

    private static Row Measure(int enemies, int frames, int warmup, bool fire)
    {
        var rig = MissionRig.Start(enemies, playerFires: fire);
        if (!_toldStart)
        {
            _toldStart = true;
            Console.WriteLine(rig.StartedByHand
                ? "the start button \"1\" did not start play: the mission was put into play by hand (state, panels)"
                : "the mission is started with its start button \"1\" (GameManager.OnButtonClick)");
        }
        Warm(rig, warmup);

        // The buffer is allocated before the byte counter is read, so it doesn't show up as
        // garbage made by the frames.
        var times = new FrameTimes(frames);
        long physics = 0;
        var shots0 = rig.EnemyShots();
        var player0 = rig.PlayerShots();
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Outside the timestamps but inside the byte and collection counts: the upkeep is
            // missing from the frame time, yet anything it allocates is in the bytes per frame.
            rig.Upkeep();
            var t0 = Stopwatch.GetTimestamp();
            rig.Session.Step();
            var t1 = Stopwatch.GetTimestamp();
            times.Add(t0, t1);
            physics += rig.Runtime.LastPhysicsSteps;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var gcs = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
        // Seconds of play at 60 frames each, not wall time, so the shot rates don't depend on how
        // fast the machine is.
        var seconds = frames / 60.0;
        // Read once after the last frame: the hunting and attacking columns are a snapshot, not an
        // average.
        var (_, hunt, attack, _) = rig.States();
        if (rig.Enemies != enemies)
            Console.WriteLine($"  note: asked for {enemies} enemies, the scene has {rig.Enemies}");
        // Uses the number of enemies the scene really has, which the note above reports when it
        // differs from the number asked for.
        return new Row(rig.Enemies, times.Summarise(), physics / (double)frames, hunt, attack,
            (rig.EnemyShots() - shots0) / seconds, (rig.PlayerShots() - player0) / seconds, bytes / (double)frames, gcs);
    }

    /// <summary>Most warm-up frames spent waiting for the last enemies to arrive: 100 s of play.</summary>
    internal const int MaxSettleFrames = 6000;

    /// <summary>
    /// Frames until the count and a second of wall time have passed (tier-1 JIT and OSR settle by
    /// then) and every enemy has reached the player and fired (its one-off set-up is done): steady play.
    /// </summary>
    internal static void Warm(MissionRig rig, int frames, bool settle = true)
    {
        var sw = Stopwatch.StartNew();
        var i = 0;
        // Goes on while any condition still asks for frames. With 600 frames done in 0.4 s it runs
        // on to a full second, then waits for the enemies up to frame 6000. That limit bounds only
        // the wait for enemies; a larger frame count is still carried out.
        for (; i < frames || sw.ElapsedMilliseconds < 1000 || (settle && !rig.AllEngaged() && i < MaxSettleFrames); i++)
            rig.Frame();
        // The wait can end at its limit, so the caller goes on measuring anyway and the note tells
        // the reader that the crowd isn't fully engaged.
        if (settle && !rig.AllEngaged())
            Console.WriteLine($"  note: after {i} warm-up frames {rig.NotYetEngaged()} of {rig.Enemies} enemies have not fired three shots yet");
    }

    private static void Profile(int[] counts, int frames, int warmup, bool fire)
    {
        var totals = new Dictionary<string, (double NsPerFrame, double BytesPerFrame, double CallsPerFrame)>[counts.Length];
        var rays = new (double Npc, double PlayerOnly, double Everything)[counts.Length];
        for (var c = 0; c < counts.Length; c++)
        {
            var rig = MissionRig.Start(counts[c], playerFires: fire);
            Warm(rig, warmup);
            // A profiler is bound to one runtime, so each rig needs its own. If the first is
            // unavailable, the method returns and the growth and ray tables are left out too.
            var profiler = new FrameProfiler(rig.Runtime);
            if (!profiler.IsAvailable)
            {
                Console.WriteLine();
                Console.WriteLine($"profile: not available ({profiler.Problem})");
                return;
            }
            // Run only to warm the profiler's own code; Reset then drops these sums, so the
            // compile time isn't charged to the first types called.
            for (var i = 0; i < 120; i++)
            {
                rig.Upkeep();
                profiler.Frame(1f / 60f);
            }
            profiler.Reset();
            for (var i = 0; i < frames; i++)
            {
                rig.Upkeep();
                profiler.Frame(1f / 60f);
            }
            totals[c] = profiler.Totals();
            // Cast after the profiled frames, from where the enemies then stand, so the rays
            // disturb none of the profile's figures.
            rays[c] = SightRays(rig);
            if (c == counts.Length - 1)
            {
                Console.WriteLine();
                Console.WriteLine($"where the time goes with {rig.Enemies} enemies ({frames} profiled frames; the probes add their own cost, so the total is above the plain mean):");
                profiler.Print(frames, rig.Enemies, byTime: true, top: 30);
            }
        }

        // How each part grows with the crowd: per enemy from the smallest to the others.
        var last = totals[^1];
        // Ranked by the largest crowd's time and cut to the top 16. The whole frame is taken out
        // first and put back at the end, so it is always the last row and uses up none of the 16.
        var keys = last.Keys.Where(k => k != "whole frame").OrderByDescending(k => last[k].NsPerFrame).Take(16).Append("whole frame").ToList();
        Console.WriteLine();
        Console.WriteLine("how the parts grow: µs per frame at each crowd, and µs per added enemy from the smallest crowd");
        var header = $"{"phase and type",-40}";
        foreach (var n in counts)
            header += $" | {n + " en. µs",10}";
        for (var c = 1; c < counts.Length; c++)
            header += $" | {$"{counts[0]}->{counts[c]} /en.",12}";
        Console.WriteLine(header);
        Console.WriteLine(new string('-', header.Length));
        foreach (var k in keys)
        {
            var line = $"{k,-40}";
            for (var c = 0; c < counts.Length; c++)
                line += $" | {Us(totals[c], k),10:0.0}";
            // Growth against the smallest crowd: 50 µs with 20 enemies and 130 µs with 60 gives 80
            // / 40 = 2 µs for each added enemy.
            for (var c = 1; c < counts.Length; c++)
                line += $" | {(Us(totals[c], k) - Us(totals[0], k)) / (counts[c] - counts[0]),12:0.000}";
            Console.WriteLine(line);
        }

        Console.WriteLine();
        Console.WriteLine("one enemy's sight ray to the player (what a brain casts every 0.2 s, and a shot every burst step), ns per ray:");
        Console.WriteLine($"{"enemies",7} | {"npc bullet mask",15} | {"player layer only",17} | {"every layer",11}");
        Console.WriteLine(new string('-', 60));
        for (var c = 0; c < counts.Length; c++)
            Console.WriteLine($"{counts[c],7} | {rays[c].Npc,15:0} | {rays[c].PlayerOnly,17:0} | {rays[c].Everything,11:0}");
        Console.WriteLine("(the tree knows the layers under each node, so a masked ray skips the crowd's hit locations; the level's own colliders are what it still walks)");

        // A phase and type that a smaller crowd never ran has no entry there and counts as 0 µs.
        static double Us(Dictionary<string, (double NsPerFrame, double BytesPerFrame, double CallsPerFrame)> t, string k) =>
            t.TryGetValue(k, out var v) ? v.NsPerFrame / 1000 : 0;
    }

    // Every enemy's eye-to-chest ray, cast the way its brain does, with three masks.
    private static (double Npc, double PlayerOnly, double Everything) SightRays(MissionRig rig)
    {
        var physics = rig.Runtime.Physics();
        var target = rig.Player;
        const int Repeats = 50;
        // Casts for every brain 50 times over, so that the timer's resolution doesn't matter, and
        // returns the mean in ns. The vector arithmetic is timed along with the ray.
        double Time(int mask)
        {
            var t0 = Stopwatch.GetTimestamp();
            var n = 0;
            for (var r = 0; r < Repeats; r++)
            {
                foreach (var brain in rig.Brains)
                {
                    var eye = brain.Position + Vector3.UnitY * brain.eyeHeight;
                    var to = target.ChestPosition - eye;
                    var distance = to.Length();
                    // Too short to give a direction: dividing by a length near zero would hand the
                    // raycast a useless vector. Skipped rays don't count in n.
                    if (distance < 1e-3f)
                        continue;
                    // The direction is normalised, and the half unit added to the length carries
                    // the ray past the chest point.
                    physics.Raycast(eye, to / distance, distance + 0.5f, out _, mask);
                    n++;
                }
            }
            // If every ray was skipped, n is 0 and the divisor becomes 1.
            return (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / Math.Max(1, n);
        }
        // The result is dropped: this pass warms the code and caches, so the first mask in the
        // tuple isn't charged for it.
        Time(KitLayers.NpcBulletMask);
        return (Time(KitLayers.NpcBulletMask), Time(1 << KitLayers.Player), Time(LayerMask.Everything));
    }

    /// <summary>
    /// Looks at the first occurrence of the name and takes the argument after it. A missing,
    /// unreadable, zero or negative value gives the fallback, so callers can rely on a positive
    /// number: "--rounds 0" runs the default rounds.
    /// </summary>
    internal static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
