/*
 * Lays out styled runs in two steps: Break cuts them into measured pieces grouped into lines, then
 * Emit places the visible lines and writes spans. Between the steps the result lives in the piece
 * list, the line list and the visible line count. Pieces hold only indices into the runs, so Emit
 * must get the same runs and matching settings as the Break before it. Unless overflow is allowed,
 * Break ends with Truncate, which limits the visible lines and may put an ellipsis on the last
 * one. The shared instance is one per thread, and the next Break on it replaces the earlier
 * result.
 */
using System.Globalization;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// Breaks styled runs into lines inside a rectangle and turns them into drawable spans. Runs only
/// when a label's text, style, size or rectangle changed; the scratch lists are reused, so after the
/// first few layouts it allocates nothing but the span strings themselves.
/// </summary>
internal sealed class TextLayouter
{
    public const string Ellipsis = "...";

    [ThreadStatic] private static TextLayouter? t_shared;

    /// <summary>
    /// Pieces of successive lines in text order; each line is a contiguous slice of this list,
    /// starting where the line before it ended.
    /// </summary>
    private readonly List<Piece> _pieces = new();
    private readonly List<Line> _lines = new();
    /// <summary>
    /// How many lines from the top Emit draws. Truncate lowers this count and leaves the dropped
    /// entries in the line list.
    /// </summary>
    private int _visibleLines;

    public static TextLayouter Shared => t_shared ??= new TextLayouter();

    /// <summary>Inputs of one layout, in window pixels except <see cref="BaseSize"/> (design units).</summary>
    public struct Settings
    {
        public float BaseSize;
        /// <summary>Multiplies markup's absolute sizes (best fit shrinking them with the base size).</summary>
        public float FitFactor;
        public float Scale;
        public Rect Rect;
        public bool Wrap;
        public TextOverflow Overflow;
        public HorizontalAlignment AlignH;
        public VerticalAlignment AlignV;
        /// <summary>
        /// Factor on each line's height; Emit divides it out again to place the glyphs.
        /// </summary>
        public float LineSpacing;
        public ITextMeasurer Measurer;
    }

    /// <summary>
    /// A stretch of one run that is either all spaces and tabs or has none, so lines can be broken
    /// between pieces. Size is the final font size in window pixels.
    /// </summary>
    private struct Piece
    {
        public int Run;
        public int Start;
        public int Length;
        public float Width;
        public float Size;
        public bool Space;
        /// <summary>
        /// Marks the dots added by Truncate. Their text is the constant, so Start and Length stay
        /// 0, while Run still supplies the style.
        /// </summary>
        public bool IsEllipsis;
    }

    /// <summary>
    /// Width leaves out trailing spaces; Height already includes the line spacing.
    /// </summary>
    private struct Line
    {
        public int First;
        public int Count;
        public float Width;
        public float Height;
    }

    /// <summary>Widest line and total height of the last <see cref="Break"/>, before truncation.</summary>
    public Vector2 Extent { get; private set; }

    /// <summary>Whether the last break dropped lines or shortened one.</summary>
    public bool Truncated { get; private set; }

    public int LineCount => _visibleLines;

    /// <summary>Whether the last break fits the rectangle without truncation.</summary>
    public bool Fits(in Settings s) => Extent.X <= s.Rect.Width + 0.01f && Extent.Y <= s.Rect.Height + 0.01f;

