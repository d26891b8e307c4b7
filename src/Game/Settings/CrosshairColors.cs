using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Settings;

/// <summary>
/// The crosshair's colour for each faction number (0 nothing or neutral, 1 friendly, 2 hostile,
/// 3 special target) in each palette.
/// </summary>
public static class CrosshairColors
{
    /// <summary>Colours per palette: none, friendly, hostile, special.</summary>
    public const int FactionCount = 4;

    private static readonly Color[][] Palettes =
    {
        // The game's own colours.
        new[] { Color.White, Color.Green, Color.Red, Color.Magenta },
        // Okabe–Ito sky blue, orange and reddish purple keep apart without red–green vision.
        new[] { Color.White, Color.FromBytes(0x56, 0xB4, 0xE9), Color.FromBytes(0xE6, 0x9F, 0x00), Color.FromBytes(0xCC, 0x79, 0xA7) },
        // Without blue–yellow vision teal, red and a light pink still differ in hue and lightness.
        new[] { Color.White, Color.FromBytes(0x00, 0xBF, 0xBF), Color.FromBytes(0xE8, 0x38, 0x2E), Color.FromBytes(0xFF, 0x9C, 0xD0) },
        // Fully saturated and bright, for busy scenes and low vision.
        new[] { Color.White, Color.Cyan, Color.FromBytes(0xFF, 0xFF, 0x00), Color.Magenta },
    };

    /// <summary>The colour of a faction; numbers beyond the palette get the hostile colour (anything armed is a threat).</summary>
    public static Color Get(CrosshairPalette palette, int faction)
    {
        var colors = Palettes[Index(palette)];
        if (faction <= 0)
            return colors[0];
        return faction < FactionCount ? colors[faction] : colors[2];
    }

    /// <summary>Writes a palette's four colours into <paramref name="target"/> (the crosshair's faction colours).</summary>
    public static void CopyTo(CrosshairPalette palette, Color[] target)
    {
        var colors = Palettes[Index(palette)];
        Array.Copy(colors, target, Math.Min(colors.Length, target.Length));
    }

    /// <summary>A fresh array of a palette's four colours.</summary>
    public static Color[] For(CrosshairPalette palette) => (Color[])Palettes[Index(palette)].Clone();

    private static int Index(CrosshairPalette palette) =>
        (uint)palette < (uint)Palettes.Length ? (int)palette : 0;
}
