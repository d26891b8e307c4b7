/*
 * Checks what a text field accepts, how its caret moves and how it takes part in focus and
 * keyboard input. The filtering and caret tests call the field directly, while the focus and key
 * tests report input to the fixture's runtime and run frames, because reported keys reach the
 * field when a frame takes them in. Lengths and positions are counted in whole visible characters,
 * not UTF-16 units.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// The type and limit are set while the scene is built, before text arrives, so the filter is
    /// in force for whatever a test types. The field comes back unfocused, after one frame.
    /// </summary>
    private static UITextInput Field(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        UITextInput field = null!;
        _ = new UIFixture((f, _) =>
        {
            field = f.Add<UITextInput>("NameInputField", 100, 100, 300, 40);
            field.ContentType = type;
            field.CharacterLimit = limit;
        });
        return field;
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "a1b2-3", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12", "-12")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.5.2x", "-1.52")]
    [InlineData(InputContentType.Alphanumeric, 0, "Rook_Halden 7é", "RookHalden7")]
    [InlineData(InputContentType.Name, 0, " rook  o'brien", "Rook O'brien")]
    [InlineData(InputContentType.Name, 0, "élodie 2 müller", "Élodie Müller")]
    [InlineData(InputContentType.Standard, 5, "Rook Halden", "Rook ")]
    [InlineData(InputContentType.Standard, 3, "😀👍🏽🇬🇧🔥", "😀👍🏽🇬🇧")]
    [InlineData(InputContentType.Standard, 0, "tab\there\n", "tabhere")]
    public void Typing_is_filtered_by_content_type_and_limit(InputContentType type, int limit, string typed, string expected)
    {
        var field = Field(type, limit);
        // Characters that do not fit are skipped and the rest go on: "-1.5.2x" loses its second
        // dot and the x and becomes "-1.52". With a limit of 3, the skin-toned thumb and the flag
        // count as one character each, so only the fire is cut.
        field.TypeText(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Setting_text_applies_the_same_rules()
    {
        var field = Field(InputContentType.IntegerNumber, 2);
        field.Text = "26 years";
        Assert.Equal("26", field.Text);
        field.ContentType = InputContentType.Standard;
        field.CharacterLimit = 0;
        field.Text = "";
        Assert.True(field.ShowingPlaceholder);
    }

    [Fact]
    public void Backspace_and_caret_work_in_whole_characters()
    {
        var field = Field();
        field.TypeText("a😀b");
        // Four UTF-16 units, but three characters.
        Assert.Equal(3, field.Length);
        // The caret goes from 3 to 2, just behind the emoji, so Backspace removes both of its
        // halves and leaves the caret at 1.
        field.MoveCaret(-1);
        field.Backspace();
        Assert.Equal("ab", field.Text);
        Assert.Equal(1, field.CaretPosition);
        field.TypeText("👍🏽");
        Assert.Equal("a👍🏽b", field.Text);
        // Typing left the caret behind the inserted emoji, so Delete takes the b after it.
        field.Delete();
        Assert.Equal("a👍🏽", field.Text);
    }

    [Fact]
    public void Clicking_focuses_typed_keys_go_in_and_enter_ends_editing()
    {
        UITextInput field = null!;
        var ui = new UIFixture((f, _) => field = f.Add<UITextInput>("AgeInputField", 100, 100, 300, 40));
        field.ContentType = InputContentType.IntegerNumber;
        var changes = new List<string>();
        string? ended = null;
        field.TextChanged += changes.Add;
        field.EndEdit += t => ended = t;
        var input = ui.Runtime.Services.Input;

        Assert.True(ui.UI.Click(field.ScreenRect.Center));
        Assert.True(field.IsFocused);
        foreach (var c in "2x6") input.ReportText(c);
        // The emoji arrives as two UTF-16 halves, as a host would report it; numbers reject it whole.
        foreach (var c in "😀") input.ReportText(c);
        input.ReportKey(KeyCode.Space, true);
        ui.Tick();
        Assert.Equal("26", field.Text);
        // One event for each accepted character; the x, the emoji and the space raise none.
        Assert.Equal(["2", "26"], changes);
        Assert.True(field.IsFocused);

        ui.TapAndTick(KeyCode.Backspace);
        Assert.Equal("2", field.Text);
        ui.TapAndTick(KeyCode.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("2", ended);
    }

    [Fact]
    public void Clicking_elsewhere_ends_editing_and_the_caret_follows_the_text()
    {
        UITextInput field = null!;
        var ui = new UIFixture((f, _) => field = f.Add<UITextInput>("Name", 100, 100, 300, 40));
        field.Focus();
        field.TypeText("abc");
        var rect = field.TextRect;
        // Three characters of 24 design units at half an em each.
        Assert.Equal(rect.X + 36f, field.CaretX, 3);
        Assert.True(field.CaretVisible);
        ui.UI.Click(new Vector2(900f, 600f));
        Assert.False(field.IsFocused);
        Assert.False(field.CaretVisible);
    }
    [Fact]
    public void A_held_editing_key_repeats_after_a_pause_and_stops_when_let_go()
    {
        UITextInput field = null!;
        var ui = new UIFixture((f, _) => field = f.Add<UITextInput>("Name", 100, 100, 300, 40));
        field.Focus();
        field.TypeText("abcdefghijklmnopqrstuvwxyz");
        // Taken before the press, so the loop below measures from the start of the hold.
        var start = ui.Runtime.Clock.UnscaledTime;

        ui.Key(KeyCode.Backspace, true);
        ui.Tick();
        // The press itself deletes at once, 26 to 25, without waiting for the delay.
        Assert.Equal(25, field.Text.Length);
        // Held through the delay: nothing more yet.
        ui.Tick(20);
        Assert.Equal(25, field.Text.Length);
        // Then one character per interval while it stays down.
        while (ui.Runtime.Clock.UnscaledTime - start < UITextInput.RepeatDelay + 10 * UITextInput.RepeatInterval)
            ui.Tick();
        var held = field.Text.Length;
        // About ten repeats bring 25 down to about 15; the range leaves room for intervals that do
        // not fall on whole frames.
        Assert.InRange(held, 14, 20);

        ui.Key(KeyCode.Backspace, false);
        ui.Tick(30);
        Assert.Equal(held, field.Text.Length);

        // A new press starts over with the delay, and the caret keys repeat the same way.
        ui.Key(KeyCode.Left, true);
        ui.Tick(60);
        ui.Key(KeyCode.Left, false);
        ui.Tick();
        field.TypeText("!");
        // The caret began at the end, at index held, so the place of the mark shows that it went
        // back by more than five characters.
        Assert.True(field.Text.IndexOf('!') < held - 5, field.Text);
    }
}
