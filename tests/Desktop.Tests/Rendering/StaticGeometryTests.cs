using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Rendering;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Tests.Rendering;

public class StaticGeometryTests
{
    [Theory]
    [InlineData(252f, 1f, 252f, true, true)] // the ground box: a floor, and cut up
    [InlineData(74f, 0f, 92f, true, true)] // a concrete slab
    [InlineData(240f, 0f, 0.2f, true, true)] // a road line: a floor, wide enough to cut (if it has a big triangle)
    [InlineData(12f, 6f, 30f, false, false)] // a warehouse
    [InlineData(3f, 0.2f, 3f, false, false)] // a pallet: too small to be a floor
    [InlineData(40f, 2.6f, 40f, false, false)] // a container stack: tall
    public void Floors_are_low_and_wide_and_only_meshes_wider_than_a_chunk_and_a_half_are_cut(float x, float y, float z, bool floor, bool wide)
    {
        var box = new BoundingBox(Vector3.Zero, new Vector3(x, y, z));
        Assert.Equal(floor, StaticGeometry.IsFloor(box));
        Assert.Equal(wide, StaticGeometry.NeedsSplit(box));
    }

    [Fact]
    public void Only_a_mesh_with_a_big_triangle_is_worth_cutting()
    {
        var line = new MeshBuilder().AddPlane(Vector3.Zero, 240f, 0.2f).Build();
        var ground = new MeshBuilder().AddPlane(Vector3.Zero, 60f, 60f).Build();

        Assert.False(StaticGeometry.HasLargeTriangle(line, StaticGeometry.LargeTriangleArea));
        Assert.True(StaticGeometry.HasLargeTriangle(ground, StaticGeometry.LargeTriangleArea));
        Assert.False(StaticGeometry.HasLargeTriangle(EngineMesh.FromTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]), StaticGeometry.LargeTriangleArea));
    }
}
