namespace Ironyard.Engine.Animation;

/// <summary>One layer of an animator: its named states and what it is playing.</summary>
internal sealed class AnimatorLayer
{
    public readonly Dictionary<string, AnimationClip> States = new(StringComparer.Ordinal);
    public string? DefaultState;
    public string? State;
    public AnimationClip? Clip;
    public TrackBinding[]? Bindings;
    public float Time;
    public bool Playing;

    /// <summary>Something was played since the animator was last switched off, so activation leaves it alone.</summary>
    public bool PlayedSinceReset;
}
