using Ironyard.Engine;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Sdk;

namespace Ironyard.Autoplay;

/// <summary>
/// The game playing itself. Call <see cref="Act"/> once between frames, before the input service
/// starts the next frame: the bot looks at the scene on screen and answers with keys, mouse movement
/// and button presses only, so every rule of the game applies to it. In a mission it fights for the
/// objectives; on the end panel it goes on to the next level (or tries again); in the menu it finds
/// its way back into a mission; an ad it closes as soon as the ad lets it.
/// </summary>
public sealed class AutoplayBot
{
    private readonly Runtime _rt;
    private readonly AutoplayOptions _options;
    private readonly BotInput _keys;
    private readonly MissionPilot _mission;
    private readonly MenuPilot _menu;
    private readonly List<MissionOutcome> _missions = new();
    private Scene? _scene;
    private int _actsInScene;
    private double _lastTime;
    private int _lastLevel;
    private int _lastEnvironment;

    public AutoplayBot(Runtime runtime, AutoplayOptions? options = null)
    {
        _rt = runtime;
        _options = options ?? new AutoplayOptions();
        _keys = new BotInput(runtime.Services.Input);
        _mission = new MissionPilot(runtime, _keys, _options, runtime.Services.Log);
        _menu = new MenuPilot(runtime);
        var env = _options.Environment ?? MainMenuManager.SelectedEnv;
        _menu.Environment = env == LevelLookup.Dust ? LevelLookup.Dust : LevelLookup.Industrial;
        _lastTime = runtime.Clock.UnscaledTime;
    }

    /// <summary>Every mission finished so far, in order.</summary>
    public IReadOnlyList<MissionOutcome> Missions => _missions;

    /// <summary>Raised when a mission ends (won, lost or left), with how it went.</summary>
    public event Action<MissionOutcome>? MissionEnded;

    /// <summary>What the bot is doing right now ("hunting", "to the bomb", "levels", ...).</summary>
    public string Activity { get; private set; } = "starting";

    /// <summary>The mission being played has ended and its outcome is in <see cref="Missions"/>.</summary>
    public bool MissionOver => _mission.Outcome is not null;

    /// <summary>One decision: reads the scene on screen and reports this frame's input.</summary>
    public void Act()
    {
        var now = _rt.Clock.UnscaledTime;
        var dt = (float)Math.Clamp(now - _lastTime, 0.0, 0.25);
        _lastTime = now;

        var scene = _rt.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _actsInScene = 0;
        }
        _actsInScene++;

        // An ad covers everything: its own buttons are the only ones a player can reach.
        if (HandleAd())
        {
            Activity = "ad";
            _keys.Clear();
            _keys.Flush();
            return;
        }

        // A freshly loaded scene has not woken yet; its controller is the last scene's.
        if (_actsInScene > 1 && scene is not null)
        {
            if (scene.BuildIndex == GameScenes.Gameplay)
                PlayMission(scene, dt);
            else if (scene.BuildIndex == GameScenes.Menu && MainMenuManager.Instance is { IsDestroyed: false } menu && ReferenceEquals(menu.SceneObject.Scene, scene))
            {
                _menu.Act(menu);
                Activity = _menu.Activity;
            }
            else
            {
                Activity = "waiting";
            }
        }
        _keys.Flush();
    }

    private void PlayMission(Scene scene, float dt)
    {
        var gm = GameManager.Instance;
        if (gm is not { IsDestroyed: false } || !ReferenceEquals(gm.SceneObject.Scene, scene))
            return;
        if (!ReferenceEquals(gm, _mission.Manager))
        {
            // A new mission; a different level from the last one starts a fresh count of losses.
            var level = MainMenuManager.currentLevelFromMainMenu;
            var env = MainMenuManager.SelectedEnv;
            if (level != _lastLevel || env != _lastEnvironment)
                _mission.LossesInRow = 0;
            _lastLevel = level;
            _lastEnvironment = env;
            _mission.Begin(gm);
        }
        var had = _mission.Outcome is not null;
        _mission.Act(dt);
        Activity = _mission.Activity;
        if (!had && _mission.Outcome is { } outcome)
        {
            _missions.Add(outcome);
            MissionEnded?.Invoke(outcome);
        }
        if (_mission.WantsOtherEnvironment)
            _menu.Environment = MainMenuManager.SelectedEnv == LevelLookup.Dust ? LevelLookup.Industrial : LevelLookup.Dust;
        else if (MainMenuManager.SelectedEnv is LevelLookup.Industrial or LevelLookup.Dust)
            _menu.Environment = MainMenuManager.SelectedEnv;
    }

    // Closes an interstitial once it may be closed; a video plays to its end (a rewarded one pays out) and is then closed.
    private bool HandleAd()
    {
        var ad = _rt.AdNetwork().Current;
        if (ad is not { IsOpen: true })
            return false;
        if (ad.CanClose)
            ad.Close();
        return true;
    }
}
