using Ironyard.Desktop.Audio;
using Ironyard.Desktop.Hosting;
using Ironyard.Desktop.Platform;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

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

        IReadOnlyList<string> errors = outcome.Options is DesktopOptions parsed ? StartChecks.Problems(parsed) : outcome.Errors;
        if (outcome.Options is not DesktopOptions options || errors.Count > 0)
        {
            foreach (string error in errors)
            {
                Console.Error.WriteLine($"ironyard: {error}");
            }

            Console.Error.WriteLine("Run 'ironyard --help' to see the options.");
            return ExitCodes.BadUsage;
        }

        WarmSoundEffects();
        DesktopPaths paths = DesktopPaths.FromEnvironment(options.Profile);
        using var log = new FileLog(paths.LogFile, Console.Error);
        log.Info($"Ironyard starting; data in {paths.DataDirectory}, log in {log.FilePath ?? "standard error only"}");
        CodeWarmup.Start(log, typeof(Program).Assembly, withBot: options.Autoplay);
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
    /// --env and --level stand in for the menu's choice when a mission is opened directly (--scene 2);
    /// the command line has already checked that they are ones the game has.
    /// </summary>
    private static void HandOverFromCommandLine(DesktopOptions options, ILog log)
    {
        if (options.Environment is { } env)
        {
            MainMenuManager.SelectedEnv = env;
        }
        if (options.Level is { } level)
        {
            MainMenuManager.currentLevelFromMainMenu = level;
            var kind = LevelLookup.KindOf(options.Environment ?? LevelLookup.Industrial, level, LevelLookup.HandBuiltLevels, LevelTable.LoadDefault(log).Length);
            if (kind == LevelKind.Generated)
            {
                log.Info($"--level {level}: past the level table, a generated level");
            }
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
