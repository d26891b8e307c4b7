using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The colliders of a blueprint in a flat grid of ground cells, so a point or capsule query looks at
/// the few props nearby instead of all of them. Built once per blueprint edit, on first query.
/// </summary>
internal sealed class PropIndex
{
    private const float CellSize = 8f;

    private readonly PropVolume[] _volumes;
    private readonly int[] _owners;
    private readonly Vector3[] _min;
    private readonly Vector3[] _max;
    private readonly List<int>[] _cells;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly int _columns;
    private readonly int _rows;

    public PropIndex(IReadOnlyList<Prop> props, PlayArea area)
    {
        var volumes = new List<PropVolume>();
        var owners = new List<int>();
        for (var i = 0; i < props.Count; i++)
        {
            foreach (var v in props[i].Volumes())
            {
                volumes.Add(v);
                owners.Add(i);
            }
        }
        _volumes = [.. volumes];
        _owners = [.. owners];
        _min = new Vector3[_volumes.Length];
        _max = new Vector3[_volumes.Length];

        // Props outside the play area (distant scenery) land in the border cells.
        _originX = area.MinX - CellSize;
        _originZ = area.MinZ - CellSize;
        _columns = Math.Max(1, (int)MathF.Ceiling((area.Width + 2f * CellSize) / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((area.Depth + 2f * CellSize) / CellSize));
        _cells = new List<int>[_columns * _rows];
        for (var i = 0; i < _cells.Length; i++)
            _cells[i] = [];
        for (var i = 0; i < _volumes.Length; i++)
        {
            _min[i] = _volumes[i].BoundsMin;
            _max[i] = _volumes[i].BoundsMax;
            var (c0, r0) = Cell(_min[i].X, _min[i].Z);
            var (c1, r1) = Cell(_max[i].X, _max[i].Z);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    _cells[r * _columns + c].Add(i);
        }
    }

    public int VolumeCount => _volumes.Length;

    public PropVolume Volume(int i) => _volumes[i];

    public int Owner(int i) => _owners[i];

    /// <summary>Indices of the volumes whose bounds reach into the box between two corners (may repeat).</summary>
    public void Near(Vector3 min, Vector3 max, List<int> results)
    {
        results.Clear();
        var (c0, r0) = Cell(min.X, min.Z);
        var (c1, r1) = Cell(max.X, max.Z);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                foreach (var i in _cells[r * _columns + c])
                {
                    if (_max[i].X < min.X || _min[i].X > max.X || _max[i].Y < min.Y || _min[i].Y > max.Y || _max[i].Z < min.Z || _min[i].Z > max.Z)
                        continue;
                    results.Add(i);
                }
            }
        }
    }

    /// <summary>Slab test of a ray against a volume's bounds, to skip the exact test for most volumes.</summary>
    public bool RayMayHit(int i, Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var t1 = (_min[i] - origin) * inverseDirection;
        var t2 = (_max[i] - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        var near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        var far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return !(near > far);
    }

    private (int Column, int Row) Cell(float x, float z)
    {
        var c = (int)MathF.Floor((x - _originX) / CellSize);
        var r = (int)MathF.Floor((z - _originZ) / CellSize);
        return (Math.Clamp(c, 0, _columns - 1), Math.Clamp(r, 0, _rows - 1));
    }
}
