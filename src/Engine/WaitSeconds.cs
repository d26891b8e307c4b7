namespace Ironyard.Engine;

/// <summary>A wait of a number of seconds, on the game clock or in real time.</summary>
public sealed class WaitSeconds(float seconds, bool scaled)
{
    public float Duration { get; } = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    public bool Scaled { get; } = scaled;
}
