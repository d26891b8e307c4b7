namespace Ironyard.Engine.Effects;

/// <summary>A multiplier that runs in a straight line from birth (<see cref="Start"/>) to death (<see cref="End"/>).</summary>
public readonly record struct LifeCurve(float Start, float End)
{
    public static LifeCurve Constant => new(1f, 1f);

    /// <summary>Value at a point of life, 0 (born) to 1 (gone).</summary>
    public float Evaluate(float t) => Start + (End - Start) * MathUtil.Clamp01(t);
}
