using System.Collections;
using Ironyard.Engine.Services;

namespace Ironyard.Engine;

/// <summary>
/// Delayed calls by name and routines, checked once per frame after the frame updates.
/// Calls count game time; a call with no delay comes due at the next check. Calls survive
/// deactivation of their object and die with it; routines end when their object is deactivated.
/// </summary>
public sealed class Scheduler
{
    private sealed class Call
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly GameClock _clock;
    // Room for a mission's worth of pending calls up front, so the first ones due grow no lists.
    private readonly List<Call> _calls = new(32);
    private readonly List<Call> _due = new(32);
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _newRoutines = new();
    // Calls that have run or were cancelled, for the next ones: a wave's or a banner's delayed call makes no garbage.
    private readonly Stack<Call> _spare = new(32);
    private long _order;
    private bool _running;

    internal Scheduler(GameClock clock) => _clock = clock;

    /// <summary>Pending delayed calls (for tests and the debug overlay).</summary>
    public int PendingCalls => _calls.Count;

    /// <summary>Running routines.</summary>
    public int RunningRoutines => _routines.Count + _newRoutines.Count;

    /// <summary>
    /// Keeps at least <paramref name="calls"/> calls ready beyond the pending ones, made now: things that
    /// each keep a call pending (a crate's lifetime) then schedule theirs in play without garbage.
    /// </summary>
    public void Reserve(int calls)
    {
        if (calls <= 0)
            return;
        while (_spare.Count < calls)
            _spare.Push(new Call());
        _calls.EnsureCapacity(_calls.Count + calls);
        _due.EnsureCapacity(_calls.Capacity);
    }

    internal void Schedule(Behaviour owner, string name, Action action, float delay, float repeat)
    {
        if (!float.IsFinite(delay) || delay < 0f)
            delay = 0f;
        var call = _spare.TryPop(out var spare) ? spare : new Call();
        call.Owner = owner;
        call.Name = name;
        call.Action = action;
        call.Due = _clock.Time + delay;
        call.Repeat = repeat;
        call.Order = _order++;
        call.Cancelled = false;
        _calls.Add(call);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name))
                c.Cancelled = true;
        }
        if (!_running)
            RemoveCancelled();
    }

    // Drops the cancelled calls, keeping the order of the rest, and keeps them for reuse.
    private void RemoveCancelled()
    {
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled)
            {
                c.Owner = null!;
                c.Action = null!;
                _spare.Push(c);
            }
            else
            {
                _calls[kept++] = c;
            }
        }
        if (kept < _calls.Count)
            _calls.RemoveRange(kept, _calls.Count - kept);
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name)
                return true;
        return false;
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAttached || !owner.SceneObject.ActiveInHierarchy)
        {
            r.Stop();
            return r;
        }
        // Runs at once up to its first wait, as callers expect.
        if (r.Step(_clock))
            _newRoutines.Add(r);
        return r;
    }

    internal void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        foreach (var r in _newRoutines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void StopRoutines(SceneObject obj)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner.SceneObject, obj)) r.Stop();
        foreach (var r in _newRoutines)
            if (ReferenceEquals(r.Owner.SceneObject, obj)) r.Stop();
    }

    /// <summary>Drops everything that belongs to a removed object.</summary>
    internal void Forget(SceneObject obj)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner.SceneObject, obj)) c.Cancelled = true;
        StopRoutines(obj);
        if (!_running)
            RemoveCancelled();
    }

    internal void Forget(Behaviour behaviour)
    {
        Cancel(behaviour, null);
        StopRoutines(behaviour);
    }

    /// <summary>Runs the calls and routines that are due. Calls made while running wait for the next check.</summary>
    internal void RunDue(ILog log)
    {
        _running = true;
        try
        {
            var now = _clock.Time;
            _due.Clear();
            foreach (var c in _calls)
                if (!c.Cancelled && c.Due <= now)
                    _due.Add(c);
            if (_due.Count > 1)
                _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

            foreach (var c in _due)
            {
                if (c.Cancelled || c.Owner.IsDestroyed || c.Owner.SceneObject.IsDestroyRequested)
                    continue;
                if (c.Repeat > 0f)
                    c.Due += c.Repeat;
                else
                    c.Cancelled = true;
                try
                {
                    c.Action();
                }
                catch (Exception ex)
                {
                    log.Exception($"delayed call {c.Name} on {c.Owner}", ex);
                }
            }
            RemoveCancelled();

            StepRoutines(log);
        }
        finally
        {
            _running = false;
        }
    }

    private void StepRoutines(ILog log)
    {
        // Routines started since the last check already ran to their first wait; they join after this pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.IsDue(_clock))
                continue;
            var owner = r.Owner;
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            try
            {
                r.Step(_clock);
            }
            catch (Exception ex)
            {
                r.Stop();
                log.Exception($"routine on {owner}", ex);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_newRoutines.Count > 0)
        {
            foreach (var r in _newRoutines)
                if (r.IsRunning) _routines.Add(r);
            _newRoutines.Clear();
        }
    }
}
