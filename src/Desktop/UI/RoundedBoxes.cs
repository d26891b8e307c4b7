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
    /// <summary>
    /// The disc's radius in texels: corners up to this size keep a one-pixel soft edge, and smaller
    /// ones take it from the mipmaps.
    /// </summary>
    public const int DiscRadius = 128;

    private const int Size = DiscRadius * 2;
    private const int Samples = 4;

    private Texture2D _disc;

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
        Raylib.GenTextureMipmaps(ref _disc);
        Raylib.SetTextureFilter(_disc, TextureFilter.Trilinear);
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
        Span<Piece> pieces = stackalloc Piece[MaxPieces];
        var count = Layout(rec, radius, pieces);
        for (var i = 0; i < count; i++)
            Raylib.DrawTexturePro(_disc, pieces[i].Source, pieces[i].Dest, Vector2.Zero, 0f, color);
    }

    /// <summary>One quad of a box: where it goes on screen and which part of the disc it shows.</summary>
    public readonly record struct Piece(Rectangle Dest, Rectangle Source);

    public const int MaxPieces = 7;

    /// <summary>
    /// The quads that make up the box, side by side and never overlapping (a see-through box
    /// blended twice anywhere would show a seam): four corners, the full-height middle and the two
    /// bands between the corners. Empty quads are left out; a square-cornered box is one quad.
    /// </summary>
    public static int Layout(Rectangle rec, float radius, Span<Piece> pieces)
    {
        if (!(rec.Width > 0f) || !(rec.Height > 0f))
            return 0;
        var r = MathF.Min(radius, MathF.Min(rec.Width, rec.Height) * 0.5f);
        const float c = DiscRadius;
        var solid = new Rectangle(c - 1f, c - 1f, 2f, 2f);
        if (!(r > 0f))
        {
            pieces[0] = new Piece(rec, solid);
            return 1;
        }
        float x0 = rec.X, x1 = rec.X + r, x2 = rec.X + rec.Width - r, x3 = rec.X + rec.Width;
        float y0 = rec.Y, y1 = rec.Y + r, y2 = rec.Y + rec.Height - r, y3 = rec.Y + rec.Height;
        var count = 0;
        Add(pieces, ref count, x0, y0, x1, y1, new Rectangle(0f, 0f, c, c));
        Add(pieces, ref count, x2, y0, x3, y1, new Rectangle(c, 0f, c, c));
        Add(pieces, ref count, x0, y2, x1, y3, new Rectangle(0f, c, c, c));
        Add(pieces, ref count, x2, y2, x3, y3, new Rectangle(c, c, c, c));
        // The solid middle shows a patch at the disc's centre, where all four bilinear neighbours are inside.
        Add(pieces, ref count, x1, y0, x2, y3, solid);
        Add(pieces, ref count, x0, y1, x1, y2, solid);
        Add(pieces, ref count, x2, y1, x3, y2, solid);
        return count;
    }

    private static void Add(Span<Piece> pieces, ref int count, float x0, float y0, float x1, float y1, Rectangle source)
    {
        if (x1 > x0 && y1 > y0)
            pieces[count++] = new Piece(new Rectangle(x0, y0, x1 - x0, y1 - y0), source);
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
