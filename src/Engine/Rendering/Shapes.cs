namespace Ironyard.Engine.Rendering;

/// <summary>
/// One-line scene building: an object with a renderer of a primitive. Positions are local to the
/// parent (world positions without one). Sizes go on the renderer's mesh scale, not the object, so
/// children keep their own sizes and every box shares one mesh and instances together. Colours come
/// from the render world's shared palette; colliders are the caller's business.
/// </summary>
public static class Shapes
{
    private static readonly Dictionary<(int, int), Mesh> s_capsules = new();

    /// <summary>An object at a local position with a renderer of any mesh and material.</summary>
    public static MeshRenderer Create(Scene scene, string name, Vector3 position, Mesh mesh, Material material, Vector3 meshScale, SceneObject? parent = null, bool isStatic = false)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = position;
        var r = new MeshRenderer(mesh, material, isStatic) { MeshScale = meshScale };
        return o.AddComponent(r);
    }

    /// <summary>An object drawing a mesh of its own (a built prop) in a palette colour.</summary>
    public static MeshRenderer Create(Scene scene, string name, Vector3 position, Mesh mesh, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, mesh, Palette(scene, color), Vector3.One, parent, isStatic);

    public static MeshRenderer Box(Scene scene, string name, Vector3 position, Vector3 size, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitBox, Palette(scene, color), size, parent, isStatic);

    public static MeshRenderer Sphere(Scene scene, string name, Vector3 position, float radius, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitSphere, Palette(scene, color), new Vector3(radius * 2f), parent, isStatic);

    /// <summary>An upright cylinder centred on the position.</summary>
    public static MeshRenderer Cylinder(Scene scene, string name, Vector3 position, float radius, float height, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitCylinder, Palette(scene, color), new Vector3(radius * 2f, height, radius * 2f), parent, isStatic);

    /// <summary>An upright cone, base down, centred on the position.</summary>
    public static MeshRenderer Cone(Scene scene, string name, Vector3 position, float radius, float height, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitCone, Palette(scene, color), new Vector3(radius * 2f, height, radius * 2f), parent, isStatic);

    /// <summary>An upright capsule; <paramref name="height"/> includes the caps. Caps cannot stretch, so each size has its own shared mesh.</summary>
    public static MeshRenderer Capsule(Scene scene, string name, Vector3 position, float radius, float height, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, CapsuleMesh(radius, height), Palette(scene, color), Vector3.One, parent, isStatic);

    /// <summary>A floor facing up.</summary>
    public static MeshRenderer Plane(Scene scene, string name, Vector3 position, float width, float depth, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitPlane, Palette(scene, color), new Vector3(width, 1f, depth), parent, isStatic);

    /// <summary>A rectangle facing +Z.</summary>
    public static MeshRenderer Quad(Scene scene, string name, Vector3 position, float width, float height, Color color, SceneObject? parent = null, bool isStatic = false) =>
        Create(scene, name, position, Mesh.UnitQuad, Palette(scene, color), new Vector3(width, height, 1f), parent, isStatic);

    /// <summary>The shared capsule mesh of a size (rounded to the millimetre).</summary>
    public static Mesh CapsuleMesh(float radius, float height)
    {
        radius = float.IsFinite(radius) ? MathF.Max(0.001f, MathF.Abs(radius)) : 0.5f;
        height = float.IsFinite(height) ? MathF.Max(radius * 2f, MathF.Abs(height)) : radius * 2f;
        var key = ((int)MathF.Round(radius * 1000f), (int)MathF.Round(height * 1000f));
        lock (s_capsules)
        {
            if (!s_capsules.TryGetValue(key, out var mesh))
            {
                mesh = Mesh.Capsule(key.Item1 / 1000f, key.Item2 / 1000f, 16, $"Capsule {radius:0.###}x{height:0.###}");
                s_capsules[key] = mesh;
            }
            return mesh;
        }
    }

    private static Material Palette(Scene scene, Color color) => scene.Runtime.Render().ColorMaterial(color);
}
