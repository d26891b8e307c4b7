using Ironyard.Engine.Services;

namespace Ironyard.Engine.Effects;

/// <summary>A value picked at random between two bounds (both included) for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Sample(RandomService random) => Min == Max ? Min : random.Range(Min, Max);

    /// <summary>The larger bound (how long the longest particle lives, for instance).</summary>
    public float Largest => MathF.Max(Min, Max);
}
