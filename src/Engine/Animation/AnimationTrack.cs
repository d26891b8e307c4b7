namespace Ironyard.Engine.Animation;

/// <summary>
/// One animated property of a clip. <see cref="Path"/> picks the target below the animator's object
/// (slash-separated child names; empty = the animator's own object).
/// </summary>
public abstract class AnimationTrack
{
    public string Path { get; init; } = string.Empty;

    public TrackProperty Property { get; init; }

    /// <summary>Time of the last key.</summary>
    public abstract float Duration { get; }

    internal abstract void Apply(float time, TrackBinding binding);
}
