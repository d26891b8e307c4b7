using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Arena;

/// <summary>
/// A row of soldiers in front of a fixed camera, each held in one thing he does: walking, running,
/// aiming, taking hits, falling, hanging under a parachute. For looking at the soldiers' animation
/// (and taking pictures of it) without a fight around them.
/// </summary>
public static class KitLineUp
{
    public const float Spacing = 1.9f;

    public static readonly Vector3 CameraPosition = new(0f, 1.6f, 3.2f);

    /// <summary>Builds the line-up into a scene (the arena's yard around it); returns the director.</summary>
    public static KitLineUpDirector Build(Scene scene)
    {
        KitArena.LightTheYard(scene);

        var floor = Shapes.Box(scene, "Floor", new Vector3(0f, -0.25f, -4f), new Vector3(30f, 0.5f, 24f), new Color(0.55f, 0.55f, 0.53f), isStatic: true);
        floor.SceneObject.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(30f, 0.5f, 24f) });
        Shapes.Box(scene, "Wall", new Vector3(0f, 2f, -10f), new Vector3(30f, 4f, 0.6f), new Color(0.62f, 0.6f, 0.56f), isStatic: true);

        var cam = scene.CreateObject("Camera");
        cam.Position = CameraPosition;
        cam.LookAt(new Vector3(0f, 1.0f, -4f));
        cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.05f, FarClip = 200f });

        return scene.CreateObject("LineUp").AddComponent(new KitLineUpDirector());
    }
}
