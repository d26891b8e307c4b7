/*
 * Times physics queries on a synthetic yard and prints a table of costs per collider count. For
 * each count, Measure builds a fresh yard and times tree rays, sphere overlaps, physics steps and
 * a linear scan through the shared Time helper. The order matters: the stepping phase moves the
 * enemies, so the scan afterwards sees them where the last step left them. MeasureNavigation then
 * builds a yard of its own and times grid construction and path searches. Yard layouts and ray
 * sets come from fixed seeds, so they repeat between runs.
 */
using System.Diagnostics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;

namespace Ironyard.Bench.Physics;

/// <summary>
/// Ray casts, overlap queries and trigger steps in a yard of 100, 500 and 1000 colliders (containers,
/// walls, crates, barrels, pickup triggers) with twenty moving enemies and the player; then the
/// navigation grid of a 400 x 400 level. Reports the cost of one query and how it grows with the
/// collider count, next to checking every collider one by one.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// Half the side of the square yard: x and z run from -200 to 200. The "400 x 400" in the
    /// navigation output is literal text and does not follow this value.
    /// </summary>
    private const float Half = 200f;

    public string Name => "physics";

    public string Description => "ray casts, overlaps and trigger steps with 100/500/1000 colliders; navigation build";

    public void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var rays = quick ? 20_000 : 200_000;
        var steps = quick ? 500 : 5_000;
        // Keep these ascending: the growth lines divide the last row by the first, here 1000 / 100
        // = 10x.
        var counts = new[] { 100, 500, 1000 };
        var rows = new List<Row>();

        foreach (var n in counts)
            rows.Add(Measure(n, rays, steps));

        Console.WriteLine();
        Console.WriteLine($"{"colliders",9} | {"ray ns",8} | {"ray hits",8} | {"overlap ns",10} | {"trigger step ns",15} | {"pairs",5} | {"one-by-one ray ns",17} | {"alloc B/op",10}");
        Console.WriteLine(new string('-', 104));
        foreach (var r in rows)
            Console.WriteLine($"{r.Colliders,9} | {r.RayNs,8:0} | {r.HitRate,7:P0} | {r.OverlapNs,10:0} | {r.StepNs,15:0} | {r.Pairs,5} | {r.BruteRayNs,17:0} | {r.AllocPerOp,10:0.##}");
        var first = rows[0];
        var last = rows[^1];
        Console.WriteLine();
        Console.WriteLine($"growth from {first.Colliders} to {last.Colliders} colliders ({last.Colliders / (double)first.Colliders:0}x more):");
        // A ratio near 10.00 means the cost rises in step with the collider count; near 1.00 means
        // the count hardly matters.
        Console.WriteLine($"  ray cast      x{last.RayNs / first.RayNs:0.00}");
        Console.WriteLine($"  overlap       x{last.OverlapNs / first.OverlapNs:0.00}");
        Console.WriteLine($"  trigger step  x{last.StepNs / first.StepNs:0.00}");
        Console.WriteLine($"  one-by-one    x{last.BruteRayNs / first.BruteRayNs:0.00}");

        MeasureNavigation(quick);
    }

    /// <summary>
    /// HitRate is a fraction from 0 to 1, and Pairs is read once, after the last timed step.
    /// </summary>
    private sealed record Row(int Colliders, double RayNs, double HitRate, double OverlapNs, double StepNs, int Pairs, double BruteRayNs, double AllocPerOp);

    private static Row Measure(int count, int rays, int steps)
    {
        var (rt, movers) = BuildYard(count, seed: count);
        var world = rt.Physics();
        var rng = new Random(99);

        // Gun rays: chest height, mostly level, 100 units of range.
        var origins = new Vector3[4096];
        var dirs = new Vector3[4096];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(Next(rng, -Half, Half), 1.5f, Next(rng, -Half, Half));
            dirs[i] = Vector3.Normalize(new Vector3(Next(rng, -1, 1), Next(rng, -0.05f, 0.05f), Next(rng, -1, 1)));
        }

        // The mask wraps the index because the arrays hold 4096 entries: call 4096 reuses ray 0.
        // Changing the array length means changing the mask too. The rays are prepared beforehand
        // so that random number generation stays out of the timing.
        var (rayNs, rayBytes) = Time(rays, i => world.Raycast(origins[i & 4095], dirs[i & 4095], 100f, out _));
        var hits = 0;
        // Hits are counted in a separate, untimed pass over each ray once, which keeps the counter
        // out of the timed delegate.
        for (var i = 0; i < origins.Length; i++)
            if (world.Raycast(origins[i], dirs[i], 100f, out _))
                hits++;
        var hitRate = hits / (double)origins.Length;

        var found = new List<Collider>(64);
        var (overlapNs, overlapBytes) = Time(rays, i =>
            world.OverlapSphere(origins[i & 4095], 3f, found, LayerMask.Everything, TriggerInteraction.Collide));

        // Trigger steps: the enemies wander a little every step, as they do in play.
        var step = 0;
        // The counter is passed by reference and carries on from warm-up into the timed part, so
        // the enemies continue along their circles instead of jumping back to the start.
        var (stepNs, stepBytes) = Time(steps, _ => StepMovers(world, movers, ref step));

        // The same rays without the tree: every collider asked in turn.
        var all = new List<Collider>();
        rt.FindAll(all);
        // Each call walks the whole list, so far fewer are run: 200,000 / 50 = 4,000 normally,
        // while a quick run's 400 is raised to 1,000.
        var (bruteNs, _) = Time(Math.Max(rays / 50, 1_000), i =>
        {
            var best = float.MaxValue;
            foreach (var c in all)
                if (!c.IsTrigger && c.Raycast(origins[i & 4095], dirs[i & 4095], 100f, out var h) && h.Distance < best)
                    best = h.Distance;
        });

        // The allocation figure is averaged over three phases, 405,000 calls in a full run. Steps
        // are only 5,000 of them, so 81 bytes allocated in each step would show as just 1 B/op.
        return new Row(world.ColliderCount, rayNs, hitRate, overlapNs, stepNs, world.TriggerPairCount, bruteNs,
            (rayBytes + overlapBytes + stepBytes) / (double)(rays * 2 + steps));
    }

    /// <summary>
    /// Runs <paramref name="op"/> for a warm-up of well over the JIT's tiering delay (so the hot code
    /// is fully optimised), then times <paramref name="iterations"/> calls. Nanoseconds per call and
    /// bytes allocated in the timed part.
    /// </summary>
    private static (double Ns, long Bytes) Time(int iterations, Action<int> op)
    {
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < 700; i++)
            op(i);
        // Only this thread's allocations are counted. The window includes the one Stopwatch
        // created on the next line, which is negligible over thousands of calls.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
            op(i);
        // Elapsed is read before the byte counter, so that second reading is not timed. The result
        // does include the cost of the loop and the delegate call.
        var ns = sw.Elapsed.TotalNanoseconds / iterations;
        return (ns, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void StepMovers(PhysicsWorld world, SceneObject[] movers, ref int step)
    {
        step++;
        for (var m = 0; m < movers.Length; m++)
        {
            // Each step advances the angle by 0.01 radians, about 0.06 units along a circle of
            // radius 6, so a lap takes about 628 steps. Consecutive enemies are 0.37 radians apart
            // in phase. Positions are computed from the home point, so no drift builds up.
            var a = (step + m * 37) * 0.01f;
            movers[m].Position = HomeOf(m) + new Vector3(MathF.Cos(a) * 6f, 0f, MathF.Sin(a) * 6f);
        }
        world.OnPhysicsStep(GameClock.FixedStep);
    }

    /// <summary>
    /// Lays homes out five to a row, 75 units apart. Enemy 7 is in column 2, row 1, giving (0, 0,
    /// -75); the integer division picks the row.
    /// </summary>
    private static Vector3 HomeOf(int m) => new(-150f + (m % 5) * 75f, 0f, -150f + (m / 5) * 75f);

    /// <summary>A yard of <paramref name="count"/> colliders, about one in ten a pickup trigger, plus twenty enemies.</summary>
    private static (Runtime, SceneObject[]) BuildYard(int count, int seed)
    {
        var rt = new Runtime(EngineServices.Headless(seed));
        rt.RegisterScene(0, "Yard", _ => { });
        // The scene has to be loaded before ActiveScene is read; its registered setup does nothing
        // because the objects are created below.
        rt.LoadSceneNow(0);
        var scene = rt.ActiveScene;
        var rng = new Random(seed);

        var floor = scene.CreateObject("floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 high and centred at -0.5, which puts the floor's surface at y = 0.
        floor.AddComponent<BoxCollider>().Size = new Vector3(Half * 2, 1, Half * 2);

        const int enemies = 20;
        var movers = new SceneObject[enemies];
        for (var m = 0; m < enemies; m++)
        {
            var enemy = scene.CreateObject($"enemy{m}");
            enemy.Position = HomeOf(m);
            enemy.AddComponent<PhysicsBody>().IsKinematic = true;
            var torso = enemy.AddComponent<CapsuleCollider>();
            torso.Center = new Vector3(0, 1, 0);
            // The head is a child of the enemy, so moving the enemy carries it along. It is also
            // the second collider each enemy contributes.
            var head = scene.CreateObject("head", enemy);
            head.LocalPosition = new Vector3(0, 1.75f, 0);
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            movers[m] = enemy;
        }

        // One floor plus two colliders for each of 20 enemies makes 41, leaving 59 props for a
        // count of 100. The player added at the end is not in this sum, and a count below 41
        // yields no props.
        var statics = count - 1 - enemies * 2;
        for (var i = 0; i < statics; i++)
        {
            var o = scene.CreateObject($"prop{i}");
            // Drawn for each prop, even for pickup zones that ignore it. Adding or reordering
            // draws changes the whole layout for a given seed.
            var p = new Vector3(Next(rng, -Half, Half), 0f, Next(rng, -Half, Half));
            o.Rotation = MathUtil.Euler(0, Next(rng, 0, 360), 0);
            switch (i % 10)
            {
                case 0:
                    // Pickup zones sit on the enemies' beats, so pairs start and end all the time.
                    var angle = Next(rng, 0, MathF.Tau);
                    // The radius of 6 must match StepMovers, so that the zone's centre lies on the
                    // enemy's path. Prop 130 gives 130 / 10 % 20 = 13 and goes to enemy 13.
                    o.Position = HomeOf(i / 10 % enemies) + new Vector3(MathF.Cos(angle) * 6f, 0.5f, MathF.Sin(angle) * 6f);
                    var zone = o.AddComponent<BoxCollider>();
                    zone.Size = new Vector3(3, 1, 3);
                    zone.IsTrigger = true;
                    break;
                case 1 or 2 or 3:
                    // The lift is half the shape's height, 1.3 for a box 2.6 tall, so the prop
                    // stands on the floor. The cases below follow the same rule.
                    o.Position = p + new Vector3(0, 1.3f, 0);
                    o.AddComponent<BoxCollider>().Size = new Vector3(6, 2.6f, 2.4f);
                    break;
                case 4 or 5:
                    o.Position = p + new Vector3(0, 1.5f, 0);
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3, Next(rng, 4, 16));
                    break;
                case 6 or 7:
                    o.Position = p + new Vector3(0, 0.5f, 0);
                    o.AddComponent<BoxCollider>();
                    break;
                case 8:
                    o.Position = p + new Vector3(0, 0.6f, 0);
                    var barrel = o.AddComponent<CapsuleCollider>();
                    barrel.Radius = 0.4f;
                    barrel.Height = 1.2f;
                    break;
                default:
                    o.Position = p + new Vector3(0, 0.7f, 0);
                    o.AddComponent<SphereCollider>().Radius = 0.7f;
                    break;
            }
        }

        var player = scene.CreateObject("player");
        player.Position = Vector3.Zero;
        var cc = player.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);

        rt.Tick(GameClock.FixedStep);
        return (rt, movers);
    }

    private static void MeasureNavigation(bool quick)
    {
        Console.WriteLine();
        var (rt, _) = BuildYard(1000, seed: 4242);
        var nav = rt.Navigation();
        var best = double.MaxValue;
        NavigationGrid? grid = null;
        // The fastest build is kept, since other work on the machine only adds time. The grid from
        // the last build serves the path searches.
        for (var i = 0; i < (quick ? 2 : 5); i++)
        {
            var sw = Stopwatch.StartNew();
            grid = nav.Build();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"navigation grid, 400 x 400 level, 1000 colliders: {grid!.Width} x {grid.Depth} cells, {grid.WalkableCellCount} walkable, built in {best:0.0} ms (best of runs)");

        var rng = new Random(5);
        var corners = new List<Vector3>();
        var paths = quick ? 50 : 300;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000)
            grid.FindPath(RandomPoint(rng), RandomPoint(rng), corners);
        var total = 0.0;
        var longest = 0.0;
        var cornerCount = 0;
        for (var i = 0; i < paths; i++)
        {
            var from = RandomPoint(rng);
            var to = RandomPoint(rng);
            // Each search is timed on its own so the worst one can be reported; the end points are
            // drawn before the watch starts.
            var sw = Stopwatch.StartNew();
            grid.FindPath(from, to, corners);
            var ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            longest = Math.Max(longest, ms);
            cornerCount += corners.Count;
        }
        Console.WriteLine($"path search across the level: {total / paths:0.000} ms on average, {longest:0.000} ms at worst, {cornerCount / (double)paths:0.0} corners per path ({paths} paths)");
    }

    /// <summary>
    /// Stays 5 units inside the edge, from -195 to 195. Nothing here checks that the point is clear
    /// of props.
    /// </summary>
    private static Vector3 RandomPoint(Random rng) => new(Next(rng, -Half + 5, Half - 5), 0, Next(rng, -Half + 5, Half - 5));

    /// <summary>
    /// Scales a uniform value onto the range from lo to hi. The cast to float can round up to 1, so
    /// hi itself may occur.
    /// </summary>
    private static float Next(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
}
