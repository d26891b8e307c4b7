using System.Runtime.InteropServices;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Physics;

// Trigger volumes: which pairs touch at each fixed step, and their enter/stay/exit calls.
public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Stamp;
        public bool IsNew;
    }

    private readonly struct TriggerEvent(Collider a, Collider b, TriggerPhase phase)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly TriggerPhase Phase = phase;
    }

    private readonly List<TriggerPair> _pairs = new(128);
    private readonly Dictionary<long, int> _pairIndex = new(128);
    private readonly List<TriggerEvent> _events = new(128);
    private int _stamp;
    private bool _dispatching;

    // ---- engine hooks --------------------------------------------------------------------------

    /// <summary>One fixed step: bring colliders up to date, then send trigger enter/stay/exit.</summary>
    public void OnPhysicsStep(float step)
    {
        if (_dispatching)
            return;
        StepCount++;
        SyncAll();
        _stamp++;
        FindTriggerPairs();
        CollectTriggerEvents();
        DispatchTriggerEvents();
    }

    public void OnEndOfFrame() => SyncAll();

    /// <summary>
    /// The old scene is gone: pairs with its colliders end without exit calls (nothing is left to hear
    /// them), and the scratch lists let go of what they last held, so no stale collider keeps the
    /// previous scene reachable until the new one's first query.
    /// </summary>
    public void OnSceneLoaded(Scene scene)
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var write = 0;
        for (var read = 0; read < pairs.Length; read++)
        {
            ref var p = ref pairs[read];
            if (p.A.SceneObject.IsDestroyed || p.B.SceneObject.IsDestroyed)
            {
                _pairIndex.Remove(p.Key);
                continue;
            }
            KeepPair(pairs, read, ref write);
        }
        TrimPairs(write);
        _events.Clear();
        _queryCandidates.Clear();
        _stepCandidates.Clear();
        MoveCandidates.Clear();
    }

    private void FindTriggerPairs()
    {
        var dynamic = _sets[DynamicSet];
        for (var i = 0; i < dynamic.Count; i++)
        {
            var c = dynamic[i];
            if (!c.Moves || c.SceneObject.IsDestroyRequested)
                continue;
            Candidates(c.Shape.Bounds, true, c.IsTrigger, _stepCandidates);
            for (var j = 0; j < _stepCandidates.Count; j++)
            {
                var o = _stepCandidates[j];
                if (ReferenceEquals(o, c) || (!c.IsTrigger && !o.IsTrigger))
                    continue;
                // Two moving colliders: the one with the lower id finds the pair.
                if (o.Moves && o.Id < c.Id)
                    continue;
                if (o.SceneObject.IsDestroyRequested || SameOwner(c, o) || !CanInteract(c, o))
                    continue;
                if (!Geometry.Overlap(c.Shape, o.Shape))
                    continue;
                Touch(c, o);
            }
        }
    }

    private void Touch(Collider a, Collider b)
    {
        var key = PairKey(a, b);
        ref var index = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairIndex, key, out var exists);
        if (exists)
        {
            var pairs = CollectionsMarshal.AsSpan(_pairs);
            pairs[index].Stamp = _stamp;
            return;
        }
        index = _pairs.Count;
        // Keep a stable order inside the pair so callbacks read the same way every step.
        if (a.Id > b.Id)
            (a, b) = (b, a);
        _pairs.Add(new TriggerPair { A = a, B = b, Key = key, Stamp = _stamp, IsNew = true });
    }

    private void CollectTriggerEvents()
    {
        _events.Clear();
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var write = 0;
        for (var read = 0; read < pairs.Length; read++)
        {
            ref var p = ref pairs[read];
            if (p.Stamp != _stamp)
            {
                _events.Add(new TriggerEvent(p.A, p.B, TriggerPhase.Exit));
                _pairIndex.Remove(p.Key);
                continue;
            }
            _events.Add(new TriggerEvent(p.A, p.B, p.IsNew ? TriggerPhase.Enter : TriggerPhase.Stay));
            p.IsNew = false;
            KeepPair(pairs, read, ref write);
        }
        TrimPairs(write);
    }

    // Pairs are compacted in place as they are walked: a kept one moves down to the next free slot.
    private void KeepPair(Span<TriggerPair> pairs, int read, ref int write)
    {
        if (write != read)
        {
            pairs[write] = pairs[read];
            _pairIndex[pairs[write].Key] = write;
        }
        write++;
    }

    private void TrimPairs(int kept)
    {
        if (kept < _pairs.Count)
            _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    private void DispatchTriggerEvents()
    {
        if (_events.Count == 0)
            return;
        // Callbacks may add, move or remove colliders; that shows in the next step.
        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.A, e.B, e.Phase);
                Deliver(e.B, e.A, e.Phase);
            }
        }
        finally
        {
            _dispatching = false;
            _events.Clear();
        }
    }

    private void Deliver(Collider self, Collider other, TriggerPhase phase)
    {
        DeliverTo(self.SceneObject, other, phase);
        var body = self.BodyObject;
        if (body is not null && !ReferenceEquals(body, self.SceneObject))
            DeliverTo(body, other, phase);
    }

    private void DeliverTo(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (target.IsDestroyed)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.HookMask & Behaviour.Hooks.Triggers) == 0 || !b.Woken || !b.IsLive)
                continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _runtime.Log.Exception($"{b}.OnTrigger{phase}", ex);
            }
        }
    }
}
