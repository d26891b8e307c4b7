using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Navigation;

/// <summary>
/// The walkable ground of a level as a grid of square cells over a world rectangle. Each cell keeps
/// the height of the highest solid surface under it (things high enough to walk under are left
/// out), and is walkable when that surface is flat enough and nothing rising more than a step lies
/// within the agent radius. Paths are found with A* (octile distance, no corner cutting) and pulled
/// straight wherever the line between two points stays on walkable cells.
/// </summary>
public sealed partial class NavigationGrid
{
    private const float Sqrt2 = 1.4142135f;

    // Over-weighting the distance still to go makes the search head for the goal instead of combing
    // every equally good cell; the path may be a little longer than the best, and pulling it straight
    // afterwards hides the difference.
    private const float HeuristicWeight = 1.3f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly float[] _height;
    private readonly bool[] _surfaceOk;
    private readonly bool[] _walkable;
    private readonly int[] _component;
    private readonly float _climb;

    // Search scratch, made with the grid (while the level loads) and reused: a path search in play
    // allocates nothing. The open list starts big enough for a search across a whole yard.
    private const int HeapStart = 16 * 1024;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _stamp;
    private int[] _heapCells;
    private float[] _heapKeys;
    private int _heapCount;
    private readonly List<int> _cellPath;
    private IReadOnlyList<Bounds>? _avoid;
    private Vector3 _searchStart;
    private Vector3 _searchGoal;

    private NavigationGrid(NavigationSettings settings, float originX, float originZ, float cellSize, int width, int depth)
    {
        Settings = settings;
        Origin = new Vector2(originX, originZ);
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        var n = width * depth;
        _height = new float[n];
        _surfaceOk = new bool[n];
        _walkable = new bool[n];
        _component = new int[n];
        _climb = settings.MaxClimb;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapCells = new int[Math.Min(n, HeapStart)];
        _heapKeys = new float[_heapCells.Length];
        // A path never has more cells than a walk round the edge of the grid, give or take.
        _cellPath = new List<int>(Math.Min(n, 2 * (width + depth)));
    }

    /// <summary>The settings the grid was built with (unusable values already replaced).</summary>
    public NavigationSettings Settings { get; }

    /// <summary>World X and Z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; private set; }

    /// <summary>Separate walkable regions (islands on container tops count).</summary>
    public int RegionCount { get; private set; }

    /// <summary>Colliders the grid was built from.</summary>
    public int SourceColliderCount { get; private set; }

    public double BuildMilliseconds { get; private set; }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>Whether the cell under a point is walkable.</summary>
    public bool IsWalkable(Vector3 p) => TryCell(p, out var i) && _walkable[i];

