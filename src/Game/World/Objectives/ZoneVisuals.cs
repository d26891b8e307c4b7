using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Device;
using Ironyard.Game.World.Radar;
using Ironyard.Kit;

namespace Ironyard.Game.World.Objectives;

/// <summary>
/// Turns an environment's empty zone markers into objectives the player can see and use: the trigger
/// volume and the zone behaviour on the marker itself, a ring on the ground as wide as the volume so
/// the player knows where to stand, and the prop that says what the job is (a charge with a blinking
/// lamp, or a flag). Everything that should disappear when the job is done sits under one indicator.
/// </summary>
public static class ZoneVisuals
{
    /// <summary>Height of the trigger's centre above the zone's ground point, so a standing body is well inside.</summary>
    public const float TriggerLift = 1f;

    /// <summary>Radius used when the level data gives none that makes sense.</summary>
    public const float FallbackRadius = 3f;

    // Ground marks sit a hair above the floor so they never flicker against it.
    private const float GroundLift = 0.035f;

    // Each lamp blinks its own copy of this (the blinker takes one when it starts).
    private static readonly Lazy<Material> s_lamp = new(() => new Material(ZoneColors.Bomb, "Bomb lamp") { Unlit = true }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_bombRing = new(() => Soft(ZoneColors.Bomb, "Bomb zone ring"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_captureFill = new(() => Soft(ZoneColors.Capture, "Capture zone fill"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_capturedFill = new(() => Soft(ZoneColors.Captured, "Captured zone fill"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_captureDashes = new(() => Glow(ZoneColors.Capture, "Capture zone dashes"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_capturedDashes = new(() => Glow(ZoneColors.Captured, "Captured zone dashes"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Makes <paramref name="zone"/> a bomb to defuse: the charge goes into its "Bomb" child (made
    /// at the zone's centre when missing), the ring, lamp and radar marker into a new "BombIndicator".
    /// </summary>
    public static BombZoneParts DecorateBomb(SceneObject zone, float radius)
    {
        ArgumentNullException.ThrowIfNull(zone);
        radius = SaneRadius(zone, radius);
        var scene = zone.Scene;
        var trigger = AddTrigger(zone, radius);

        var bomb = zone.Find("Bomb") ?? scene.CreateObject("Bomb", zone);
        var charge = Shapes.Create(scene, "Charge", Vector3.Zero, ZoneMeshes.Charge, Color.White, bomb);

        var indicator = scene.CreateObject("BombIndicator", zone);
        var ring = Ground(scene, indicator, "Ring", ZoneMeshes.SoftRing, s_bombRing.Value, radius);

        // The lamp is the indicator's, not the charge's: once defused the charge goes dark.
        var lamp = scene.CreateObject("Lamp", indicator);
        lamp.Position = bomb.TransformPoint(new Vector3(0.1f, 0.37f, 0.12f));
        lamp.AddComponent(new MeshRenderer(ZoneMeshes.Lamp, s_lamp.Value) { CastShadows = false });
        var blink = lamp.AddComponent(new ModelColorLerp
        {
            currentObject = ModelColorLerp.Object.MeshRenderer,
            SceneObjectForLerpColor = lamp,
            Colors = [ZoneColors.Bomb, ZoneColors.BombDim],
        });
        var glow = scene.CreateObject("Glow", lamp);
        glow.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var light = glow.AddComponent(new Light { Type = LightType.Point, Color = ZoneColors.Bomb, Intensity = 1.6f, Range = 6f });
        glow.AddComponent(new ModelColorLerp
        {
            currentObject = ModelColorLerp.Object.Light,
            Colors = [ZoneColors.Bomb, ZoneColors.BombDim],
        });

        var marker = indicator.AddComponent(new RadarBlipMarker { Kind = RadarBlip.Bomb });
        var script = AddScript(zone, TaskObj.DefuseTheBomb);
        script.BombIndicator = indicator;
        return new BombZoneParts(zone, script, trigger, bomb, charge, indicator, ring, blink, light, marker);
    }

    /// <summary>
    /// Makes <paramref name="zone"/> an area to capture: its first child becomes the captured look
    /// (switched off until the zone is done), and a new "AreaCaptureIndicator" carries the blue ring,
    /// the flag and the radar marker.
    /// </summary>
    public static CaptureZoneParts DecorateCapture(SceneObject zone, float radius)
    {
        ArgumentNullException.ThrowIfNull(zone);
        radius = SaneRadius(zone, radius);
        var scene = zone.Scene;
        if (zone.ChildCount > 0)
            scene.Runtime.Services.Log.Warn($"ZoneVisuals: capture zone {zone.Name} already has children; its captured look will not be the first child");
        var trigger = AddTrigger(zone, radius);

        var captured = scene.CreateObject("Captured", zone);
        Ground(scene, captured, "Fill", ZoneMeshes.SoftRing, s_capturedFill.Value, radius);
        Ground(scene, captured, "Dashes", ZoneMeshes.Segments, s_capturedDashes.Value, radius);
        Shapes.Create(scene, "Flag", Vector3.Zero, ZoneMeshes.GreenFlag, Color.White, captured);
        Beacon(captured, ZoneColors.Captured, radius);
        captured.SetActive(false);
        ReserveBatches(captured);

        var indicator = scene.CreateObject("AreaCaptureIndicator", zone);
        Ground(scene, indicator, "Fill", ZoneMeshes.SoftRing, s_captureFill.Value, radius);
        var ring = Ground(scene, indicator, "Dashes", ZoneMeshes.Segments, s_captureDashes.Value, radius);
        var flag = Shapes.Create(scene, "Flag", Vector3.Zero, ZoneMeshes.BlueFlag, Color.White, indicator);
        Beacon(indicator, ZoneColors.Capture, radius);
        var marker = indicator.AddComponent(new RadarBlipMarker { Kind = RadarBlip.CaptureArea });

        var script = AddScript(zone, TaskObj.CaptureArea);
        script.AreaCaptureIndicator = indicator;
        return new CaptureZoneParts(zone, script, trigger, captured, indicator, ring, flag, marker);
    }

    // The captured look shows the moment the zone is taken, mid-fight: its batches are made now, so
    // taking the zone grows no list and the renderer has its meshes up from the level's load.
    private static void ReserveBatches(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var render = root.Runtime.Render();
        foreach (var r in renderers)
        {
            if (!r.IsStatic && r.Mesh is { } mesh && r.Material is { } material)
                render.Reserve(mesh, material, 1, root.Scene);
        }
    }

    private static float SaneRadius(SceneObject zone, float radius)
    {
        if (float.IsFinite(radius) && radius > 0.1f)
            return radius;
        zone.Runtime.Services.Log.Warn($"ZoneVisuals: zone {zone.Name} has radius {radius}; using {FallbackRadius}");
        return FallbackRadius;
    }

    private static SphereCollider AddTrigger(SceneObject zone, float radius)
    {
        zone.Layer = KitLayers.Pickup;
        var trigger = zone.GetComponent<SphereCollider>() ?? zone.AddComponent(new SphereCollider());
        trigger.IsTrigger = true;
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, TriggerLift, 0f);
        return trigger;
    }

    private static BombAreaScript AddScript(SceneObject zone, TaskObj kind)
    {
        var script = zone.GetComponent<BombAreaScript>() ?? zone.AddComponent(new BombAreaScript());
        script.CurrentTaskObj = kind;
        return script;
    }

    private static MeshRenderer Ground(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, float radius)
    {
        var r = Shapes.Create(scene, name, new Vector3(0f, GroundLift, 0f), mesh, material, new Vector3(radius, 1f, radius), parent);
        r.CastShadows = false;
        return r;
    }

    private static void Beacon(SceneObject parent, Color color, float radius)
    {
        var o = parent.Scene.CreateObject("Light", parent);
        o.LocalPosition = new Vector3(0.4f, 3f, 0f);
        o.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = 1.1f, Range = MathF.Max(6f, radius * 2f) });
    }

    private static Material Soft(Color c, string name) =>
        new(c, name) { Unlit = true, Transparent = true, DoubleSided = true };

    private static Material Glow(Color c, string name) =>
        new(c, name) { Unlit = true, DoubleSided = true, Emission = c, EmissionStrength = 0.6f };
}
