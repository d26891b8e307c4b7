/*
 * Turns label markup into a flat list of styled runs and reads the colours the markup uses. Parse
 * walks the text once, gathering plain characters in a literal buffer; at a '<' it offers the tag
 * to ApplyTag, which changes the open-tag state or refuses. When a tag is accepted, Flush emits
 * the gathered text in the style that Current captured before the change. The open-tag state is a
 * stack of colours, a stack of sizes and two depth counters for bold and italic. Strip runs the
 * same parser and joins the runs' text, so the two agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// The markup labels understand: <c>&lt;color=green&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (also #RGB,
/// #RGBA, #RRGGBBAA, quoted values), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c> (design
/// units, or N% of the surrounding size), each closed by its <c>&lt;/tag&gt;</c>. Tags nest. An unclosed
/// tag styles the rest of the text; anything that is not one of these tags, a closing tag with
/// nothing open, or a value that does not parse, stays in the text as typed.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Scratch buffers, one set per thread, so parsing needs no lock. They are created on first use
    /// in Parse because a ThreadStatic field initializer would run on one thread only and leave the
    /// others with null.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_literal;
    [ThreadStatic] private static List<Color>? t_colors;
    /// <summary>
    /// A null Size means the label's own size; Scale multiplies whichever size applies.
    /// </summary>
    [ThreadStatic] private static List<(float? Size, float Scale)>? t_sizes;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>
    /// Finds names by span without allocating a string. It must stay below Named, since static
    /// initializers run in textual order.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedLookup =
        Named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Splits <paramref name="text"/> into styled runs (replacing the list's content). Runs are never empty.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        // Without a '<' there can be no tag, so the string goes out whole and uncopied as a single
        // run.
        if (text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text));
            return;
        }

        var literal = t_literal ??= new StringBuilder();
        var colors = t_colors ??= new List<Color>();
        var sizes = t_sizes ??= new List<(float?, float)>();
        literal.Clear();
        colors.Clear();
        sizes.Clear();
        // Depths rather than flags, so that in nested bold tags the inner closing tag leaves the
        // outer one in force.
        int bold = 0, italic = 0;

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // Fails both when there is no '>' (-1) and for an empty "<>"; the '<' then counts
                // as text. Only that one character is consumed, so in "a < b <b>x" the first '<'
                // stays literal and the real tag after it is still found.
                if (close > i + 1)
                {
                    // The style in force before the tag: the literal gathered so far is in it.
                    var style = Current(colors, sizes, bold, italic);
                    if (ApplyTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref italic))
                    {
                        Flush(literal, runs, style);
                        i = close + 1;
                        continue;
                    }
                }
            }
            literal.Append(c);
            i++;
        }
        // Emits the text after the last tag; tags still open at this point simply style it.
        Flush(literal, runs, Current(colors, sizes, bold, italic));
        colors.Clear();
        sizes.Clear();
    }

    /// <summary>The text without any of the tags <see cref="Parse"/> understands.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
            return text ?? string.Empty;
        var runs = new List<TextRun>();
        Parse(text, runs);
        // A single run already holds the stripped text. With no runs, as for text made of tags
        // alone, the builder below gives an empty string.
        if (runs.Count == 1)
            return runs[0].Text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in runs)
            sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>A colour name of the markup ("green", "orange", ...) or a hex value with or without '#'.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim();
        // Quotes go only as a matching pair; the length check keeps a lone quote from being sliced
        // as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            value = value[1..^1].Trim();
        if (NamedLookup.TryGetValue(value, out color))
            return true;
        if (value.Length > 0 && value[0] == '#' && TryParseHexDigits(value[1..], out var rgba))
        {
            color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>
    /// Applies one tag, given without its angle brackets, and returns false with the state
    /// untouched if it is not valid, which lets Parse treat it as text. Each closing tag undoes
    /// only its own kind, so closing bold inside an open colour leaves the colour on.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, List<Color> colors, List<(float? Size, float Scale)> sizes, ref int bold, ref int italic)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return Pop(ref bold);
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return Pop(ref italic);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(tag["color=".Length..], out var color)) return false;
            colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["size=".Length..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
                value = value[1..^1];
            var percent = value.Length > 0 && value[^1] == '%';
            if (percent) value = value[..^1];
            // The invariant culture keeps '.' as the decimal point whatever the user's locale.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0f)
                return false;
            // A percentage keeps the enclosing absolute size and compounds the scale: 50% inside
            // size 20 gives (20, 0.5), and another 50% inside that gives (20, 0.25). An absolute
            // size starts again at scale 1.
            var (outerSize, outerScale) = sizes.Count > 0 ? sizes[^1] : (null, 1f);
            sizes.Add(percent ? (outerSize, outerScale * n / 100f) : (n, 1f));
            return true;
        }
        return false;

        static bool Pop(ref int depth)
        {
            if (depth == 0) return false;
            depth--;
            return true;
        }
    }

    // #RGB, #RGBA (each digit doubled), #RRGGBB or #RRGGBBAA, as 0xRRGGBBAA.
    private static bool TryParseHexDigits(ReadOnlySpan<char> hex, out uint rgba)
    {
        rgba = 0;
        var shortForm = hex.Length is 3 or 4;
        if (!shortForm && hex.Length is not (6 or 8))
            return false;
        foreach (var ch in hex)
        {
            var d = HexValue(ch);
            if (d < 0) return false;
            // Multiplying by 17 doubles a digit: 8 becomes 0x88 and F becomes 0xFF. So "F80"
            // gathers 0xFF8800, and the step below appends the opaque alpha to give 0xFF8800FF.
            rgba = shortForm ? (rgba << 8) | (uint)(d * 17) : (rgba << 4) | (uint)d;
        }
        if (hex.Length is 3 or 6)
            rgba = (rgba << 8) | 0xFF;
        return true;

        static int HexValue(char ch) => ch switch
        {
            >= '0' and <= '9' => ch - '0',
            >= 'a' and <= 'f' => ch - 'a' + 10,
            >= 'A' and <= 'F' => ch - 'A' + 10,
            _ => -1,
        };
    }

    /// <summary>
    /// Returns a run with empty text that serves as a style template; Flush fills in the text. The
    /// innermost open colour and size win.
    /// </summary>
    private static TextRun Current(List<Color> colors, List<(float? Size, float Scale)> sizes, int bold, int italic)
    {
        Color? color = colors.Count > 0 ? colors[^1] : null;
        var (size, scale) = sizes.Count > 0 ? sizes[^1] : (null, 1f);
        return new TextRun(string.Empty, color, bold > 0, italic > 0, size, scale);
    }

    /// <summary>
    /// Moves the gathered text into the list and empties the buffer. An empty buffer adds nothing,
    /// which keeps runs non-empty between adjacent tags. Neighbours of equal style are joined, so
    /// "a&lt;b&gt;&lt;/b&gt;b" ends as the one run "ab".
    /// </summary>
    private static void Flush(StringBuilder literal, List<TextRun> runs, TextRun style)
    {
        if (literal.Length == 0)
            return;
        var run = style with { Text = Piece(literal) };
        literal.Clear();
        if (runs.Count > 0 && runs[^1].SameStyle(run))
            runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
        else
            runs.Add(run);
    }

    // A literal is short and sits in one chunk of the builder; the same characters give the same string.
    private static string Piece(StringBuilder literal)
    {
        // A chunk as long as the builder holds the entire text and can be looked up as a span;
        // text spread over several chunks has to be joined first.
        foreach (var chunk in literal.GetChunks())
            if (chunk.Length == literal.Length)
                return TextPieces.Get(chunk.Span);
        return literal.ToString();
    }

    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
