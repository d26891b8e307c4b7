using Ironyard.Desktop.Audio;
using Ironyard.Desktop.Hosting;
using Ironyard.Desktop.Platform;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio.Synth;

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
            // What runs: the game's scenes when the game has them, the kit arena for --arena, else the demo yard.
            SceneSource scenes = SceneSources.Choose(options, log);
            return new Host(options, paths, log, scenes, SoundLibraryAudio(log)).Run();
        }
        catch (Exception ex)
        {
            // Last line of defence: the player gets a reason, the log gets the whole story.
            log.Error($"Ironyard stopped on an unexpected error: {ex}");
            return 1;
        }
    }

    /// <summary>The game's synthesised effects, music and voice files, as the audio backend wants them.</summary>
    private static GameAudio SoundLibraryAudio(ILog log)
    {
        var library = new SoundLibrary(log);
        return new GameAudio(
            asset => library.TryGet(asset, out var sound) ? new PcmSound(sound.Samples, sound.Channels, sound.SampleRate) : null,
            library.RegisterAll);
    }
}
