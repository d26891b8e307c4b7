namespace Ironyard.Engine;

/// <summary>
/// An object of a scene: name, tag, layer, active state, a place in the hierarchy, a transform and
/// components. Axes: right-handed, +Y up, forward is -Z, right is +X (as System.Numerics' CreateWorld).
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new(2);

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World transform, rebuilt lazily when something up the chain moved.
    private bool _worldDirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(Runtime runtime, Scene scene, string name, SceneObject? parent)
    {
        Runtime = runtime;
        Scene = scene;
        Name = name;
        Sequence = runtime.NextSequence();
        if (parent is not null)
        {
            Parent = parent;
            Scene = parent.Scene;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public Runtime Runtime { get; }

    /// <summary>The scene this object belongs to (the runtime's kept scene once marked to survive loads).</summary>
    public Scene Scene { get; private set; }

    public string Name { get; set; }

    /// <summary>Free-form tag; "Player", "enemy" and "pick" have fixed meanings in the game.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            var layer = Math.Clamp(value, 0, 31);
            if (layer == _layer)
                return;
            _layer = layer;
            // The physics trees skip whole branches by layer; they must hear of the move.
            Runtime.GetSystem<Physics.PhysicsWorld>()?.LayerChanged(this);
        }
    }

    /// <summary>Creation order, used as "scene order" when behaviours tie on run order.</summary>
    internal long Sequence { get; }

    /// <summary>Bumped whenever the world transform may have changed; renderers use it to skip work.</summary>
    public int TransformVersion { get; private set; }

    // ---- active state --------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>The object has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool WakeQueued;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        var inHierarchy = active && (Parent?._activeInHierarchy ?? true);
        if (inHierarchy != _activeInHierarchy)
            PropagateActive(inHierarchy);
    }

    private void PropagateActive(bool inHierarchy)
    {
        _activeInHierarchy = inHierarchy;
        Runtime.OnObjectActiveChanged(this, inHierarchy);
        foreach (var child in _children)
        {
            var childActive = inHierarchy && child._activeSelf;
            if (childActive != child._activeInHierarchy)
                child.PropagateActive(childActive);
        }
    }

    // ---- hierarchy -----------------------------------------------------------------------------

    public SceneObject? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Children in order. Destroyed children stay listed until the end of the frame.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this object when it is a root).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    /// <summary>Finds a direct child by name, or by a slash-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        // Walked a segment at a time without splitting: a soldier looks up its parts when it arrives mid-fight.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    public int SiblingIndex => Parent is null ? Scene.RootIndexOf(this) : Parent._children.IndexOf(this);

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other))
                return true;
        return false;
    }

    /// <summary>Moves the object under another parent (or to the root). Keeps the world pose by default.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
            Parent._children.Remove(this);
        else
            Scene.RemoveRoot(this);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.Scene, Scene))
                MoveToScene(parent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }
        MarkDirty();

        var inHierarchy = _activeSelf && (parent?._activeInHierarchy ?? true);
        if (inHierarchy != _activeInHierarchy)
            PropagateActive(inHierarchy);
    }

    /// <summary>Keeps this object (made a root if needed) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null)
            SetParent(null);
        if (ReferenceEquals(Scene, Runtime.KeptScene))
            return;
        Scene.RemoveRoot(this);
        MoveToScene(Runtime.KeptScene);
        Scene.AddRoot(this);
    }

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children)
            c.MoveToScene(scene);
    }

    // ---- transform -----------------------------------------------------------------------------

    // Setters that change nothing return early: a write walks the whole subtree and makes physics
    // re-sync, and behaviours often write a pose that is already right (a stopped agent, a turned NPC).
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation == q)
                return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _world.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so its forward (-Z) points at a world point.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    private void MarkDirty()
    {
        // Always walks the subtree so every descendant's version moves too (renderers rely on it).
        TransformVersion++;
        _worldDirty = true;
        foreach (var c in _children)
            c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    // ---- components ----------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (handy for setting fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.SceneObject.Name}.");
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>First component of a kind on this object or below it (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in _children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of a kind on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    // ---- lifetime ------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Destroys the object after some seconds of game time.</summary>
    public void Destroy(float delay) => Runtime.Destroy(this, delay);

    internal void RemoveChildEntry(SceneObject child) => _children.Remove(child);

    internal void DetachForRemoval()
    {
        if (Parent is not null)
            Parent._children.Remove(this);
        else
            Scene.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
