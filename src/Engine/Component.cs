namespace Ironyard.Engine;

/// <summary>
/// Anything that sits on a scene object: behaviours, colliders, shapes, lights, widgets.
/// Plain components get no frame callbacks; see <see cref="Behaviour"/> for those.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>True once the component is attached (false for a freshly constructed one).</summary>
    public bool IsAttached => _object is not null;

    public Runtime Runtime => SceneObject.Runtime;
    public Scene Scene => SceneObject.Scene;
    public GameClock Clock => SceneObject.Runtime.Clock;
    public EngineServices Services => SceneObject.Runtime.Services;

    private bool _enabled = true;

    /// <summary>
    /// A disabled component is skipped by the frame (behaviours), physics (colliders) and drawing
    /// (visuals). Behaviours hear about the change through their activation notifications.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_object is not null)
                _object.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, attached, on an object that is active in the hierarchy and not being removed.</summary>
    public bool IsLive => _enabled && _object is not null && _object.ActiveInHierarchy && !_object.IsDestroyRequested && !IsDestroyed;

    /// <summary>Whether the component has been destroyed (directly or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    // Shortcuts that read like the designer's notes: transform and hierarchy of the owning object.
    public Vector3 Position { get => SceneObject.Position; set => SceneObject.Position = value; }
    public Quaternion Rotation { get => SceneObject.Rotation; set => SceneObject.Rotation = value; }
    public string Tag => SceneObject.Tag;
    public string Name => SceneObject.Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Called once, right after the component has been attached to its object.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state or the component's enabled state changes.</summary>
    protected internal virtual void OnActiveChanged(bool activeAndEnabled) { }

    /// <summary>Called once when the component is removed for good (end of the frame it was destroyed in).</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => SceneObject.Runtime.DestroyComponent(this);

    public override string ToString() => _object is null ? GetType().Name : $"{GetType().Name} on {_object.Name}";
}
