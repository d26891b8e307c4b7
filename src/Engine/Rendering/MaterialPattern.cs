namespace Ironyard.Engine.Rendering;

/// <summary>Procedural surface patterns the lighting shader paints in world space (no textures to ship).</summary>
public enum MaterialPattern
{
    None,

    /// <summary>Alternating squares of the base and pattern colours (floors, test walls).</summary>
    Checker,

    /// <summary>Parallel bands along world X (hazard stripes, corrugated sheds).</summary>
    Stripes,

    /// <summary>Thin pattern-coloured lines between base-coloured tiles (concrete slabs, tiled floors).</summary>
    Grid,

    /// <summary>Blotchy value noise between the two colours (dirt, rust, grass).</summary>
    Noise,
}
