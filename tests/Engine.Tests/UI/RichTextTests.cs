/*
 * Checks how markup turns into styled runs, first through the static parser and then through the
 * text widget built on it. The parser tests fill a list owned by the caller and flatten each run
 * to one string, so a failed case prints something readable. The widget test goes through a canvas
 * made by UIFixture and reads the resulting spans, whose colours mix the markup with the widget's
 * own colour.
 */
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class RichTextTests
{
    // Expected runs written as "text|colour|b|size", with empty fields for the defaults.
    public static TheoryData<string, string[]> Cases => new()
    {
        { "Kills: 3/5", ["Kills: 3/5|||"] },
        { " <color=green>DONE</color>", [" |||", "DONE|#008000||"] },
        { "<b>a<color=#FF0000>b<size=40>c</size></color>d</b>e", ["a||b|", "b|#FF0000|b|", "c|#FF0000|b|40", "d||b|", "e|||"] },
        { "<color=orange>warm</color> <COLOR=\"Lime\">x</COLOR>", ["warm|#FFA500||", " |||", "x|#00FF00||"] },
        { "<color=#0F08>short</color>", ["short|#00FF0088||"] },
        { "<b>never closed", ["never closed||b|"] },
        { "<foo>kept</foo> and <color=blorp>bad</color>", ["<foo>kept</foo> and <color=blorp>bad</color>|||"] },
        { "stray </b> and </color>", ["stray </b> and </color>|||"] },
        { "a < b > c <>", ["a < b > c <>|||"] },
        { "<b></b><i></i>", [] },
        { "<b>x</b><b>y</b>", ["xy||b|"] },
    };

    /// <summary>
    /// Neighbouring pieces of equal style come out as one run, so two bold pairs give "xy", and
    /// tags that enclose nothing give no run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_markup_into_styled_runs(string markup, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(markup, runs);
        var actual = runs.Select(Describe).ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Percent_sizes_scale_the_surrounding_size()
    {
        var runs = new List<TextRun>();
        // With a base of 20, a is fixed at 40, b is half of the enclosing 40 and so 20, and c has
        // nothing around it and doubles the base to 40.
        RichText.Parse("<size=40>a<size=50%>b</size></size><size=200%>c</size>", runs);
        Assert.Equal(40f, runs[0].ResolveSize(20f));
        Assert.Equal(20f, runs[1].ResolveSize(20f));
        Assert.Equal(40f, runs[2].ResolveSize(20f));
    }

    [Fact]
    public void Strip_removes_only_understood_tags()
    {
        Assert.Equal(" DONE <x>", RichText.Strip(" <color=green>DONE</color> <x>"));
    }

    private static string Describe(TextRun r)
    {
        var color = r.Color is { } c ? c.ToHex() : "";
        // The invariant culture keeps the decimal separator the same on every machine.
        var size = r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        return $"{r.Text}|{color}|{(r.Bold ? "b" : "")}|{size}";
    }

    [Fact]
    public void Text_widget_parses_once_per_change_and_shows_markup_colours()
    {
        var ui = new UIFixture((f, _) => f.Add<UIText>("Objective", 0, 0, 400, 40).Text = " <color=green>DONE</color>");
        var text = ui.Runtime.FindFirst<UIText>()!;
        text.Color = Color.White;
        var spans = text.Spans;
        Assert.Equal("DONE", spans[^1].Text);
        Assert.Equal(Color.FromHex("#008000"), spans[^1].Color);

        // Same text again: nothing is rebuilt, the very same run strings stay.
        var before = text.Runs[1].Text;
        text.Text = " <color=green>" + "DONE</color>";
        // Compares references, so a rebuild that produced an equal but new string would fail here.
        Assert.Same(before, text.Runs[1].Text);

        // A colour change recolours unmarked runs only, without a new layout.
        text.Color = Color.Red;
        Assert.Equal(Color.Red, text.Spans[0].Color);
        Assert.Equal(Color.FromHex("#008000"), text.Spans[^1].Color);
    }
}
