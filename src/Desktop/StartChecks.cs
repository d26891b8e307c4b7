using Ironyard.Desktop.Scripting;

namespace Ironyard.Desktop;

/// <summary>
/// The checks of the command line that need the file system: the profile folder and every file the
/// run will write must be usable before the window opens, not found wanting at the end of the run.
/// </summary>
public static class StartChecks
{
    /// <summary>What stands in the way, one message a problem; empty when everything is usable.</summary>
    public static List<string> Problems(DesktopOptions options)
    {
        var problems = new List<string>();
        if (options.Profile is string profile && DirectoryProblem(profile) is { } why)
        {
            problems.Add($"--profile {profile}: the settings cannot be kept there ({why}).");
        }

        CheckFile("--screenshot", options.Screenshot, problems);
        CheckFile("--frame-report", options.FrameReport, problems);
        CheckFile("--capture-draws", options.CaptureDraws, problems);
        foreach (ScriptStep step in options.Script)
        {
            if (step.Action == ScriptAction.Shot)
            {
                CheckFile($"--script frame {step.Frame} shot", step.Argument, problems);
            }
        }

        return problems;
    }

    private static void CheckFile(string option, string? path, List<string> problems)
    {
        if (path is not null && FileProblem(path) is { } why)
        {
            problems.Add($"{option} {path}: cannot be written ({why}).");
        }
    }

    /// <summary>Makes the folder (as the game would) and writes a scratch file into it; the reason when that fails.</summary>
    public static string? DirectoryProblem(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, $".ironyard-write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Reason(ex, directory);
        }
    }

    /// <summary>Whether the file can be written where it is named: its folder made, an existing file left as it was.</summary>
    public static string? FileProblem(string file)
    {
        try
        {
            string? folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(file))
            {
                using (new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }

                return null;
            }

            using (new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Reason(ex, file);
        }
    }

    /// <summary>Says what is wrong in the player's terms: the part of the path that is in the way.</summary>
    private static string Reason(Exception ex, string path)
    {
        if (ex is PathTooLongException || (ex is IOException && ex.Message.Contains("too long", StringComparison.OrdinalIgnoreCase)))
        {
            return "a name in it is longer than the file system allows";
        }

        // The nearest part of the path that exists tells a file in the way from a place that takes no files.
        string? existing = Path.GetDirectoryName(path);
        while (!string.IsNullOrEmpty(existing) && !Directory.Exists(existing) && !File.Exists(existing))
        {
            existing = Path.GetDirectoryName(existing);
        }

        if (!string.IsNullOrEmpty(existing) && File.Exists(existing))
        {
            return $"{existing} is a file, not a folder";
        }

        if (ex is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        return ex is DirectoryNotFoundException or FileNotFoundException && !string.IsNullOrEmpty(existing)
            ? $"{existing} does not take new files"
            : ex.Message.TrimEnd('.');
    }
}
