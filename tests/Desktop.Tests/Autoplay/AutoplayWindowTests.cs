/*
 * Runs the game as a separate process with --autoplay and judges it by its exit code and log file.
 * Profile and state both live in a temporary directory, so nothing carries over between runs. The
 * test is skipped where no display is available.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests.Autoplay;

/// <summary>--autoplay in a real window: the bot starts the mission handed over on the command line, fights it and wins it.</summary>
[Collection(WindowCollection.Name)]
public class AutoplayWindowTests
{
    [SkippableFact]
    public void Autoplay_wins_the_first_industrial_level_in_a_window()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        var state = temp.Combine("state");
        var args = new List<string>
        {
            "--autoplay", "--scene", "2", "--env", "1", "--level", "1", "--frames", "600", "--seed", "5",
            "--width", "640", "--height", "360", "--profile", temp.Combine("profile"),
        };
        // XDG_STATE_HOME decides where the game writes its log, which is read back from this
        // directory below.
        GameRun run = GameProcess.Run(args, new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        var log = File.ReadAllText(Path.Combine(state, "ironyard", "ironyard.log"));

        Assert.Contains("autoplay: the game plays itself", log);
        // Group 1 captures the kill count, checked below to be above zero.
        var won = Regex.Match(log, @"autoplay: Industrial level 1 \(HandBuilt\) won \(won\) after \d+ s: (\d+) kills");
        Assert.True(won.Success, "no won mission in the log:\n" + Tail(log));
        Assert.True(int.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture) > 0, won.Value);
        // [1-9]\d* rejects a zero count, so "0 won" fails.
        Assert.Matches(@"autoplay: [1-9]\d* missions finished, [1-9]\d* won", log);
        Assert.DoesNotContain("ERROR", log);
    }

    private static string Tail(string log) => log.Length > 3000 ? log[^3000..] : log;
}
