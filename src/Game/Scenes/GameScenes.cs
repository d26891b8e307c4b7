using Ironyard.Engine;

namespace Ironyard.Game.Scenes;

/// <summary>The game's scenes by build position: 0 the splash, 1 the menu, 2 the gameplay scene.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;

    /// <summary>Registers the three scenes with a runtime (the desktop host and the tests call this).</summary>
    public static void Register(Runtime rt)
    {
        rt.RegisterScene(Splash, global::Ironyard.Game.Scenes.Menu.SplashScene.Name, global::Ironyard.Game.Scenes.Menu.SplashScene.Build);
        rt.RegisterScene(Menu, global::Ironyard.Game.Scenes.Menu.MenuScene.Name, global::Ironyard.Game.Scenes.Menu.MenuScene.Build);
        rt.RegisterScene(Gameplay, GameplayScene.Name, GameplayScene.Build);
    }
}
