using System.Diagnostics;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Navigation;

// Building the grid from the level's colliders: rasterising the walkable tops, eroding by the agent's
// radius and labelling the connected regions. Searching it is in NavigationGrid.cs.
public sealed partial class NavigationGrid
{
    // ---- building ------------------------------------------------------------------------------

    /// <summary>Builds the grid from the static solid colliders of <paramref name="world"/>.</summary>
    public static NavigationGrid Build(PhysicsWorld world, NavigationSettings settings, ILog log) => Prepare(world, settings, log).Finish();

    /// <summary>
    /// A build in two halves: this one reads the physics world (on the game's thread) and keeps a copy
    /// of the shapes it needs; <see cref="PreparedBuild.Finish"/> does the rest and touches nothing
    /// else, so it may run on a worker while the game goes on.
    /// </summary>
    public static PreparedBuild Prepare(PhysicsWorld world, NavigationSettings settings, ILog log)
    {
        var clock = Stopwatch.StartNew();
        var s = settings.Sanitized(log);
        world.SyncTransforms();

        var sources = new List<WorldShape>();
        foreach (var c in world.Colliders)
            if (!c.IsTrigger && !c.Moves && !c.SceneObject.IsDestroyRequested && LayerMask.Contains(s.LayerMask, c.Layer))
                sources.Add(c.Shape);

        float minX, minZ, maxX, maxZ;
        if (s.AreaMin is { } lo && s.AreaMax is { } hi)
        {
            (minX, minZ, maxX, maxZ) = (lo.X, lo.Y, hi.X, hi.Y);
        }
        else if (sources.Count > 0)
        {
            var b = sources[0].Bounds;
            for (var i = 1; i < sources.Count; i++)
                b = Bounds.Union(b, sources[i].Bounds);
            (minX, minZ, maxX, maxZ) = (b.Min.X - s.CellSize, b.Min.Z - s.CellSize, b.Max.X + s.CellSize, b.Max.Z + s.CellSize);
        }
        else
        {
            log.Warn("Navigation: no colliders to build from and no area given; nothing is walkable");
            (minX, minZ, maxX, maxZ) = (-s.CellSize, -s.CellSize, s.CellSize, s.CellSize);
        }

        var cell = s.CellSize;
        var width = (long)MathF.Ceiling((maxX - minX) / cell);
        var depth = (long)MathF.Ceiling((maxZ - minZ) / cell);
        if (width * depth > s.MaxCells)
        {
            cell = MathF.Sqrt((maxX - minX) * (maxZ - minZ) / s.MaxCells) * 1.01f;
            width = (long)MathF.Ceiling((maxX - minX) / cell);
            depth = (long)MathF.Ceiling((maxZ - minZ) / cell);
            log.Warn($"Navigation: {maxX - minX:0} x {maxZ - minZ:0} area needs more than {s.MaxCells} cells; using {cell:0.###} unit cells");
        }
        width = Math.Max(width, 1);
        depth = Math.Max(depth, 1);

        var grid = new NavigationGrid(s, minX, minZ, cell, (int)width, (int)depth)
        {
            SourceColliderCount = sources.Count,
        };
        return new PreparedBuild(grid, sources, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>A grid with its shapes copied out of the physics world, waiting to be filled in.</summary>
    public sealed class PreparedBuild
    {
        private readonly NavigationGrid _grid;
        private readonly List<WorldShape> _sources;
        private readonly double _preparedMs;
        private bool _finished;

        internal PreparedBuild(NavigationGrid grid, List<WorldShape> sources, double preparedMs)
        {
            _grid = grid;
            _sources = sources;
            _preparedMs = preparedMs;
        }

        /// <summary>Rasterises, erodes and labels; the grid's build time counts the two halves' own work, not a wait between them.</summary>
        public NavigationGrid Finish()
        {
            if (_finished)
                return _grid;
            var work = Stopwatch.StartNew();
            _grid.Rasterize(_sources);
            _grid.Erode();
            _grid.Label();
            _grid.BuildMilliseconds = _preparedMs + work.Elapsed.TotalMilliseconds;
            _finished = true;
            return _grid;
        }
    }

    private void Rasterize(List<WorldShape> sources)
    {
        var floor = Settings.FloorHeight;
        Array.Fill(_height, floor ?? float.NaN);
        Array.Fill(_surfaceOk, floor.HasValue);
        // Lowest first, so an overhang can be judged against the ground already under it.
        sources.Sort(static (a, b) => a.Bounds.Min.Y.CompareTo(b.Bounds.Min.Y));
        var cosSlope = MathF.Cos(Settings.MaxSlope * MathUtil.Deg2Rad) - 1e-4f;
        var half = CellSize * 0.5f;

        foreach (var shape in sources)
        {
            var b = shape.Bounds;
            if (!CellRange(b, out var x0, out var z0, out var x1, out var z1))
                continue;
            var top = b.Max.Y;
            var bottom = b.Min.Y;

            if (shape.IsBox && FlatFootprint(shape, out var u, out var eu, out var v, out var ev))
            {
                // The usual level piece (floor, wall, container, crate): a box turned only about Y.
                var centre = new Vector2(shape.Center.X, shape.Center.Z);
                var reachX = half + eu * MathF.Abs(u.X) + ev * MathF.Abs(v.X) - 1e-4f;
                var reachZ = half + eu * MathF.Abs(u.Y) + ev * MathF.Abs(v.Y) - 1e-4f;
                var reachU = eu + half * (MathF.Abs(u.X) + MathF.Abs(u.Y)) - 1e-4f;
                var reachV = ev + half * (MathF.Abs(v.X) + MathF.Abs(v.Y)) - 1e-4f;
                for (var z = z0; z <= z1; z++)
                {
                    var dz = Origin.Y + (z + 0.5f) * CellSize - centre.Y;
                    if (MathF.Abs(dz) >= reachZ)
                        continue;
                    for (var x = x0; x <= x1; x++)
                    {
                        var dx = Origin.X + (x + 0.5f) * CellSize - centre.X;
                        if (MathF.Abs(dx) >= reachX || MathF.Abs(dx * u.X + dz * u.Y) >= reachU || MathF.Abs(dx * v.X + dz * v.Y) >= reachV)
                            continue;
                        Apply(z * Width + x, top, bottom, 1f, cosSlope);
                    }
                }
                continue;
            }

            // Anything else (ramps, barrels, rocks): test the cell's column against the shape, and
            // drop a ray on the cell's middle for the surface height and slope.
            var columnHalf = new Vector3(half, (top - bottom) * 0.5f + 0.01f, half);
            var columnY = (top + bottom) * 0.5f;
            for (var z = z0; z <= z1; z++)
            {
                var cz = Origin.Y + (z + 0.5f) * CellSize;
                for (var x = x0; x <= x1; x++)
                {
                    var cx = Origin.X + (x + 0.5f) * CellSize;
                    var column = WorldShape.Box(new Vector3(cx, columnY, cz), Quaternion.Identity, columnHalf);
                    if (!Geometry.Overlap(column, shape))
                        continue;
                    var from = new Vector3(cx, top + 1f, cz);
                    if (Geometry.Raycast(shape, from, -Vector3.UnitY, top - bottom + 2f, out var t, out var n))
                        Apply(z * Width + x, from.Y - t, bottom, n.Y, cosSlope);
                    else
                        Apply(z * Width + x, top, bottom, 0f, cosSlope);
                }
            }
        }
    }

    private void Apply(int i, float surface, float bottom, float normalY, float cosSlope)
    {
        var current = _height[i];
        if (!float.IsNaN(current))
        {
            if (bottom >= current + Settings.AgentHeight || surface <= current)
                return;
        }
        _height[i] = surface;
        _surfaceOk[i] = normalY >= cosSlope;
    }

    /// <summary>For a box with one axis upright: its two flat axes on the ground plane and their half lengths.</summary>
    private static bool FlatFootprint(in WorldShape box, out Vector2 u, out float eu, out Vector2 v, out float ev)
    {
        const float upright = 0.9999f;
        if (MathF.Abs(box.AxisY.Y) > upright)
        {
            (u, eu, v, ev) = (Flat(box.AxisX), box.HalfExtents.X, Flat(box.AxisZ), box.HalfExtents.Z);
            return true;
        }
        if (MathF.Abs(box.AxisX.Y) > upright)
        {
            (u, eu, v, ev) = (Flat(box.AxisY), box.HalfExtents.Y, Flat(box.AxisZ), box.HalfExtents.Z);
            return true;
        }
        if (MathF.Abs(box.AxisZ.Y) > upright)
        {
            (u, eu, v, ev) = (Flat(box.AxisX), box.HalfExtents.X, Flat(box.AxisY), box.HalfExtents.Y);
            return true;
        }
        (u, eu, v, ev) = (default, 0f, default, 0f);
        return false;

        static Vector2 Flat(Vector3 a)
        {
            var f = new Vector2(a.X, a.Z);
            var len = f.Length();
            return len > 1e-6f ? f / len : Vector2.UnitX;
        }
    }

    private bool CellRange(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var fx0 = (b.Min.X - Origin.X) / CellSize;
        var fz0 = (b.Min.Z - Origin.Y) / CellSize;
        var fx1 = (b.Max.X - Origin.X) / CellSize;
        var fz1 = (b.Max.Z - Origin.Y) / CellSize;
        if (fx1 < 0f || fz1 < 0f || fx0 >= Width || fz0 >= Depth || !float.IsFinite(fx0 + fz0 + fx1 + fz1))
        {
            x0 = z0 = x1 = z1 = 0;
            return false;
        }
        x0 = Math.Clamp((int)MathF.Floor(fx0), 0, Width - 1);
        z0 = Math.Clamp((int)MathF.Floor(fz0), 0, Depth - 1);
        x1 = Math.Clamp((int)MathF.Floor(fx1), 0, Width - 1);
        z1 = Math.Clamp((int)MathF.Floor(fz1), 0, Depth - 1);
        return true;
    }

    /// <summary>Keeps agents an agent radius away from anything more than a step above or below them, and from voids.</summary>
    private void Erode()
    {
        var r = Settings.AgentRadius;
        var reach = (int)MathF.Ceiling(r / CellSize) + 1;
        var offsets = new List<int>();
        var offsetX = new List<int>();
        var offsetZ = new List<int>();
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0)
                    continue;
                // Distance from this cell's middle to the nearest point of the other cell.
                var ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * CellSize;
                var ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * CellSize;
                if (ex * ex + ez * ez < r * r)
                {
                    offsets.Add(dz * Width + dx);
                    offsetX.Add(dx);
                    offsetZ.Add(dz);
                }
            }
        }

