using Ironyard.Desktop.Platform;

namespace Ironyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOutcome outcome = DesktopCommandLine.Parse(args);
        if (outcome.IsInformational)
        {
            return outcome.ShowInformation(Console.Out);
        }

        if (outcome.Options is not DesktopOptions options)
        {
            foreach (string error in outcome.Errors)
            {
                Console.Error.WriteLine($"ironyard: {error}");
            }

            Console.Error.WriteLine("Run 'ironyard --help' to see the options.");
            return DesktopCommandLine.ExitBadUsage;
        }

        DesktopPaths paths = DesktopPaths.FromEnvironment(options.Profile);
        using var log = new FileLog(paths.LogFile, Console.Error);
        log.Info($"Ironyard starting; data in {paths.DataDirectory}, log in {log.FilePath ?? "standard error only"}");
        try
        {
            return new Host(options, paths, log).Run();
        }
        catch (Exception ex)
        {
            // Last line of defence: the player gets a reason, the log gets the whole story.
            log.Error($"Ironyard stopped on an unexpected error: {ex}");
            return 1;
        }
    }
}
