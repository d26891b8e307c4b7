using Ironyard.Desktop.Audio;
using Ironyard.Desktop.Hosting;
using Ironyard.Desktop.Platform;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Menu;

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

        WarmSoundEffects();
        DesktopPaths paths = DesktopPaths.FromEnvironment(options.Profile);
        using var log = new FileLog(paths.LogFile, Console.Error);
        log.Info($"Ironyard starting; data in {paths.DataDirectory}, log in {log.FilePath ?? "standard error only"}");
        try
        {
            // What runs: the game's scenes when the game has them, the kit arena for --arena, else the demo yard.
            SceneSource scenes = SceneSources.Choose(options, log);
            HandOverFromCommandLine(options, log);
            MainMenuManager.DeveloperMode = options.Dev;
            return new Host(options, paths, log, scenes, SoundLibraryAudio()).Run();
        }
        catch (Exception ex)
        {
            // Last line of defence: the player gets a reason, the log gets the whole story.
            log.Error($"Ironyard stopped on an unexpected error: {ex}");
            return 1;
        }
    }

    /// <summary>
    /// --env and --level stand in for the menu's choice when a mission is opened directly (--scene 2).
    /// Values the game can't use are left to its own fallbacks (it logs and plays level 1).
    /// </summary>
    private static void HandOverFromCommandLine(DesktopOptions options, ILog log)
    {
        if (options.Environment is { } env)
        {
            if (env is 1 or 2)
                MainMenuManager.SelectedEnv = env;
            else
                log.Warn($"--env {env}: environments are 1 (Industrial) and 2 (Dust); the scene's default is used");
        }
        if (options.Level is { } level)
        {
            if (level >= 1)
                MainMenuManager.currentLevelFromMainMenu = level;
            else
                log.Warn($"--level {level}: levels count from 1; the scene's default is used");
        }
    }

    /// <summary>
    /// Synthesising the sound effects takes a tenth of a second that the first frame does not need:
    /// a worker makes them while the window opens and the fonts load, and the host finds them ready.
    /// </summary>
    private static void WarmSoundEffects() => Task.Run(static () =>
    {
        var library = GameSounds.Library;
        foreach (var name in SoundNames.Effects)
        {
            library.Get(name);
        }
    });

    /// <summary>The game's synthesised effects, music and voice files, as the audio backend wants them.</summary>
    private static GameAudio SoundLibraryAudio()
    {
        // One library per process: the game's sound manager registers the same clips from it.
        var library = GameSounds.Library;
        return new GameAudio(
            asset => library.TryGet(asset, out var sound) ? new PcmSound(sound.Samples, sound.Channels, sound.SampleRate) : null,
            library.RegisterAll);
    }
}
