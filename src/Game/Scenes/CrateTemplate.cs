using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The supply crate a fallen enemy drops (the mission's <c>SurprizeBox</c>): a banded wooden box with
/// a red cross on its lid, a solid collider, and a pickup volume the player's reach walks into.
/// The drop turns the crate −90° about its x axis, so the lid is on local +Z and the box stands on
/// the local z = 0 plane: once dropped it sits on the ground, lid up.
/// </summary>
internal static class CrateTemplate
{
    public const float Size = 0.7f;

    private static readonly Lazy<Mesh> CrateMesh = new(BuildMesh, LazyThreadSafetyMode.ExecutionAndPublication);

    public static ObjectTemplate Create()
    {
        // The mesh is built with the level, not by the first kill in the middle of a fight.
        _ = CrateMesh.Value;
        return new ObjectTemplate("SurprizeBox", Build);
    }

    private static void Build(SceneObject root)
    {
        var scene = root.Scene;
        root.Layer = KitLayers.Pickup;
        var centre = new Vector3(0f, 0f, Size * 0.5f);
        root.AddComponent(new MeshRenderer(CrateMesh.Value, scene.Runtime.Render().ColorMaterial(Color.White)));
        root.AddComponent(new BoxCollider { Center = centre, Size = new Vector3(Size) });
        root.AddComponent(new SphereCollider { IsTrigger = true, Center = centre, Radius = 1.3f });
        root.AddComponent(new PhysicsBody { IsKinematic = true });
        root.AddComponent(new KitHealthPickup { MyCustomBox = true });
        root.AddComponent<CrateContents>();
        root.AddComponent(new ContactShadow { radius = 0.75f });
    }

    private static Mesh BuildMesh()
    {
        var wood = new Color(0.52f, 0.37f, 0.2f);
        var band = new Color(0.3f, 0.31f, 0.32f);
        var red = new Color(0.78f, 0.12f, 0.1f);
        var white = new Color(0.92f, 0.92f, 0.88f);
        var s = Size;
        var b = new MeshBuilder();
        var up = Quaternion.Identity;
        b.AddBox(new Vector3(0f, 0f, s * 0.5f), new Vector3(s), up, wood);
        // Steel bands round the sides.
        b.AddBox(new Vector3(0f, 0f, s * 0.2f), new Vector3(s + 0.02f, s + 0.02f, 0.06f), up, band);
        b.AddBox(new Vector3(0f, 0f, s * 0.8f), new Vector3(s + 0.02f, s + 0.02f, 0.06f), up, band);
        // The lid: a white patch with a red cross.
        b.AddBox(new Vector3(0f, 0f, s + 0.005f), new Vector3(s * 0.6f, s * 0.6f, 0.01f), up, white);
        b.AddBox(new Vector3(0f, 0f, s + 0.012f), new Vector3(s * 0.42f, s * 0.12f, 0.01f), up, red);
        b.AddBox(new Vector3(0f, 0f, s + 0.012f), new Vector3(s * 0.12f, s * 0.42f, 0.01f), up, red);
        return b.Build("Supply crate");
    }
}