    /// <summary>
    /// Height of the ground under a point, blended between neighbouring cells that are within a step
    /// of each other (so ramps are smooth and a container's edge is not). False off the grid or over a void.
    /// </summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        height = 0f;
        if (!TryCell(p, out var i) || float.IsNaN(_height[i]))
            return false;
        var own = _height[i];
        var fx = (p.X - Origin.X) / CellSize - 0.5f;
        var fz = (p.Z - Origin.Y) / CellSize - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        var h00 = Near(x0, z0, own);
        var h10 = Near(x0 + 1, z0, own);
        var h01 = Near(x0, z0 + 1, own);
        var h11 = Near(x0 + 1, z0 + 1, own);
        height = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return true;
    }

    private float Near(int x, int z, float own)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
            return own;
        var h = _height[z * Width + x];
        return float.IsNaN(h) || MathF.Abs(h - own) > _climb ? own : h;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (flat distance).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        result = p;
        if (!IsFinite(p) || WalkableCellCount == 0)
            return false;
        if (TryCell(p, out var i) && _walkable[i])
        {
            result = new Vector3(p.X, _height[i], p.Z);
            return true;
        }
        var best = Nearest(p, -1);
        if (best < 0)
            return false;
        var c = CellCenter(best);
        if (MathUtil.FlatDistance(c, p) > maxDistance)
            return false;
        result = c;
        return true;
    }

    /// <summary>Whether the straight line between two points stays on connected walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => IsFinite(a) && IsFinite(b) && LineWalkable(a, b);

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corners (start first), written
    /// into <paramref name="corners"/>. An unreachable goal gives the path to the nearest reachable cell.
    /// <paramref name="avoid"/> lists boxes (things the grid does not know, such as a parked vehicle
    /// that blocked an agent) to keep an agent radius away from, except right at the start.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, IReadOnlyList<Bounds>? avoid = null)
    {
        _avoid = avoid is { Count: > 0 } ? avoid : null;
        _searchStart = from;
        _searchGoal = to;
        try
        {
            return FindPathCore(from, to, corners);
        }
        finally
        {
            _avoid = null;
        }
    }

    private NavPathStatus FindPathCore(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (WalkableCellCount == 0 || !IsFinite(from) || !IsFinite(to))
            return NavPathStatus.Invalid;

        var startInside = TryCell(from, out var start);
        if (!startInside)
            start = ClampedCell(from);
        var startPoint = from;
        if (!_walkable[start])
        {
            // Pressed against a wall or knocked off the grid: head for the nearest walkable cell first.
            start = Nearest(from, -1);
            if (start < 0)
                return NavPathStatus.Invalid;
            startPoint = CellCenter(start);
        }
        else if (!startInside)
        {
            startPoint = CellCenter(start);
        }

        var region = _component[start];
        var status = NavPathStatus.Complete;
        var goalPoint = to;
        var goalInside = TryCell(to, out var goal);
        if (!goalInside || !_walkable[goal] || _component[goal] != region)
        {
            goal = Nearest(to, region);
            status = NavPathStatus.Partial;
            goalPoint = CellCenter(goal);
        }

        if (!Search(start, goal))
        {
            status = NavPathStatus.Partial;
            goal = _cellPath[^1];
            goalPoint = CellCenter(goal);
        }

        PullStraight(startPoint, start, goalPoint, goal, corners);
        return status;
    }

    /// <summary>
    /// Turns the cell path into as few corners as line of sight allows. Only the cells where the path
    /// turns are tried as corners: along a straight run every cell sees the next, so nothing is lost,
    /// and a path across the whole level costs a handful of sight checks instead of hundreds.
    /// </summary>
    private void PullStraight(Vector3 startPoint, int start, Vector3 goalPoint, int goal, List<Vector3> corners)
    {
        var path = _cellPath;
        var m = path.Count;
        corners.Add(OnGround(startPoint, start));
        var anchor = startPoint;
        var lastSeen = -1;
        for (var k = 1; k < m; k++)
        {
            if (k < m - 1 && !Turns(path[k - 1], path[k], path[k + 1]))
                continue;
            var point = k == m - 1 ? goalPoint : CellCenter(path[k]);
            if (LineWalkable(anchor, point))
            {
                lastSeen = k;
                continue;
            }
            // The last turn we could see becomes a corner (or, seeing none, the first cell, which is
            // always in sight); from there the current turn is a straight run away.
            var corner = lastSeen > 0 ? lastSeen : 1;
            anchor = CellCenter(path[corner]);
            corners.Add(anchor);
            lastSeen = k;
            // The goal need not be a cell's middle: make sure the last leg is clear too.
            if (k == m - 1 && corner != k && !LineWalkable(anchor, goalPoint))
                corners.Add(CellCenter(path[k]));
        }
        corners.Add(OnGround(goalPoint, goal));
    }

    private bool Turns(int a, int b, int c) => b - a != c - b;

    private Vector3 OnGround(Vector3 p, int cell) => new(p.X, _height[cell], p.Z);

    /// <summary>A* from cell to cell; the cell path lands in <see cref="_cellPath"/> (best effort when false).</summary>
    private bool Search(int start, int goal)
    {
        _cellPath.Clear();
        if (start == goal)
        {
            _cellPath.Add(start);
            return true;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        var stamp = _stamp;
        var gx = goal % Width;
        var gz = goal / Width;

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        var expanded = 0;
        var found = false;
        while (_heapCount > 0)
        {
            var c = Pop();
            if (_closed[c] == stamp)
                continue;
            _closed[c] = stamp;
            if (c == goal)
            {
                found = true;
                best = c;
                break;
            }
            var cx = c % Width;
            var cz = c / Width;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            // A detour round a blocker should be short; do not comb the level for one.
            if (++expanded > (_avoid is null ? Settings.MaxSearchNodes : Math.Min(Settings.MaxSearchNodes, 20_000)))
                break;
            var gc = _g[c];
            for (var d = 0; d < 8; d++)
            {
                if (!CanStep(cx, cz, d))
                    continue;
                var nb = c + StepZ[d] * Width + StepX[d];
                if (_closed[nb] == stamp)
                    continue;
                var ng = gc + (d < 4 ? 1f : Sqrt2);
                if (_seen[nb] == stamp && ng >= _g[nb])
                    continue;
                _seen[nb] = stamp;
                _g[nb] = ng;
                _parent[nb] = c;
                Push(nb, ng + Heuristic(cx + StepX[d], cz + StepZ[d], gx, gz) * HeuristicWeight);
            }
        }

        for (var c = best; c != -1; c = _parent[c])
            _cellPath.Add(c);
        _cellPath.Reverse();
        return found;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCells.Length)
        {
            Array.Resize(ref _heapCells, _heapCells.Length * 2);
            Array.Resize(ref _heapKeys, _heapKeys.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKeys[parent] <= key)
                break;
            _heapCells[i] = _heapCells[parent];
            _heapKeys[i] = _heapKeys[parent];
            i = parent;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = _heapCells[0];
        var lastCell = _heapCells[--_heapCount];
        var lastKey = _heapKeys[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && _heapKeys[child + 1] < _heapKeys[child])
                child++;
            if (_heapKeys[child] >= lastKey)
                break;
            _heapCells[i] = _heapCells[child];
            _heapKeys[i] = _heapKeys[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapCells[i] = lastCell;
            _heapKeys[i] = lastKey;
        }
        return top;
    }

    /// <summary>
    /// Walks the cells under the line a..b (both neighbours where it crosses a corner exactly); every
    /// one must be walkable and within a step of the one before.
    /// </summary>
    private bool LineWalkable(Vector3 a, Vector3 b)
    {
        var fx = (a.X - Origin.X) / CellSize;
        var fz = (a.Z - Origin.Y) / CellSize;
        var tx = (b.X - Origin.X) / CellSize;
        var tz = (b.Z - Origin.Y) / CellSize;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        if (!InGrid(x, z) || !InGrid(endX, endZ))
            return false;
        var prev = z * Width + x;
        if (!_walkable[prev])
            return false;

        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var maxX = dx > 0 ? (x + 1 - fx) * deltaX : dx < 0 ? (fx - x) * deltaX : float.PositiveInfinity;
        var maxZ = dz > 0 ? (z + 1 - fz) * deltaZ : dz < 0 ? (fz - z) * deltaZ : float.PositiveInfinity;

        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be passable too.
                if (!InGrid(x + stepX, z) || !InGrid(x, z + stepZ))
                    return false;
                if (!Joined(prev, z * Width + x + stepX) || !Joined(prev, (z + stepZ) * Width + x))
                    return false;
                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                x += stepX;
                maxX += deltaX;
            }
            else
            {
                z += stepZ;
                maxZ += deltaZ;
            }
            if (!InGrid(x, z))
                return false;
            var cur = z * Width + x;
            if (!Joined(prev, cur))
                return false;
            prev = cur;
        }
        return true;
    }

    /// <summary>The cell nearest to <paramref name="p"/> that is walkable (and in <paramref name="region"/>, unless -1).</summary>
    private int Nearest(Vector3 p, int region)
    {
        var c = ClampedCell(p);
        var cx = c % Width;
        var cz = c / Width;
        var best = -1;
        var bestD = float.MaxValue;
        var maxRing = Math.Max(Width, Depth);
        for (var k = 0; k <= maxRing; k++)
        {
            // No cell of this ring can beat what we have.
            if (best >= 0 && (k - 1) * CellSize > bestD)
                break;
            for (var dz = -k; dz <= k; dz++)
            {
                var onEdge = dz == -k || dz == k;
                for (var dx = -k; dx <= k; dx += onEdge ? 1 : 2 * k)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (InGrid(x, z))
                    {
                        var i = z * Width + x;
                        if (_walkable[i] && (region < 0 || _component[i] == region))
                        {
                            var d = MathUtil.FlatDistance(CellCenter(i), p);
                            if (d < bestD)
                            {
                                bestD = d;
                                best = i;
                            }
                        }
                    }
                    if (k == 0)
                        break;
                }
            }
        }
        return best;
    }

    private bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    private bool TryCell(Vector3 p, out int index)
    {
        var x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        if (!InGrid(x, z) || !IsFinite(p))
        {
            index = -1;
            return false;
        }
        index = z * Width + x;
        return true;
    }

    private int ClampedCell(Vector3 p)
    {
        var fx = (p.X - Origin.X) / CellSize;
        var fz = (p.Z - Origin.Y) / CellSize;
        var x = float.IsFinite(fx) ? Math.Clamp((int)MathF.Floor(Math.Clamp(fx, -1e6f, 1e6f)), 0, Width - 1) : 0;
        var z = float.IsFinite(fz) ? Math.Clamp((int)MathF.Floor(Math.Clamp(fz, -1e6f, 1e6f)), 0, Depth - 1) : 0;
        return z * Width + x;
    }

    /// <summary>Middle of a cell, at its ground height.</summary>
    private Vector3 CellCenter(int i)
    {
        var x = i % Width;
        var z = i / Width;
        var h = _height[i];
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, float.IsNaN(h) ? 0f : h, Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>The cell an index stands for, for tests and debug drawing.</summary>
    internal int CellIndexOf(Vector3 p) => TryCell(p, out var i) ? i : -1;

    internal bool IsCellWalkable(int i) => _walkable[i];

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
