/*
 * Gives physics and navigation tests a running engine without a display, together with helpers
 * that place colliders in one call. The constructor registers and loads an empty scene, so objects
 * can be created right away. The shape helpers go through Object, then add a collider and set its
 * dimensions. Time stands still until a test calls Tick or Run, which lets it query the world
 * before or after a step.
 */
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Tests.Physics;

/// <summary>A loaded, empty scene and shorthands for placing colliders in it.</summary>
public sealed class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public PhysicsScene()
    {
        // The fixed seed keeps runs repeatable. The scene must be registered before it is loaded,
        // and loading it here makes ActiveScene usable by the helpers.
        Runtime = new Runtime(EngineServices.Headless(seed: 7));
        Runtime.RegisterScene(0, "Physics", _ => { });
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World => Runtime.Physics();
    public Scene Scene => Runtime.ActiveScene;
    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    /// <summary>
    /// Position is set after parenting and is a world position, so tests that want an offset from
    /// the parent set LocalPosition afterwards.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null, int layer = 0)
    {
        var o = Scene.CreateObject(name, parent);
        o.Position = position;
        o.Rotation = rotation ?? Quaternion.Identity;
        o.Layer = layer;
        return o;
    }

    /// <summary>
    /// Size is the full extent: a size of 2 puts the faces 1 from the centre.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var box = Object(name, position, rotation, layer: layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var s = Object(name, position, layer: layer).AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Height includes both round caps, so radius 0.5 and height 3 reach 1.5 from the centre.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, Quaternion? rotation = null)
    {
        var c = Object(name, position, rotation).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float size = 200f) => Box("floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A player-sized controller with its pivot at the feet.</summary>
    public CharacterController Controller(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var cc = Object("player", feet).AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        // Raising the centre by half the height puts the capsule's bottom at the object's
        // position.
        cc.Center = new Vector3(0f, height * 0.5f, 0f);
        return cc;
    }

    public void Tick(float dt = Frame) => Runtime.Tick(dt);

    public void Run(int frames, float dt = Frame) => Runtime.Run(frames, dt);
}
