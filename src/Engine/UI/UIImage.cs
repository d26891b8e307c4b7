using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally with an icon or a sprite that the renderer maps to its own
/// drawing, rounded corners, an outline and a fill amount for bars and cooldown pies.
/// </summary>
public class UIImage : UIWidget
{
    private float _fillAmount = 1f;

    /// <summary>Name of a procedural icon the renderer knows ("crosshair", "lock", "gun3", ...); null for a plain rectangle.</summary>
    public string? IconName { get; set; }

    /// <summary>Name of a sprite the renderer maps to a picture; null for none.</summary>
    public string? SpriteName { get; set; }

    /// <summary>Colour the icon or sprite is drawn with over the rectangle.</summary>
    public Color IconColor { get; set; } = Color.White;

    public bool Rounded { get; set; }

    /// <summary>Corner radius in design units when <see cref="Rounded"/>.</summary>
    public float CornerRadius { get; set; } = 8f;

    /// <summary>Outline thickness in design units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Fill from the other end (or anticlockwise for radial fills).</summary>
    public bool FillReversed { get; set; }

    /// <summary>Part of the image drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The icon/sprite colour with the fade applied.</summary>
    public Color DrawIconColor => Faded(IconColor);

    /// <summary>Corner radius in window pixels (0 when square).</summary>
    public float PixelCornerRadius => Rounded ? CornerRadius * Rect.Scale : 0f;

    public float PixelOutlineWidth => OutlineWidth * Rect.Scale;

    /// <summary>The filled part for horizontal and vertical fills (the whole rect otherwise).</summary>
    public Rect FillRect
    {
        get
        {
            var r = Rect.ScreenRect;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillReversed
                    ? new Rect(r.Right - r.Width * _fillAmount, r.Y, r.Width * _fillAmount, r.Height)
                    : new Rect(r.X, r.Y, r.Width * _fillAmount, r.Height),
                FillMethod.Vertical => FillReversed
                    ? new Rect(r.X, r.Y, r.Width, r.Height * _fillAmount)
                    : new Rect(r.X, r.Bottom - r.Height * _fillAmount, r.Width, r.Height * _fillAmount),
                _ => r,
            };
        }
    }
}
