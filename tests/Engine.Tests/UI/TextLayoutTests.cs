/*
 * Checks how a label breaks, cuts, scales and places its text, by building one on a canvas and
 * reading back its spans. Label creates the widget and runs a frame, and Lines joins the spans of
 * each line into one string for comparison. The expected numbers are worked out from the fixed
 * character and line sizes of the headless measurer, so a change to those sizes changes nearly
 * every figure here.
 */
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

// The headless measurer makes every character half a font size wide and a line 1.2 font sizes tall,
// so at font size 20 on a 1280x720 window a character is 10 px and a line 24 px.
public class TextLayoutTests
{
    /// <summary>
    /// The setup runs after the font size, so it can override it, and before the text is assigned.
    /// </summary>
    private static UIText Label(string text, float w, float h, Action<UIText>? setup = null)
    {
        UIText? label = null;
        _ = new UIFixture((f, _) =>
        {
            label = f.Add<UIText>("Label", 0, 0, w, h);
            label.FontSize = 20f;
            setup?.Invoke(label);
            label.Text = text;
        });
        return label!;
    }

    /// <summary>
    /// A line holds one span per style, so spans are grouped by their top edge; this relies on
    /// spans of one line sharing exactly the same Y.
    /// </summary>
    private static string[] Lines(UIText t) =>
        t.Spans.GroupBy(s => s.Bounds.Y).Select(g => string.Concat(g.Select(s => s.Text))).ToArray();

    [Fact]
    public void Wraps_at_spaces_and_breaks_words_longer_than_a_line()
    {
        // Ten characters fit. "hello world" needs eleven, so it breaks and the space is dropped;
        // the fourteen-letter word is split into ten and four.
        var t = Label("hello world again abcdefghijklmn", 100, 200);
        Assert.Equal(["hello", "world", "again", "abcdefghij", "klmn"], Lines(t));
        Assert.Equal(24f, t.Spans[1].Bounds.Y);
    }

    [Fact]
    public void A_word_split_over_styles_moves_to_the_next_line_whole()
    {
        // Seven characters fit, so "aaaa DO" would fill the line exactly, but the word goes on in
        // bold and has to stay together.
        var t = Label("aaaa DO<b>NE</b>", 70, 200);
        Assert.Equal(["aaaa", "DONE"], Lines(t));
    }

    [Fact]
    public void Ellipsis_cuts_the_line_so_the_dots_fit()
    {
        // Of ten characters that fit, three go to the dots, which leaves seven letters.
        var t = Label("abcdefghijklmno", 100, 30, l => { l.Wrap = false; l.Overflow = TextOverflow.Ellipsis; });
        Assert.Equal(["abcdefg..."], Lines(t));
        Assert.True(t.IsTruncated);
        Assert.True(t.Spans.Sum(s => s.Bounds.Width) <= 100f);
    }

    [Fact]
    public void Truncate_and_ellipsis_keep_only_the_lines_that_fit()
    {
        // Two lines take 48 of the 50 px; a third would need 72.
        var cut = Label("one two three four", 60, 50, l => l.Overflow = TextOverflow.Truncate);
        Assert.Equal(["one", "two"], Lines(cut));
        var dots = Label("one two three four", 60, 50, l => l.Overflow = TextOverflow.Ellipsis);
        Assert.Equal(["one", "two..."], Lines(dots));
        var spill = Label("one two three four", 60, 50);
        // The default overflow keeps all four lines, though they are taller than the rectangle.
        Assert.Equal(4, spill.LineCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // Ten characters are five font sizes wide, so 100 px allows size 20.
        var t = Label("abcdefghij", 100, 100, l => { l.FontSize = 40f; l.Wrap = false; l.BestFit = true; l.MinFontSize = 8f; });
        Assert.Equal(20f, t.ResolvedFontSize);
        Assert.Equal(100f, t.TextExtent.X, 0.01f);
        // Twenty characters would need size 10, so the minimum of 16 wins and the text sticks out.
        var floor = Label("abcdefghijabcdefghij", 100, 100, l => { l.FontSize = 40f; l.Wrap = false; l.BestFit = true; l.MinFontSize = 16f; });
        Assert.Equal(16f, floor.ResolvedFontSize);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 30f, 38f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 60f, 76f)]
    public void Aligns_lines_in_the_rectangle(HorizontalAlignment h, VerticalAlignment v, float x, float y)
    {
        // The text is 40 by 24 px, so the free space is 60 by 76, and centring takes half of each.
        var t = Label("abcd", 100, 100, l => { l.AlignH = h; l.AlignV = v; });
        Assert.Equal(x, t.Spans[0].Bounds.X, 0.01f);
        Assert.Equal(y, t.Spans[0].Bounds.Y, 0.01f);
    }

    [Fact]
    public void Emoji_count_as_one_character_when_measured()
    {
        var t = Label("😀😀", 200, 40, l => l.Wrap = false);
        Assert.Equal(20f, t.TextExtent.X, 0.01f);
    }

    [Fact]
    public void Set_number_rebuilds_only_when_the_value_changes()
    {
        var t = Label("", 200, 40);
        t.SetNumber(42);
        var first = t.Spans[0].Text;
        t.SetNumber(42);
        Assert.Same(first, t.Spans[0].Text);
        t.SetNumber(43);
        Assert.Equal("43", t.Text);
        Assert.True(t.TryGetNumber(out var n) && n == 43);
        // Text assigned as a string is parsed too, with the blanks around it ignored.
        t.Text = " 12 ";
        Assert.True(t.TryGetNumber(out n) && n == 12);
        t.Text = "Level";
        Assert.False(t.TryGetNumber(out _));
    }

    [Fact]
    public void Moving_a_label_shifts_its_spans_and_resizing_relays_them()
    {
        UIText? t = null;
        var ui = new UIFixture((f, _) =>
        {
            t = f.Add<UIText>("Label", 0, 0, 100, 100);
            t.FontSize = 20f;
            t.Text = "hello world";
        });
        Assert.Equal(2, t!.LineCount);
        t.Rect.Offset = new Vector2(50f, 0f);
        ui.Tick();
        Assert.Equal(50f, t.Spans[0].Bounds.X, 0.01f);
        // At 200 px the eleven characters, 110 px wide, fit on one line again.
        t.Rect.SizeDelta = new Vector2(200f, 100f);
        ui.Tick();
        Assert.Equal(1, t.LineCount);
    }
}
