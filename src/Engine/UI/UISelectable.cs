using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A control the player can point at, press and reach with the keyboard or a gamepad. It is drawn
/// as a box: <see cref="UIWidget.Color"/> tinted by the state colour (so a dark button lights up
/// when hovered), with optional rounded corners and outline.
/// </summary>
public abstract class UISelectable : UIWidget
{
    private bool _interactable = true;

    /// <summary>Whether it reacts at all; a control that does not is drawn in <see cref="DisabledTint"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
                UI?.Forget(this, keepSelection: true);
        }
    }

    /// <summary>Whether arrow keys and tab can move the selection onto it.</summary>
    public bool Navigable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.3f, 1.3f, 1.3f);
    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color SelectedTint { get; set; } = new(1.18f, 1.18f, 1.18f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public bool Rounded { get; set; } = true;

    /// <summary>Corner radius in design units when <see cref="Rounded"/>.</summary>
    public float CornerRadius { get; set; } = 6f;

    /// <summary>Outline thickness in design units; 0 for none. Selected controls are outlined by the renderer too.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public float PixelCornerRadius => Rounded ? CornerRadius * Rect.Scale : 0f;

    public float PixelOutlineWidth => OutlineWidth * Rect.Scale;

    /// <summary>The pointer is over it (or over one of its parts).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The UI's current selection.</summary>
    public bool IsSelected => UI is { } ui && ReferenceEquals(ui.CurrentSelected, this);

    /// <summary>Live and <see cref="Interactable"/>.</summary>
    public bool IsInteractable => _interactable && IsLive;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (IsHovered) return SelectionState.Highlighted;
            if (IsSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color StateTint => State switch
    {
        SelectionState.Highlighted => HighlightedTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Selected => SelectedTint,
        SelectionState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    public override Color DrawColor => Faded(Color * StateTint);

    // ---- what the UI system tells a control --------------------------------------------------

    internal virtual void PointerDown(Vector2 point) { }

    internal virtual void PointerDrag(Vector2 point) { }

    internal virtual void PointerUp(Vector2 point) { }

    /// <summary>Pressed and released over the control.</summary>
    internal virtual void PointerClick(Vector2 point) { }

    /// <summary>Enter, space or the gamepad's south button while selected.</summary>
    internal virtual void Submit() { }

    /// <summary>An arrow key while selected; true when the control used it (a slider moving) instead of passing the selection on.</summary>
    internal virtual bool Navigate(MoveDirection direction) => false;

    protected override void OnWidgetAttached() => UI?.Register(this);

    protected override void OnWidgetRemoved() => UI?.Unregister(this);

    protected override void OnLiveChanged(bool live)
    {
        if (!live)
            UI?.Forget(this, keepSelection: false);
    }
}
