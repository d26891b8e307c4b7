namespace Ironyard.Engine.UI;

/// <summary>Horizontal placement of text in its rectangle, or of children in a layout group.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
