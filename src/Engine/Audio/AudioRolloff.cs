namespace Ironyard.Engine.Audio;

/// <summary>How a positional sound fades between its min and max distances (silent beyond max).</summary>
public enum AudioRolloff
{
    /// <summary>Falls like a real sound (min / distance): loud up close, a long quiet tail.</summary>
    Logarithmic,

    /// <summary>Straight line from full at min to nothing at max: easy to tune for gameplay cues.</summary>
    Linear,
}
