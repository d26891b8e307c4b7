using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A bar that shows a value between <see cref="Min"/> and <see cref="Max"/>: the background in
/// <see cref="UIWidget.Color"/>, the filled part (<see cref="FillRect"/>) in <see cref="FillColor"/>.
/// </summary>
public sealed class UIProgressBar : UIWidget
{
    private ValueRange _range = new();

    public UIProgressBar()
    {
        Color = new Color(0f, 0f, 0f, 0.55f);
        RaycastTarget = false;
    }

    /// <summary>Raised with the new value whenever <see cref="Value"/> actually changes.</summary>
    public event Action<float>? ValueChanged;

    public float Min { get => _range.Min; set { _range.Min = Finite(value, 0f); Reclamp(); } }
    public float Max { get => _range.Max; set { _range.Max = Finite(value, 1f); Reclamp(); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => _range.WholeNumbers; set { _range.WholeNumbers = value; Reclamp(); } }

    /// <summary>The value, kept between min and max.</summary>
    public float Value
    {
        get => _range.Value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _range.Normalized;
        set => Value = _range.Min + (_range.Max - _range.Min) * (float.IsFinite(value) ? value : 0f);
    }

    public Color FillColor { get; set; } = new(0.25f, 0.8f, 0.35f);

    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    public bool Rounded { get; set; } = true;

    public float CornerRadius { get; set; } = 4f;

    public float PixelCornerRadius => Rounded ? CornerRadius * Rect.Scale : 0f;

    public Color DrawFillColor => Faded(FillColor);

    /// <summary>The filled part in window pixels.</summary>
    public Rect FillRect => ValueRange.Fill(Rect.ScreenRect, _range.Normalized, Direction);

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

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
