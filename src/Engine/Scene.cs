namespace Ironyard.Engine;

/// <summary>A loaded scene: its build position, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Runtime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public Runtime Runtime { get; }

    /// <summary>Build position; -1 for the runtime's scene of kept objects.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsUnloaded { get; internal set; }

    /// <summary>Creates an object in this scene, at the root or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.Scene, this))
            throw new InvalidOperationException($"Parent {parent.Name} belongs to another scene.");
        var o = new SceneObject(Runtime, this, name, parent);
        Runtime.OnObjectCreated(o);
        return o;
    }

    /// <summary>Creates an object at a position and rotation.</summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Position = position;
        o.Rotation = rotation;
        return o;
    }

    /// <summary>Counts every object of the scene, whatever its state (for tests and leak checks).</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in _roots)
            n += Count(r);
        return n;

        static int Count(SceneObject o)
        {
            var n = 1;
            foreach (var c in o.Children)
                n += Count(c);
            return n;
        }
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
