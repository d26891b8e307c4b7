namespace Ironyard.Engine.Rendering;

public enum FogMode
{
    None,

    /// <summary>Clear up to the start distance, fully fogged at the end distance.</summary>
    Linear,

    /// <summary>Thickens with distance by the density: 1 - e^(-density * distance).</summary>
    Exponential,
}
