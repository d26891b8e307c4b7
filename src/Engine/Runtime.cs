using Ironyard.Engine.Services;

namespace Ironyard.Engine;

/// <summary>
/// One running game: the clock, the services, the registered scenes, the loaded scene and the
/// objects kept across loads. The desktop host calls <see cref="Step"/>, draws, then calls
/// <see cref="EndFrame"/>; headless tests call <see cref="Tick"/>. The frame order is written
/// down once, on <see cref="Behaviour"/>.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _scenes = new();
    private readonly List<Behaviour> _wakeQueue = new();
    private readonly List<Behaviour> _wakeBatch = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _physics = new();
    private readonly BehaviourList _late = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    // Room for a fight's worth of bodies waiting to go, so a kill grows no list.
    private readonly List<(SceneObject Target, double Due)> _timedDestroys = new(32);
    // Indexed loops over the systems: a system may be created by a behaviour mid-phase.
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    // Room in the frame's lists promised to behaviours made ahead in this scene, on top of those in the
    // lists or on their way in. Each MakeRoomFor adds its own, so two sets of objects made ahead one
    // after the other (the waves' soldiers, the player's spare guns) both find room. It is not given
    // back as they come into play (a later call counts those twice, a little too much room); a new
    // scene counts afresh.
    private int _updateRoom, _physicsRoom, _lateRoom;
    private double _physicsAccumulator;
    private int? _requestedLoad;
    private long _sequence;

    /// <summary>
    /// A runtime for the current process (<see cref="ProcessState.Current"/>), or for the one given: two
    /// games side by side each pass their own.
    /// </summary>
    public Runtime(EngineServices services, ProcessState? process = null)
    {
        Process = process ?? ProcessState.Current;
        Process.Enter();
        Services = services;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        KeptScene = new Scene(this, -1, "Kept");
        ActiveScene = new Scene(this, -1, "Empty");
    }

    public EngineServices Services { get; }

    /// <summary>The process state this game's scenes reach under the process-wide names; current during every frame.</summary>
    public ProcessState Process { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public ILog Log => Services.Log;

    /// <summary>The loaded scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene has been built at the end of a frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Longest frame fed to the clock, for every host (window, benchmark, bot): a stall (a breakpoint,
    /// a slow disk, a loaded machine) slows the world for a frame rather than flinging it forward.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Most physics steps run in one frame. A clamped frame at speed 1 needs 5; only a clock sped up past
    /// 2 reaches this, and then the world slows rather than spiralling.
    /// </summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 10;

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    /// <summary>Number of behaviours called each frame, for the debug overlay.</summary>
    public int UpdatingBehaviours => _update.Count;

    internal long NextSequence() => ++_sequence;

    // ---- systems -------------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        // Throws instead of replacing, because the earlier system would stay in _systems and go on
        // being called.
        if (_systemsByType.ContainsKey(typeof(T)))
            throw new InvalidOperationException($"{typeof(T).Name} is already added.");
        _systemsByType[typeof(T)] = system;
        // Systems are called in the order they were added.
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The factory runs only when the system is missing. It must not add the same type itself, or
    /// the AddSystem call that follows throws.
    /// </summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class, IEngineSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Registers the builder of the scene at a build position.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build) => _scenes[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Asks for a scene load; it happens at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"LoadScene: no scene at build position {buildIndex}");
            return;
        }
        // The last valid request in a frame wins: LoadScene(1) followed by LoadScene(2) loads only
        // 2. An unknown position returns above and leaves an earlier request in place.
        _requestedLoad = buildIndex;
    }

    /// <summary>Loads a scene right away (start-up and tests; inside a frame use <see cref="LoadScene"/>).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"LoadScene: no scene at build position {buildIndex}");
            return;
        }
        _requestedLoad = null;
        Process.Enter();
        DoLoad(buildIndex);
    }

    public bool IsLoadPending => _requestedLoad.HasValue;

    private void DoLoad(int buildIndex)
    {
        var (name, build) = _scenes[buildIndex];
        var old = ActiveScene;
        for (var i = old.Roots.Count - 1; i >= 0; i--)
            RemoveTree(old.Roots[i], detach: true);
        old.IsUnloaded = true;
        SweepLists();
        _updateRoom = _physicsRoom = _lateRoom = 0;

        var scene = new Scene(this, buildIndex, name);
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception($"building scene {name}", ex);
        }
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnSceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>One whole headless frame: <see cref="Step"/> then <see cref="EndFrame"/>.</summary>
    public void Tick(float deltaTime)
    {
        Step(deltaTime);
        EndFrame();
    }

    /// <summary>Runs a number of frames of the same length.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
            Tick(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have been fed.</summary>
    public void RunFor(float seconds, float deltaTime = 1f / 60f)
    {
        // Rounds up to whole frames: 0.5 s at 0.2 s a frame is 2.5, so 3 frames run. The small
        // subtraction keeps a quotient that rounding left just above 60 from becoming 61.
        var frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        Run(frames, deltaTime);
    }

    /// <summary>Frame phases 1 to 6: wake, start, physics, update, due calls and routines, after-update.</summary>
    public void Step(float deltaTime)
    {
        Process.Enter();
        Clock.Advance(float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0f, MaxFrameTime) : 0f);
        WakePhase();
        StartPhase();
        PhysicsPhase();

        for (var i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b is null || !b.IsLive) continue;
            try { b.OnUpdate(); }
            catch (Exception ex) { Log.Exception($"{b}.OnUpdate", ex); }
        }
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnFrameUpdate();

        RunTimedDestroys();
        Scheduler.RunDue(Log);

        for (var i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b is null || !b.IsLive) continue;
            try { b.OnLateUpdate(); }
            catch (Exception ex) { Log.Exception($"{b}.OnLateUpdate", ex); }
        }
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnLateUpdate();
    }

    /// <summary>Frame phase 8: remove what was destroyed, then carry out a requested scene load.</summary>
    public void EndFrame()
    {
        Process.Enter();
        ProcessDestroys();
        for (var si = 0; si < _systems.Count; si++)
            _systems[si].OnEndOfFrame();
        if (_requestedLoad is { } index)
        {
            _requestedLoad = null;
            DoLoad(index);
        }
    }

    private void WakePhase()
    {
        // Objects made while waking wake in the same phase, so a scene is fully awake before any start.
        while (_wakeQueue.Count > 0)
        {
            _wakeBatch.Clear();
            _wakeBatch.AddRange(_wakeQueue);
            _wakeQueue.Clear();
            // Sorting covers one batch only. A behaviour queued during a wake runs after the whole
            // current batch, even if its run order is lower.
            if (_wakeBatch.Count > 1)
                _wakeBatch.Sort(BehaviourList.Compare);
            foreach (var b in _wakeBatch)
            {
                // Cleared before the checks, so a behaviour skipped because its object is inactive
                // can be queued again when the object is activated.
                b.InWakeQueue = false;
                if (b.Woken || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy || b.SceneObject.IsDestroyRequested)
                    continue;
                // Set before the callback, so nothing done inside OnWake can queue the behaviour
                // to wake a second time.
                b.Woken = true;
                try { b.OnWake(); }
                catch (Exception ex) { Log.Exception($"{b}.OnWake", ex); }
                // OnWake may have disabled the behaviour or its object. OnActivated and the start
                // are then left to the notification that comes when it is switched on again.
                if (b.IsLive)
                {
                    try { b.OnActivated(); }
                    catch (Exception ex) { Log.Exception($"{b}.OnActivated", ex); }
                    QueueStart(b);
                }
            }
        }
        _wakeBatch.Clear();
    }

    /// <summary>
    /// Makes a single pass, unlike WakePhase: a behaviour queued during an OnStart waits for the
    /// next frame's start phase.
    /// </summary>
    private void StartPhase()
    {
        if (_startQueue.Count == 0)
            return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        if (_startBatch.Count > 1)
            _startBatch.Sort(BehaviourList.Compare);
        foreach (var b in _startBatch)
        {
            b.InStartQueue = false;
            // A behaviour that is not live is dropped with Started still false, so activating it
            // later queues it again.
            if (b.Started || b.IsDestroyed || !b.IsLive)
                continue;
            b.Started = true;
            try { b.OnStart(); }
            catch (Exception ex) { Log.Exception($"{b}.OnStart", ex); }
            // A destroyed behaviour must not join the lists, because RemoveComponent has already
            // run for it and would not take it out again. One whose OnStart threw still joins.
            if (b.IsDestroyed)
                continue;
            // Start comes before physics and update in Step, so a new behaviour gets its first
            // calls in the same frame.
            if ((b.HookMask & Behaviour.Hooks.Update) != 0) _update.Add(b);
            if ((b.HookMask & Behaviour.Hooks.PhysicsStep) != 0) _physics.Add(b);
            if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) _late.Add(b);
        }
        _startBatch.Clear();
    }

    private void PhysicsPhase()
    {
        LastPhysicsSteps = 0;
        // With no game time passing there are no steps, and the leftover time is kept.
        if (Clock.DeltaTime <= 0f)
            return;
        _physicsAccumulator += Clock.DeltaTime;
        const double step = GameClock.FixedStep;
        // Runs whole steps and carries the rest: a frame worth 2.5 steps runs two, and the next
        // such frame runs three. The tolerance counts a step that rounding left a hair short.
        while (_physicsAccumulator >= step - 1e-7)
        {
            if (LastPhysicsSteps >= MaxPhysicsStepsPerFrame)
            {
                // Reached only when another step is due beyond the limit. With a limit of 10 and
                // 13 steps' worth of time, 10 run and the remaining time is discarded.
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            LastPhysicsSteps++;
            for (var i = 0; i < _physics.Count; i++)
            {
                var b = _physics[i];
                if (b is null || !b.IsLive) continue;
                try { b.OnPhysicsStep(); }
                catch (Exception ex) { Log.Exception($"{b}.OnPhysicsStep", ex); }
            }
            // Systems step after the behaviours, so they see what the behaviours changed in this
            // same step.
            for (var si = 0; si < _systems.Count; si++)
                _systems[si].OnPhysicsStep(GameClock.FixedStep);
        }
        // A step accepted through the tolerance can leave a tiny negative remainder, which is
        // reset here.
        if (_physicsAccumulator < 0)
            _physicsAccumulator = 0;
    }

    private void QueueWake(Behaviour b)
    {
        // Woken is never reset here, so a behaviour wakes at most once; the queue flag prevents
        // duplicates without searching the list.
        if (b.Woken || b.InWakeQueue)
            return;
        b.InWakeQueue = true;
        _wakeQueue.Add(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.InStartQueue)
            return;
        b.InStartQueue = true;
        _startQueue.Add(b);
    }

    internal void StartAgain(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        if (b.Started)
        {
            b.Started = false;
            // Out of the frame's lists until it starts again, or it would sit in them twice.
            if ((b.HookMask & Behaviour.Hooks.Update) != 0) _update.Remove(b);
            if ((b.HookMask & Behaviour.Hooks.PhysicsStep) != 0) _physics.Remove(b);
            if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) _late.Remove(b);
        }
        // Scene order as if made now: behaviours that start in the same phase keep the order they would
        // have with a new copy.
        b.Sequence = NextSequence();
        if (b.Woken && b.IsLive)
            QueueStart(b);
    }

    // ---- notifications from objects and components -------------------------------------------

    internal void OnObjectCreated(SceneObject o)
    {
        // Nothing to do until components arrive; kept as the single place objects enter the world.
        _ = o;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.Sequence = NextSequence();
            // On an inactive object the wake waits until OnObjectActiveChanged reports the
            // activation.
            if (c.SceneObject.ActiveInHierarchy)
                QueueWake(b);
        }
        // Called at once for every component, while OnWake waits for the wake phase.
        try { c.OnAttached(); }
        catch (Exception ex) { Log.Exception($"{c}.OnAttached", ex); }
    }

    internal void OnObjectActiveChanged(SceneObject o, bool active)
    {
        // Routines stop before any component hears of the deactivation.
        if (!active)
            Scheduler.StopRoutines(o);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b)
            {
                // A behaviour that has not woken is only queued, since WakePhase calls OnActivated
                // itself. It also skips OnActiveChanged below, as does a disabled one.
                if (!b.Woken)
                {
                    if (active) QueueWake(b);
                    continue;
                }
                if (!b.Enabled)
                    continue;
                try
                {
                    if (active) b.OnActivated();
                    else b.OnDeactivated();
                }
                catch (Exception ex) { Log.Exception($"{b}.{(active ? "OnActivated" : "OnDeactivated")}", ex); }
                // Does nothing if the behaviour has already started; it matters for one that woke
                // but was switched off before its start.
                if (active) QueueStart(b);
            }
            try { c.OnActiveChanged(c.IsLive); }
            catch (Exception ex) { Log.Exception($"{c}.OnActiveChanged", ex); }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed)
            return;
        var o = c.SceneObject;
        // OnActivated and OnDeactivated follow the combined state, so toggling Enabled on an
        // inactive object does not call them.
        if (c is Behaviour b && b.Woken && o.ActiveInHierarchy && !o.IsDestroyRequested)
        {
            try
            {
                if (b.Enabled) b.OnActivated();
                else b.OnDeactivated();
            }
            catch (Exception ex) { Log.Exception($"{b}.{(b.Enabled ? "OnActivated" : "OnDeactivated")}", ex); }
            if (b.Enabled) QueueStart(b);
        }
        try { c.OnActiveChanged(c.IsLive); }
        catch (Exception ex) { Log.Exception($"{c}.OnActiveChanged", ex); }
    }

    // ---- creation, search and destruction ----------------------------------------------------

    /// <summary>Copies a template into the active scene (or under a parent).</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        template.Instantiate(parent?.Scene ?? ActiveScene, position, rotation, parent);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position) =>
        Instantiate(template, position, Quaternion.Identity);

    /// <summary>
    /// Room in the frame's lists for every behaviour under <paramref name="root"/> that has not woken
    /// yet (switched-off objects kept for later), so switching them all on in the middle of play,
    /// even in one frame, grows none of them. The room comes on top of what the lists will hold once
    /// this frame's wakes and starts are through and of the room made before in this scene.
    /// </summary>
    public void MakeRoomFor(SceneObject root)
    {
        int all = 0, update = 0, physics = 0, late = 0;
        Count(root, ref all, ref update, ref physics, ref late);
        if (all == 0)
            return;
        _wakeQueue.EnsureCapacity(_wakeQueue.Count + all);
        _wakeBatch.EnsureCapacity(all);
        _startQueue.EnsureCapacity(_startQueue.Count + all);
        _startBatch.EnsureCapacity(all);

        int pendingUpdate = 0, pendingPhysics = 0, pendingLate = 0;
        CountPending(_wakeQueue, starts: false, ref pendingUpdate, ref pendingPhysics, ref pendingLate);
        CountPending(_wakeBatch, starts: false, ref pendingUpdate, ref pendingPhysics, ref pendingLate);
        CountPending(_startQueue, starts: true, ref pendingUpdate, ref pendingPhysics, ref pendingLate);
        CountPending(_startBatch, starts: true, ref pendingUpdate, ref pendingPhysics, ref pendingLate);
        _updateRoom += update;
        _physicsRoom += physics;
        _lateRoom += late;
        _update.EnsureCapacity(_update.Count + pendingUpdate + _updateRoom);
        _physics.EnsureCapacity(_physics.Count + pendingPhysics + _physicsRoom);
        _late.EnsureCapacity(_late.Count + pendingLate + _lateRoom);

        // Behaviours waiting in a queue are counted there, not here.
        static void Count(SceneObject o, ref int all, ref int update, ref int physics, ref int late)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour { Woken: false } b)
                    continue;
                all++;
                if (b.InWakeQueue)
                    continue;
                if ((b.HookMask & Behaviour.Hooks.Update) != 0) update++;
                if ((b.HookMask & Behaviour.Hooks.PhysicsStep) != 0) physics++;
                if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) late++;
            }
            for (var i = 0; i < o.ChildCount; i++)
                Count(o.GetChild(i), ref all, ref update, ref physics, ref late);
        }

        // About to wake, or woken and about to start: each joins the lists at its start. A batch keeps
        // the ones already through until the phase ends; their queue mark is off by then.
        static void CountPending(List<Behaviour> queue, bool starts, ref int update, ref int physics, ref int late)
        {
            foreach (var b in queue)
            {
                var waiting = starts ? b.InStartQueue && !b.Started : b.InWakeQueue && !b.Woken;
                if (!waiting || b.IsDestroyed)
                    continue;
                if ((b.HookMask & Behaviour.Hooks.Update) != 0) update++;
                if ((b.HookMask & Behaviour.Hooks.PhysicsStep) != 0) physics++;
                if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) late++;
            }
        }
    }

    /// <summary>
    /// Gives the behaviours of a tree built ahead and kept switched off the scene order a tree built
    /// now would get (their order among themselves stays), so taking it into play runs it where a
    /// fresh copy would run. A tree with a behaviour that has already woken is left as it is.
    /// </summary>
    public void RenewSceneOrder(SceneObject root)
    {
        long first = long.MaxValue, last = long.MinValue;
        if (!SequenceRange(root, ref first, ref last) || first > last)
            return;
        ShiftSequence(root, _sequence + 1 - first);
        _sequence += last - first + 1;

        static bool SequenceRange(SceneObject o, ref long first, ref long last)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b)
                    continue;
                if (b.Woken || b.InWakeQueue)
                    return false;
                first = Math.Min(first, b.Sequence);
                last = Math.Max(last, b.Sequence);
            }
            for (var i = 0; i < o.ChildCount; i++)
                if (!SequenceRange(o.GetChild(i), ref first, ref last))
                    return false;
            return true;
        }

        static void ShiftSequence(SceneObject o, long by)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b)
                    b.Sequence += by;
            for (var i = 0; i < o.ChildCount; i++)
                ShiftSequence(o.GetChild(i), by);
        }
    }

    /// <summary>First component of a kind among the loaded objects (active ones unless asked otherwise).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Indexed, not foreach: the roots are handed out as an interface, whose enumerator is an object.
        for (var s = 0; s < 2; s++)
        {
            var roots = SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (root.IsDestroyRequested)
                    continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a kind among the loaded objects.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var s = 0; s < 2; s++)
        {
            var roots = SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyRequested)
                    roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First active object with a tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < 2; s++)
        {
            var roots = SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindTagged(roots[i], tag);
                if (found is not null)
                    return found;
            }
        }
        return null;

        static SceneObject? FindTagged(SceneObject o, string tag)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyRequested)
                return null;
            if (o.Tag == tag)
                return o;
            for (var i = 0; i < o.ChildCount; i++)
            {
                var f = FindTagged(o.GetChild(i), tag);
                if (f is not null)
                    return f;
            }
            return null;
        }
    }

    /// <summary>Every loaded object, active or not (for invariant checks).</summary>
    public int CountObjects() => ActiveScene.CountObjects() + KeptScene.CountObjects();

    // The loaded scene first, then the kept objects; no allocation per search.
    private Scene SceneAt(int i) => i == 0 ? ActiveScene : KeptScene;

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyRequested || o.IsDestroyed)
            return;
        // Flagged at once, so searches and the wake phase ignore the subtree for the rest of the
        // frame although it is still in the scene.
        MarkDestroyRequested(o);
        _destroyQueue.Add(o);
    }

    /// <summary>
    /// Room for <paramref name="count"/> objects destroyed within one frame, so a frame that clears
    /// many at once (a wave using up spawn points) grows no list.
    /// </summary>
    public void ReserveDestroys(int count) => _destroyQueue.EnsureCapacity(count);

    /// <summary>Destroys an object after some seconds of game time.</summary>
    public void Destroy(SceneObject o, float delay)
    {
        // A zero, negative, infinite or NaN delay means the end of this frame.
        if (!float.IsFinite(delay) || delay <= 0f)
        {
            Destroy(o);
            return;
        }
        // At game time 12 a delay of 3 falls due at 15, and the object goes at the end of the
        // first frame that reaches it.
        _timedDestroys.Add((o, Clock.Time + delay));
    }

    internal void DestroyComponent(Component c)
    {
        // The component stays attached and working until ProcessDestroys; a repeated request is
        // ignored.
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c))
            return;
        _componentDestroyQueue.Add(c);
    }

    private static void MarkDestroyRequested(SceneObject o)
    {
        o.IsDestroyRequested = true;
        for (var i = 0; i < o.ChildCount; i++)
            MarkDestroyRequested(o.GetChild(i));
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0)
            return;
        var now = Clock.Time;
        // Runs backwards so RemoveAt does not shift entries still to be visited.
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            // The target was removed earlier, by another Destroy or a scene load, so only the
            // entry is dropped.
            if (target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (due <= now)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            foreach (var c in _componentDestroyQueue)
                RemoveComponent(c, fromObject: true);
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            // Removal callbacks may destroy more; keep going until the queue is dry.
            for (var i = 0; i < _destroyQueue.Count; i++)
                if (!_destroyQueue[i].IsDestroyed)
                    RemoveTree(_destroyQueue[i], detach: true);
            _destroyQueue.Clear();
        }
        SweepLists();
    }

    private void SweepLists()
    {
        _update.Sweep();
        _physics.Sweep();
        _late.Sweep();
    }

    private void RemoveTree(SceneObject o, bool detach)
    {
        if (o.IsDestroyed)
            return;
        // Only the top object is unlinked. Children stay in their removed parent's list, so that
        // list does not change while it is walked below.
        if (detach)
            o.DetachForRemoval();
        // Needed for trees removed by a scene load, which never went through Destroy.
        o.IsDestroyRequested = true;
        var comps = o.Components;
        // Components keep their entries in the object's list, so the indexes stay valid during the
        // loop.
        for (var i = 0; i < comps.Count; i++)
            RemoveComponent(comps[i], fromObject: false);
        // Set after the component callbacks, which still see the object as not destroyed. A
        // parent's components are removed before those of its children.
        o.IsDestroyed = true;
        Scheduler.Forget(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            RemoveTree(children[i], detach: false);
    }

    private void RemoveComponent(Component c, bool fromObject)
    {
        if (c.IsDestroyed)
            return;
        var o = c.SceneObject;
        if (c is Behaviour b)
        {
            // A behaviour that never woke gets neither OnDeactivated nor OnDestroyed, so teardown
            // mirrors the callbacks it received.
            if (b.Woken)
            {
                // One that is already disabled or inactive had its OnDeactivated when it was
                // switched off.
                if (b.Enabled && o.ActiveInHierarchy)
                {
                    try { b.OnDeactivated(); }
                    catch (Exception ex) { Log.Exception($"{b}.OnDeactivated", ex); }
                }
                try { b.OnDestroyed(); }
                catch (Exception ex) { Log.Exception($"{b}.OnDestroyed", ex); }
            }
            // Only StartPhase adds to the lists, so there is nothing to take out before the start.
            if (b.Started)
            {
                if ((b.HookMask & Behaviour.Hooks.Update) != 0) _update.Remove(b);
                if ((b.HookMask & Behaviour.Hooks.PhysicsStep) != 0) _physics.Remove(b);
                if ((b.HookMask & Behaviour.Hooks.LateUpdate) != 0) _late.Remove(b);
            }
            Scheduler.Forget(b);
        }
        // Set after OnDestroyed and before OnRemoved: GetComponent can still find the behaviour
        // during the first, but no longer finds the component during the second.
        c.IsDestroyed = true;
        try { c.OnRemoved(); }
        catch (Exception ex) { Log.Exception($"{c}.OnRemoved", ex); }
        // Used when the component goes but its object stays.
        if (fromObject)
            o.RemoveComponentEntry(c);
    }
}
