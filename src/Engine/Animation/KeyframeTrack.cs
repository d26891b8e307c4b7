namespace Ironyard.Engine.Animation;

/// <summary>
/// A track of keyframes of one value type. Before the first key it holds the first value, after the
/// last the last; in between each key's easing shapes the way to the next. With a
/// <see cref="Setter"/> the value goes there instead of to <see cref="AnimationTrack.Property"/>.
/// </summary>
public abstract class KeyframeTrack<T> : AnimationTrack
{
    private readonly List<Keyframe<T>> _keys = new();

    /// <summary>Receives the value every time the track is sampled (material and light colours, anything).</summary>
    public Action<T>? Setter { get; init; }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public override float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key, kept in time order (a key at the same time as another replaces it).</summary>
    public KeyframeTrack<T> Key(float time, T value, Easing easing = Easing.Linear)
    {
        if (!float.IsFinite(time) || time < 0f)
            time = 0f;
        var key = new Keyframe<T>(time, value, easing);
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
            i--;
        if (i > 0 && _keys[i - 1].Time == time)
            _keys[i - 1] = key;
        else
            _keys.Insert(i, key);
        return this;
    }

    /// <summary>The value at a time in seconds.</summary>
    public T Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0)
            return default!;
        if (time <= _keys[0].Time || n == 1)
            return _keys[0].Value;
        if (time >= _keys[n - 1].Time)
            return _keys[n - 1].Value;
        var k = 0;
        while (k < n - 2 && _keys[k + 1].Time <= time)
            k++;
        var a = _keys[k];
        var b = _keys[k + 1];
        var span = b.Time - a.Time;
        var u = span > 0f ? (time - a.Time) / span : 1f;
        return Interpolate(a.Value, b.Value, Ease.Apply(a.Easing, u));
    }

    /// <summary>Blend of two values; <paramref name="t"/> may leave 0..1 for overshooting curves.</summary>
    protected abstract T Interpolate(T a, T b, float t);

    private protected abstract void Write(T value, TrackBinding binding);

    internal override void Apply(float time, TrackBinding binding)
    {
        var value = Evaluate(time);
        if (Setter is { } setter)
            setter(value);
        else if (binding.IsAlive)
            Write(value, binding);
    }
}
