namespace Ironyard.Engine.UI;

/// <summary>Min, max and a value kept between them, shared by progress bars and sliders.</summary>
internal struct ValueRange
{
    public float Min;
    public float Max;
    public float Value;
    public bool WholeNumbers;

    public ValueRange()
    {
        Min = 0f;
        Max = 1f;
        Value = 0f;
    }

    public readonly float Normalized => Max > Min ? (Value - Min) / (Max - Min) : 0f;

    /// <summary>Clamps and rounds a candidate value; bad numbers fall back to the minimum.</summary>
    public readonly float Sanitize(float v)
    {
        if (!float.IsFinite(v))
            v = Min;
        if (WholeNumbers)
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        var lo = MathF.Min(Min, Max);
        var hi = MathF.Max(Min, Max);
        if (WholeNumbers)
        {
            lo = MathF.Ceiling(lo);
            hi = MathF.Max(lo, MathF.Floor(hi));
        }
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>Fill rectangle for a normalized amount inside a rect.</summary>
    public static Rect Fill(in Rect r, float t, FillDirection direction) => direction switch
    {
        FillDirection.RightToLeft => new Rect(r.Right - r.Width * t, r.Y, r.Width * t, r.Height),
        FillDirection.BottomToTop => new Rect(r.X, r.Bottom - r.Height * t, r.Width, r.Height * t),
        FillDirection.TopToBottom => new Rect(r.X, r.Y, r.Width, r.Height * t),
        _ => new Rect(r.X, r.Y, r.Width * t, r.Height),
    };
}