        var walkable = 0;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var h = _height[i];
                if (!_surfaceOk[i] || float.IsNaN(h))
                    continue;
                var clear = true;
                for (var k = 0; k < offsets.Count; k++)
                {
                    var nx = x + offsetX[k];
                    var nz = z + offsetZ[k];
                    if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth)
                        continue;
                    var j = i + offsets[k];
                    var hj = _height[j];
                    if (!_surfaceOk[j] || float.IsNaN(hj) || MathF.Abs(hj - h) > _climb)
                    {
                        clear = false;
                        break;
                    }
                }
                if (clear)
                {
                    _walkable[i] = true;
                    walkable++;
                }
            }
        }
        WalkableCellCount = walkable;
    }

    /// <summary>Numbers the connected walkable regions, so unreachable goals are known without a search.</summary>
    private void Label()
    {
        var queue = new int[Math.Max(WalkableCellCount, 1)];
        var region = 0;
        for (var i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i] || _component[i] != 0)
                continue;
            region++;
            var head = 0;
            var tail = 0;
            queue[tail++] = i;
            _component[i] = region;
            while (head < tail)
            {
                var c = queue[head++];
                var cx = c % Width;
                var cz = c / Width;
                for (var d = 0; d < 8; d++)
                {
                    if (!CanStep(cx, cz, d))
                        continue;
                    var nb = c + StepZ[d] * Width + StepX[d];
                    if (_component[nb] != 0)
                        continue;
                    _component[nb] = region;
                    queue[tail++] = nb;
                }
            }
        }
        RegionCount = region;
    }

    private bool Joined(int a, int b) => _walkable[b] && MathF.Abs(_height[a] - _height[b]) <= _climb && (_avoid is null || !Avoided(b));

    /// <summary>Inside one of the boxes the current search steers clear of (not near its start).</summary>
    private bool Avoided(int cell)
    {
        var c = CellCenter(cell);
        var exempt = Settings.AgentRadius + CellSize;
        if (MathUtil.FlatDistance(c, _searchStart) <= exempt || MathUtil.FlatDistance(c, _searchGoal) <= exempt)
            return false;
        var r = Settings.AgentRadius;
        for (var i = 0; i < _avoid!.Count; i++)
        {
            var b = _avoid[i];
            if (c.X >= b.Min.X - r && c.X <= b.Max.X + r && c.Z >= b.Min.Z - r && c.Z <= b.Max.Z + r)
                return true;
        }
        return false;
    }

    /// <summary>Whether an agent may go from cell (x, z) one cell in direction <paramref name="d"/>; diagonals may not cut corners.</summary>
    private bool CanStep(int x, int z, int d)
    {
        var nx = x + StepX[d];
        var nz = z + StepZ[d];
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth)
            return false;
        var a = z * Width + x;
        var b = nz * Width + nx;
        if (!Joined(a, b))
            return false;
        if (d < 4)
            return true;
        var side1 = z * Width + nx;
        var side2 = nz * Width + x;
        return Joined(a, side1) && Joined(a, side2) && Joined(b, side1) && Joined(b, side2);
    }
}
