/*
 * Drives a Runtime one frame at a time and takes a clock reading and an allocated-bytes reading
 * around the steps, so that cost can be traced to a phase and a type. The constructor looks up the
 * runtime's lists and the behaviour hooks, and IsAvailable must be true before Frame is called.
 * Frame walks the phases, and Begin and End bracket each measured call and add the differences to
 * one table per phase. Totals and Print turn those sums into per-frame figures, and Reset empties
 * them, for example after warm-up frames. The byte counts cover the calling thread alone.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ironyard.Engine;
using Ironyard.Engine.Services;

namespace Ironyard.Bench.Game;

/// <summary>
/// Runs whole frames the way <see cref="Runtime.Step"/> and <see cref="Runtime.EndFrame"/> do (same
/// phases, same order, same lists), but times every behaviour call and engine-system hook and counts
/// the bytes each one allocates, summed by phase and type. It reaches the runtime's private lists
/// and phases through unsafe accessors, so it costs nothing to the engine; if the runtime changes
/// shape it reports itself unavailable instead of measuring something else. Keep it in step with
/// the frame loop in Runtime.cs. The probes themselves cost about 50 ns a call.
/// </summary>
internal sealed class FrameProfiler
{
    /// <summary>
    /// Assembly-qualified, because the accessors below find the list's type by this string instead
    /// of a compile-time reference. It must follow a rename or a move of that type.
    /// </summary>
    private const string ListType = "Ironyard.Engine.BehaviourList, Ironyard.Engine";

    /// <summary>
    /// Resolved once for the process. A hook that is not found stays null here, and the constructor
    /// turns that into Problem.
    /// </summary>
    private static readonly Action<Behaviour>? CallUpdate = Hook("OnUpdate");
    private static readonly Action<Behaviour>? CallPhysics = Hook("OnPhysicsStep");
    private static readonly Action<Behaviour>? CallLate = Hook("OnLateUpdate");

    private readonly Runtime _rt;
    /// <summary>
    /// Typed as object because the list type is reachable only by name. The references are fetched
    /// once, so they hold only while the runtime keeps the same list objects.
    /// </summary>
    private readonly object? _update;
    private readonly object? _physics;
    private readonly object? _late;
    /// <summary>
    /// Indexed by the Phase value, so a type that runs in several phases has a separate Stat in
    /// each.
    /// </summary>
    private readonly Dictionary<Type, Stat>[] _stats = new Dictionary<Type, Stat>[(int)Phase.Count];
    /// <summary>
    /// These three sums grow only in frames that end with Recording on, so they always cover the
    /// same frames.
    /// </summary>
    private long _frames;
    private long _frameTicks;
    private long _frameBytes;

    public FrameProfiler(Runtime runtime)
    {
        _rt = runtime;
        for (var i = 0; i < _stats.Length; i++)
            _stats[i] = new Dictionary<Type, Stat>();
        try
        {
            if (CallUpdate is null || CallPhysics is null || CallLate is null)
                throw new MissingMethodException("Behaviour's frame hooks");
            _update = ListOf(runtime, "_update");
            _physics = ListOf(runtime, "_physics");
            _late = ListOf(runtime, "_late");
            // Touch every accessor once, so a runtime of another shape shows here and not mid-frame.
            _ = ListCount(_update);
            _ = Accumulator(runtime);
            _ = Systems(runtime).Count;
            IsAvailable = true;
        }
        catch (Exception ex) when (ex is MissingMemberException or MemberAccessException or TypeLoadException or InvalidOperationException)
        {
            // IsAvailable is set last in the try block, so any failure caught here leaves it
            // false. MissingMethodException and MissingFieldException are both kinds of
            // MissingMemberException. Exception types outside the filter reach the caller.
            Problem = ex.GetType().Name + ": " + ex.Message;
        }
    }

    /// <summary>
    /// While this is false, Frame must not run: it passes the lists and hooks on as non-null
    /// without checking them.
    /// </summary>
    public bool IsAvailable { get; }

    /// <summary>Off, frames run as usual but nothing is counted (frames too close to a scene's load, say).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>When set, every call that allocated while recording: phase and type, bytes.</summary>
    public Action<string, long>? OnAllocation { get; set; }

    public string? Problem { get; }

    /// <summary>Exceptions the behaviours threw (the frame goes on, as the runtime's does).</summary>
    public int Exceptions { get; private set; }

    /// <summary>
    /// Listed in the order Frame runs them. The names are printed as row labels, and Count must
    /// stay last because it sizes _stats.
    /// </summary>
    private enum Phase
    {
        Input,
        Wake,
        Start,
        PhysicsStep,
        PhysicsSystem,
        Update,
        UpdateSystem,
        TimedDestroys,
        CallsAndRoutines,
        LateUpdate,
        LateSystem,
        Destroys,
        EndOfFrameSystem,
        Count,
    }

    /// <summary>
    /// A class, so End can add to the entry it looked up without storing it back. Ticks are
    /// Stopwatch ticks, not TimeSpan ticks.
    /// </summary>
    private sealed class Stat
    {
        public long Calls;
        public long Ticks;
        public long Bytes;
    }

    /// <summary>
    /// Clears the sums but leaves Recording and OnAllocation as they are.
    /// </summary>
    public void Reset()
    {
        foreach (var d in _stats)
            d.Clear();
        _frames = 0;
        _frameTicks = 0;
        _frameBytes = 0;
        Exceptions = 0;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, input cleared first as the session does.</summary>
    public void Frame(float dt)
    {
        // Taken before all else, so the whole-frame figures also hold work that has no row: the
        // clock's advance, a scene load and the profiler's own bookkeeping. They therefore exceed
        // the sum of the rows.
        var f0 = Stopwatch.GetTimestamp();
        var fb = GC.GetAllocatedBytesForCurrentThread();
        var rt = _rt;

        var (t, b) = Begin();
        rt.Services.Input.BeginFrame();
        End(Phase.Input, typeof(InputServiceMarker), t, b);

        // The clock moves before the phases because PhysicsPhase reads its DeltaTime.
        Advance(rt.Clock, dt);
        (t, b) = Begin();
        WakePhase(rt);
        End(Phase.Wake, typeof(Runtime), t, b);
        (t, b) = Begin();
        StartPhase(rt);
        End(Phase.Start, typeof(Runtime), t, b);

        PhysicsPhase(rt);

        RunList(_update!, CallUpdate!, Phase.Update);
        // Walked by index with Count read on each pass, so a hook that changes the list does not
        // invalidate an enumerator. Unlike a behaviour's exception, one thrown by a system hook
        // leaves Frame.
        var systems = Systems(rt);
        for (var si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            (t, b) = Begin();
            s.OnFrameUpdate();
            End(Phase.UpdateSystem, s.GetType(), t, b);
        }

        (t, b) = Begin();
        RunTimedDestroys(rt);
        End(Phase.TimedDestroys, typeof(Runtime), t, b);
        (t, b) = Begin();
        RunDue(rt.Scheduler, rt.Log);
        End(Phase.CallsAndRoutines, typeof(Scheduler), t, b);

        RunList(_late!, CallLate!, Phase.LateUpdate);
        for (var si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            (t, b) = Begin();
            s.OnLateUpdate();
            End(Phase.LateSystem, s.GetType(), t, b);
        }

        // End of frame.
        (t, b) = Begin();
        ProcessDestroys(rt);
        End(Phase.Destroys, typeof(Runtime), t, b);
        for (var si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            (t, b) = Begin();
            s.OnEndOfFrame();
            End(Phase.EndOfFrameSystem, s.GetType(), t, b);
        }
        // Called only when a load waits, because the end-of-frame work has already been done
        // above.
        if (rt.IsLoadPending)
            rt.EndFrame(); // nothing left to remove; this carries out the load

        // Recording affects only the bookkeeping; the game work above has run either way.
        if (!Recording)
            return;
        _frames++;
        _frameTicks += Stopwatch.GetTimestamp() - f0;
        _frameBytes += GC.GetAllocatedBytesForCurrentThread() - fb;
    }

    private void PhysicsPhase(Runtime rt)
    {
        // Set before the early return, so a frame with no time passing reports zero steps and not
        // the previous frame's number.
        SetLastPhysicsSteps(rt, 0);
        if (rt.Clock.DeltaTime <= 0f)
            return;
        // A reference to the runtime's own field, so the remainder left here carries over to the
        // next frame.
        ref var acc = ref Accumulator(rt);
        acc += rt.Clock.DeltaTime;
        const double step = GameClock.FixedStep;
        var steps = 0;
        // The tolerance lets a step run when rounding leaves the sum a hair short. With a step of
        // 0.02 and 0.05 gathered, say, two steps run and about 0.01 stays.
        while (acc >= step - 1e-7)
        {
            if (steps >= rt.MaxPhysicsStepsPerFrame)
            {
                // At the limit the backlog is dropped, so one long frame does not load the
                // following ones. With a limit of 5 and time for 8 steps, five run and three are
                // lost.
                acc = 0;
                break;
            }
            acc -= step;
            steps++;
            // Updated before the hooks run, so a hook that reads it sees the step in progress
            // counted.
            SetLastPhysicsSteps(rt, steps);
            RunList(_physics!, CallPhysics!, Phase.PhysicsStep);
            var systems = Systems(rt);
            for (var si = 0; si < systems.Count; si++)
            {
                var s = systems[si];
                var (t, b) = Begin();
                s.OnPhysicsStep(GameClock.FixedStep);
                End(Phase.PhysicsSystem, s.GetType(), t, b);
            }
        }
        // The tolerance can leave a tiny negative rest: a sum of step - 5e-8 runs one step and
        // ends at -5e-8.
        if (acc < 0)
            acc = 0;
    }

    private void RunList(object list, Action<Behaviour> call, Phase phase)
    {
        // The count is read again on each pass, so behaviours added at the end during the loop are
        // reached in the same pass.
        for (var i = 0; i < ListCount(list); i++)
        {
            var beh = ListItem(list, i);
            // Empty slots and dead behaviours are skipped before Begin, so they do not count as
            // calls.
            if (beh is null || !beh.IsLive)
                continue;
            var (t, b) = Begin();
            // End still runs after a throw, so the cost of throwing and catching is charged to
            // that behaviour's type. Exceptions are counted even with Recording off.
            try { call(beh); }
            catch (Exception) { Exceptions++; }
            End(phase, beh.GetType(), t, b);
        }
    }

    private static (long Ticks, long Bytes) Begin() => (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    private void End(Phase phase, Type type, long t0, long b0)
    {
        // Both readings come before the lookup, the report and a new Stat, so what those allocate
        // is not charged to the measured call.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        var ticks = Stopwatch.GetTimestamp() - t0;
        if (!Recording)
            return;
        if (bytes > 0 && OnAllocation is { } report)
            report(phase + " " + TypeName(type), bytes);
        var d = _stats[(int)phase];
        if (!d.TryGetValue(type, out var s))
        {
            s = new Stat();
            d[type] = s;
        }
        s.Calls++;
        s.Ticks += ticks;
        s.Bytes += bytes;
    }

    /// <summary>Nanoseconds per frame, bytes per frame and calls per frame of every phase and type seen.</summary>
    public Dictionary<string, (double NsPerFrame, double BytesPerFrame, double CallsPerFrame)> Totals()
    {
        // Divides by recorded frames, with at least 1 so that an empty profile does not divide by
        // zero.
        var n = Math.Max(1, _frames);
        // At a frequency of 10,000,000 a tick is 100 ns, so 60,000 ticks over 600 frames give
        // 10,000 ns per frame.
        var nsPerTick = 1e9 / Stopwatch.Frequency;
        var result = new Dictionary<string, (double, double, double)>();
        for (var p = 0; p < _stats.Length; p++)
            foreach (var (type, stat) in _stats[p])
                result[Key((Phase)p, type)] = (stat.Ticks * nsPerTick / n, stat.Bytes / (double)n, stat.Calls / (double)n);
        result["whole frame"] = (_frameTicks * nsPerTick / n, _frameBytes / (double)n, 1);
        return result;
    }

    private static string Key(Phase p, Type t) => p + " " + TypeName(t);

    /// <summary>A table of the phases and types, the costliest first (by time or by bytes).</summary>
    public void Print(int frames, int enemies, bool byTime, int top)
    {
        var rows = new List<(Phase Phase, Type Type, Stat Stat)>();
        for (var p = 0; p < _stats.Length; p++)
            foreach (var (type, stat) in _stats[p])
                rows.Add(((Phase)p, type, stat));
        // Comparing y with x puts the largest first. Rows with equal figures come in no fixed
        // order, since List.Sort is not stable.
        rows.Sort((x, y) => byTime ? y.Stat.Ticks.CompareTo(x.Stat.Ticks) : y.Stat.Bytes.CompareTo(x.Stat.Bytes));
        var n = Math.Max(1, _frames);
        var usPerTick = 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"{"phase",-16} | {"type",-24} | {"calls/frame",11} | {"µs/frame",9} | {"share",6} | {"ns/call",8} | {"µs/frame/enemy",14} | {"B/frame",9}");
        Console.WriteLine(new string('-', 116));
        var shown = 0;
        foreach (var (phase, type, stat) in rows)
        {
            if (shown++ >= top)
                break;
            var us = stat.Ticks * usPerTick / n;
            var perCall = stat.Calls == 0 ? 0 : stat.Ticks * usPerTick * 1000 / stat.Calls;
            // The share is of time even when the rows are sorted by bytes, so that column need not
            // fall from row to row.
            Console.WriteLine($"{phase,-16} | {TypeName(type),-24} | {stat.Calls / (double)n,11:0.0} | {us,9:0.0} | {us / (_frameTicks * usPerTick / n),6:P0} | {perCall,8:0} | {us / Math.Max(1, enemies),14:0.000} | {stat.Bytes / (double)n,9:0.##}");
        }
        if (rows.Count > top)
            Console.WriteLine($"({rows.Count - top} more rows below the top {top})");
        Console.WriteLine($"{"whole frame",-16} | {"",-24} | {"",11} | {_frameTicks * usPerTick / n,9:0.0} | {"",6} | {"",8} | {_frameTicks * usPerTick / n / Math.Max(1, enemies),14:0.000} | {_frameBytes / (double)n,9:0}");
        if (Exceptions > 0)
            Console.WriteLine($"behaviours threw {Exceptions} exceptions in the profiled frames");
    }

    /// <summary>
    /// Phases the runtime runs as one call are filed under typeof(Runtime), and the phase column
    /// tells them apart.
    /// </summary>
    private static string TypeName(Type t) => t == typeof(InputServiceMarker) ? "InputService.BeginFrame" : t == typeof(Runtime) ? "(runtime)" : t.Name;

    // ---- reaching the runtime's insides ---------------------------------------------------------

    private static Action<Behaviour>? Hook(string name)
    {
        // Searches public and non-public methods alike, so a change of the hook's visibility does
        // not break the lookup.
        var m = typeof(Behaviour).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An open delegate over a virtual method calls the override, as the runtime's own call does.
        return m is null ? null : (Action<Behaviour>)Delegate.CreateDelegate(typeof(Action<Behaviour>), null, m);
    }

    /// <summary>
    /// A missing field and a null value end in the same exception, which the constructor catches,
    /// so a returned list is never null.
    /// </summary>
    private static object ListOf(Runtime rt, string field) =>
        typeof(Runtime).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(rt)
        ?? throw new MissingFieldException(nameof(Runtime), field);

    /// <summary>
    /// The parameter is an object here, but the accessor binds to the type named by ListType, so
    /// only such a list may be passed.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Count")]
    private static extern int ListCount([UnsafeAccessorType(ListType)] object list);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Item")]
    private static extern Behaviour? ListItem([UnsafeAccessorType(ListType)] object list, int index);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_physicsAccumulator")]
    private static extern ref double Accumulator(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_systems")]
    private static extern ref List<IEngineSystem> Systems(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_LastPhysicsSteps")]
    private static extern void SetLastPhysicsSteps(Runtime rt, int value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "WakePhase")]
    private static extern void WakePhase(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "StartPhase")]
    private static extern void StartPhase(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RunTimedDestroys")]
    private static extern void RunTimedDestroys(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ProcessDestroys")]
    private static extern void ProcessDestroys(Runtime rt);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(GameClock clock, float unscaledDelta);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RunDue")]
    private static extern void RunDue(Scheduler scheduler, ILog log);

    // Stands for the input service's frame start in the table.
    private sealed class InputServiceMarker;
}
