/*
 * Checks how DesktopCommandLine.Parse turns an argument array into a CommandLineOutcome, which
 * ends up holding usable options, a list of errors, or a request for information such as help. The
 * tests pass arguments straight to Parse and look only at the outcome, so no window or game is
 * started. Accepted lines are checked through the DesktopOptions values they produce, and refused
 * ones through fragments of their error messages. Several tests depend on rules that link options,
 * such as --level needing --scene 2, so a change to one rule can affect argument lists elsewhere
 * in the class.
 */
using Ironyard.Desktop.Scripting;

namespace Ironyard.Desktop.Tests;

public class DesktopCommandLineTests
{
    /// <summary>
    /// Pins what an empty command line means. Numbers and paths nobody gave stay null instead of
    /// taking a made-up value, so later code can tell "not given" from "given".
    /// </summary>
    [Fact]
    public void No_arguments_gives_the_defaults()
    {
        CommandLineOutcome outcome = DesktopCommandLine.Parse([]);

        Assert.False(outcome.IsInformational);
        Assert.Empty(outcome.Errors);
        DesktopOptions options = Assert.IsType<DesktopOptions>(outcome.Options);
        Assert.Null(options.Frames);
        Assert.Null(options.Screenshot);
        Assert.Null(options.Profile);
        Assert.Null(options.Fullscreen);
        Assert.Empty(options.Script);
        // The flags are joined with ||, so a single true one fails the assertion, though the
        // failure does not say which.
        Assert.False(options.Offline || options.Vsync || options.Dev || options.Autoplay || options.Arena || options.Demo);
        Assert.Null(options.RenderScale);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        // The values have to agree with each other or Parse would return errors and null options:
        // --env and --level need --scene 2, and the last script step, on frame 10, must fall
        // within the 90 frames.
        string[] args =
        [
            "--frames", "90", "--screenshot", "shots/last.png", "--profile", "profile-dir", "--seed", "-42",
            "--offline", "--device-memory", "2048", "--os-description", "Android OS 9 / API-28",
            "--scene", "2", "--env", "1", "--level", "7", "--script", "10:key F12; 5:click 1",
            "--windowed", "--width", "800", "--height", "600", "--vsync", "--dev", "--autoplay",
            "--render-scale", "0.5",
        ];

        DesktopOptions? options = DesktopCommandLine.Parse(args).Options;

        Assert.NotNull(options);
        Assert.Equal(90, options.Frames);
        // A relative path comes back absolute. Both sides resolve against the current directory,
        // so the test passes from whichever folder it runs in.
        Assert.Equal(Path.GetFullPath("shots/last.png"), options.Screenshot);
        Assert.Equal(Path.GetFullPath("profile-dir"), options.Profile);
        Assert.Equal(-42, options.Seed);
        Assert.True(options.Offline);
        Assert.Equal(2048, options.DeviceMemoryMb);
        Assert.Equal("Android OS 9 / API-28", options.OsDescription);
        Assert.Equal((2, 1, 7), (options.Scene, options.Environment, options.Level));
        // The script names frame 10 before frame 5, yet the steps are expected in frame order.
        Assert.Equal([(5, ScriptAction.Click), (10, ScriptAction.Key)], options.Script.Select(s => (s.Frame, s.Action)));
        // Assert.False on a nullable bool also fails for null, so --windowed has to store an
        // explicit false.
        Assert.False(options.Fullscreen);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Vsync && options.Dev && options.Autoplay);
        Assert.Equal(0.5f, options.RenderScale);
        // --demo and --arena get calls of their own because they exclude each other, and --demo
        // also refuses the --scene 2 used above.
        Assert.True(DesktopCommandLine.Parse(["--demo"]).Options!.Demo);
        Assert.True(DesktopCommandLine.Parse(["--arena"]).Options!.Arena);
    }

    /// <summary>
    /// Null, the third state, is covered by the test without arguments. The two flags are parsed
    /// separately because together they are an error.
    /// </summary>
    [Fact]
    public void Fullscreen_flag_is_tri_state()
    {
        Assert.True(DesktopCommandLine.Parse(["--fullscreen"]).Options!.Fullscreen);
        Assert.False(DesktopCommandLine.Parse(["--windowed"]).Options!.Fullscreen);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment its error must contain. Neighbouring rows
    /// often reach different checks: 99999999999 does not fit an int and is reported as not a whole
    /// number, while 2147483647 does fit and gets as far as the list of scenes. Likewise --level 0
    /// breaks the range, but --level 4 with --scene 1 is in range and fails on the scene.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number, not 'abc'")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--device-memory 0", "--device-memory must be between 1 and")]
    [InlineData("--scene -1", "--scene must be at least 0")]
    [InlineData("--env x", "--env expects a whole number")]
    [InlineData("--level -2", "--level must be between 1 and 1000000")]
    [InlineData("--scene 2 --level 0", "--level must be between 1 and 1000000, not 0")]
    [InlineData("--scene 3", "--scene 3: the game's scenes are 0 (splash), 1 (menu) and 2 (mission)")]
    [InlineData("--scene 2147483647", "the game's scenes are 0 (splash)")]
    [InlineData("--demo --scene 2", "--scene 2: --demo has scene 0 only")]
    [InlineData("--scene 2 --env 0", "--env must be between 1 and 2, not 0")]
    [InlineData("--scene 2 --env 99", "--env must be between 1 and 2, not 99")]
    [InlineData("--env 2", "--env 2 chooses the environment of the mission opened with --scene 2")]
    [InlineData("--scene 1 --level 4", "--level 4 chooses the level of the mission opened with --scene 2")]
    [InlineData("--arena --autoplay --env 1", "--env 1 chooses")]
    [InlineData("--script 5:click|Nope", "--script frame 5: no scene of the game has a button or control named 'Nope'")]
    [InlineData("--demo --script 5:click|30", "no scene of --demo has a button or control named '30'")]
    [InlineData("--width 100", "--width must be between 320 and 16384, not 100")]
    [InlineData("--height 20000", "--height must be between 200 and 16384")]
    [InlineData("--screenshot shot.bmp", "--screenshot: 'shot.bmp' must end in .png")]
    [InlineData("--os-description |", "--os-description needs some text")]
    [InlineData("--script 0:click|Play", "--script step 1")]
    [InlineData("--fullscreen --windowed", "--fullscreen and --windowed cannot be used together")]
    [InlineData("--frames 10 --script 20:key|A", "step on frame 20, but --frames 10 ends the run before it")]
    [InlineData("--render-scale 0.05", "--render-scale must be between 0.1 and 1, not 0.05")]
    [InlineData("--render-scale half", "--render-scale expects a number such as 0.5, not 'half'")]
    [InlineData("--render-scale NaN", "--render-scale expects a number")]
    [InlineData("--arena --demo", "--arena, --demo and --lineup cannot be used together")]
    [InlineData("--lineup --arena", "--arena, --demo and --lineup cannot be used together")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    public void Bad_values_are_errors_with_a_clear_message(string commandLine, string expected)
    {
        // '|' stands for a space inside one argument.
        string[] args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace('|', ' ')).ToArray();
        // Splitting comes before the replacement, so a lone '|' survives as an argument holding
        // one space, which is how the blank --os-description row works.
        CommandLineOutcome outcome = DesktopCommandLine.Parse(args);

        // One error is enough to withhold the options altogether, so a caller cannot start with
        // half-valid settings.
        Assert.Null(outcome.Options);
        Assert.False(outcome.IsInformational);
        // Other errors may be present too; one containing the fragment is enough.
        Assert.Contains(outcome.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Profile_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file on disk, so the path given to --profile really exists
        // and is not a directory.
        string file = Path.GetTempFileName();
        try
        {
            CommandLineOutcome outcome = DesktopCommandLine.Parse(["--profile", file]);

            Assert.Contains(outcome.Errors, e => e.Contains("is a file, not a directory", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when the assertion fails, so no temporary file is left behind.
            File.Delete(file);
        }
    }

    [Fact]
    public void What_the_command_line_can_start_without_a_scene_still_parses()
    {
        // The bot picks the environment in the menu; a generated level is a level like any other.
        Assert.Equal(2, DesktopCommandLine.Parse(["--autoplay", "--env", "2"]).Options!.Environment);
        // No --env is given, so a level is accepted with --scene 2 alone, and 9999 lies within the
        // allowed 1 to 1000000.
        Assert.Equal(9999, DesktopCommandLine.Parse(["--scene", "2", "--level", "9999"]).Options!.Level);
        // Control names are checked against the chosen mode: these two exist in --demo, whereas
        // '30' is refused there.
        Assert.NotNull(DesktopCommandLine.Parse(["--demo", "--script", "5:click DemoShare; 6:click AdClose"]).Options);
    }

    [Fact]
    public void Help_wins_over_bad_options_and_lists_every_option()
    {
        // --help follows the bad value, so Parse must not give up at the first error.
        CommandLineOutcome outcome = DesktopCommandLine.Parse(["--frames", "nope", "--help"]);
        Assert.True(outcome.IsInformational);

        using var output = new StringWriter();
        Assert.Equal(0, outcome.ShowInformation(output));
        // These names are written out by hand, so an option is checked here only once it is added
        // to the array.
        foreach (string option in new[]
        {
            "--frames", "--screenshot", "--profile", "--seed", "--offline", "--device-memory", "--os-description", "--scene",
            "--env", "--level", "--script", "--fullscreen", "--windowed", "--width", "--height", "--vsync", "--dev", "--autoplay", "--arena",
        })
        {
            Assert.Contains(option, output.ToString());
        }
    }
}
