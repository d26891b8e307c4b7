/*
 * Starts the game as a separate process with chosen arguments and environment, then judges it by
 * exit code, standard output and standard error. The runs are meant to end before a window opens:
 * on bad options, on a help request, or on a display that is missing or refuses connections. Where
 * a run could reach its profile or log, both are pointed into a temporary folder, which also lets
 * a test read the log afterwards or check that none was begun.
 */
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests;

/// <summary>The built executable, before any window: these run on every machine.</summary>
public class GameProcessTests
{
    [Fact]
    public void Bad_options_exit_with_code_2_and_a_message_not_a_stack_trace()
    {
        // Three unrelated mistakes go into one run: a word for a number, an unknown script action
        // and a width out of range. All three messages are expected below, so parsing that stopped
        // at the first mistake would fail here.
        GameRun run = GameProcess.Run(["--frames", "soon", "--script", "5:dance", "--width", "12"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("ironyard: --frames expects a whole number, not 'soon'.", run.StandardError);
        Assert.Contains("unknown action 'dance'", run.StandardError);
        Assert.Contains("--width must be between", run.StandardError);
        Assert.Contains("--help", run.StandardError);
        // Frames of a .NET stack trace are printed with three spaces and "at", so this catches a
        // trace even where the word Exception is missing.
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

        // Both display variables are overridden, or the child would inherit a working display from
        // the machine that runs the tests. XDG_STATE_HOME moves the log to the folder it is read
        // from below.
        GameRun run = GameProcess.Run(
            ["--frames", "5", "--profile", temp.Combine("profile")],
            new Dictionary<string, string?> { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty, ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.Equal(ExitCodes.NoWindow, run.ExitCode);
        Assert.Contains("could not open the game window: no X display", run.StandardError);
        Assert.Contains("could not open the game window", File.ReadAllText(temp.Combine("state", "ironyard", "ironyard.log")));
    }

    [SkippableFact]
    public void A_display_that_never_answers_is_tried_for_a_few_seconds_then_explained()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display check is Linux-only");
        using var temp = new TempDirectory();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // No server listens on this display number: every connection is refused.
        GameRun run = GameProcess.Run(
            ["--frames", "5", "--profile", temp.Combine("profile")],
            new Dictionary<string, string?> { ["DISPLAY"] = ":59871", ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.Equal(ExitCodes.NoWindow, run.ExitCode);
        Assert.Contains("the X display ':59871' did not answer; trying again", run.StandardError);
        Assert.Contains("could not open the game window: the X display ':59871' did not answer (7 tries", run.StandardError);
        Assert.DoesNotContain("GLFW", run.StandardError);
        // Only a lower bound is checked: the clock also counts process start-up, which varies
        // between machines.
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(3), $"gave up after {clock.Elapsed.TotalSeconds:0.0} s, before the backoff ran out");
    }

    [Fact]
    public void Options_that_need_the_file_system_are_checked_before_the_window()
    {
        using var temp = new TempDirectory();
        // A plain file stands where a parent folder is needed, so nothing can be created below it.
        // That fails for every user, root included, which removing permissions would not.
        string file = temp.Combine("a-file");
        File.WriteAllText(file, "in the way");

        // No display is needed: every one of these stops before a window is asked for.
        GameRun run = GameProcess.Run(
            ["--profile", Path.Combine(file, "profile"), "--screenshot", Path.Combine(file, "end.png"), "--frame-report", "/proc/ironyard-report.json",
             "--script", $"1:shot {Path.Combine(file, "one.png")}"],
            new Dictionary<string, string?> { ["DISPLAY"] = string.Empty, ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.Equal(ExitCodes.BadUsage, run.ExitCode);
        Assert.Contains($"ironyard: --profile {Path.Combine(file, "profile")}: the settings cannot be kept there ({file} is a file, not a folder).", run.StandardError);
        Assert.Contains($"ironyard: --screenshot {Path.Combine(file, "end.png")}: cannot be written ({file} is a file, not a folder).", run.StandardError);
        Assert.Contains("ironyard: --frame-report /proc/ironyard-report.json: cannot be written (/proc does not take new files).", run.StandardError);
        Assert.Contains("ironyard: --script frame 1 shot", run.StandardError);
        Assert.DoesNotContain("could not open the game window", run.StandardError);
        // The log goes below this folder, so its absence shows that the checks ran before logging
        // began.
        Assert.False(Directory.Exists(temp.Combine("state")), "the game got as far as its log before stopping");
    }
}
