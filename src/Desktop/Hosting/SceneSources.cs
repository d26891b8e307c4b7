using Ironyard.Desktop.Demo;
using Ironyard.Engine.Services;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Arena;

namespace Ironyard.Desktop.Hosting;

/// <summary>The scene sets the host can start: the game itself, the kit's test arena, and the desktop's own demo yard.</summary>
public static class SceneSources
{
    /// <summary>The game: splash (0), menu (1) and gameplay (2).</summary>
    public static SceneSource Game { get; } = new("game scenes", GameScenes.Register);

    /// <summary>The first-person kit's stand-alone arena as scene 0.</summary>
    public static SceneSource Arena { get; } = new("kit arena", runtime => runtime.RegisterScene(0, "Arena", scene => KitArena.Build(scene)));

    public static SceneSource LineUp { get; } = new("soldier line-up", runtime => runtime.RegisterScene(0, "LineUp", scene => KitLineUp.Build(scene)));

    /// <summary>The desktop's own lit yard with its HUD, at build position 0 (renderer checks and benchmarks).</summary>
    public static SceneSource Demo { get; } = new("desktop demo", DemoScene.Register);

    /// <summary>What these options ask for: --arena the kit arena, --demo the desktop demo, otherwise the game.</summary>
    public static SceneSource Choose(DesktopOptions options, ILog log)
    {
        var source = options.Demo ? Demo : options.LineUp ? LineUp : options.Arena ? Arena : Game;
        log.Info($"scenes: {source.Name}");
        return source;
    }
}
