namespace Ironyard.Sdk.Ads;

/// <summary>
/// A banner size in points (1 point is one pixel on a 1080-pixel-high screen, more on taller ones).
/// <see cref="Smart"/> takes the whole screen width and picks its height from the screen height.
/// </summary>
public sealed class AdSize
{
    /// <summary>The standard 320 x 50 banner.</summary>
    public static readonly AdSize Standard = new(320, 50, smart: false);

    /// <summary>Full screen width; 32, 50 or 90 points high depending on the screen height.</summary>
    public static readonly AdSize Smart = new(0, 0, smart: true);

    /// <summary>A fixed size in points; anything below one point is raised to one.</summary>
    public AdSize(int width, int height)
        : this(width, height, smart: false)
    {
    }

    private AdSize(int width, int height, bool smart)
    {
        IsSmart = smart;
        Width = smart ? 0 : Math.Max(1, width);
        Height = smart ? 0 : Math.Max(1, height);
    }

    /// <summary>Width in points; 0 for the smart size, whose width is the screen's.</summary>
    public int Width { get; }

    /// <summary>Height in points; 0 for the smart size, whose height depends on the screen.</summary>
    public int Height { get; }

    public bool IsSmart { get; }

    public override string ToString() => IsSmart ? "Smart" : $"{Width}x{Height}";

    /// <summary>Pixels per point on a screen: taller screens get proportionally bigger banners.</summary>
    internal static float Scale(int screenHeight) => Math.Max(1f, screenHeight / 1080f);

    /// <summary>The size in pixels on a screen, never larger than the screen.</summary>
    internal (int Width, int Height) PixelSize(int screenWidth, int screenHeight)
    {
        var scale = Scale(screenHeight);
        int w, h;
        if (IsSmart)
        {
            // Short screens get a slimmer strip, as phone networks do in landscape.
            var heightInPoints = screenHeight / scale;
            var points = heightInPoints <= 400f ? 32 : heightInPoints <= 720f ? 50 : 90;
            w = screenWidth;
            h = (int)MathF.Round(points * scale);
        }
        else
        {
            w = (int)MathF.Round(Width * scale);
            h = (int)MathF.Round(Height * scale);
        }
        return (Math.Clamp(w, 1, screenWidth), Math.Clamp(h, 1, screenHeight));
    }
}