    /// <summary>
    /// Fills lines greedily, with x as the width used so far on the open line. The last line is
    /// closed unconditionally, so empty text still gives one line of the base height and "a\n"
    /// gives two.
    /// </summary>
    public void Break(List<TextRun> runs, in Settings s)
    {
        _pieces.Clear();
        _lines.Clear();
        Truncated = false;
        var maxW = s.Rect.Width;
        var m = s.Measurer;
        var lineStart = 0;
        var x = 0f;

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // With BaseSize 20 and Scale 2, a 50% run comes to 20 * 0.5 * 2 = 20 pixels. Only
            // absolute markup sizes take FitFactor, since a best-fit base size has already been
            // shrunk.
            var size = (run.Size is { } abs ? abs * s.FitFactor : s.BaseSize) * run.SizeScale * s.Scale;
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    CloseLine(_pieces.Count, s);
                    lineStart = _pieces.Count;
                    x = 0f;
                    i++;
                    continue;
                }
                // Dropped, so "\r\n" makes one line break rather than two.
                if (ch == '\r')
                {
                    i++;
                    continue;
                }
                var space = IsSpace(ch);
                var j = i + 1;
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && IsSpace(text[j]) == space)
                    j++;
                var span = text.AsSpan(i, j - i);
                // Spaces never start a new line: they may hang past the right edge, and CloseLine
                // leaves them out of the width.
                if (space)
                {
                    var w = m.MeasureWidth(span, size, run.Bold);
                    Add(r, i, j - i, w, size, true);
                    x += w;
                    i = j;
                    continue;
                }

                var width = m.MeasureWidth(span, size, run.Bold);
                // The piece count check demands that the line already holds something; otherwise
                // an overlong first word would leave an empty line above it.
                if (s.Wrap && x + width > maxW + 0.01f && _pieces.Count > lineStart)
                {
                    // Carry the word's earlier parts (a word split over style runs) to the new line too.
                    var carry = _pieces.Count;
                    // In "foo <b>bar</b>baz", when "baz" does not fit, this steps back over "bar"
                    // to just after the space, so both move down together. If the line has no
                    // space at all, the break falls right before the new part instead.
                    while (carry > lineStart && !_pieces[carry - 1].Space)
                        carry--;
                    if (carry == lineStart)
                        carry = _pieces.Count;
                    CloseLine(carry, s);
                    lineStart = carry;
                    x = 0f;
                    for (var k = carry; k < _pieces.Count; k++)
                        x += _pieces[k].Width;
                }
                // Tested again because the word, with the parts carried along, may still exceed an
                // empty line. Ten characters of 8 pixels in a width of 30 then split into 3, 3, 3
                // and 1.
                if (s.Wrap && x + width > maxW + 0.01f)
                {
                    // Too long for a line of its own: break it between characters.
                    var k = i;
                    while (k < j)
                    {
                        var end = LongestFit(text, k, j, maxW - x, size, run.Bold, m, out var w);
                        Add(r, k, end - k, w, size, false);
                        x += w;
                        k = end;
                        // The line is closed only while characters remain, so the text after the
                        // word continues behind its last part.
                        if (k < j)
                        {
                            CloseLine(_pieces.Count, s);
                            lineStart = _pieces.Count;
                            x = 0f;
                        }
                    }
                }
                else
                {
                    Add(r, i, j - i, width, size, false);
                    x += width;
                }
                i = j;
            }
        }
        CloseLine(_pieces.Count, s);

        var widest = 0f;
        var total = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, line.Width);
            total += line.Height;
        }
        // Taken before Truncate runs, so that Fits judges the full text and not the shortened one.
        Extent = new Vector2(widest, total);
        _visibleLines = _lines.Count;

        if (s.Overflow != TextOverflow.Overflow)
            Truncate(runs, s);
        return;

        void Add(int run, int start, int length, float w, float size, bool isSpace) =>
            _pieces.Add(new Piece { Run = run, Start = start, Length = length, Width = w, Size = size, Space = isSpace });
    }

    /// <summary>Writes the visible lines as spans (replacing <paramref name="spans"/>); <paramref name="runColors"/> gets each span's markup colour.</summary>
    public void Emit(List<TextRun> runs, in Settings s, Color baseColor, float alpha, List<TextSpan> spans, List<Color?> runColors)
    {
        // Spans are rewritten in place so that an unchanged piece of text keeps its string: a label
        // that only grows or shrinks (a pulsing panel) re-lays without allocating.
        var previous = spans.Count;
        var count = 0;
        runColors.Clear();
        var visibleHeight = 0f;
        // Only visible lines count towards vertical alignment. Text taller than the rectangle gets
        // a negative offset when centred and sticks out equally above and below.
        for (var l = 0; l < _visibleLines; l++)
            visibleHeight += _lines[l].Height;
        var rect = s.Rect;
        var y = s.AlignV switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - visibleHeight) * 0.5f,
            VerticalAlignment.Bottom => rect.Bottom - visibleHeight,
            _ => rect.Y,
        };
        for (var l = 0; l < _visibleLines; l++)
        {
            var line = _lines[l];
            var x = s.AlignH switch
            {
                HorizontalAlignment.Center => rect.X + (rect.Width - line.Width) * 0.5f,
                HorizontalAlignment.Right => rect.Right - line.Width,
                _ => rect.X,
            };
            var end = line.First + line.Count;
            // Trailing spaces are not drawn, matching the line width that the horizontal alignment
            // used.
            while (end > line.First && _pieces[end - 1].Space)
                end--;
            var p = line.First;
            while (p < end)
            {
                var first = _pieces[p];
                var width = first.Width;
                var length = first.Length;
                // The start check matters where a '\r' was skipped: the text then has a gap, and a
                // new span begins after it.
                var q = p + 1;
                // One span per style run per line: neighbouring pieces of a run are contiguous text.
                while (!first.IsEllipsis && q < end && _pieces[q].Run == first.Run && !_pieces[q].IsEllipsis
                       && _pieces[q].Start == first.Start + length)
                {
                    width += _pieces[q].Width;
                    length += _pieces[q].Length;
                    q++;
                }
                var run = runs[first.Run];
                string text;
                if (first.IsEllipsis)
                    text = Ellipsis;
                else if (first.Start == 0 && length == run.Text.Length)
                    text = run.Text;
                else if (count < previous && spans[count].Text.AsSpan().SequenceEqual(run.Text.AsSpan(first.Start, length)))
                    text = spans[count].Text;
                else
                    text = TextPieces.Get(run.Text.AsSpan(first.Start, length));
                var h = s.Measurer.LineHeight(first.Size);
                // Undoes the spacing factor to get the tallest raw height on the line; the floor
                // guards against dividing by zero. If that height is 24 and this piece's is 12,
                // the piece starts 12 pixels lower and the bottoms meet.
                var lineH = line.Height / MathF.Max(0.01f, s.LineSpacing);
                // Mixed sizes on a line share the bottom edge.
                var bounds = new Rect(x, y + lineH - h, width, h);
                var span = new TextSpan(text, bounds, first.Size, Tint(run.Color, baseColor, alpha), run.Bold, run.Italic);
                if (count < previous) spans[count] = span;
                else spans.Add(span);
                count++;
                // Same index as the span, null where the markup set no colour, which is the form
                // Tint expects.
                runColors.Add(run.Color);
                x += width;
                p = q;
            }
            y += line.Height;
        }
        // Removes spans left over from an earlier, longer result.
        if (spans.Count > count)
            spans.RemoveRange(count, spans.Count - count);
    }

    /// <summary>The colour a span is drawn with: its markup colour (or the label's), faded and times the label's alpha.</summary>
    public static Color Tint(Color? runColor, Color baseColor, float alpha)
    {
        var c = runColor ?? baseColor;
        // The label's alpha must count once in either case: a markup colour takes it as a factor,
        // while the label's own colour already carries it. With label alpha 0.5 and a fade of 0.5,
        // an opaque markup colour ends at 0.25, and so does the label's colour.
        var a = runColor.HasValue ? c.A * baseColor.A : c.A;
        return c with { A = a * alpha };
    }

    /// <summary>
    /// Ends the open line before piece index end (exclusive). The start comes from the previous
    /// line, which keeps the lines free of gaps and overlaps even when Break carries pieces over.
    /// </summary>
    private void CloseLine(int end, in Settings s)
    {
        var line = new Line { First = _lines.Count == 0 ? 0 : _lines[^1].First + _lines[^1].Count, Count = 0 };
        line.Count = end - line.First;
        var last = end;
        while (last > line.First && _pieces[last - 1].Space)
            last--;
        var width = 0f;
        var height = 0f;
        for (var k = line.First; k < end; k++)
        {
            if (k < last)
                width += _pieces[k].Width;
            // Trailing spaces still count for the height, although not for the width.
            height = MathF.Max(height, s.Measurer.LineHeight(_pieces[k].Size));
        }
        // A line without pieces, such as one between two newlines, takes the height of the label's
        // base size.
        if (height <= 0f)
            height = s.Measurer.LineHeight(s.BaseSize * s.Scale);
        line.Width = width;
        line.Height = height * s.LineSpacing;
        _lines.Add(line);
    }

    /// <summary>
    /// Keeps the lines that fit the height, and the first one even if it is too tall. With a height
    /// of 50 and lines of 24, two stay (48) and the third would reach 72. In ellipsis mode it then
    /// rewrites the last kept line.
    /// </summary>
    private void Truncate(List<TextRun> runs, in Settings s)
    {
        var limit = s.Rect.Height + 0.01f;
        var used = 0f;
        var keep = 0;
        while (keep < _lines.Count && (keep == 0 || used + _lines[keep].Height <= limit))
        {
            used += _lines[keep].Height;
            keep++;
        }
        var dropped = keep < _lines.Count;
        _visibleLines = keep;
        if (keep == 0)
            return;
        var lastLine = _lines[keep - 1];
        var tooWide = lastLine.Width > s.Rect.Width + 0.01f;
        Truncated = dropped || tooWide;
        if (s.Overflow != TextOverflow.Ellipsis || !Truncated)
            return;

        // Cut the last visible line so that it and the dots fit.
        var end = lastLine.First + lastLine.Count;
        // Drops the pieces of the hidden lines, so that this line's pieces end the list and the
        // dots can simply be appended. The hidden lines' indices are stale from here on, but the
        // visible count keeps Emit away from them.
        _pieces.RemoveRange(end, _pieces.Count - end);
        var lastPiece = end > lastLine.First ? _pieces[end - 1] : default;
        // The dots take size and style from the line's last piece before the cut, or the base size
        // and the first run if the line is empty.
        var dotsSize = end > lastLine.First ? lastPiece.Size : s.BaseSize * s.Scale;
        var dotsRun = end > lastLine.First ? lastPiece.Run : 0;
        var dotsBold = runs.Count > 0 && runs[dotsRun].Bold;
        var dots = s.Measurer.MeasureWidth(Ellipsis, dotsSize, dotsBold);
        // Negative when the rectangle is narrower than the dots; then nothing fits before them and
        // the line becomes the dots alone.
        var room = s.Rect.Width - dots;
        var width = 0f;
        var count = 0;
        for (var k = lastLine.First; k < end; k++)
        {
            var piece = _pieces[k];
            if (width + piece.Width <= room + 0.01f)
            {
                width += piece.Width;
                count++;
                continue;
            }
            // The first piece that does not fit ends the line: a word is cut between characters,
            // possibly down to nothing, and a space is left out.
            if (!piece.Space)
            {
                var text = runs[piece.Run].Text;
                var cut = LongestFit(text, piece.Start, piece.Start + piece.Length, room - width, piece.Size, runs[piece.Run].Bold, s.Measurer, out var w, allowEmpty: true);
                if (cut > piece.Start)
                {
                    piece.Length = cut - piece.Start;
                    piece.Width = w;
                    // Piece is a struct, so the shortened copy has to be written back.
                    _pieces[k] = piece;
                    width += w;
                    count++;
                }
            }
            break;
        }
        _pieces.RemoveRange(lastLine.First + count, end - lastLine.First - count);
        // Removes spaces before the dots, so a cut after "foo " reads "foo..." without a gap.
        while (count > 0 && _pieces[lastLine.First + count - 1].Space)
        {
            width -= _pieces[lastLine.First + count - 1].Width;
            _pieces.RemoveAt(lastLine.First + count - 1);
            count--;
        }
        _pieces.Add(new Piece { Run = dotsRun, Width = dots, Size = dotsSize, IsEllipsis = true });
        lastLine.Count = count + 1;
        lastLine.Width = width + dots;
        _lines[keep - 1] = lastLine;
    }

    // End index of the longest run of whole characters from start that fits the width (at least one unless allowEmpty).
    private static int LongestFit(string text, int start, int end, float room, float size, bool bold, ITextMeasurer m, out float width, bool allowEmpty = false)
    {
        var best = start;
        width = 0f;
        var k = start;
        while (k < end)
        {
            // Steps by text element so that a surrogate pair or combined character is not split;
            // the minimum of 1 guarantees progress.
            var len = Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(k, end - k)));
            var next = k + len;
            var w = m.MeasureWidth(text.AsSpan(start, next - start), size, bold);
            if (w > room + 0.01f && (best > start || allowEmpty))
                break;
            best = next;
            width = w;
            k = next;
            // Reached when a first character that is too wide was accepted. Taking it anyway is
            // what keeps Break's splitting loop moving in a very narrow rectangle.
            if (w > room + 0.01f)
                break;
        }
        return best;
    }

    /// <summary>
    /// Only these two allow a line break; a no-break space counts as part of its word.
    /// </summary>
    private static bool IsSpace(char c) => c == ' ' || c == '\t';
}
