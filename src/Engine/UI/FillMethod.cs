namespace Ironyard.Engine.UI;

/// <summary>How much of an image is drawn for its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>From the left edge (right edge when reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (top edge when reversed).</summary>
    Vertical,
    /// <summary>A pie, clockwise from twelve o'clock (anticlockwise when reversed).</summary>
    Radial,
}
