/*
 * Draws a full-window title screen from shapes and raylib's built-in font, with no textures. Draw
 * paints back to front, since later shapes cover earlier ones: gradient, floor grid, title, bar,
 * subtitle, hazard band, hint. Every position is worked out again from the width and height passed
 * in, so a resize needs no extra call. The three texts are held as NativeText for the card's
 * lifetime and released in Dispose, after the last Draw.
 */
using Ironyard.Desktop.Windowing;
using Raylib_cs;

namespace Ironyard.Desktop.Screens;

/// <summary>
/// The card shown while nothing else is on screen: dusk over an empty yard, the name in the middle,
/// a hazard stripe along the bottom. Scales with the window and allocates nothing per frame.
/// </summary>
public sealed unsafe class TitleCard : IDisposable
{
    private static readonly Color SkyTop = new(30, 34, 43, 255);
    private static readonly Color SkyBottom = new(9, 10, 13, 255);
    private static readonly Color Amber = new(242, 163, 29, 255);
    private static readonly Color Haze = new(242, 163, 29, 34);
    /// <summary>
    /// Same amber as Haze at zero alpha, so the glow's gradient changes only in opacity and not in
    /// hue.
    /// </summary>
    private static readonly Color NoHaze = new(242, 163, 29, 0);
    private static readonly Color TitleColor = new(231, 233, 237, 255);
    private static readonly Color Shadow = new(0, 0, 0, 170);
    private static readonly Color SubtitleColor = new(150, 158, 170, 255);
    private static readonly Color HintColor = new(96, 103, 114, 255);
    private static readonly Color StripeDark = new(22, 22, 24, 255);

    private readonly NativeText title = new("IRONYARD");
    private readonly NativeText subtitle = new("A single-player first-person shooter");
    private readonly NativeText hint = new("F11 fullscreen    F12 screenshot");

    public void Draw(int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, SkyTop, SkyBottom);

        float horizon = height * 0.66f;
        DrawFloor(width, height, horizon);

        // Sizes in steps of 10 px: the built-in font is 10 px high and only stays crisp at whole multiples.
        int titleSize = Math.Clamp(height / 7 / 10 * 10, 30, 300);
        // At height 1080 the title is 150 px, and 150 / 4 = 37 rounds down to 30. A 30 px title
        // would give 0 here, hence the floor of 10.
        int subtitleSize = Math.Max(10, titleSize / 4 / 10 * 10);
        int hintSize = height >= 600 ? 20 : 10;

        Font font = Raylib.GetFontDefault();
        float titleSpacing = titleSize / 5f;
        Vector2 titleExtent = Raylib.MeasureTextEx(font, title.Pointer, titleSize, titleSpacing);
        // Rounded to whole pixels, as a fractional origin would blur the pixel font.
        var titlePos = new Vector2(MathF.Round((width - titleExtent.X) / 2f), MathF.Round(height * 0.40f - titleExtent.Y / 2f));
        float shadowOffset = MathF.Max(2f, titleSize / 20f);
        Raylib.DrawTextEx(font, title.Pointer, titlePos + new Vector2(shadowOffset, shadowOffset), titleSize, titleSpacing, Shadow);
        Raylib.DrawTextEx(font, title.Pointer, titlePos, titleSize, titleSpacing, TitleColor);

        float barWidth = MathF.Round(titleExtent.X * 0.45f);
        float barHeight = MathF.Max(3f, titleSize / 16f);
        // Bar and subtitle are stacked from the title's measured bottom edge, so they follow it at
        // any size.
        float barY = titlePos.Y + titleExtent.Y + titleSize * 0.18f;
        Raylib.DrawRectangleRec(new Rectangle((width - barWidth) / 2f, barY, barWidth, barHeight), Amber);

        float subtitleSpacing = subtitleSize / 10f;
        Vector2 subtitleExtent = Raylib.MeasureTextEx(font, subtitle.Pointer, subtitleSize, subtitleSpacing);
        var subtitlePos = new Vector2(MathF.Round((width - subtitleExtent.X) / 2f), MathF.Round(barY + barHeight + titleSize * 0.28f));
        Raylib.DrawTextEx(font, subtitle.Pointer, subtitlePos, subtitleSize, subtitleSpacing, SubtitleColor);

