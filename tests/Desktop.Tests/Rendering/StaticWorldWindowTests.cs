using System.Text.RegularExpressions;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests.Rendering;

/// <summary>
/// The menu's yard is hidden while a panel over it is up and shown again after: the way back must not
/// merge the yard again nor bake its light again (each was a frame of 60 to 120 ms and a full collection).
/// </summary>
[Collection(WindowCollection.Name)]
public class StaticWorldWindowTests
{
    [SkippableFact]
    public void Leaving_the_main_menu_and_coming_back_reuses_the_merged_yard_and_its_light()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        // Save the fresh profile, then twice: the grounds (the yard hides), back to the main menu (it shows).
        var run = GameProcess.Run(["--scene", "1", "--frames", "320", "--width", "640", "--height", "360", "--windowed", "--seed", "1",
            "--profile", temp.Combine("profile"), "--script", "30:click 30; 80:click 1; 130:click 6; 190:click 1; 240:click 6"],
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain("no button named", run.StandardError);
        var merges = Regex.Matches(run.StandardError, @"static world merged into (\d+) pieces");
        var bakes = Regex.Matches(run.StandardError, "sun shadows and ground occlusion baked in");
        Assert.True(merges.Count == 1, $"the yard was merged {merges.Count} times:\n{run.StandardError}");
        Assert.True(int.Parse(merges[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(bakes.Count == 1, $"the yard's light was baked {bakes.Count} times:\n{run.StandardError}");
    }
}
