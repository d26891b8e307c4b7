namespace Ironyard.Engine.UI;

/// <summary>The look a control is in, from the pointer and the keyboard selection.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    Pressed,
    /// <summary>Selected for the keyboard or gamepad.</summary>
    Selected,
    Disabled,
}
