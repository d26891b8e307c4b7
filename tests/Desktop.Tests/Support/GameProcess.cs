using System.Diagnostics;

namespace Ironyard.Desktop.Tests.Support;

/// <summary>Runs the real built game (ironyard.dll from the Desktop project's output) as a child process.</summary>
public static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>Runs the game to its end.</summary>
    public static GameRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) => RunOnce(args, environment);

    private static GameRun RunOnce(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Somewhere that is not the game's folder: the game must not care where it is started.
            WorkingDirectory = System.IO.Path.GetTempPath(),
        };
        start.ArgumentList.Add(GameDll());
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (environment is not null)
        {
            foreach ((string name, string? value) in environment)
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s");
        }

        return new GameRun(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The checkout the tests were built from (the folder with Ironyard.sln), or null outside one.</summary>
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ironyard.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The Desktop project's own build output, same configuration as these tests.</summary>
    public static string GameDll()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        string framework = testOutput.Name;
        string configuration = testOutput.Parent?.Name ?? "Debug";
        for (DirectoryInfo? dir = testOutput; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ironyard.sln")))
            {
                string dll = System.IO.Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, framework, "ironyard.dll");
                Assert.True(File.Exists(dll), $"the game is not built: {dll} is missing");
                return dll;
            }
        }

        // Outside the source tree (copied test output): the reference copy beside the tests still runs.
        string beside = System.IO.Path.Combine(AppContext.BaseDirectory, "ironyard.dll");
        Assert.True(File.Exists(beside), $"ironyard.dll not found near {AppContext.BaseDirectory}");
        return beside;
    }

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts: the same runtime the tests run on.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
