using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Effects;

/// <summary>A colour picked at random on the line between two colours for each particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static ColorRange Constant(Color color) => new(color, color);

    public Color Sample(RandomService random) => A == B ? A : Color.Lerp(A, B, random.Value);
}
