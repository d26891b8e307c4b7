/*
 * Starts the game through GameProcess.Run and judges it from outside, by exit code, the two output
 * streams and the log file. Exit code 0 stands for help, 2 for bad options and 1 for a window that
 * could not open.
 */
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests;

/// <summary>The built executable, before any window: these run on every machine.</summary>
public class GameProcessTests
{
    [Fact]
    public void Bad_options_exit_with_code_2_and_a_message_not_a_stack_trace()
    {
        // Three separate mistakes go into one run, and each must be named in the same error
        // output.
        GameRun run = GameProcess.Run(["--frames", "soon", "--script", "5:dance", "--width", "12"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("ironyard: --frames expects a whole number, not 'soon'.", run.StandardError);
        Assert.Contains("unknown action 'dance'", run.StandardError);
        Assert.Contains("--width must be between", run.StandardError);
        Assert.Contains("--help", run.StandardError);
        // .NET starts each stack frame with "   at ", so its absence shows that no trace was
        // printed.
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.DoesNotContain("Exception", run.StandardError);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_cleanly()
    {
        GameRun run = GameProcess.Run(["--help"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot <FILE>", run.StandardOutput);
        Assert.Contains("--script <STEPS>", run.StandardOutput);
    }

    [SkippableFact]
    public void Without_a_display_the_game_explains_itself_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display check is Linux-only");
        using var temp = new TempDirectory();

        // Blanking both display variables makes the window fail even on a machine with a desktop.
        // XDG_STATE_HOME moves the log into the temporary folder, where the last assertion reads
        // it.
        GameRun run = GameProcess.Run(
            ["--frames", "5", "--profile", temp.Combine("profile")],
            new Dictionary<string, string?> { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty, ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("could not open the game window: no X display", run.StandardError);
        Assert.Contains("could not open the game window", File.ReadAllText(temp.Combine("state", "ironyard", "ironyard.log")));
    }
}
