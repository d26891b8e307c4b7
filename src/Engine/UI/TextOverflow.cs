namespace Ironyard.Engine.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draws it all, spilling out of the rectangle.</summary>
    Overflow,
    /// <summary>Keeps the lines that fit; the renderer clips the rest to the rectangle.</summary>
    Truncate,
    /// <summary>Keeps what fits and ends it with "...".</summary>
    Ellipsis,
}
