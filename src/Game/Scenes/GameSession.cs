using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Scenes;

/// <summary>
/// A whole game without a window: a runtime on headless services with the three scenes registered and
/// the gameplay scene loaded on a chosen environment and level, its first frame run, so the mission
/// waits in <see cref="GameState.BeforeGamePlay"/>. The game's tests start from here.
/// </summary>
public sealed class GameSession
{
    public const float Frame = 1f / 60f;

    private GameSession(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    public ISettingsStore Store => Runtime.Services.Store;

    /// <summary>The live mission controller (none once the scene has gone).</summary>
    public GameManager? Manager => GameProcessState.Of(Runtime).Mission;

    /// <summary>
    /// Loads the gameplay scene on <paramref name="env"/> and level <paramref name="level"/> as the
    /// menu would hand them over (0 leaves the scene's defaults). <paramref name="store"/> can carry a
    /// prepared profile; <paramref name="options"/> swaps the level table or the pool for a test.
    /// </summary>
    public static GameSession CreateHeadless(int seed = 1, int env = 1, int level = 1, GameplaySceneOptions? options = null, ISettingsStore? store = null)
    {
        var runtime = new Runtime(EngineServices.Headless(seed, store));
        GameScenes.Register(runtime);
        if (options is not null)
            runtime.RegisterScene(GameScenes.Gameplay, GameplayScene.Name, scene => GameplayScene.Build(scene, options));
        MainMenuManager.SelectedEnv = env;
        MainMenuManager.currentLevelFromMainMenu = level;
        var session = new GameSession(runtime);
        runtime.LoadSceneNow(GameScenes.Gameplay);
        session.Step();
        return session;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds each, with the input of each frame cleared first.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Services.Input.BeginFrame();
            Runtime.Tick(dt);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds, float dt = Frame) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);
}
