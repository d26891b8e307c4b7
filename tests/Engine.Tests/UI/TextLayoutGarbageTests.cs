using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class TextLayoutGarbageTests
{
    private static UIText Label(string text, float w)
    {
        UIText? label = null;
        _ = new UIFixture((f, _) =>
        {
            label = f.Add<UIText>("Label", 0, 0, w, 400);
            label.FontSize = 20f;
            label.Text = text;
        });
        return label!;
    }

    private static string[] Pieces(UIText t)
    {
        var pieces = new string[t.Spans.Count];
        for (var i = 0; i < pieces.Length; i++)
            pieces[i] = t.Spans[i].Text;
        return pieces;
    }

    // A panel's labels in the next mission (a fresh scene, fresh widgets) wrap and colour their text
    // exactly as before, and the first layout makes no string: the wrapped lines and markup pieces are
    // the ones laid out last time, and the label's lists have room from the start.
    [Theory]
    [InlineData("Leave the name empty to serve as Rook Halden.", 150f)]
    [InlineData(" <color=green>DONE</color>", 400f)]
    [InlineData("12 >> <color=orange>14</color>", 400f)]
    [InlineData("WASD move  ·  Mouse <b>look</b>  ·  LMB fire  ·  <color=#ff8800>RMB</color> aim", 120f)]
    [InlineData("WASD move  ·  Mouse look  ·  LMB fire  ·  RMB aim and more words here to wrap", 120f)]
    [InlineData("", 400f)]
    public void A_label_laid_out_again_in_a_fresh_scene_reads_the_same_and_makes_no_garbage(string text, float width)
    {
        var first = Label(text, width);
        var expected = Pieces(first);
        Assert.Equal(text.Length == 0, expected.Length == 0);
        Assert.Equal(expected, Pieces(Label(text, width))); // twice: the runtime's own first-call costs are not ours

        var again = Label(text, width);
        var before = GC.GetAllocatedBytesForCurrentThread();
        again.EnsureLayout();
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, Pieces(again));
        Assert.Equal(0, garbage);
    }

    // A text a scene knows it will show (a caption, an objective's mark), laid out ahead in its
    // label, on screen or in a hidden panel: shown later for the first time in the game it makes no
    // string, wraps and colours as a plain layout does, and the label is back on its own text meanwhile.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_laid_out_ahead_shows_for_the_first_time_without_garbage(bool inHiddenPanel)
    {
        // Built here, so no label has cut them up before; the first is the runtime's first calls.
        var area = inHiddenPanel ? 7901 : 7907;
        ShowLaidOutAhead("Heads up, there's a <color=red>bomb</color> in area " + area + ". Find it, and defuse it.", inHiddenPanel);
        var (garbage, pieces) = ShowLaidOutAhead("Heads up, there's a <color=red>bomb</color> in area " + (area + 18) + ". Find it, and defuse it.", inHiddenPanel);

        Assert.Equal(0, garbage);
        Assert.True(pieces >= 4);
    }

    private static (long Garbage, int Pieces) ShowLaidOutAhead(string text, bool hidden)
    {
        UIText? label = null;
        SceneObject? panel = null;
        var f = new UIFixture((f, scene) =>
        {
            panel = scene.CreateObject("Panel", f.CanvasObject);
            panel.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, new Vector2(40f, 30f), new Vector2(300f, 400f));
            label = f.Add<UIText>("Label", 0, 0, 150, 400, panel);
            label.FontSize = 20f;
            label.Text = "Own words";
            panel.SetActive(!hidden);
        });

        label!.LayOutAhead(text);
        panel!.SetActive(true);
        f.Tick();
        label.EnsureLayout();
        Assert.Equal("Own words", label.Text);
        Assert.Equal(["Own words"], Pieces(label));

        label.Text = text;
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.EnsureLayout();
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        var plain = Label(text, 150f);
        plain.EnsureLayout();
        Assert.Equal(Pieces(plain), Pieces(label));
        return (garbage, Pieces(label).Length);
    }

    // A number reads as its invariant digits whichever way it is kept; a large one shown again (the
    // next mission's cash total on a fresh panel) is the same string and makes nothing.
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_reads_as_its_digits_and_a_repeated_large_one_makes_no_garbage(int value)
    {
        var digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var first = Label("", 400f);
        first.SetNumber(value);
        Assert.Equal(digits, first.Text);
        Assert.True(first.TryGetNumber(out var back) && back == value);

        var again = Label("", 400f);
        again.SetNumber(value == 0 ? 1 : 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        again.SetNumber(value);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(digits, again.Text);
        Assert.Equal(0, garbage);
    }
}
