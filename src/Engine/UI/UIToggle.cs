using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// An on/off switch: a click or enter flips it. Drawn as a check box (<see cref="BoxRect"/>, at the
/// left of the rect) with a check mark while on; its label is a text below it. In a
/// <see cref="UIToggleGroup"/> only one toggle is on at a time.
/// </summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    private UIToggleGroup? _group;

    public UIToggle()
    {
        Color = new Color(0.2f, 0.23f, 0.27f);
    }

    /// <summary>Raised with the new state whenever it actually changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Color CheckColor { get; set; } = new(0.3f, 0.9f, 0.4f);

    public Color DrawCheckColor => Faded(CheckColor);

    /// <summary>The group this toggle belongs to; setting it moves the toggle between groups.</summary>
    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    /// <summary>The check box: a square as tall as the rect, at its left.</summary>
    public Rect BoxRect
    {
        get
        {
            var r = Rect.ScreenRect;
            var s = MathF.Min(r.Width, r.Height);
            return new Rect(r.X, r.Y + (r.Height - s) * 0.5f, s, s);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void PointerClick(Vector2 point) => Flip();

    internal override void Submit() => Flip();

    private void Flip()
    {
        if (!IsInteractable)
            return;
        // In a group that must keep one on, the one that is on stays on.
        if (_isOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        if (value)
            _group?.OnToggleOn(this, notify);
        if (notify)
            Notify(ValueChanged, value, nameof(ValueChanged));
    }

    protected override void OnWidgetRemoved()
    {
        base.OnWidgetRemoved();
        _group?.Remove(this);
    }
}
