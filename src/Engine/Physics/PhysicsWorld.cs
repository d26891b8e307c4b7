
namespace Ironyard.Engine.Physics;

/// <summary>
/// The colliders of the running game, kept in a bounding-volume tree: ray casts, sphere casts and
/// overlap queries, ignore rules, and trigger enter/stay/exit once per physics step.
/// <para>
/// Colliders with a body or a character controller are checked for movement on every query. Every
/// other collider is checked at each physics step and at the end of each frame; one seen moving then
/// is checked on every query from then on, so a door pushed by script is not left behind.
/// </para>
/// <para>
/// A trigger pair reports when at least one side is a trigger and at least one side has a body or a
/// character controller (a crate's pickup volume and the player, an objective zone and an enemy).
/// Colliders of the same body never pair. Callbacks go to the live behaviours on each collider's
/// object, and on its body's object when that is another one.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private const int AllSet = 0;
    private const int DynamicSet = 1;
    private const int FreshSet = 2;
    private const int LargeSet = 3;

    // Floors and long perimeter walls would bloat every box of the tree above them; the few
    // colliders this big are kept in a short list and checked by every query instead.
    private const float LargeExtent = 60f;
    private const float StillMargin = 0.05f;
    private const float MovingMargin = 0.4f;

    private readonly Runtime _runtime;
    // Still solids, moving solids and trigger volumes live in separate trees: the still tree is
    // rebuilt top down after a level is built and never churns, the moving one is small and cheap to
    // update, and bullets and walkers never look at triggers.
    private readonly AabbTree _still = new();
    private readonly AabbTree _moving = new();
    private readonly AabbTree _triggers = new();
    private readonly List<Collider>[] _sets = [new(), new(), new(), new()];
    // Room up front for a busy mission (a crowd in the objective zones), so the lists do not grow
    // in the middle of play.
    private readonly List<Collider> _queryCandidates = new(64);
    private readonly List<Collider> _stepCandidates = new(64);
    private readonly HashSet<long> _ignoredPairs = new();
    // Room for one collider's ignored pairs (a body against the crates lying in it) up front.
    private readonly List<long> _ignoreScratch = new(32);
    private readonly uint[] _layerMatrix = new uint[32];
    private int _nextId;
    private bool _bodiesDirty;
    private int _warned;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerMatrix, ~0u);
    }

    /// <summary>Colliders currently taking part in physics.</summary>
    public int ColliderCount => _sets[AllSet].Count;

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Physics steps run so far (trigger updates).</summary>
    public long StepCount { get; private set; }

    /// <summary>Height of the collider tree; stays near log2 of the collider count when balanced.</summary>
    public int TreeHeight
    {
        get
        {
            _still.RebuildIfWorn();
            return _still.Height;
        }
    }

    internal List<Collider> Colliders => _sets[AllSet];

    internal List<Collider> MoveCandidates { get; } = new();

    // ---- ray casts -----------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not hit. <paramref name="direction"/> need not be normalised.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance))
            return false;
        SyncForQuery();
        var visitor = new NearestRay(origin, direction, 0f, layerMask, triggers);
        Cast(origin, direction, maxDistance, 0f, layerMask, triggers, ref visitor);
        if (visitor.Collider is null)
            return false;
        hit = new RaycastHit(visitor.Collider, origin + direction * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    /// <summary>The nearest collider on the straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(from, d / len, len, out hit, layerMask, triggers);
    }

    /// <summary>
    /// Every collider along a ray, nearest first, written into <paramref name="results"/> (cleared
    /// first). Returns how many.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        results.Clear();
        if (!CheckRay(origin, ref direction, maxDistance))
            return 0;
        SyncForQuery();
        var visitor = new AllRay(origin, direction, layerMask, triggers, results);
        Cast(origin, direction, maxDistance, 0f, layerMask, triggers, ref visitor);
        if (results.Count > 1)
            results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere along a ray and reports the first collider it touches. Colliders the sphere
    /// already overlaps at the start are skipped. The hit point lies on the collider's surface.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance))
            return false;
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            WarnOnce(1, $"Physics: sphere cast radius {radius} ignored");
            return false;
        }
        SyncForQuery();
        var visitor = new NearestRay(origin, direction, radius, layerMask, triggers);
        Cast(origin, direction, maxDistance, radius, layerMask, triggers, ref visitor);
        if (visitor.Collider is null)
            return false;
        var centre = origin + direction * visitor.Distance;
        hit = new RaycastHit(visitor.Collider, centre - visitor.Normal * radius, visitor.Normal, visitor.Distance);
        return true;
    }

    // ---- overlaps ------------------------------------------------------------------------------

    /// <summary>Every collider touching a sphere, written into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            WarnOnce(2, $"Physics: overlap sphere at {center} radius {radius} ignored");
            return 0;
        }
        return Overlap(WorldShape.Sphere(center, radius), results, layerMask, triggers);
    }

    /// <summary>Every collider touching a box (half extents, world rotation), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        results.Clear();
        if (!IsFinite(center) || !IsFinite(halfExtents))
        {
            WarnOnce(2, $"Physics: overlap box at {center} size {halfExtents} ignored");
            return 0;
        }
        return Overlap(WorldShape.Box(center, Quaternion.Normalize(rotation), halfExtents), results, layerMask, triggers);
    }

    /// <summary>Every collider touching a capsule with segment <paramref name="a"/>..<paramref name="b"/>.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, List<Collider> results,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        results.Clear();
        if (!IsFinite(a) || !IsFinite(b) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            WarnOnce(2, $"Physics: overlap capsule {a}..{b} radius {radius} ignored");
            return 0;
        }
        return Overlap(WorldShape.Capsule(a, b, radius), results, layerMask, triggers);
    }

    /// <summary>Whether anything touches a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
            return false;
        SyncForQuery();
        var probe = WorldShape.Sphere(center, radius);
        Candidates(probe.Bounds, triggers == TriggerInteraction.Collide, true, _queryCandidates);
        foreach (var c in _queryCandidates)
            if (Passes(c, layerMask, triggers) && Geometry.Overlap(probe, c.Shape))
                return true;
        return false;
    }

    private int Overlap(in WorldShape probe, List<Collider> results, int layerMask, TriggerInteraction triggers)
    {
        SyncForQuery();
        Candidates(probe.Bounds, triggers == TriggerInteraction.Collide, true, _queryCandidates);
        foreach (var c in _queryCandidates)
            if (Passes(c, layerMask, triggers) && Geometry.Overlap(probe, c.Shape))
                results.Add(c);
        return results.Count;
    }

    // ---- ignore rules --------------------------------------------------------------------------

    /// <summary>
    /// Makes two colliders pass through each other (character controller moves) and never pair as
    /// triggers. Queries still see both.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
            return;
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                a.IgnoreCount++;
                b.IgnoreCount++;
            }
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
        }
    }

    /// <summary>Keeps room for this many more ignored pairs, so the ones made in play grow no table.</summary>
    public void ReserveIgnoredPairs(int count)
    {
        if (count > 0)
            _ignoredPairs.EnsureCapacity(_ignoredPairs.Count + count);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Makes every collider of one layer pass through every collider of another (and never pair as triggers).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            _runtime.Log.Warn($"Physics: IgnoreLayerCollision({layerA}, {layerB}) needs layers 0 to 31; ignored");
            return;
        }
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_layerMatrix[layerA] & (1u << layerB)) == 0;

    /// <summary>Whether the two may block each other or pair as triggers (layers and ignore rules).</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if ((_layerMatrix[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0)
            return false;
        return a.IgnoreCount == 0 || b.IgnoreCount == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Both belong to one object or one body (an enemy's arm and its head).</summary>
    internal static bool SameOwner(Collider a, Collider b) =>
        ReferenceEquals(a.SceneObject, b.SceneObject) || (a.BodyObject is not null && ReferenceEquals(a.BodyObject, b.BodyObject));

    // ---- transforms ----------------------------------------------------------------------------

    /// <summary>Brings every collider up to date with its object's transform now.</summary>
    public void SyncTransforms() => SyncAll();

    internal void SyncForQuery()
    {
        if (_bodiesDirty)
            ResolveBodies();
        _still.RebuildIfWorn();
        _triggers.RebuildIfWorn();
        var dynamic = _sets[DynamicSet];
        for (var i = 0; i < dynamic.Count; i++)
            dynamic[i].RefreshShape();
        var fresh = _sets[FreshSet];
        for (var i = 0; i < fresh.Count; i++)
            fresh[i].RefreshShape();
    }

    private void SyncAll()
    {
        if (_bodiesDirty)
            ResolveBodies();
        var all = _sets[AllSet];
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Seen moving after it settled in: watch it on every query from now on.
            if (c.RefreshShape() && c.SetIndex[FreshSet] < 0 && c.SetIndex[DynamicSet] < 0)
            {
                AddTo(DynamicSet, c);
                Replace(c);
            }
        }
        ClearSet(FreshSet);
        _still.RebuildIfWorn();
        _triggers.RebuildIfWorn();
    }

    /// <summary>The collider's shape changed: update its leaf, or move it between the tree and the large list.</summary>
    internal void MoveProxy(Collider c)
    {
        if (PlacementFor(c) != c.Placement)
        {
            Unplace(c);
            Place(c);
        }
        else if (c.Proxy >= 0)
        {
            TreeOf(c).Move(c.Proxy, c.Shape.Bounds, MarginOf(c));
        }
    }

    private AabbTree TreeOf(Collider c) => c.Placement switch
    {
        Placement.Trigger => _triggers,
        Placement.Moving => _moving,
        _ => _still,
    };

    private Placement PlacementFor(Collider c) =>
        IsLarge(c.Shape.Bounds) ? Placement.Large
        : c.IsTrigger ? Placement.Trigger
        : c.SetIndex[DynamicSet] >= 0 ? Placement.Moving
        : Placement.Still;

    private static bool IsLarge(in Bounds b)
    {
        var size = b.Size;
        return size.X > LargeExtent || size.Y > LargeExtent || size.Z > LargeExtent;
    }

    private void Place(Collider c)
    {
        c.Placement = PlacementFor(c);
        if (c.Placement == Placement.Large)
        {
            c.Proxy = -1;
            AddTo(LargeSet, c);
        }
        else
        {
            c.Proxy = TreeOf(c).Insert(c, c.Shape.Bounds, MarginOf(c));
        }
    }

    private void Unplace(Collider c)
    {
        if (c.Proxy >= 0)
            TreeOf(c).Remove(c.Proxy);
        else
            RemoveFrom(LargeSet, c);
        c.Proxy = -1;
        c.Placement = Placement.None;
    }

    /// <summary>Puts a registered collider in the structure its state now calls for.</summary>
    private void Replace(Collider c)
    {
        if (!c.IsRegistered || PlacementFor(c) == c.Placement)
            return;
        Unplace(c);
        Place(c);
    }

    /// <summary>
    /// An object moved to another physics layer: its colliders' leaves, and the layer sets the trees
    /// keep above them, follow at once, so the next ray with a mask sees it where it is now.
    /// </summary>
    internal void LayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsRegistered: true, Proxy: >= 0 } c)
                TreeOf(c).LayerChanged(c.Proxy);
    }

    /// <summary>A collider turned into a trigger (or back) changes trees.</summary>
    internal void TriggerFlagChanged(Collider c) => Replace(c);

    /// <summary>Runs a ray through the large colliders (often the floor, which then shortens it), then the trees.</summary>
    private void Cast<T>(Vector3 origin, Vector3 direction, float maxDistance, float radius, int layerMask, TriggerInteraction triggers, ref T visitor)
        where T : struct, IRayVisitor
    {
        var layers = (uint)layerMask;
        var large = _sets[LargeSet];
        for (var i = 0; i < large.Count && maxDistance >= 0f; i++)
            maxDistance = visitor.Visit(large[i], maxDistance);
        if (maxDistance < 0f)
            return;
        _still.Raycast(origin, direction, maxDistance, radius, layers, ref visitor);
        _moving.Raycast(origin, direction, visitor.Reach(maxDistance), radius, layers, ref visitor);
        if (triggers == TriggerInteraction.Collide)
            _triggers.Raycast(origin, direction, visitor.Reach(maxDistance), radius, layers, ref visitor);
    }

    /// <summary>Every collider whose box may touch <paramref name="box"/>, from the trees and the large list.</summary>
    private void Candidates(in Bounds box, bool withTriggers, bool withSolids, List<Collider> into)
    {
        into.Clear();
        if (withSolids)
        {
            _still.Query(box, into);
            _moving.Query(box, into);
        }
        if (withTriggers)
            _triggers.Query(box, into);
        var large = _sets[LargeSet];
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if ((c.IsTrigger ? withTriggers : withSolids) && c.Shape.Bounds.Intersects(box))
                into.Add(c);
        }
    }

    // Walkers get roomy leaf boxes so a few steps of walking touch nothing; still things fit tightly.
    private float MarginOf(Collider c) => c.SetIndex[DynamicSet] >= 0 ? MovingMargin : StillMargin;

    internal void InvalidateBodies() => _bodiesDirty = true;

    private void ResolveBodies()
    {
        _bodiesDirty = false;
        var all = _sets[AllSet];
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            c.BodyObject = FindBodyObject(c.SceneObject);
            if (c.Moves && c.SetIndex[DynamicSet] < 0)
            {
                AddTo(DynamicSet, c);
                Replace(c);
            }
        }
    }

    private static SceneObject? FindBodyObject(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<PhysicsBody>() is not null || x.GetComponent<CharacterController>() is not null)
                return x;
        return null;
    }

    // ---- registration --------------------------------------------------------------------------

    /// <summary>
    /// Room for <paramref name="colliders"/> more moving solids (bodies switched on later, such as
    /// enemies kept ready for the waves), so their arrival grows neither the lists nor the tree.
    /// </summary>
    public void ReserveMoving(int colliders)
    {
        if (colliders <= 0)
            return;
        _sets[AllSet].EnsureCapacity(_sets[AllSet].Count + colliders);
        _sets[DynamicSet].EnsureCapacity(_sets[DynamicSet].Count + colliders);
        _moving.Reserve(colliders);
    }

    /// <summary>Adds or removes a collider after it was attached or its live state changed.</summary>
    internal void Refresh(Collider c)
    {
        c.World = this;
        if (c.IsLive)
            Add(c);
        else
            Remove(c);
        if (c is CharacterController)
            _bodiesDirty = true;
    }

    /// <summary>The collider is gone for good.</summary>
    internal void Forget(Collider c)
    {
        c.World = this;
        Remove(c);
        if (c is CharacterController)
            _bodiesDirty = true;
        if (c.IgnoreCount > 0)
        {
            _ignoreScratch.Clear();
            foreach (var key in _ignoredPairs)
                if ((int)(key >> 32) == c.Id || (int)key == c.Id)
                    _ignoreScratch.Add(key);
            foreach (var key in _ignoreScratch)
                _ignoredPairs.Remove(key);
            c.IgnoreCount = 0;
            // The other sides keep a stale count; harmless, it only skips a fast path.
        }
    }

    private void Add(Collider c)
    {
        if (c.IsRegistered)
            return;
        EnsureId(c);
        c.BodyObject = FindBodyObject(c.SceneObject);
        c.ShapeDirty = true;
        c.RefreshShape();
        AddTo(AllSet, c);
        // Built objects are usually placed after their colliders are added: watch them until the
        // next full sync.
        AddTo(c.Moves ? DynamicSet : FreshSet, c);
        c.Registered = true;
        Place(c);
    }

    private void Remove(Collider c)
    {
        if (!c.IsRegistered)
            return;
        Unplace(c);
        c.Registered = false;
        RemoveFrom(AllSet, c);
        RemoveFrom(DynamicSet, c);
        RemoveFrom(FreshSet, c);
        // Trigger pairs that involve it end at the next physics step with an exit.
    }

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
            c.Id = ++_nextId;
    }

    private void AddTo(int set, Collider c)
    {
        if (c.SetIndex[set] >= 0)
            return;
        c.SetIndex[set] = _sets[set].Count;
        _sets[set].Add(c);
    }

    private void RemoveFrom(int set, Collider c)
    {
        var index = c.SetIndex[set];
        if (index < 0)
            return;
        var list = _sets[set];
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            moved.SetIndex[set] = index;
        }
        list.RemoveAt(last);
        c.SetIndex[set] = -1;
    }

    private void ClearSet(int set)
    {
        var list = _sets[set];
        for (var i = 0; i < list.Count; i++)
            list[i].SetIndex[set] = -1;
        list.Clear();
    }

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)hi << 32) | (uint)lo;
    }

    // ---- query helpers -------------------------------------------------------------------------

    private bool CheckRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        var len = direction.Length();
        if (!IsFinite(origin) || !float.IsFinite(len) || len < 1e-12f)
        {
            WarnOnce(4, $"Physics: ray from {origin} along {direction} ignored (no usable direction)");
            return false;
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            WarnOnce(8, $"Physics: ray length {maxDistance} ignored");
            return false;
        }
        direction /= len;
        return true;
    }

    /// <summary>Warns about a kind of bad query once per world, so a broken caller cannot flood the log.</summary>
    private void WarnOnce(int bit, string message)
    {
        if ((_warned & bit) != 0)
            return;
        _warned |= bit;
        _runtime.Log.Warn(message + " (further ones not logged)");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Passes(Collider c, int layerMask, TriggerInteraction triggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 &&
        (!c.IsTrigger || triggers == TriggerInteraction.Collide) &&
        !c.SceneObject.IsDestroyRequested;

    /// <summary>Adds the solid colliders near a box that a controller should be blocked by.</summary>
    internal void GatherSolids(in Bounds box, Collider self, List<Collider> into)
    {
        into.Clear();
        Candidates(box, false, true, _queryCandidates);
        foreach (var c in _queryCandidates)
        {
            if (c.IsTrigger || ReferenceEquals(c, self) || c.SceneObject.IsDestroyRequested)
                continue;
            if (ReferenceEquals(c.BodyObject, self.SceneObject) || !CanInteract(self, c))
                continue;
            into.Add(c);
        }
    }

    private struct NearestRay(Vector3 origin, Vector3 direction, float radius, int mask, TriggerInteraction triggers) : IRayVisitor
    {
        public Collider? Collider;
        public float Distance;
        public Vector3 Normal;

        public readonly float Reach(float maxDistance) => Collider is null ? maxDistance : Distance;

        public float Visit(Collider c, float maxDistance)
        {
            if (!Passes(c, mask, triggers))
                return maxDistance;
            var hit = radius > 0f
                ? Geometry.SphereCast(c.Shape, origin, radius, direction, maxDistance, out var t, out var n)
                : Geometry.Raycast(c.Shape, origin, direction, maxDistance, out t, out n);
            if (!hit || t > maxDistance)
                return maxDistance;
            Collider = c;
            Distance = t;
            Normal = n;
            return t;
        }
    }

    private readonly struct AllRay(Vector3 origin, Vector3 direction, int mask, TriggerInteraction triggers, List<RaycastHit> results) : IRayVisitor
    {
        public float Reach(float maxDistance) => maxDistance;

        public float Visit(Collider c, float maxDistance)
        {
            if (Passes(c, mask, triggers) && Geometry.Raycast(c.Shape, origin, direction, maxDistance, out var t, out var n))
                results.Add(new RaycastHit(c, origin + direction * t, n, t));
            return maxDistance;
        }
    }
}
