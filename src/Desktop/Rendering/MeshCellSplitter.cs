using Ironyard.Engine.Rendering;
using EngineColor = Ironyard.Engine.Rendering.Color;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Cuts a world-space mesh along the square grid x = k·cell, z = k·cell, one piece per cell. The
/// level's ground is one box as wide as the map, merged whole: as one draw it is never culled and
/// every lamp of the frame reaches it, so each of its pixels pays for all of them. Cut into cells,
/// each piece culls on its own and gets only the lamps near it. Triangles inside one cell are kept as
/// they are; a cut point is worked out once from the edge's ends in a fixed order, so the pieces on
/// either side of a line share it exactly and no crack can open between them.
/// </summary>
public static class MeshCellSplitter
{
    /// <summary>Fills <paramref name="cells"/> (cleared first) with the mesh's pieces by cell (x, z).</summary>
    public static void Split(EngineMesh mesh, float cellSize, Dictionary<(int X, int Z), MeshBuilder> cells)
    {
        cells.Clear();
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            cellSize = float.MaxValue;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var hasColors = colors.Length == positions.Length && colors.Length > 0;
        var polygon = new List<Corner>(8);
        var left = new List<Corner>(8);
        var right = new List<Corner>(8);
        var strip = new List<Corner>(8);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            polygon.Clear();
            var valid = true;
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if ((uint)v >= (uint)positions.Length)
                {
                    valid = false;
                    break;
                }
                polygon.Add(new Corner(positions[v], v < normals.Length ? normals[v] : Vector3.UnitY, v < uvs.Length ? uvs[v] : Vector2.Zero,
                    hasColors ? colors[v] : EngineColor.White));
            }
            if (!valid)
                continue;

            var (x0, x1) = CellRange(polygon, cellSize, z: false);
            // Strips along x first, then each strip along z.
            for (var cx = x0; cx <= x1; cx++)
            {
                strip.Clear();
                if (cx < x1)
                {
                    SplitAt(polygon, (cx + 1) * cellSize, z: false, left, right);
                    strip.AddRange(left);
                    polygon.Clear();
                    polygon.AddRange(right);
                }
                else
                {
                    strip.AddRange(polygon);
                }
                if (strip.Count < 3)
                    continue;
                var (z0, z1) = CellRange(strip, cellSize, z: true);
                for (var cz = z0; cz <= z1; cz++)
                {
                    if (cz < z1)
                    {
                        SplitAt(strip, (cz + 1) * cellSize, z: true, left, right);
                        Emit(left, cx, cz, hasColors, cells);
                        strip.Clear();
                        strip.AddRange(right);
                    }
                    else
                    {
                        Emit(strip, cx, cz, hasColors, cells);
                    }
                }
            }
        }
    }

    /// <summary>The cell a coordinate falls in; a point right on a line belongs to the cell above it.</summary>
    public static int Cell(float coordinate, float cellSize) => (int)MathF.Floor(coordinate / cellSize);

    private static (int From, int To) CellRange(List<Corner> polygon, float cellSize, bool z)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var c in polygon)
        {
            var v = z ? c.Position.Z : c.Position.X;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        if (!float.IsFinite(min) || !float.IsFinite(max))
            return (0, 0);
        var from = Cell(min, cellSize);
        var to = Cell(max, cellSize);
        // A polygon ending exactly on a line has nothing in the cell past it.
        if (to > from && max == to * cellSize)
            to--;
        return (from, Math.Max(from, to));
    }

    /// <summary>Cuts a convex polygon by the line coordinate = <paramref name="at"/>: the part below into <paramref name="below"/>, above into <paramref name="above"/>.</summary>
    private static void SplitAt(List<Corner> polygon, float at, bool z, List<Corner> below, List<Corner> above)
    {
        below.Clear();
        above.Clear();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = (z ? a.Position.Z : a.Position.X) - at;
            var db = (z ? b.Position.Z : b.Position.X) - at;
            if (da <= 0f)
                below.Add(a);
            if (da >= 0f)
                above.Add(a);
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                var cut = Cut(a, b, at, z);
                below.Add(cut);
                above.Add(cut);
            }
        }
    }

    /// <summary>The point of edge a–b on the line, computed from the ends in one fixed order whichever way the edge runs.</summary>
    private static Corner Cut(Corner a, Corner b, float at, bool z)
    {
        if (Before(b.Position, a.Position))
            (a, b) = (b, a);
        var pa = z ? a.Position.Z : a.Position.X;
        var pb = z ? b.Position.Z : b.Position.X;
        var t = (at - pa) / (pb - pa);
        var p = Vector3.Lerp(a.Position, b.Position, t);
        if (z) p.Z = at; else p.X = at;
        var c = new EngineColor(
            a.Color.R + (b.Color.R - a.Color.R) * t,
            a.Color.G + (b.Color.G - a.Color.G) * t,
            a.Color.B + (b.Color.B - a.Color.B) * t,
            a.Color.A + (b.Color.A - a.Color.A) * t);
        return new Corner(p, Vector3.Lerp(a.Normal, b.Normal, t), Vector2.Lerp(a.Uv, b.Uv, t), c);
    }

    private static bool Before(Vector3 p, Vector3 q) =>
        p.X != q.X ? p.X < q.X : p.Z != q.Z ? p.Z < q.Z : p.Y < q.Y;

    private static void Emit(List<Corner> polygon, int cx, int cz, bool hasColors, Dictionary<(int X, int Z), MeshBuilder> cells)
    {
        if (polygon.Count < 3)
            return;
        if (!cells.TryGetValue((cx, cz), out var builder))
        {
            builder = new MeshBuilder();
            cells[(cx, cz)] = builder;
        }
        var first = -1;
        var previous = -1;
        for (var i = 0; i < polygon.Count; i++)
        {
            var c = polygon[i];
            var index = builder.AddVertex(c.Position, c.Normal, c.Uv, hasColors ? c.Color : null);
            if (i == 0)
                first = index;
            else if (i >= 2)
                builder.AddTriangle(first, previous, index);
            previous = index;
        }
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, EngineColor Color);
}
