namespace Ironyard.Engine.UI;

/// <summary>Vertical placement of text in its rectangle, or of children in a layout group.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
