namespace Ironyard.Engine.UI;

/// <summary>A keyboard or gamepad navigation step.</summary>
public enum MoveDirection
{
    Up,
    Down,
    Left,
    Right,
}
