/*
 * Checks the cutting of a mesh along a square grid in x and z, with one MeshBuilder collecting the
 * pieces of each cell. Split runs the splitter on a fresh dictionary, and Area lets the tests
 * compare the surface before and after. Between them the tests cover position, area, exact cut
 * points, colours and winding.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Rendering;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Tests.Rendering;

public class MeshCellSplitterTests
{
    /// <summary>
    /// Cell i spans i * 32 to (i + 1) * 32 metres, so x = -30 is in cell -1 and x = 70 in cell 2.
    /// </summary>
    private const float Cell = 32f;

    private static Dictionary<(int X, int Z), MeshBuilder> Split(EngineMesh mesh)
    {
        // The splitter adds to the dictionary it is given; starting empty means the keys name just
        // the cells this mesh put something in.
        var cells = new Dictionary<(int X, int Z), MeshBuilder>();
        MeshCellSplitter.Split(mesh, Cell, cells);
        return cells;
    }

    private static float Area(EngineMesh m)
    {
        var p = m.Positions;
        var idx = m.Indices;
        var area = 0f;
        // Half the length of the cross product of two edges is a triangle's area. The length has
        // no sign, so a flipped triangle counts the same and winding needs its own test.
        for (var i = 0; i < idx.Length; i += 3)
            area += Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Length() * 0.5f;
        return area;
    }

    [Fact]
    public void A_ground_plane_is_cut_into_cells_that_cover_it_exactly()
    {
        // 100 x 70 m, off the grid on purpose: from x -30 to 70 and z -5 to 65.
        var ground = new MeshBuilder().AddPlane(new Vector3(20f, 0f, 30f), 100f, 70f).Build("Ground");

        var cells = Split(ground);

        // On x, -30 / 32 and 70 / 32 round down to -1 and 2; on z, -5 / 32 and 65 / 32 do the
        // same. Each axis therefore has four cells.
        Assert.Equal(4 * 4, cells.Count); // x cells -1..2 and z cells -1..2
        var total = 0f;
        foreach (var ((cx, cz), builder) in cells)
        {
            var piece = builder.Build();
            total += Area(piece);
            var b = piece.Bounds;
            // Each piece stays inside its own cell (and the plane).
            Assert.True(b.Min.X >= cx * Cell - 1e-3f && b.Max.X <= (cx + 1) * Cell + 1e-3f, $"cell {cx},{cz} spills on x: {b}");
            Assert.True(b.Min.Z >= cz * Cell - 1e-3f && b.Max.Z <= (cz + 1) * Cell + 1e-3f, $"cell {cx},{cz} spills on z: {b}");
            foreach (var n in piece.Normals)
                Assert.Equal(Vector3.UnitY, n);
        }
        // The bounds checks above catch pieces in the wrong cell; the sum catches the rest, since
        // a lost piece lowers it and a doubled one raises it.
        Assert.Equal(100f * 70f, total, 0.5f);
    }

    [Fact]
    public void Pieces_either_side_of_a_cut_share_their_cut_points_exactly()
    {
        // A slanted triangle across the x = 32 line: the two sides must meet without a crack.
        var tri = EngineMesh.FromTriangles([new Vector3(10f, 0f, 1f), new Vector3(50f, 3f, 7f), new Vector3(20f, 1f, 20f)], [0, 1, 2]);

        var cells = Split(tri);
        // The comparison with Cell is exact on purpose: a cut point even slightly off 32 is
        // filtered out. Two edges cross the line (10 to 50 and 50 to 20), hence two points, and
        // the set drops repeats from neighbouring triangles.
        var left = cells[(0, 0)].Build().Positions.ToArray().Where(p => p.X == Cell).ToHashSet();
        var right = cells[(1, 0)].Build().Positions.ToArray().Where(p => p.X == Cell).ToHashSet();

        Assert.Equal(2, left.Count);
        Assert.True(left.SetEquals(right), "the cut points differ between the two sides");
        Assert.Equal(Area(tri), cells.Values.Sum(b => Area(b.Build())), 1e-3f);
    }

    [Fact]
    public void Triangles_inside_one_cell_are_kept_as_they_are_with_their_colours()
    {
        var small = EngineMesh.FromTriangles(
            [new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 1f), new Vector3(1f, 0f, 2f)], [0, 2, 1],
            [Color.Red, Color.Green, Color.Blue]);

        var piece = Assert.Single(Split(small)).Value.Build();

        // The piece stores its vertices in the order the indices visit them, 0, 2, 1, so its
        // entries 1 and 2 are swapped against the source, and the colours follow.
        Assert.Equal(small.Positions.ToArray(), new[] { piece.Positions[0], piece.Positions[2], piece.Positions[1] });
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Green }, piece.Colors.ToArray());
        // Winding kept: the normal of the first triangle points the same way.
        var before = Vector3.Cross(small.Positions[2] - small.Positions[0], small.Positions[1] - small.Positions[0]);
        var after = Vector3.Cross(piece.Positions[piece.Indices[1]] - piece.Positions[piece.Indices[0]], piece.Positions[piece.Indices[2]] - piece.Positions[piece.Indices[0]]);
        Assert.True(Vector3.Dot(before, after) > 0f);
    }

    [Fact]
    public void A_triangle_ending_on_a_grid_line_adds_nothing_past_it()
    {
        // The corner at x = 32 would by itself round down to cell 1, but only a point of the
        // triangle lies there, so no cell (1, 0) may appear.
        var edge = EngineMesh.FromTriangles([new Vector3(0f, 0f, 0f), new Vector3(Cell, 0f, 0f), new Vector3(0f, 0f, 10f)], [0, 1, 2]);
        Assert.Equal([(0, 0)], Split(edge).Keys);
    }
}
