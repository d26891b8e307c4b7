using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.World.Objectives;

/// <summary>
/// The zone props, built once and shared by every zone of every scene. Ground marks are of unit
/// radius and scaled to the zone by the renderer, so all zones draw from the same few meshes.
/// </summary>
internal static class ZoneMeshes
{
    private static readonly Lazy<Mesh> s_softRing = new(SoftRingMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_segments = new(() => SegmentRingMesh(0.9f, 1f, 24, 0.62f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_charge = new(ChargeMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_blueFlag = new(() => FlagMesh(ZoneColors.Capture), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_greenFlag = new(() => FlagMesh(ZoneColors.Captured), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_lamp = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.055f, 12).Build("Bomb lamp"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A faint disc with a bright rim that fades inwards; vertex alpha carries the softness.</summary>
    public static Mesh SoftRing => s_softRing.Value;

    /// <summary>A ring of short flat dashes, like paint on the ground.</summary>
    public static Mesh Segments => s_segments.Value;

    public static Mesh Charge => s_charge.Value;
    public static Mesh BlueFlag => s_blueFlag.Value;
    public static Mesh GreenFlag => s_greenFlag.Value;
    public static Mesh Lamp => s_lamp.Value;

    private static Mesh SoftRingMesh()
    {
        const int segments = 64;
        // Radius and alpha of each circle, from the centre out: a barely-there fill, then a rim that
        // fades in over the last fifth of the radius.
        ReadOnlySpan<float> radius = [0f, 0.8f, 0.94f, 1f];
        ReadOnlySpan<float> alpha = [0.06f, 0.06f, 0.8f, 0.8f];
        var b = new MeshBuilder();
        var first = new int[radius.Length];
        for (var band = 0; band < radius.Length; band++)
        {
            first[band] = b.VertexCount;
            for (var i = 0; i < segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius[band];
                b.AddVertex(p, Vector3.UnitY, default, new Color(1f, 1f, 1f, alpha[band]));
            }
        }
        for (var band = 0; band + 1 < radius.Length; band++)
        {
            for (var i = 0; i < segments; i++)
            {
                var j = (i + 1) % segments;
                int i0 = first[band] + i, i1 = first[band] + j, o0 = first[band + 1] + i, o1 = first[band + 1] + j;
                b.AddTriangle(i0, o1, o0);
                b.AddTriangle(i0, i1, o1);
            }
        }
        return b.Build("Zone soft ring");
    }

    private static Mesh SegmentRingMesh(float inner, float outer, int segments, float fill)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = a0 + MathF.Tau * fill / segments;
            var v0 = b.AddVertex(new Vector3(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner), Vector3.UnitY);
            var v1 = b.AddVertex(new Vector3(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer), Vector3.UnitY);
            var v2 = b.AddVertex(new Vector3(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer), Vector3.UnitY);
            var v3 = b.AddVertex(new Vector3(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner), Vector3.UnitY);
            b.AddTriangle(v0, v2, v1);
            b.AddTriangle(v0, v3, v2);
        }
        return b.Build("Zone segments");
    }

    private static Mesh FlagMesh(Color cloth)
    {
        var pole = new Color(0.75f, 0.76f, 0.78f);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 1.6f, 0f), 0.04f, 3.2f, 10, Quaternion.Identity, pole);
        b.AddSphere(new Vector3(0f, 3.24f, 0f), 0.07f, 8, pole);
        // Two panels at a slight angle read as cloth in the wind rather than a board.
        b.AddBox(new Vector3(0.23f, 2.85f, 0.02f), new Vector3(0.42f, 0.52f, 0.025f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.12f), cloth);
        b.AddBox(new Vector3(0.62f, 2.83f, 0.02f), new Vector3(0.4f, 0.48f, 0.025f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.14f), cloth);
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.34f, 0.08f, 0.34f), Quaternion.Identity, new Color(0.25f, 0.26f, 0.27f));
        return b.Build("Zone flag");
    }

    // Three canisters strapped together, a timer box with a red read-out and three wires looping
    // from the timer into the canisters. Origin at the bottom, the timer facing +Z.
    private static Mesh ChargeMesh()
    {
        var canister = new Color(0.46f, 0.4f, 0.26f);
        var strap = new Color(0.1f, 0.1f, 0.1f);
        var panel = new Color(0.17f, 0.19f, 0.18f);
        var screen = new Color(0.95f, 0.12f, 0.08f);
        var b = new MeshBuilder();
        for (var i = -1; i <= 1; i++)
            b.AddCylinder(new Vector3(i * 0.16f, 0.26f, 0f), 0.075f, 0.52f, 12, Quaternion.Identity, canister);
        b.AddBox(new Vector3(0f, 0.14f, 0f), new Vector3(0.52f, 0.05f, 0.17f), Quaternion.Identity, strap);
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.52f, 0.05f, 0.17f), Quaternion.Identity, strap);
        b.AddBox(new Vector3(0f, 0.27f, 0.11f), new Vector3(0.26f, 0.17f, 0.06f), Quaternion.Identity, panel);
        b.AddBox(new Vector3(0f, 0.29f, 0.142f), new Vector3(0.17f, 0.06f, 0.01f), Quaternion.Identity, screen);
        ReadOnlySpan<Color> wires = [new(0.85f, 0.1f, 0.08f), new(0.1f, 0.3f, 0.85f), new(0.9f, 0.8f, 0.1f)];
        for (var i = 0; i < wires.Length; i++)
        {
            var x = (i - 1) * 0.07f;
            // Up out of the timer, over the top strap, down into the canister behind it.
            b.AddCylinder(new Vector3(x, 0.41f, 0.12f), 0.008f, 0.1f, 6, Quaternion.Identity, wires[i]);
            b.AddCylinder(new Vector3(x, 0.46f, 0.06f), 0.008f, 0.13f, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f), wires[i]);
            b.AddCylinder(new Vector3(x, 0.44f, 0f), 0.008f, 0.05f, 6, Quaternion.Identity, wires[i]);
        }
        return b.Build("Bomb charge");
    }
}
