using Ironyard.Desktop.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

/// <summary>
/// The light map's sums on a small yard: a 4 m wall standing across flat ground, the sun low from
/// its east side. The GPU's part (drawing depth) is stood in for by a fine splat of the same surfaces.
/// </summary>
public class BakedLightTests
{
    private const int Size = 40;          // 0.5 m texels over 20 m
    private const float WallFrom = 10f, WallTo = 12f, WallHeight = 4f;
    private static readonly Vector3 Min = new(0f, -1f, 0f);
    private static readonly Vector3 Max = new(20f, 6f, 20f);

    private static float[] Heights()
    {
        var h = new float[Size * Size];
        for (var j = 0; j < Size; j++)
            for (var i = 0; i < Size; i++)
            {
                var x = (i + 0.5f) * 0.5f;
                h[j * Size + i] = x >= WallFrom && x < WallTo ? WallHeight : 0f;
            }
        return h;
    }

    private static float Column(float[] field, float x) => field[(Size / 2) * Size + (int)(x / 0.5f)];

    [Fact]
    public void The_foot_of_a_wall_is_darkened_and_open_ground_and_the_top_are_not()
    {
        var occlusion = BakedLight.OcclusionField(Heights(), Size, Size, 3);
        Assert.True(Column(occlusion, 9.75f) > 0.2f, $"foot of the wall {Column(occlusion, 9.75f)}");
        Assert.True(Column(occlusion, 9.75f) > Column(occlusion, 8.75f), "darkening does not fall off away from the wall");
        Assert.Equal(0f, Column(occlusion, 3f));
        Assert.Equal(0f, Column(occlusion, 11f));
        Assert.All(occlusion, o => Assert.InRange(o, 0f, BakedLight.OcclusionStrength));
    }

    [Fact]
    public void The_shadow_lies_on_the_side_away_from_the_sun_and_falls_off_with_distance()
    {
        // Sunlight travelling west and down at 45°: the wall's shadow is 4 m long on its west side.
        var sun = Vector3.Normalize(new Vector3(-1f, -1f, 0f));
        var toClip = Matrix4x4.Transpose(BakedLight.LightMatrix(Min, Max, sun));
        const int sunSize = 256;
        var depth = SplatSunDepth(toClip, sunSize);
        var heights = Heights();
        var tops = BakedLight.ShadowTops(heights, Size, Min, Max, toClip, sun, depth, sunSize);

        // 2 m west of the wall the shadow reaches about 2 m up; 1 m west, about 3 m.
        Assert.InRange(Column(tops, 7.75f), 1.4f, 2.8f);
        Assert.InRange(Column(tops, 8.75f), 2.4f, 3.8f);
        Assert.True(Column(tops, 3f) < 0f, "open ground west of the shadow is lit");
        Assert.True(Column(tops, 15f) < 0f, "the sunny side is lit");
        Assert.True(Column(tops, 11f) < WallHeight, "the top of the wall is lit");
    }

    [Fact]
    public void Softening_keeps_a_roof_lit_beside_a_shadowed_street()
    {
        var heights = Heights();
        var tops = new float[heights.Length];
        for (var i = 0; i < tops.Length; i++)
            tops[i] = heights[i] > 0f ? heights[i] - 0.5f : 2f; // street in shadow 2 m up, roof lit
        BakedLight.SoftenShadowTops(tops, heights, Size);
        Assert.True(Column(tops, 11f) < WallHeight, "the roof took the street's shadow");
        Assert.True(Column(tops, 5f) > 1.5f, "the street lost its shadow");
        // The edge is a ramp now, not a step.
        var a = Column(tops, 9.25f);
        var b = Column(tops, 9.75f);
        Assert.True(a > b && b > -0.5f, $"{a} then {b}");
    }

    [Fact]
    public void The_rasterised_heights_and_sun_depth_match_the_march()
    {
        // A 2 × 4 × 3 m box on a 20 m ground plane, rasterised as the level's triangles are.
        var b = new Ironyard.Engine.Rendering.MeshBuilder();
        b.AddBox(new Vector3(11f, 2f, 6.5f), new Vector3(2f, 4f, 3f));
        b.AddPlane(new Vector3(10f, 0f, 10f), 20f, 20f);
        var mesh = b.Build();
        var heights = new float[Size * Size];
        Array.Fill(heights, Min.Y);
        BakedLight.RasterHeight(mesh.Positions, mesh.Indices, Min, Max, heights, Size);
        // Row order: the march reads the row for z from the map's high z down.
        float At(float x, float z) => heights[(Size - 1 - (int)(z / 0.5f)) * Size + (int)(x / 0.5f)];
        Assert.Equal(4f, At(11f, 6.5f), 3);
        Assert.Equal(0f, At(11f, 15f), 3);
        Assert.Equal(0f, At(3f, 6.5f), 3);

        var sun = Vector3.Normalize(new Vector3(-1f, -1f, 0f));
        var toClip = Matrix4x4.Transpose(BakedLight.LightMatrix(Min, Max, sun));
        var depth = new float[256 * 256];
        Array.Fill(depth, 1f);
        BakedLight.RasterSun(mesh.Positions, mesh.Indices, toClip, depth, 256);
        var tops = BakedLight.ShadowTops(heights, Size, Min, Max, toClip, sun, depth, 256);
        float Top(float x, float z) => tops[(Size - 1 - (int)(z / 0.5f)) * Size + (int)(x / 0.5f)];
        Assert.InRange(Top(8.25f, 6.5f), 1.4f, 3.2f);    // in the box's shadow, west of it
        Assert.True(Top(8.25f, 15f) < 0f, "beside the shadow, the ground is lit");
        Assert.True(Top(14f, 6.5f) < 0f, "east of the box, the ground is lit");
    }

    // Every surface of the yard (ground, wall faces, wall top) as fine points, nearest depth kept.
    private static float[] SplatSunDepth(in Matrix4x4 toClip, int size)
    {
        var depth = new float[size * size];
        Array.Fill(depth, 1f);
        void Put(Vector3 p, in Matrix4x4 m)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            var u = (int)((c.X * 0.5f + 0.5f) * size);
            var v = (int)((c.Y * 0.5f + 0.5f) * size);
            if ((uint)u >= (uint)size || (uint)v >= (uint)size)
                return;
            var d = c.Z * 0.5f + 0.5f;
            ref var slot = ref depth[v * size + u];
            if (d < slot)
                slot = d;
        }
        for (var z = 0f; z <= 20f; z += 0.05f)
        {
            for (var x = 0f; x <= 20f; x += 0.05f)
                Put(new Vector3(x, x >= WallFrom && x <= WallTo ? WallHeight : 0f, z), toClip);
            for (var y = 0f; y <= WallHeight; y += 0.05f)
            {
                Put(new Vector3(WallFrom, y, z), toClip);
                Put(new Vector3(WallTo, y, z), toClip);
            }
        }
        return depth;
    }
}
