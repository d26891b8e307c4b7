using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A bar the player can set: drag (or click) along it, scroll over it, or use the arrow keys while
/// it is selected. Drawn as the track (<see cref="UIWidget.Color"/> tinted by state), the fill
/// (<see cref="FillRect"/>) and the handle (<see cref="HandleRect"/>).
/// </summary>
public sealed class UISlider : UISelectable
{
    private ValueRange _range = new();

    public UISlider()
    {
        Color = new Color(0.15f, 0.16f, 0.18f);
    }

    /// <summary>Raised with the new value whenever <see cref="Value"/> actually changes.</summary>
    public event Action<float>? ValueChanged;

    public float Min { get => _range.Min; set { _range.Min = Finite(value, 0f); Reclamp(); } }
    public float Max { get => _range.Max; set { _range.Max = Finite(value, 1f); Reclamp(); } }

    public bool WholeNumbers { get => _range.WholeNumbers; set { _range.WholeNumbers = value; Reclamp(); } }

    /// <summary>The value, kept between min and max (and whole when asked).</summary>
    public float Value
    {
        get => _range.Value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue
    {
        get => _range.Normalized;
        set => Value = _range.Min + (_range.Max - _range.Min) * (float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Whether the pointer can move the value; off, the slider only shows it (and keys still work unless not interactable).</summary>
    public bool Draggable { get; set; } = true;

    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    public Color FillColor { get; set; } = new(0.95f, 0.6f, 0.15f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Handle size in design units across the bar (0 for no handle).</summary>
    public float HandleSize { get; set; } = 20f;

    public Color DrawFillColor => Faded(FillColor);

    public Color DrawHandleColor => Faded(HandleColor * StateTint);

    public Rect FillRect => ValueRange.Fill(Rect.ScreenRect, _range.Normalized, Direction);

    /// <summary>A square handle centred on the end of the fill.</summary>
    public Rect HandleRect
    {
        get
        {
            var r = Rect.ScreenRect;
            var size = HandleSize * Rect.Scale;
            if (size <= 0f)
                return new Rect(r.X, r.Y, 0f, 0f);
            var f = FillRect;
            var c = Direction switch
            {
                FillDirection.RightToLeft => new Vector2(f.Left, r.Center.Y),
                FillDirection.BottomToTop => new Vector2(r.Center.X, f.Top),
                FillDirection.TopToBottom => new Vector2(r.Center.X, f.Bottom),
                _ => new Vector2(f.Right, r.Center.Y),
            };
            return new Rect(c.X - size * 0.5f, c.Y - size * 0.5f, size, size);
        }
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>Moves the value by whole steps: 1 for whole numbers, a tenth of the range otherwise.</summary>
    public void Step(int steps)
    {
        var step = _range.WholeNumbers ? 1f : (_range.Max - _range.Min) / 10f;
        Value = _range.Value + step * steps;
    }

    /// <summary>The value a pointer at this window point stands for.</summary>
    public float ValueAt(Vector2 point)
    {
        var r = Rect.ScreenRect;
        var t = Direction switch
        {
            FillDirection.RightToLeft => r.Width > 0f ? (r.Right - point.X) / r.Width : 0f,
            FillDirection.BottomToTop => r.Height > 0f ? (r.Bottom - point.Y) / r.Height : 0f,
            FillDirection.TopToBottom => r.Height > 0f ? (point.Y - r.Y) / r.Height : 0f,
            _ => r.Width > 0f ? (point.X - r.X) / r.Width : 0f,
        };
        t = Math.Clamp(t, 0f, 1f);
        return _range.Min + (_range.Max - _range.Min) * t;
    }

    internal override void PointerDown(Vector2 point)
    {
        if (Draggable)
            Value = ValueAt(point);
    }

    internal override void PointerDrag(Vector2 point)
    {
        if (Draggable)
            Value = ValueAt(point);
    }

    internal override bool Navigate(MoveDirection direction)
    {
        var (less, more) = Direction switch
        {
            FillDirection.RightToLeft => (MoveDirection.Right, MoveDirection.Left),
            FillDirection.BottomToTop => (MoveDirection.Down, MoveDirection.Up),
            FillDirection.TopToBottom => (MoveDirection.Up, MoveDirection.Down),
            _ => (MoveDirection.Left, MoveDirection.Right),
        };
        if (direction == more) { Step(1); return true; }
        if (direction == less) { Step(-1); return true; }
        return false;
    }

    private void SetValue(float value, bool notify)
    {
        var v = _range.Sanitize(value);
        if (v == _range.Value)
            return;
        _range.Value = v;
        if (notify)
            Notify(ValueChanged, v, nameof(ValueChanged));
    }

    private void Reclamp() => SetValue(_range.Value, notify: true);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
