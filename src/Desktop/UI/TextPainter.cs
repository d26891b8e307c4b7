using System.Globalization;
using System.Text;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.UI;

/// <summary>
/// Draws and measures text in the game's fonts, character by character straight from the string,
/// so no per-frame text ever needs a native copy. Sizes are em sizes in window pixels, as the UI
/// lays them out. A character the font lacks is drawn as a box, never skipped and never a crash.
/// The UI system measures with this too, so what is laid out is exactly what is drawn.
/// </summary>
public sealed class TextPainter : ITextMeasurer, IDisposable
{
    /// <summary>Width of the box drawn for a missing character, in em.</summary>
    public const float BoxAdvance = 0.62f;

    private const float ItalicSlant = 0.2f;

    private readonly FontFamily _regular;
    private readonly FontFamily _bold;

    public TextPainter(FontFamily regular, FontFamily bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public FontFamily Regular => _regular;
    public FontFamily Bold => _bold;

    /// <summary>Loads DejaVu Sans from the game's folder, or falls back to raylib's font with one log line.</summary>
    public static TextPainter LoadShipped(ILog log)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        var codepoints = GlyphSet.Build();
        var display = GlyphSet.BuildDisplay();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // raylib warns about every accented capital taller than the line; that is how fonts are.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var regular = FontFamily.Load(Path.Combine(folder, "DejaVuSans.ttf"), codepoints, display);
        var bold = FontFamily.Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints, display);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (regular is null)
        {
            log.Warn($"fonts: {Path.Combine(folder, "DejaVuSans.ttf")} is missing or unreadable; using raylib's built-in font");
            regular = FontFamily.Fallback();
        }
        if (bold is null)
        {
            log.Warn("fonts: DejaVuSans-Bold.ttf is missing or unreadable; bold text uses the regular font");
        }
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"fonts: {codepoints.Length} characters at {FontFamily.Heights.Length} sizes loaded in {ms:0} ms"));
        return new TextPainter(regular, bold ?? regular);
    }

    // ---- measuring -----------------------------------------------------------------------------

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!(fontSize > 0f) || text.IsEmpty)
            return 0f;
        var family = bold ? _bold : _regular;
        var pixelHeight = fontSize * family.EmToPixel;
        var width = 0f;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[Math.Max(1, used)..];
            var face = family.Pick(pixelHeight, rune.Value, out var index);
            if (index >= 0)
                width += face.Advance(index) * (pixelHeight / face.PixelHeight);
            else if (!IsInvisible(rune.Value))
                width += BoxAdvance * fontSize;
        }
        return width;
    }

    public float LineHeight(float fontSize) => float.IsFinite(fontSize) && fontSize > 0f ? fontSize * _regular.EmToPixel : 0f;

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>; returns the width drawn.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, RaylibColor color, bool bold = false, bool italic = false)
    {
        if (!(fontSize > 0f) || text.IsEmpty || color.A == 0)
            return 0f;
        var family = bold ? _bold : _regular;
        var pixelHeight = fontSize * family.EmToPixel;
        var x = position.X;
        var y = position.Y;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[Math.Max(1, used)..];
            var cp = rune.Value;
            // Usually the same face for every character; a rare one comes from a smaller atlas.
            var face = family.Pick(pixelHeight, cp, out var index);
            var scale = pixelHeight / face.PixelHeight;
            // The atlas keeps a few empty texels round each glyph; one is all the filtering reads, and
            // every texel more is a see-through pixel the renderer blends for nothing.
            var pad = Math.Min(face.Padding, 1);
            if (index < 0)
            {
                if (IsInvisible(cp))
                    continue;
                if (cp != ' ')
                    DrawBox(x, y, fontSize, pixelHeight, color);
                x += BoxAdvance * fontSize;
                continue;
            }
            var rec = face.Rec(index);
            if (rec.Width > 0f && rec.Height > 0f)
            {
                var glyph = face.Glyph(index);
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dest = new Rectangle(
                    x + (glyph.OffsetX - pad) * scale,
                    y + (glyph.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale,
                    (rec.Height + 2 * pad) * scale);
                if (italic)
                    DrawSlanted(face, source, dest, y + pixelHeight * 0.8f, color);
                else
                    Raylib.DrawTexturePro(face.Texture, source, dest, Vector2.Zero, 0f, color);
            }
            x += face.Advance(index) * scale;
        }
        return x - position.X;
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
            _bold.Dispose();
    }

    /// <summary>Joiners, variation selectors and combining marks the font lacks take no room and draw nothing.</summary>
    private static bool IsInvisible(int codepoint)
    {
        if (codepoint is >= 0xFE00 and <= 0xFE0F or 0x200D or 0x200C or 0x200B or 0xFEFF)
            return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.Control;
    }

    private static void DrawBox(float x, float y, float fontSize, float pixelHeight, RaylibColor color)
    {
        var w = BoxAdvance * fontSize;
        var box = new Rectangle(x + w * 0.12f, y + pixelHeight * 0.18f, w * 0.76f, pixelHeight * 0.62f);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, fontSize / 14f), color);
    }

    // A glyph quad leaning right about the baseline: the font ships no italic, so we slant the upright one.
    private static void DrawSlanted(FontFace face, Rectangle source, Rectangle dest, float baseline, RaylibColor color)
    {
        var tex = face.Texture;
        float u0 = source.X / tex.Width, v0 = source.Y / tex.Height;
        float u1 = (source.X + source.Width) / tex.Width, v1 = (source.Y + source.Height) / tex.Height;
        var topShift = (baseline - dest.Y) * ItalicSlant;
        var bottomShift = (baseline - (dest.Y + dest.Height)) * ItalicSlant;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(dest.X + topShift, dest.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(dest.X + bottomShift, dest.Y + dest.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(dest.X + dest.Width + bottomShift, dest.Y + dest.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(dest.X + dest.Width + topShift, dest.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
