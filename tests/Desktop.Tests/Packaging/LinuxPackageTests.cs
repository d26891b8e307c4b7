/*
 * Runs the whole path from build script to running game: package, unpack, install under a private
 * prefix, read the menu entry, then start the program it names. Each step uses the files left by
 * the one before, and the output goes into one temporary folder, so the order is fixed. Run starts
 * every external program and fails the test on a timeout or a non-zero exit code. The last step
 * takes a screenshot and counts its colours to show that the installed game really drew its menu.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests.Packaging;

/// <summary>
/// Builds the Linux package the way the README says, installs it as a player would and starts the
/// game from its menu entry's command line, from a folder that has nothing to do with the game.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class LinuxPackageTests
{
    /// <summary>
    /// The desktop entry, the icon and the metainfo file all carry this id, and the entry and
    /// metainfo refer to each other's world by it, so it must match the names the installer uses.
    /// </summary>
    private const string Id = "org.ironyard.Ironyard";

    [SkippableFact]
    public void The_package_installs_a_menu_entry_that_starts_the_game_from_anywhere()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux package is built and started on Linux");
        DisplayRequirement.SkipUnlessAvailable();
        string root = GameProcess.RepositoryRoot() ?? throw new InvalidOperationException("not inside the checkout");
        using var temp = new TempDirectory();

        // IRONYARD_DIST sends the archive to the temporary folder, so the search below cannot pick
        // up one from an earlier build. The long limit allows for a full publish.
        Run("bash", [Path.Combine(root, "tools", "package"), "linux-x64"], root, new() { ["IRONYARD_DIST"] = temp.Combine("dist") }, TimeSpan.FromMinutes(15));
        string archive = Assert.Single(Directory.GetFiles(temp.Combine("dist"), "ironyard-*-linux-x64.tar.gz"));
        Directory.CreateDirectory(temp.Combine("unpacked"));
        Run("tar", ["-xzf", archive, "-C", temp.Combine("unpacked")], temp.Path);
        // The archive must unpack into a single top-level folder; loose files or a second folder
        // would break this step or the install.
        string unpacked = Assert.Single(Directory.GetDirectories(temp.Combine("unpacked")));
        string prefix = temp.Combine("prefix");
        Run("sh", [Path.Combine(unpacked, "install.sh"), prefix], temp.Path);

        // The menu entry names the installed game by its full path and an icon that is installed.
        string entry = File.ReadAllText(Path.Combine(prefix, "share", "applications", Id + ".desktop"));
        string exec = ExecLine().Match(entry).Groups[1].Value;
        // A menu starts programs from a folder of its own choosing, so a relative path would work
        // only by luck.
        Assert.True(Path.IsPathFullyQualified(exec), $"Exec={exec} is not a full path");
        Assert.Contains($"Icon={Id}", entry);
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", Id + ".png")), "the icon is not installed");
        Assert.Contains($"<launchable type=\"desktop-id\">{Id}.desktop</launchable>", File.ReadAllText(Path.Combine(prefix, "share", "metainfo", Id + ".metainfo.xml")));

        string version = Run(exec, ["--version"], temp.Path).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+", version);

        // Started from elsewhere, with a screenshot named relative to that folder.
        string elsewhere = Directory.CreateDirectory(temp.Combine("elsewhere")).FullName;
        // The screenshot name is relative and the working folder is not the game's, so the file is
        // found below only if the game resolves the name against the folder it was started from.
        Run(exec, ["--scene", "1", "--frames", "60", "--screenshot", "menu.png", "--profile", temp.Combine("profile")], elsewhere,
            new() { ["XDG_STATE_HOME"] = temp.Combine("state") });
        var image = PngImage.Load(Path.Combine(elsewhere, "menu.png"));
        var colours = new HashSet<int>();
        // Every second pixel in both directions is read, a quarter of the image, which is enough
        // to count colours.
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Packs the three channels into one number so that the set can compare colours:
                // (1, 2, 3) becomes 65536 + 512 + 3 = 66051.
                colours.Add(r << 16 | g << 8 | b);
            }
        }

        Assert.True(colours.Count > 200, $"the packaged game's menu looks blank: {colours.Count} colours");
    }

    /// <summary>Runs a program to its end and returns its output; anything but exit 0 fails the test with what it said.</summary>
    private static string Run(string program, string[] args, string directory, Dictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // These are added to the inherited environment, replacing variables of the same name; null
        // means no changes.
        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        // Both streams are read while the program runs. If they were read only after it ended, a
        // full pipe would block the program and the wait would time out.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            // The whole tree is killed because a script such as the package build starts programs
            // of its own, which would otherwise live on.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish in time");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output.Result}\n{error.Result}");
        return output.Result;
    }

    /// <summary>
    /// The quotes around the path are optional and stay out of the group, because the value is
    /// started directly and no shell would strip them. For Exec="/opt/ironyard" the group is
    /// /opt/ironyard.
    /// </summary>
    [GeneratedRegex(@"^Exec=""?([^""\n]+)""?\s*$", RegexOptions.Multiline)]
    private static partial Regex ExecLine();
}
