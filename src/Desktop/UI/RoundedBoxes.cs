using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.UI;

/// <summary>
/// Filled boxes with round corners, drawn as seven quads from one small picture of a soft-edged
/// disc: each corner is a quarter of the disc stretched to the corner's radius, the rest is the
/// disc's solid middle. raylib's own rounded rectangle fans every corner into thin triangles,
/// which the software renderer pays for in every 4x4 block each one touches; four quads do not,
/// and their edges come out smoothed rather than stepped.
/// </summary>
public sealed unsafe class RoundedBoxes : IDisposable
{
    /// <summary>The disc's radius in texels: corners up to about this size keep a one-pixel soft edge.</summary>
    public const int DiscRadius = 32;

    private const int Size = DiscRadius * 2;
    private const int Samples = 4;

    private readonly Texture2D _disc;

    public RoundedBoxes()
    {
        var pixels = (RaylibColor*)Raylib.MemAlloc((uint)(Size * Size * sizeof(RaylibColor)));
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = new RaylibColor((byte)255, (byte)255, (byte)255, Coverage(x, y));
        }
        var image = new Image
        {
            Data = pixels,
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_disc, TextureWrap.Clamp);
    }

    /// <summary>How much of texel (x, y) the disc covers, from a few samples across it.</summary>
    public static byte Coverage(int x, int y)
    {
        var inside = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var dx = x + (sx + 0.5f) / Samples - DiscRadius;
                var dy = y + (sy + 0.5f) / Samples - DiscRadius;
                if (dx * dx + dy * dy <= DiscRadius * DiscRadius)
                    inside++;
            }
        }
        return (byte)((inside * 255 + Samples * Samples / 2) / (Samples * Samples));
    }

    /// <summary>Fills the rectangle with corners of the given radius (clamped to half its shorter side).</summary>
    public void Fill(Rectangle rec, float radius, RaylibColor color)
    {
        var r = MathF.Min(radius, MathF.Min(rec.Width, rec.Height) * 0.5f);
        if (!(r > 0f))
        {
            Raylib.DrawRectangleRec(rec, color);
            return;
        }
        float x0 = rec.X, x1 = rec.X + r, x2 = rec.X + rec.Width - r, x3 = rec.X + rec.Width;
        float y0 = rec.Y, y1 = rec.Y + r, y2 = rec.Y + rec.Height - r, y3 = rec.Y + rec.Height;
        const float c = DiscRadius;
        Quad(x0, y0, x1, y1, 0f, 0f, c, c, color);
        Quad(x2, y0, x3, y1, c, 0f, Size, c, color);
        Quad(x0, y2, x1, y3, 0f, c, c, Size, color);
        Quad(x2, y2, x3, y3, c, c, Size, Size, color);
        // The solid middle: a texel-sized patch at the disc's centre, all four bilinear neighbours inside.
        Quad(x1, y0, x2, y3, c - 1f, c - 1f, c + 1f, c + 1f, color);
        Quad(x0, y1, x1, y2, c - 1f, c - 1f, c + 1f, c + 1f, color);
        Quad(x2, y1, x3, y2, c - 1f, c - 1f, c + 1f, c + 1f, color);
    }

    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RaylibColor color)
    {
        if (!(x1 > x0) || !(y1 > y0))
            return;
        Raylib.DrawTexturePro(_disc, new Rectangle(u0, v0, u1 - u0, v1 - v0), new Rectangle(x0, y0, x1 - x0, y1 - y0), System.Numerics.Vector2.Zero, 0f, color);
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
