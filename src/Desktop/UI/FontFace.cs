using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironyard.Desktop.UI;

/// <summary>
/// One font at one pixel height: raylib's atlas plus a fast codepoint lookup (raylib's own walks
/// every glyph per character). Codepoints the font file has no outline for count as missing, so the
/// painter can draw its box instead of nothing.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>Codepoints below this are looked up in an array; the rest in a dictionary.</summary>
    public const int DirectLimit = 0x0530;

    private readonly int[] _direct = new int[DirectLimit];
    private readonly Dictionary<int, int> _far = new();
    private readonly bool _owned;
    private Font _font;

    private FontFace(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_direct, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // Not in the file: raylib leaves such glyphs without a picture and without an advance.
            if (glyph.AdvanceX == 0 && font.Recs[i].Width <= 0f && glyph.Value != ' ')
                continue;
            if ((uint)glyph.Value < DirectLimit)
                _direct[glyph.Value] = i;
            else
                _far.TryAdd(glyph.Value, i);
        }
    }

    /// <summary>Pixel height the atlas was rasterised at.</summary>
    public int PixelHeight => _font.BaseSize;

    public int Padding => _font.GlyphPadding;

    public Texture2D Texture => _font.Texture;

    public Font Font => _font;

    /// <summary>Glyphs this face can draw.</summary>
    public int GlyphCount => _direct.Length - CountMissingDirect() + _far.Count;

    /// <summary>Loads a TTF at a pixel height with the given codepoints; null (not an exception) when it cannot.</summary>
    public static FontFace? Load(string path, int pixelHeight, int[] codepoints)
    {
        if (!File.Exists(path))
            return null;
        Font font;
        fixed (int* cps = codepoints)
        {
            var utf8 = Marshal.StringToCoTaskMemUTF8(path);
            try
            {
                font = Raylib.LoadFontEx((sbyte*)utf8, pixelHeight, cps, codepoints.Length);
            }
            finally
            {
                Marshal.FreeCoTaskMem(utf8);
            }
        }
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        return new FontFace(font, owned: true);
    }

    // raylib keeps a CPU copy of every glyph's picture for drawing text into images, which this game
    // never does: megabytes per atlas for nothing. Emptied here, so unloading the font skips them.
    private static void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null)
                continue;
            Raylib.UnloadImage(image);
            image = default;
        }
    }

    /// <summary>raylib's built-in pixel font: always there, ASCII only.</summary>
    public static FontFace Default() => new(Raylib.GetFontDefault(), owned: false);

    /// <summary>Index of the glyph for a codepoint, or -1 when this face cannot draw it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < DirectLimit)
            return _direct[codepoint];
        return _far.TryGetValue(codepoint, out var i) ? i : -1;
    }

    public GlyphInfo Glyph(int index) => _font.Glyphs[index];

    public Rectangle Rec(int index) => _font.Recs[index];

    /// <summary>Horizontal advance of a glyph at the face's own pixel height.</summary>
    public float Advance(int index)
    {
        var g = _font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (_owned && _font.GlyphCount > 0)
            Raylib.UnloadFont(_font);
        _font = default;
    }

    private int CountMissingDirect()
    {
        var n = 0;
        foreach (var i in _direct)
            if (i < 0)
                n++;
        return n;
    }
}
