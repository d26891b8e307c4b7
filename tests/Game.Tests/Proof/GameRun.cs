using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.World;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// The whole game in one headless process, started the way the desktop starts it: the engine's systems
/// and the ad network stand-in first, then the splash at build position 0. It steps frames, and it
/// turns every exception the engine caught and logged into a failure the caller can report.
/// </summary>
internal sealed class GameRun
{
    private const int ContextLines = 40;

    private readonly Queue<string> _recentLines = new();

    private GameRun(Runtime runtime, ProofStore store)
    {
        Runtime = runtime;
        Store = store;
    }

    public Runtime Runtime { get; }
    public ProofStore Store { get; }
    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;
    public UISystem UI => Runtime.UI();
    public AdNetworkSimulator Ads => Runtime.AdNetwork();
    public int Scene => Runtime.ActiveScene.BuildIndex;

    /// <summary>Exceptions the engine caught and logged, since the run began.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>The last log lines read, oldest first (for a failure's context).</summary>
    public IEnumerable<string> RecentLines => _recentLines;

    /// <summary>
    /// A fresh process on <paramref name="store"/> with the splash loaded. Ads are online and filled as
    /// <paramref name="ads"/> says; <paramref name="developer"/> is the desktop's --dev.
    /// </summary>
    public static GameRun Launch(int seed, ProofStore store, AdSimulationSettings ads, bool developer)
    {
        GameProcess.Reset();
        MainMenuManager.DeveloperMode = developer;
        var runtime = new Runtime(EngineServices.Headless(seed, store));
        _ = runtime.UI();
        AdNetworkClient.Initialize(AdsConfig.Builtin.AppId);
        runtime.AdNetwork(ads);
        runtime.NativeUi();
        GameScenes.Register(runtime);
        runtime.LoadSceneNow(GameScenes.Splash);
        return new GameRun(runtime, store);
    }

    /// <summary>
    /// Frames run since the scene on screen was loaded: 0 right after a load (nothing of it has woken),
    /// 1 once its objects have woken and started, 2 once the objects they made at start have too.
    /// </summary>
    public int FramesInScene { get; private set; }

    /// <summary>One frame of <paramref name="dt"/> seconds, with the input reported since the last one.</summary>
    public void Frame(float dt)
    {
        var scene = Runtime.ActiveScene;
        Runtime.Services.Input.BeginFrame();
        Runtime.Tick(dt);
        FramesInScene = ReferenceEquals(scene, Runtime.ActiveScene) ? FramesInScene + 1 : 0;
    }

    public void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++)
            Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of frames have passed; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds, float dt = 1f / 30f)
    {
        var frames = (int)MathF.Ceiling(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (done())
                return true;
            Frame(dt);
        }
        return done();
    }

    /// <summary>
    /// The scene's objects without the spawner's unused spawn points: each placement draws points at
    /// random and throws away those it rejects, so how many remain is the dice's business, not a leak's.
    /// </summary>
    public int LevelObjects()
    {
        var points = Runtime.FindFirst<EnemiesSystem>()?.EnemiesPoints;
        return Runtime.CountObjects() - (points is { IsDestroyed: false } ? points.ChildCount : 0);
    }

    /// <summary>The scene's button handler: the mission or menu controller, none on the splash.</summary>
    public IButtonHandler? Handler => UI.ButtonHandler;

    public GameManager? Mission => Scene == GameScenes.Gameplay ? GameManager.Instance : null;

    /// <summary>
    /// The mission controller of the scene on screen once it has woken; null while a freshly loaded
    /// gameplay scene still waits for its first frame (the static then still names the last one).
    /// </summary>
    public GameManager? LiveMission => Mission is { IsDestroyed: false } gm && ReferenceEquals(gm.SceneObject.Scene, Runtime.ActiveScene) ? gm : null;

    public MainMenuManager? Menu => Scene == GameScenes.Menu ? MainMenuManager.Instance : null;

    /// <summary>The menu controller of the scene on screen once it has woken and started (see <see cref="LiveMission"/>).</summary>
    public MainMenuManager? LiveMenu => Menu is { IsDestroyed: false } menu && ReferenceEquals(menu.SceneObject.Scene, Runtime.ActiveScene) ? menu : null;

    /// <summary>
    /// Reads the log written since the last call: exception lines go to <see cref="Failures"/>, the rest
    /// only to the recent lines. The log is emptied so a long run does not hoard its text.
    /// </summary>
    public int DrainLog()
    {
        var lines = Log.Lines;
        var found = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (IsException(line))
            {
                Failures.Add(line);
                found++;
            }
            _recentLines.Enqueue(line.Length > 300 ? line[..300] + "…" : line);
            if (_recentLines.Count > ContextLines)
                _recentLines.Dequeue();
        }
        Log.Clear();
        return found;
    }

    // The engine's exception lines read "<where> failed: <Type>: <message>"; the kit reports a throwing
    // death handler on its own. Ad loads that fail ("load failed: No fill") are the network's normal life.
    private static bool IsException(string line)
    {
        var at = line.IndexOf("failed:", StringComparison.Ordinal);
        if (at < 0)
            return false;
        return line.IndexOf("Exception", at, StringComparison.Ordinal) >= 0 || line.Contains("handler of", StringComparison.Ordinal);
    }
}
