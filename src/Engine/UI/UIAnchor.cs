namespace Ironyard.Engine.UI;

/// <summary>Anchor presets for <see cref="UIRect.Anchor"/>: a point of the parent, or a stretch along its sides.</summary>
public enum UIAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    /// <summary>Fills the parent.</summary>
    Stretch,
    /// <summary>Full width, pinned to the top edge.</summary>
    StretchTop,
    /// <summary>Full width, centred vertically.</summary>
    StretchMiddle,
    /// <summary>Full width, pinned to the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height, pinned to the left edge.</summary>
    StretchLeft,
    /// <summary>Full height, centred horizontally.</summary>
    StretchCenter,
    /// <summary>Full height, pinned to the right edge.</summary>
    StretchRight,
}
