using Ironyard.Engine.Services;

namespace Ironyard.Engine.Animation;

/// <summary>
/// Plays named states (clips) on layers. Layers play side by side; where two drive the same
/// property the higher layer wins, so a state on layer 1 overrides the base layer while it plays.
/// Time is the game clock's (nothing moves while it stands still) unless <see cref="UseUnscaledTime"/>
/// is set for menus that animate during a pause.
/// Like a switched-off animator in any engine, deactivating the object resets it: when it is shown
/// again each layer starts its default state (the first one added) from the beginning, unless
/// something was played on that layer in the meantime.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<AnimationClip, TrackBinding[]> _bindings = new();
    private HashSet<string>? _warned;
    private float _speed = 1f;

    internal bool InSystem;

    /// <summary>Advance on real time rather than the game clock.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback speed; negative or bad values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Whether activation starts each layer's default state.</summary>
    public bool PlayDefaultOnActivate { get; set; } = true;

    /// <summary>Raised with the layer and state each time a state reaches its end (each cycle when looping).</summary>
    public event Action<int, string>? StateEnded;

    public int LayerCount => _layers.Count;

    /// <summary>Whether any layer is playing (a finished one-shot is not).</summary>
    public bool IsPlaying
    {
        get
        {
            for (var i = 0; i < _layers.Count; i++)
                if (_layers[i].Playing)
                    return true;
            return false;
        }
    }

    /// <summary>Adds a named state on a layer. The first state of a layer is its default.</summary>
    public Animator AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        var l = Layer(layer);
        if (l is null)
            return this;
        l.States[name] = clip;
        l.DefaultState ??= name;
        return this;
    }

    public void SetDefaultState(string name, int layer = 0)
    {
        var l = Layer(layer);
        if (l is not null && l.States.ContainsKey(name))
            l.DefaultState = name;
        else
            Warn($"no state '{name}' on layer {layer} to make the default");
    }

    public bool HasState(string name, int layer = 0) =>
        layer >= 0 && layer < _layers.Count && _layers[layer].States.ContainsKey(name);

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (0 = the start, 1 = the end) on a layer,
    /// restarting it if it was already playing. An unknown state is logged once and ignored.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        var l = layer >= 0 && layer < _layers.Count ? _layers[layer] : null;
        if (l is null || !l.States.TryGetValue(state, out var clip))
        {
            Warn($"no state '{state}' on layer {layer}");
            return;
        }
        l.State = state;
        l.Clip = clip;
        l.Bindings = BindingsFor(clip);
        var duration = clip.Duration;
        var t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        if (clip.Loop && duration > 0f)
            t -= MathF.Floor(t);
        else
            t = Math.Clamp(t, 0f, 1f);
        l.Time = t * duration;
        l.Playing = true;
        l.PlayedSinceReset = true;
        Sample(layer, l);
        if (l.Playing)
            Runtime.Animation().Add(this);
    }

    /// <summary>Stops a layer where it is.</summary>
    public void Stop(int layer = 0)
    {
        if (layer >= 0 && layer < _layers.Count)
            _layers[layer].Playing = false;
    }

    public void StopAll()
    {
        foreach (var l in _layers)
            l.Playing = false;
    }

    /// <summary>The state last played on a layer (also once it has finished); null when none.</summary>
    public string? CurrentState(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].State : null;

    public bool IsPlayingOn(int layer) => layer >= 0 && layer < _layers.Count && _layers[layer].Playing;

    /// <summary>How far the layer's state is, 0 to 1.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Count || _layers[layer].Clip is not { } clip)
            return 0f;
        var d = clip.Duration;
        return d > 0f ? _layers[layer].Time / d : 1f;
    }

    /// <summary>Moves every playing layer on by a time step (the animation system calls this each frame).</summary>
    internal void Advance(float deltaTime)
    {
        var dt = deltaTime * _speed;
        if (!(dt > 0f))
            return;
        for (var i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (!l.Playing || l.Clip is not { } clip)
                continue;
            var duration = clip.Duration;
            l.Time += dt;
            var ended = false;
            if (clip.Loop && duration > 0f)
            {
                if (l.Time >= duration)
                {
                    l.Time %= duration;
                    ended = true;
                }
            }
            else if (l.Time >= duration)
            {
                l.Time = duration;
                l.Playing = false;
                ended = true;
            }
            Sample(i, l);
            if (ended)
                RaiseEnded(i, l, clip);
        }
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        // Registered now rather than on the first play, which may come from inside another system's hook.
        _ = Runtime.Animation();
    }

    protected internal override void OnActivated()
    {
        if (PlayDefaultOnActivate)
        {
            for (var i = 0; i < _layers.Count; i++)
            {
                var l = _layers[i];
                if (!l.PlayedSinceReset && l.DefaultState is { } state)
                    Play(state, i, 0f);
            }
        }
        if (IsPlaying)
            Runtime.Animation().Add(this);
    }

    protected internal override void OnDeactivated()
    {
        foreach (var l in _layers)
        {
            l.Playing = false;
            l.PlayedSinceReset = false;
        }
    }

    private AnimatorLayer? Layer(int index)
    {
        if (index < 0 || index > 31)
        {
            Warn($"layer {index} is out of range 0-31");
            return null;
        }
        while (_layers.Count <= index)
            _layers.Add(new AnimatorLayer());
        return _layers[index];
    }

    private void Sample(int index, AnimatorLayer l)
    {
        var clip = l.Clip!;
        var bindings = l.Bindings!;
        var tracks = clip.Tracks;
        try
        {
            for (var t = 0; t < tracks.Count && t < bindings.Length; t++)
                tracks[t].Apply(l.Time, bindings[t]);
        }
        catch (Exception ex)
        {
            // A broken setter would throw every frame: report it once and stop that layer.
            l.Playing = false;
            Services.Log.Exception($"{this} layer {index} state '{l.State}'", ex);
        }
    }

    private void RaiseEnded(int index, AnimatorLayer l, AnimationClip clip)
    {
        var state = l.State ?? clip.Name;
        try
        {
            clip.Ended?.Invoke(this);
            StateEnded?.Invoke(index, state);
        }
        catch (Exception ex)
        {
            Services.Log.Exception($"{this} end of state '{state}'", ex);
        }
    }

    private TrackBinding[] BindingsFor(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var cached) && cached.Length == clip.Tracks.Count)
            return cached;
        var tracks = clip.Tracks;
        var bindings = new TrackBinding[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            var target = string.IsNullOrEmpty(path) ? SceneObject : SceneObject.Find(path);
            if (target is null)
                Warn($"clip '{clip.Name}' animates '{path}', which is not below {SceneObject.Name}");
            bindings[i] = new TrackBinding(target);
        }
        _bindings[clip] = bindings;
        return bindings;
    }

    private void Warn(string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(message))
            Services.Log.Warn($"Animator on {(IsAttached ? SceneObject.Name : "?")}: {message}");
    }
}
