namespace Ironyard.Desktop.Platform;

/// <summary>
/// Where the game keeps its files, following the XDG base-directory rules:
/// data (settings, screenshots) under $XDG_DATA_HOME/ironyard, the log under $XDG_STATE_HOME/ironyard.
/// </summary>
public sealed class DesktopPaths
{
    public const string AppFolder = "ironyard";

    public DesktopPaths(string dataDirectory, string stateDirectory)
    {
        DataDirectory = dataDirectory;
        StateDirectory = stateDirectory;
    }

    /// <summary>The settings store's directory: --profile when given.</summary>
    public string DataDirectory { get; }

    public string StateDirectory { get; }

    public string SettingsFile => Path.Combine(DataDirectory, "settings.json");

    public string LogFile => Path.Combine(StateDirectory, "ironyard.log");

    public string ScreenshotDirectory => Path.Combine(DataDirectory, "screenshots");

    public static DesktopPaths FromEnvironment(string? profile) =>
        Resolve(profile, System.Environment.GetEnvironmentVariable, System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile));

    /// <param name="profile">Absolute directory from --profile, or null.</param>
    /// <param name="getVariable">Reads an environment variable (a seam for tests).</param>
    /// <param name="home">The user's home directory; may be empty on odd service accounts.</param>
    public static DesktopPaths Resolve(string? profile, Func<string, string?> getVariable, string home)
    {
        if (string.IsNullOrEmpty(home))
        {
            // No home at all: keep going in the temp folder rather than refuse to start.
            home = Path.Combine(Path.GetTempPath(), AppFolder + "-home");
        }

        string data = profile ?? Path.Combine(BaseDirectory(getVariable("XDG_DATA_HOME"), home, ".local", "share"), AppFolder);
        string state = Path.Combine(BaseDirectory(getVariable("XDG_STATE_HOME"), home, ".local", "state"), AppFolder);
        return new DesktopPaths(data, state);
    }

    private static string BaseDirectory(string? variable, string home, string first, string second) =>
        // The XDG rules say a relative value is invalid and must be ignored.
        !string.IsNullOrEmpty(variable) && Path.IsPathFullyQualified(variable)
            ? variable
            : Path.Combine(home, first, second);
}
