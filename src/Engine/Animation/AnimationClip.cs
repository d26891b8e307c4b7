namespace Ironyard.Engine.Animation;

/// <summary>
/// A set of tracks played together. A looping clip starts over at its end; a one-shot clip holds its
/// last frame. Either way <see cref="Ended"/> runs each time the end is reached.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name ?? string.Empty;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Length in seconds: the last key of any track, unless set.</summary>
    public float Duration
    {
        get
        {
            if (_length is { } l)
                return l;
            var d = 0f;
            foreach (var t in _tracks)
                d = MathF.Max(d, t.Duration);
            return d;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : null;
    }

    /// <summary>Runs when playback reaches the end (every cycle of a looping clip), with the animator playing it.</summary>
    public Action<Animator>? Ended { get; set; }

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    public override string ToString() => Name;
}
