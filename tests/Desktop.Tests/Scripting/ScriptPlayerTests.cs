/*
 * Checks how a script is played back. The caller passes the current frame number to TakeDue, which
 * returns the steps due by then that it has not returned before, and Finished turns true once none
 * are left.
 */
using Ironyard.Desktop.Scripting;

namespace Ironyard.Desktop.Tests.Scripting;

public class ScriptPlayerTests
{
    [Fact]
    public void Hands_out_each_step_once_on_its_frame_and_catches_up_after_skipped_frames()
    {
        // The step for frame 5 is listed first to show that the player orders by frame itself; a
        // and b share frame 2 and keep their order.
        var player = new ScriptPlayer(
        [
            new ScriptStep(5, ScriptAction.Click, "late"),
            new ScriptStep(2, ScriptAction.Click, "a"),
            new ScriptStep(2, ScriptAction.Click, "b"),
            new ScriptStep(3, ScriptAction.Click, "c"),
            new ScriptStep(4, ScriptAction.Click, "d"),
        ]);

        Assert.Empty(Names(player.TakeDue(1)));
        Assert.Equal(["a", "b"], Names(player.TakeDue(2)));
        Assert.Empty(Names(player.TakeDue(2)));

        // Frame 3 never came: its step must not be lost.
        Assert.Equal(["c", "d"], Names(player.TakeDue(4)));
        Assert.False(player.Finished);
        // Frame 9 is past the step's frame 5: due means at or before the given frame, not equal to
        // it.
        Assert.Equal(["late"], Names(player.TakeDue(9)));
        Assert.True(player.Finished);
        Assert.Empty(Names(player.TakeDue(10)));
    }

    private static string[] Names(ReadOnlySpan<ScriptStep> steps)
    {
        // A span is not an IEnumerable, so LINQ cannot pick out the names and a loop copies them
        // into an array.
        var names = new string[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            names[i] = steps[i].Argument;
        }

        return names;
    }
}
