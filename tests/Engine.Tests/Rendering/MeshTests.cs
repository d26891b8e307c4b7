/*
 * Builds meshes through the engine's shape factories, the mesh builder and raw triangles, then
 * judges them by measured geometry instead of stored vertex lists. The private helpers read
 * positions, normals and indices three indices at a time and derive winding, edge sharing,
 * enclosed volume and surface area from them. Closed shapes go through the winding, edge, volume
 * and bounds checks together, while flat shapes have no inside and are checked by area and facing.
 * The tests share no mutable state, so they can run in any order.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Meshes are given as delegates, so each is built inside the test that checks it. The capsule
    /// height includes its caps: radius 0.5 and height 2 leave a cylinder of length 1 plus one full
    /// ball. In the prop, Y runs from the mirrored box's bottom at -0.25 to the main box's top at
    /// 0.075, giving 0.325, and Z runs from -0.8 to 0.2, giving 1.0. Its parts overlap, yet their
    /// volumes simply add, because the signed volume counts each closed part in full.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3, float> ClosedMeshes => new()
    {
        // name, mesh, bounds size, enclosed volume (faceted shapes come out a little under the round figure)
        { "box", () => Mesh.Box(new Vector3(2f, 1f, 3f)), new Vector3(2f, 1f, 3f), 6f },
        { "sphere", () => Mesh.Sphere(1f, 24), new Vector3(2f), 4f / 3f * MathF.PI },
        { "cylinder", () => Mesh.Cylinder(0.5f, 2f, 24), new Vector3(1f, 2f, 1f), MathF.PI * 0.25f * 2f },
        { "cone", () => Mesh.Cone(1f, 3f, 24), new Vector3(2f, 3f, 2f), MathF.PI * 3f / 3f },
        { "capsule", () => Mesh.Capsule(0.5f, 2f, 24), new Vector3(1f, 2f, 1f), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "short capsule is a ball", () => Mesh.Capsule(0.5f, 0.5f, 24), new Vector3(1f), 4f / 3f * MathF.PI * 0.125f },
        {
            "built prop with turned and mirrored parts",
            () => new MeshBuilder()
                .AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.15f, 0.4f), default, Color.DarkGray)
                .AddCylinder(new Vector3(0f, 0.03f, -0.5f), 0.02f, 0.6f, 12, MathUtil.Euler(90f, 0f, 0f), Color.Black)
                .Append(Mesh.Box(Vector3.One), Matrix4x4.CreateScale(-0.05f, 0.2f, 0.08f) * Matrix4x4.CreateTranslation(0f, -0.15f, 0.1f))
                .Build("Pistol"),
            new Vector3(0.1f, 0.325f, 1.0f),
            0.1f * 0.15f * 0.4f + MathF.PI * 0.0004f * 0.6f + 0.05f * 0.2f * 0.08f
        },
    };

    /// <summary>
    /// The volume range is lopsided because flat facets cut inside a round surface: a regular
    /// 24-gon inscribed in a circle covers about 98.9% of it. The upper limit leaves room for
    /// rounding only.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void ClosedMeshesAreWatertightWoundOutwardWithUnitNormalsAndTrueBounds(string name, Func<Mesh> make, Vector3 size, float volume)
    {
        var mesh = make();

        Assert.True(mesh.TriangleCount > 0, name);
        AssertNormalsAgreeWithWinding(mesh);
        AssertEveryEdgeSharedByTwoOppositeTriangles(mesh);
        // Positive signed volume means the faces wind counter-clockwise seen from outside.
        Assert.InRange(SignedVolume(mesh), volume * 0.9f, volume * 1.001f);
        AssertClose(size, mesh.Bounds.Size, 1e-4f);
    }

    [Fact]
    public void FlatShapesFaceTheirDocumentedWayAndCoverTheirArea()
    {
        // Three subdivisions give 4 x 4 = 16 grid vertices and 3 x 3 cells of two triangles, hence
        // 18.
        var plane = Mesh.Plane(4f, 2f, subdivisions: 3);
        var quad = Mesh.Quad(2f, 0.5f);

        Assert.Equal(16, plane.VertexCount);
        Assert.Equal(18, plane.TriangleCount);
        Assert.All(plane.Normals.ToArray(), n => AssertClose(Vector3.UnitY, n, 1e-6f));
        Assert.All(quad.Normals.ToArray(), n => AssertClose(Vector3.UnitZ, n, 1e-6f));
        AssertNormalsAgreeWithWinding(plane);
        AssertNormalsAgreeWithWinding(quad);
        Assert.Equal(8f, Area(plane), 4);
        Assert.Equal(1f, Area(quad), 4);
        AssertClose(new Vector3(4f, 0f, 2f), plane.Bounds.Size, 1e-5f);
    }

    [Fact]
    public void StretchedPartsKeepNormalsPerpendicularToTheSurface()
    {
        // An ellipsoid: the true normal follows the gradient (x/a², y/b², z/c²), not the raw position.
        var a = new Vector3(1f, 3f, 0.5f);
        // The uneven scale is what makes this test bite. The sphere point (0.6, 0.8, 0) lands on
        // (0.6, 2.4, 0), where the true normal points along (0.6, 0.267, 0); scaling the normal
        // like a position would tilt it towards Y instead. The 0.999 limit allows about 2.6
        // degrees.
        var mesh = new MeshBuilder().Append(Mesh.Sphere(1f, 32), Matrix4x4.CreateScale(a)).Build();
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        for (var i = 0; i < pos.Length; i++)
        {
            var expected = Vector3.Normalize(pos[i] / (a * a));
            Assert.True(Vector3.Dot(expected, nrm[i]) > 0.999f, $"vertex {i}: {nrm[i]} vs {expected}");
        }
    }

    [Fact]
    public void VertexColoursComeFromPartsAndMissingOnesAreWhite()
    {
        // Only the first part names a colour. The check on the first and last vertex relies on the
        // builder keeping parts in the order they were added.
        var mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, default, Color.Red)
            .AddBox(Vector3.UnitX * 2f, Vector3.One)
            .Build();
        var plain = Mesh.Box(Vector3.One);

        Assert.True(mesh.HasColors);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.White, mesh.Colors[^1]);
        Assert.False(plain.HasColors);
    }

    [Fact]
    public void FromTrianglesDropsBadIndicesAndSmoothsSharedVertices()
    {
        // A roof ridge: two slopes sharing the top edge, plus one triangle pointing past the end.
        Vector3[] p = { new(-1, 0, 0), new(0, 1, 0), new(0, 1, -1), new(-1, 0, -1), new(1, 0, 0), new(1, 0, -1) };
        // Index 99 lies beyond the six positions, so the last triangle must be dropped whole,
        // leaving four. The left slope faces (-1, 1, 0) and the right one (1, 1, 0); vertex 1
        // belongs to two equal triangles on each side, so the X parts cancel and its normal is
        // straight up.
        int[] idx = { 0, 1, 3, 1, 2, 3, 1, 4, 5, 1, 5, 2, 0, 1, 99 };

        var mesh = Mesh.FromTriangles(p, idx);

        Assert.Equal(4, mesh.TriangleCount);
        AssertClose(Vector3.UnitY, mesh.Normals[1], 1e-5f); // the ridge vertex averages both slopes
        AssertNormalsAgreeWithWinding(mesh);
        // Without indices, positions are taken three at a time, and the two left over are ignored.
        var soup = Mesh.FromTriangles(p.AsSpan(0, 5));
        Assert.Equal(1, soup.TriangleCount); // five loose positions make one whole triangle
    }

    [Fact]
    public void UnitPrimitivesAreSharedAndEveryMeshHasItsOwnKey()
    {
        // Reading the property twice must give one cached instance, whereas each Box call makes a
        // new mesh with a different Id. CapsuleMesh caches by its dimensions, so changing the
        // radius alone gives another mesh.
        Assert.Same(Mesh.UnitBox, Mesh.UnitBox);
        Assert.NotEqual(Mesh.Box(Vector3.One).Id, Mesh.Box(Vector3.One).Id);
        Assert.Same(Shapes.CapsuleMesh(0.4f, 1.8f), Shapes.CapsuleMesh(0.4f, 1.8f));
        Assert.NotSame(Shapes.CapsuleMesh(0.4f, 1.8f), Shapes.CapsuleMesh(0.5f, 1.8f));
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers all three axes together. It is
    /// internal because the render world tests use it too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares each triangle's cross product with the stored normals at its corners. The dot
    /// product need only be positive, because smoothed normals lean away from the flat face.
    /// </summary>
    private static void AssertNormalsAgreeWithWinding(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        foreach (var v in n)
            Assert.Equal(1f, v.Length(), 4);
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            // Must come before Normalize, which turns a zero vector into NaN; the winding
            // assertion would then fail with a misleading message.
            Assert.True(face.LengthSquared() > 0f, $"{mesh.Name}: degenerate triangle {t / 3}");
            face = Vector3.Normalize(face);
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0f, $"{mesh.Name}: triangle {t / 3} winds against its normals");
        }
    }

    /// <summary>
    /// Counts directed edges. In a closed, consistently wound mesh two neighbours run along their
    /// common edge in opposite directions, so (a, b) occurs once and (b, a) must exist as well. A
    /// hole leaves the reverse missing; a flipped neighbour makes one direction occur twice.
    /// </summary>
    private static void AssertEveryEdgeSharedByTwoOppositeTriangles(Mesh mesh)
    {
        // Weld by position, so seams and hard edges (separate vertices, same place) still count as shared.
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var t = 0; t < idx.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = Key(p[idx[t + k]]);
                var b = Key(p[idx[t + (k + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{mesh.Name}: edge {a}-{b} is open or wound the same way twice");
        }

        // Rounds to a grid of 0.0001, so 0.03 becomes 300 and tiny float differences between
        // matching corners disappear.
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle. For a closed mesh the parts
    /// outside the surface cancel, so the origin need not lie inside; inward winding makes the sum
    /// negative.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var v = 0.0;
        for (var t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]])) / 6.0;
        return (float)v;
    }

    /// <summary>
    /// Half the cross product's length is a triangle's area. It has no sign, so winding does not
    /// matter and open meshes work.
    /// </summary>
    private static float Area(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var a = 0f;
        for (var t = 0; t < idx.Length; t += 3)
            a += Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).Length() * 0.5f;
        return a;
    }
}
