using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.World;

/// <summary>
/// The canopy and lines a descending enemy hangs from. It goes on the enemy as an extra child after
/// the soldier's own three (body, health bar, voice), because those indices are spoken for: the
/// health bar has to stay the second child.
/// <code>
/// Parachute          (this object, at the soldier's feet)
///   Canopy           a flattened dome, 6.4 m above the feet
///   Line ×4          from the canopy's rim to the shoulders
///   Harness          strap across the chest
/// </code>
/// </summary>
public static class ParachuteRig
{
    public const string ObjectName = "Parachute";

    private const float CanopyHeight = 6.4f;
    private const float CanopyRadius = 2.6f;
    private const float ShoulderHeight = 1.42f;

    private static readonly Lazy<Material> Cloth = new(() => new Material(new Color(0.47f, 0.5f, 0.33f), "Parachute cloth") { DoubleSided = true, Specular = 0.05f }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> Cord = new(() => new Material(new Color(0.12f, 0.12f, 0.1f), "Parachute cord") { Specular = 0.05f }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the rig under <paramref name="enemy"/> (shown; the descent hides it on landing).</summary>
    public static SceneObject Build(SceneObject enemy)
    {
        var scene = enemy.Scene;
        var rig = scene.CreateObject(ObjectName, enemy);

        var canopy = scene.CreateObject("Canopy", rig);
        canopy.LocalPosition = new Vector3(0f, CanopyHeight, 0f);
        // A squashed ball reads as a filled canopy from below and from the side.
        canopy.AddComponent(new MeshRenderer(Mesh.UnitSphere, Cloth.Value) { MeshScale = new Vector3(CanopyRadius * 2f, 1.5f, CanopyRadius * 2f) });

        // Four lines from the rim down to the shoulders, two in front and two behind.
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var front = i < 2 ? -1f : 1f;
            var top = new Vector3(side * CanopyRadius * 0.8f, CanopyHeight - 0.15f, front * CanopyRadius * 0.55f);
            var bottom = new Vector3(side * 0.2f, ShoulderHeight, front * 0.08f);
            Line(scene, rig, top, bottom);
        }

        var harness = scene.CreateObject("Harness", rig);
        harness.LocalPosition = new Vector3(0f, 1.18f, 0f);
        harness.AddComponent(new MeshRenderer(Mesh.UnitBox, Cord.Value) { MeshScale = new Vector3(0.48f, 0.07f, 0.34f), CastShadows = false });
        return rig;
    }

    private static void Line(Scene scene, SceneObject rig, Vector3 from, Vector3 to)
    {
        var line = scene.CreateObject("Line", rig);
        var along = to - from;
        line.LocalPosition = (from + to) * 0.5f;
        // The unit cylinder stands along Y: tip it onto the line.
        var dir = Vector3.Normalize(along);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        line.LocalRotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        line.AddComponent(new MeshRenderer(Mesh.UnitCylinder, Cord.Value) { MeshScale = new Vector3(0.02f, along.Length(), 0.02f), CastShadows = false });
    }
}
