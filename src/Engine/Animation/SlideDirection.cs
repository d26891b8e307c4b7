namespace Ironyard.Engine.Animation;

/// <summary>The side a widget slides in from (or out to).</summary>
public enum SlideDirection
{
    Left,
    Right,
    Top,
    Bottom,
}
