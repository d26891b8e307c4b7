namespace Ironyard.Engine;

/// <summary>
/// A recipe that builds a fresh object tree each time it is copied (enemy, crate, audio player, ...).
/// The builder receives the new root, already placed in the scene, and fills in children and components.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds one copy in <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var root = scene.CreateObject(Name, parent);
        root.Position = position;
        root.Rotation = rotation;
        _build(root);
        return root;
    }

    public override string ToString() => $"template {Name}";
}
