namespace Ironyard.Engine.UI;

/// <summary>Which way a bar fills as its value grows.</summary>
public enum FillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
