/*
 * Pins down the script language that drives the game by frame number: steps written as
 * "frame:action argument" and parted by semicolons. The tests hand text to ScriptParser.TryParse
 * and look at its two results, the steps when it succeeds and the error messages when it fails.
 * They cover the accepted forms, the order steps come back in, and the wording that tells a
 * script's writer which step is wrong and why.
 */
using Ironyard.Desktop.Scripting;
using Raylib_cs;

namespace Ironyard.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void Reads_every_action_with_its_argument()
    {
        // The untidy spacing, the capitals in KEY and the closing semicolon are deliberate: none
        // of them may add a step or an error.
        bool ok = ScriptParser.TryParse(
            " 30:click Play ; 31:click \"Gun Shop\"; 40:key escape; 41:key 1; 42:KEY Esc; 50:point 640 360.5; 60:shot out/menu.png;",
            out var steps, out var errors);

        Assert.True(ok, string.Join("\n", errors));
        // Arguments come back normalised: "1" becomes One, "Esc" becomes Escape, quotes are
        // stripped, and the shot's path is made absolute from the current directory.
        Assert.Equal(
            [
                new ScriptStep(30, ScriptAction.Click, "Play"),
                new ScriptStep(31, ScriptAction.Click, "Gun Shop"),
                new ScriptStep(40, ScriptAction.Key, "Escape") { Key = KeyboardKey.Escape },
                new ScriptStep(41, ScriptAction.Key, "One") { Key = KeyboardKey.One },
                new ScriptStep(42, ScriptAction.Key, "Escape") { Key = KeyboardKey.Escape },
                new ScriptStep(50, ScriptAction.Point, "640 360.5") { Point = new Vector2(640, 360.5f) },
                new ScriptStep(60, ScriptAction.Shot, Path.GetFullPath("out/menu.png")),
            ],
            steps);
    }

    [Fact]
    public void Sorts_by_frame_and_keeps_written_order_within_a_frame()
    {
        // Ties must keep their written order, so the names run against the alphabet: sorting by
        // argument as well would put First before Second and A before B.
        Assert.True(ScriptParser.TryParse("20:key B; 10:click Second; 20:key A; 10:click First", out var steps, out _));

        Assert.Equal(["Second", "First", "B", "A"], steps.Select(s => s.Argument));
        Assert.Equal([10, 10, 20, 20], steps.Select(s => s.Frame));
    }

    /// <summary>
    /// Two rows guard against .NET's lenient parsing: Enum.TryParse takes "12" as a raw value, and
    /// float parsing accepts "NaN", which a plain "less than zero" test lets through.
    /// </summary>
    [Theory]
    [InlineData("", "no steps")]
    [InlineData(" ; ;", "no steps")]
    [InlineData("click Play", "missing ':'")]
    [InlineData(":click Play", "frame number is missing")]
    [InlineData("ten:click Play", "'ten' is not a whole number")]
    [InlineData("0:click Play", "frames count from 1")]
    [InlineData("-3:key A", "frames count from 1")]
    [InlineData("5:", "action is missing")]
    [InlineData("5:jump", "unknown action 'jump'")]
    [InlineData("5:click", "click needs the name")]
    [InlineData("5:click \"\"", "click needs the name")]
    [InlineData("5:click \"Gun Shop", "the quote opened in \"Gun Shop is never closed")]
    [InlineData("5:click 'Gun Shop", "is never closed")]
    [InlineData("5:click \"Gun\" Shop", "' Shop' follows the closing quote")]
    [InlineData("5:click Gun\"Shop", "must open the name and close it")]
    [InlineData("5:shot \"out.png", "is never closed")]
    [InlineData("5:key", "key needs a key name")]
    [InlineData("5:key Ctrl A", "one key name")]
    [InlineData("5:key Hyper", "unknown key 'Hyper'")]
    [InlineData("5:key 12", "unknown key '12'")]
    [InlineData("5:point 10", "two numbers")]
    [InlineData("5:point 10 20 30", "two numbers")]
    [InlineData("5:point ten 20", "non-negative numbers")]
    [InlineData("5:point -1 20", "non-negative numbers")]
    [InlineData("5:point NaN 20", "non-negative numbers")]
    [InlineData("5:shot", "shot needs a file name")]
    [InlineData("5:shot menu.jpg", "must end in .png")]
    public void Rejects_malformed_steps_with_a_reason(string script, string expected)
    {
        Assert.False(ScriptParser.TryParse(script, out var steps, out var errors));

        // A failed parse hands back an empty list, not null.
        Assert.Empty(steps);
        // Exactly one message per fault, even for a script with no steps at all.
        string error = Assert.Single(errors);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Reports_every_bad_step_by_number_not_just_the_first()
    {
        Assert.False(ScriptParser.TryParse("1:click Play; 2:fly; 3:key A; x:shot a.png", out _, out var errors));

        // Good steps still use up a number: steps 1 and 3 parse, so the faults are reported as 2
        // and 4, in written order and with the spaces round them trimmed.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("step 2 \"2:fly\"", errors[0]);
        Assert.StartsWith("step 4 \"x:shot a.png\"", errors[1]);
    }
}
