using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Ironyard.Engine.Physics;

namespace Ironyard.Engine;

/// <summary>
/// A component with a lifecycle. One frame runs, for the active scene and the objects kept across loads:
/// <list type="number">
/// <item>Wake: every behaviour created or first activated since the last frame gets <see cref="OnWake"/>
/// (then <see cref="OnActivated"/> if enabled). On a scene load every object wakes before any starts.</item>
/// <item>Start: every enabled behaviour on an active object that has not started gets <see cref="OnStart"/>.</item>
/// <item>Physics: the scaled frame time is added to an accumulator; for each whole fixed step (0.02 s)
/// every <see cref="OnPhysicsStep"/> runs, then trigger enter/stay/exit callbacks. At clock speed 0 no step runs.</item>
/// <item>Update: every <see cref="OnUpdate"/>.</item>
/// <item>Delayed calls (<see cref="Invoke(string, float)"/>) and routines (<see cref="StartRoutine"/>) that are due on the game clock.</item>
/// <item>After-update: every <see cref="OnLateUpdate"/>.</item>
/// <item>Draw (desktop only).</item>
/// <item>End of frame: objects destroyed during the frame are removed, then a requested scene load happens.</item>
/// </list>
/// Within a phase behaviours run by <see cref="RunOrderAttribute"/> (lower first), then in scene order.
/// A disabled behaviour, or one whose object is inactive in the hierarchy, gets nothing but its
/// activation and deactivation notifications. Only behaviours that override a per-frame or per-step
/// method are called for it, so idle objects cost nothing.
/// </summary>
public abstract class Behaviour : Component
{
    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        PhysicsStep = 2,
        LateUpdate = 4,
        Triggers = 8,
    }

    private sealed record TypeInfo(Hooks Hooks, int RunOrder);

    private static readonly ConcurrentDictionary<Type, TypeInfo> TypeInfos = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> InvokeTargets = new();

    private Dictionary<string, Action>? _invokeDelegates;

    internal readonly Hooks HookMask;

    protected Behaviour()
    {
        var info = TypeInfos.GetOrAdd(GetType(), Describe);
        HookMask = info.Hooks;
        RunOrder = info.RunOrder;
    }

    /// <summary>Run order within each phase (from <see cref="RunOrderAttribute"/>).</summary>
    public int RunOrder { get; }

    internal long Sequence;
    internal bool Woken;
    internal bool Started;
    internal bool InStartQueue;
    internal bool InWakeQueue;

    /// <summary>Whether the behaviour gets its callbacks: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Once, when the object is first active; before any start of the same frame.</summary>
    protected internal virtual void OnWake() { }

    /// <summary>Once, before the first frame update, when enabled on an active object.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every fixed physics step of 0.02 game seconds.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame, after every frame update, delayed call and routine.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Each time the behaviour becomes enabled on an active object (first time right after waking).</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Each time the behaviour stops being enabled on an active object.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>Once, when the behaviour (or its object) is removed for good.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider entered a trigger volume on this object (or this object's collider entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step for each collider staying inside.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider left the trigger volume (or was disabled or destroyed inside it).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- delayed calls -------------------------------------------------------------------------

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delay"/> seconds of game time. A delay of 0 comes due at the next check.
    /// The call survives deactivation of the object and dies with it.
    /// </summary>
    public void Invoke(string methodName, float delay) =>
        Runtime.Scheduler.Schedule(this, methodName, ResolveInvokeTarget(methodName), delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Scheduler.Schedule(this, methodName, ResolveInvokeTarget(methodName), delay, MathF.Max(repeatRate, 0.0001f));

    /// <summary>
    /// Looks up the methods later delayed calls will name, ahead of play: the first call of each
    /// then makes nothing (the lookup keeps one delegate per method and behaviour).
    /// </summary>
    public void PrepareInvoke(params ReadOnlySpan<string> methodNames)
    {
        foreach (var name in methodNames)
            _ = ResolveInvokeTarget(name);
    }

    /// <summary>Schedules an action under a name of the caller's choosing (for calls that need arguments).</summary>
    public void Invoke(string name, float delay, Action action) =>
        Runtime.Scheduler.Schedule(this, name, action, delay, -1f);

    /// <summary>Cancels every pending call of this behaviour with the given name.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    // ---- pooled objects ------------------------------------------------------------------------

    /// <summary>
    /// Has <see cref="OnStart"/> run again the next time the behaviour is live, in the place among the
    /// starts that a behaviour made now would take: for objects a pool hands out again, whose start
    /// sets them up afresh (and, drawing at the same moment, keeps a seeded game's draws in order).
    /// </summary>
    protected void StartAgain() => Runtime.StartAgain(this);

    // ---- routines ------------------------------------------------------------------------------

    /// <summary>
    /// Runs a routine: it runs at once up to its first yield, then resumes each frame after the
    /// frame updates. Yield <c>null</c> for the next frame, <see cref="Wait.Seconds"/> for game time,
    /// <see cref="Wait.RealSeconds"/> for real time, or another routine to wait for it. Routines end
    /// when their object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Runtime.Scheduler.StopRoutines(this);

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>Copies a template at a position and rotation into the active scene.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();

    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    private Action ResolveInvokeTarget(string methodName)
    {
        _invokeDelegates ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_invokeDelegates.TryGetValue(methodName, out var cached))
            return cached;

        var method = InvokeTargets.GetOrAdd((GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        var action = method is null ? Missing(Services.Log, methodName, ToString()) : (Action)method.CreateDelegate(typeof(Action), this);
        _invokeDelegates[methodName] = action;
        return action;
    }

    // Its own method: a closure over the caller's parameter would be made on every call, found or not.
    private static Action Missing(Services.ILog log, string methodName, string owner) =>
        () => log.Warn($"Invoke: no parameterless method '{methodName}' on {owner}");

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
                return m;
        }
        return null;
    }

    private static TypeInfo Describe(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(OnUpdate))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(OnPhysicsStep))) hooks |= Hooks.PhysicsStep;
        if (Overrides(type, nameof(OnLateUpdate))) hooks |= Hooks.LateUpdate;
        if (Overrides(type, nameof(OnTriggerEnter)) || Overrides(type, nameof(OnTriggerStay)) || Overrides(type, nameof(OnTriggerExit)))
            hooks |= Hooks.Triggers;
        var order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return new TypeInfo(hooks, order);
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
            }
        }
        return false;
    }
}
