namespace Ironyard.Game.Scenes.Environments;

/// <summary>The procedural pattern a palette colour asks the renderer for.</summary>
public enum PatternHint
{
    Plain,

    /// <summary>Parallel bands: corrugated steel, hazard paint, awning cloth.</summary>
    Stripes,

    Checker,

    /// <summary>Blotches: asphalt, sand, rust, weathered stone.</summary>
    Noise,

    /// <summary>Thin lines between tiles: concrete slabs, paving.</summary>
    Grid,
}
