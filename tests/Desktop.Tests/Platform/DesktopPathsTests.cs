/*
 * Checks where DesktopPaths.Resolve puts settings, screenshots and the log. The variable lookup
 * and the home folder are passed in as arguments, so the tests never depend on the real
 * environment of the machine.
 */
using Ironyard.Desktop.Platform;

namespace Ironyard.Desktop.Tests.Platform;

public class DesktopPathsTests
{
    /// <summary>
    /// In the third row relative/data is ignored and the path under home is used, because only
    /// absolute XDG paths count. In the last row the profile replaces the data folder outright,
    /// with no "ironyard" level below it, while the log stays in the state folder.
    /// </summary>
    [SkippableTheory]
    // XDG data, XDG state, profile -> settings file, log file
    [InlineData(null, null, null, "/home/ann/.local/share/ironyard/settings.json", "/home/ann/.local/state/ironyard/ironyard.log")]
    [InlineData("/xdg/data", "/xdg/state", null, "/xdg/data/ironyard/settings.json", "/xdg/state/ironyard/ironyard.log")]
    [InlineData("relative/data", "", null, "/home/ann/.local/share/ironyard/settings.json", "/home/ann/.local/state/ironyard/ironyard.log")]
    [InlineData("/xdg/data", "/xdg/state", "/games/profile", "/games/profile/settings.json", "/xdg/state/ironyard/ironyard.log")]
    public void Follows_the_xdg_rules_and_the_profile_override(string? dataHome, string? stateHome, string? profile, string settings, string log)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the expected paths are written Unix-style");
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_STATE_HOME"] = stateHome };

        DesktopPaths paths = DesktopPaths.Resolve(profile, name => variables.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(settings, paths.SettingsFile);
        Assert.Equal(log, paths.LogFile);
        Assert.Equal(Path.Combine(paths.DataDirectory, "screenshots"), paths.ScreenshotDirectory);
    }

    [Fact]
    public void Missing_home_still_gives_usable_absolute_paths()
    {
        // With no variables and no home there is nothing to build on, yet the results must not
        // depend on the working directory at the time of use.
        DesktopPaths paths = DesktopPaths.Resolve(null, _ => null, string.Empty);

        Assert.True(Path.IsPathFullyQualified(paths.SettingsFile));
        Assert.True(Path.IsPathFullyQualified(paths.LogFile));
    }
}
