using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Autoplay;

/// <summary>
/// One level played by the bot in a headless game: the engine's systems and the ad network stand-in
/// as the desktop has them, the mission opened straight from the hand-over of an environment and a
/// level (as <c>--scene 2 --env N --level N</c> does, after the splash's first frame), frames of a fixed step, and the bot at the
/// controls until the mission ends. Process-wide state is reset first, so runs do not share anything.
/// </summary>
public sealed class AutoplayRun
{
    private readonly AutoplayRunSettings _settings;

    private AutoplayRun(Runtime runtime, AutoplayBot bot, AutoplayRunSettings settings)
    {
        Runtime = runtime;
        Bot = bot;
        _settings = settings;
    }

    public Runtime Runtime { get; }

    public AutoplayBot Bot { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Exceptions the engine caught and logged during the run.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Plays <paramref name="level"/> of <paramref name="environment"/> (1 Industrial, 2 Dust) to its end.</summary>
    public static MissionOutcome PlayLevel(int environment, int level, AutoplayRunSettings? settings = null) =>
        Launch(environment, level, settings).Play();

    /// <summary>
    /// A fresh game with the mission loaded and waiting on its briefing; with <paramref name="options"/>
    /// the bot plays on from there as they say (by default it stops at the mission's end).
    /// </summary>
    public static AutoplayRun Launch(int environment, int level, AutoplayRunSettings? settings = null, AutoplayOptions? options = null)
    {
        settings ??= new AutoplayRunSettings();
        var runtime = Boot(settings);
        // The splash's first frame brings up what lives across scenes (the ad manager, the device checks).
        runtime.Services.Input.BeginFrame();
        runtime.Tick(settings.FrameStep);
        MainMenuManager.SelectedEnv = environment;
        MainMenuManager.currentLevelFromMainMenu = level;
        if (settings.PrimaryGun is { } primary)
            MainMenuManager.SelectedGunNumber = primary;
        if (settings.SniperGun is { } sniper)
            MainMenuManager.SelectedSniperGunNumber = sniper;
        runtime.LoadSceneNow(GameScenes.Gameplay);
        var bot = new AutoplayBot(runtime, (options ?? new AutoplayOptions { PlayOn = false, Skill = settings.Skill }) with { TimeLimit = settings.TimeLimit });
        return new AutoplayRun(runtime, bot, settings);
    }

    /// <summary>
    /// A fresh game from the splash, as the desktop starts it, with the bot playing on from mission to
    /// mission through the menu (drive it with <see cref="Frame"/>).
    /// </summary>
    public static AutoplayRun LaunchGame(AutoplayRunSettings? settings = null, AutoplayOptions? options = null)
    {
        settings ??= new AutoplayRunSettings();
        var runtime = Boot(settings);
        var bot = new AutoplayBot(runtime, (options ?? new AutoplayOptions { Skill = settings.Skill }) with { TimeLimit = settings.TimeLimit });
        return new AutoplayRun(runtime, bot, settings);
    }

    /// <summary>
    /// Level <paramref name="level"/> as a player who has won their way to it plays it: a fresh game
    /// from the splash on a store holding what levels 1 to N − 1 paid (<see cref="EarnedProfile"/>),
    /// the bot through the menu (the gun shop included) and into the mission, stopping at its end.
    /// </summary>
    public static AutoplayRun LaunchEarned(int environment, int level, AutoplayRunSettings? settings = null)
    {
        settings ??= new AutoplayRunSettings();
        var table = LevelTable.LoadDefault(new MemoryLog());
        settings = settings with { Store = settings.Store ?? EarnedProfile.Store(environment, level, table), ThroughMenu = true };
        var runtime = Boot(settings);
        var bot = new AutoplayBot(runtime, new AutoplayOptions { PlayOn = false, TimeLimit = settings.TimeLimit, Environment = environment, Skill = settings.Skill });
        return new AutoplayRun(runtime, bot, settings);
    }

    private static Runtime Boot(AutoplayRunSettings settings)
    {
        GameProcess.Reset();
        var store = settings.Store ?? new MemorySettingsStore();
        if (!settings.AutoFire)
            store.SetInt(StoredKeys.autofire, 1);
        var runtime = new Runtime(EngineServices.Headless(settings.Seed, store));
        _ = runtime.UI();
        AdNetworkClient.Initialize(AdsConfig.Builtin.AppId);
        runtime.AdNetwork(settings.Ads with { Seed = settings.Seed });
        runtime.NativeUi();
        GameScenes.Register(runtime);
        runtime.LoadSceneNow(GameScenes.Splash);
        return runtime;
    }

    /// <summary>Runs frames until the bot reports the mission's end; a run that never ends counts as a loss at the limit.</summary>
    public MissionOutcome Play()
    {
        var step = _settings.FrameStep > 0f && float.IsFinite(_settings.FrameStep) ? _settings.FrameStep : 1f / 30f;
        // The time limit, plus the briefing, the end panel's delay and the ads the game shows meanwhile.
        var cap = (int)MathF.Ceiling((_settings.TimeLimit + (_settings.ThroughMenu ? 120f : 60f)) / step);
        while (!Bot.MissionOver && Frames < cap)
            Frame(step);
        DrainLog();
        if (Bot.Missions.Count > 0)
            return Bot.Missions[^1];
        var env = MainMenuManager.SelectedEnv;
        var level = MainMenuManager.currentLevelFromMainMenu;
        var gm = GameManager.Instance;
        var kind = gm is null ? LevelKind.Generated : LevelLookup.KindOf(env, level, gm.CustomLevelsParent?.ChildCount ?? 0, gm.TotalLevels.Length);
        return new MissionOutcome(env, level, kind, false, "time limit", Frames * step, gm?.EnemiesKilled ?? 0, gm?.HeadShots ?? 0, 0, 0, 0f);
    }

    /// <summary>One frame: the bot's decision, then the engine's frame.</summary>
    public void Frame(float dt)
    {
        Bot.Act();
        Runtime.Services.Input.BeginFrame();
        Runtime.Tick(dt);
        Frames++;
        if ((Frames & 63) == 0)
            DrainLog();
    }

    // The log is read for exceptions and emptied now and then, so a long mission does not hoard its text.
    private void DrainLog()
    {
        if (Runtime.Services.Log is not MemoryLog log)
            return;
        foreach (var line in log.Lines)
        {
            var at = line.IndexOf("failed:", StringComparison.Ordinal);
            if (at >= 0 && line.IndexOf("Exception", at, StringComparison.Ordinal) >= 0)
                Errors.Add(line);
        }
        log.Clear();
    }
}