        float band = MathF.Max(8f, MathF.Round(height / 40f));
        DrawHazardBand(width, height, band);

        float hintSpacing = hintSize / 10f;
        Vector2 hintExtent = Raylib.MeasureTextEx(font, hint.Pointer, hintSize, hintSpacing);
        // Inset by one text height from the right and 0.8 of one above the hazard band, which is
        // why the band's height is settled first.
        var hintPos = new Vector2(width - hintExtent.X - hintSize, height - band - hintExtent.Y - hintSize * 0.8f);
        Raylib.DrawTextEx(font, hint.Pointer, hintPos, hintSize, hintSpacing, HintColor);
    }

    public void Dispose()
    {
        title.Dispose();
        subtitle.Dispose();
        hint.Dispose();
    }

    /// <summary>A perspective grid on the ground with a faint glow on the horizon.</summary>
    private static void DrawFloor(int width, int height, float horizon)
    {
        int glow = (int)(height * 0.16f);
        Raylib.DrawRectangleGradientV(0, (int)horizon - glow, width, glow, NoHaze, Haze);

        float depth = height - horizon;
        const int rows = 14;
        for (int row = 1; row <= rows; row++)
        {
            // Squared spacing bunches the rows up towards the horizon, as a real floor does.
            float t = row / (float)rows;
            // With height 1080 the horizon is at 712.8 and the depth 367.2: row 1 lands near
            // 714.7, row 7 at 804.6 and row 14 on the bottom edge. Opacity rises with t as well,
            // from 16 to 70.
            float y = horizon + depth * t * t;
            Raylib.DrawLineV(new Vector2(0, y), new Vector2(width, y), Fade(12 + (int)(58 * t)));
        }

        float centre = width / 2f;
        float spacing = width / 10f;
        const int columns = 15;
        for (int column = -columns; column <= columns; column++)
        {
            // Columns run well past the window, to 1.5 widths either side of centre, so the
            // slanted lines also fill the lower corners. At the horizon the spacing shrinks to 5%,
            // which makes them converge.
            float bottomX = centre + column * spacing;
            Raylib.DrawLineV(new Vector2(centre + column * spacing * 0.05f, horizon), new Vector2(bottomX, height), Fade(40));
        }

        Raylib.DrawLineV(new Vector2(0, horizon), new Vector2(width, horizon), Fade(90));
    }

    /// <summary>Black and amber diagonal stripes, the yard's warning paint.</summary>
    private static void DrawHazardBand(int width, int height, float band)
    {
        float top = height - band;
        Raylib.DrawRectangleRec(new Rectangle(0, top, width, band), StripeDark);
        float stripe = band;
        // Each step paints one slanted amber stripe and leaves an equal dark gap. Starting two
        // stripes left and ending one past the right keeps the slant from leaving a bare corner.
        for (float x = -2f * stripe; x < width + stripe; x += 2f * stripe)
        {
            var topLeft = new Vector2(x + stripe, top);
            var topRight = new Vector2(x + 2f * stripe, top);
            var bottomLeft = new Vector2(x, height);
            var bottomRight = new Vector2(x + stripe, height);
            // Both triangles list their corners counter-clockwise, as raylib requires; the other
            // winding would be culled.
            Raylib.DrawTriangle(topLeft, bottomLeft, bottomRight, Amber);
            Raylib.DrawTriangle(topLeft, bottomRight, topRight, Amber);
        }

        Raylib.DrawRectangleRec(new Rectangle(0, top - 2f, width, 2f), Amber);
    }

    /// <summary>
    /// Clamped before the cast, because a byte would wrap: 300 would become 44 instead of 255.
    /// </summary>
    private static Color Fade(int alpha) => new(Amber.R, Amber.G, Amber.B, (byte)Math.Clamp(alpha, 0, 255));
}
