using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Scenes.Environments;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes;

/// <summary>
/// Dresses the environment's objective zones: each gets its spherical trigger volume and what the
/// player sees of it. A capture zone's child 0 is the green flag raised once it is captured (switched
/// off until then) and child 1 the amber ring and pennant that mark it until then; a bomb zone keeps
/// the environment's "Bomb" as child 0 (the charge itself goes in it) and gets child 1, the red ring and
/// blinking beacon that mark it until it is defused.
/// </summary>
internal static class ObjectiveZones
{
    /// <summary>Height of a zone's trigger centre above the ground, so a standing body is well inside.</summary>
    public const float TriggerLift = 1f;

    private static readonly Lazy<Mesh> Ring = new(() => RingMesh(0.92f, 1f, 48), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Charge = new(ChargeMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Pennant = new(() => FlagMesh(new Color(1f, 0.62f, 0.12f)), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Captured = new(() => FlagMesh(new Color(0.25f, 0.85f, 0.35f)), LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Dress(EnvironmentParts parts)
    {
        var bp = parts.Blueprint;
        var capture = parts.CaptureZonesParent;
        for (var i = 0; i < capture.ChildCount && i < bp.CaptureZones.Count; i++)
            DressCapture(capture.GetChild(i), bp.CaptureZones[i].Radius);
        var bombs = parts.BombZonesParent;
        for (var i = 0; i < bombs.ChildCount && i < bp.BombZones.Count; i++)
            DressBomb(bombs.GetChild(i), bp.BombZones[i].Radius);
    }

    private static void DressCapture(SceneObject zone, float radius)
    {
        var scene = zone.Scene;
        var white = scene.Runtime.Render().ColorMaterial(Color.White);
        AddTrigger(zone, radius);

        var done = scene.CreateObject("Captured", zone);
        done.AddComponent(new MeshRenderer(Captured.Value, white) { CastShadows = false });
        done.SetActive(false);

        var marker = scene.CreateObject("AreaIndicator", zone);
        var ring = scene.CreateObject("Ring", marker);
        ring.LocalPosition = new Vector3(0f, 0.04f, 0f);
        ring.AddComponent(new MeshRenderer(Ring.Value, Glow(new Color(1f, 0.62f, 0.12f))) { MeshScale = new Vector3(radius, 1f, radius), CastShadows = false });
        var flag = scene.CreateObject("Pennant", marker);
        flag.AddComponent(new MeshRenderer(Pennant.Value, white));
        var lamp = scene.CreateObject("Light", marker);
        lamp.LocalPosition = new Vector3(0f, 2.5f, 0f);
        lamp.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.65f, 0.25f), Intensity = 1.2f, Range = radius * 2.5f });
    }

    private static void DressBomb(SceneObject zone, float radius)
    {
        var scene = zone.Scene;
        AddTrigger(zone, radius);
        var bomb = zone.Find("Bomb") ?? scene.CreateObject("Bomb", zone);
        var charge = scene.CreateObject("Charge", bomb);
        charge.AddComponent(new MeshRenderer(Charge.Value, scene.Runtime.Render().ColorMaterial(Color.White)));

        var marker = scene.CreateObject("BombIndicator", zone);
        var ring = scene.CreateObject("Ring", marker);
        ring.LocalPosition = new Vector3(0f, 0.04f, 0f);
        ring.AddComponent(new MeshRenderer(Ring.Value, Glow(new Color(1f, 0.18f, 0.12f))) { MeshScale = new Vector3(radius, 1f, radius), CastShadows = false });
        var beacon = scene.CreateObject("Beacon", marker);
        beacon.Position = bomb.Position + new Vector3(0f, 0.9f, 0f);
        var light = beacon.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.1f, 0.05f), Intensity = 1.6f, Range = 7f });
        beacon.AddComponent<Animator>().AddState("blink",
            AnimationClips.Blink(new Color(1f, 0.1f, 0.05f), new Color(0.15f, 0.01f, 0f), 0.8f, c => light.Color = c));
    }

    private static void AddTrigger(SceneObject zone, float radius)
    {
        zone.Layer = KitLayers.Pickup;
        if (zone.GetComponent<SphereCollider>() is null)
            zone.AddComponent(new SphereCollider { IsTrigger = true, Radius = radius, Center = new Vector3(0f, TriggerLift, 0f) });
    }

    private static Material Glow(Color c) => new(c, "Zone ring " + c.ToHex()) { Unlit = true, DoubleSided = true, Emission = c, EmissionStrength = 1.5f };

    // A flat ring on the ground of unit outer radius (scaled to the zone), facing up.
    private static Mesh RingMesh(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var v0 = b.AddVertex(new Vector3(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner), Vector3.UnitY);
            var v1 = b.AddVertex(new Vector3(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer), Vector3.UnitY);
            var v2 = b.AddVertex(new Vector3(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer), Vector3.UnitY);
            var v3 = b.AddVertex(new Vector3(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner), Vector3.UnitY);
            b.AddTriangle(v0, v2, v1);
            b.AddTriangle(v0, v3, v2);
        }
        return b.Build("Zone ring");
    }

    private static Mesh FlagMesh(Color cloth)
    {
        var pole = new Color(0.75f, 0.76f, 0.78f);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 1.6f, 0f), 0.04f, 3.2f, 10, Quaternion.Identity, pole);
        b.AddBox(new Vector3(0.42f, 2.85f, 0f), new Vector3(0.8f, 0.5f, 0.03f), Quaternion.Identity, cloth);
        b.AddSphere(new Vector3(0f, 3.24f, 0f), 0.07f, 8, pole);
        return b.Build("Flag");
    }

    // Three charges strapped together with a timer box and a wire.
    private static Mesh ChargeMesh()
    {
        var canister = new Color(0.55f, 0.12f, 0.1f);
        var strap = new Color(0.1f, 0.1f, 0.1f);
        var panel = new Color(0.2f, 0.22f, 0.2f);
        var screen = new Color(0.9f, 0.15f, 0.1f);
        var b = new MeshBuilder();
        for (var i = -1; i <= 1; i++)
            b.AddCylinder(new Vector3(i * 0.16f, 0.25f, 0f), 0.075f, 0.5f, 12, Quaternion.Identity, canister);
        b.AddBox(new Vector3(0f, 0.18f, 0f), new Vector3(0.52f, 0.05f, 0.17f), Quaternion.Identity, strap);
        b.AddBox(new Vector3(0f, 0.36f, 0f), new Vector3(0.52f, 0.05f, 0.17f), Quaternion.Identity, strap);
        b.AddBox(new Vector3(0f, 0.28f, 0.1f), new Vector3(0.24f, 0.16f, 0.06f), Quaternion.Identity, panel);
        b.AddBox(new Vector3(0f, 0.3f, 0.132f), new Vector3(0.16f, 0.06f, 0.01f), Quaternion.Identity, screen);
        return b.Build("Bomb charge");
    }
}
