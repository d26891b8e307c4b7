/*
 * Drives a headless runtime through the registered scenes to check their order, their delays and
 * what the menu hands to the mission. The selection travels in static fields of MainMenuManager,
 * so each test begins from a reset process.
 */
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;

namespace Ironyard.Game.Tests.Scenes;

[Collection(ProcessCollection.Name)]
public sealed class GameScenesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this clears the static selection before both
    /// of them.
    /// </summary>
    public GameScenesTests() => GameProcess.Reset();

    [Fact]
    public void Splash_menu_and_mission_follow_each_other_by_build_position()
    {
        var rt = new Runtime(Ironyard.Engine.EngineServices.Headless(seed: 2));
        GameScenes.Register(rt);
        rt.LoadSceneNow(GameScenes.Splash);

        // The two runs bracket the splash delay: still there after 2.4 seconds, gone by 2.6.
        rt.RunFor(2.4f);
        Assert.Equal(GameScenes.Splash, rt.ActiveScene.BuildIndex);
        rt.RunFor(0.2f);
        Assert.Equal(GameScenes.Menu, rt.ActiveScene.BuildIndex);

        // The stand-in menu: Dust, level 3, start.
        rt.Tick(1f / 60f);
        var ui = rt.UI();
        Assert.True(ui.PressButton("21"));
        Assert.True(ui.PressButton("23"));
        Assert.True(ui.PressButton("23"));
        Assert.True(ui.PressButton("9"));
        Assert.Equal(2, MainMenuManager.SelectedEnv);
        Assert.Equal(3, MainMenuManager.currentLevelFromMainMenu);
        // The start button does not switch scenes at once; the change has to fall between 0.9 and
        // 1.1 seconds after the press.
        rt.RunFor(0.9f);
        Assert.Equal(GameScenes.Menu, rt.ActiveScene.BuildIndex);
        rt.RunFor(0.2f);
        Assert.Equal(GameScenes.Gameplay, rt.ActiveScene.BuildIndex);

        rt.Tick(1f / 60f);
        var gm = GameManager.Instance!;
        Assert.Equal(2, gm.SelectedEnv);
        // The menu counts levels from 1 and the controller from 0, so level 3 arrives as 2.
        Assert.Equal(2, gm.currentLevel);
        Assert.Equal(GameState.BeforeGamePlay, gm.CurrentGameState);
    }

    [Fact]
    public void The_menu_picks_up_the_last_mission_and_runs_its_clock_again()
    {
        var rt = new Runtime(Ironyard.Engine.EngineServices.Headless(seed: 2));
        GameScenes.Register(rt);
        MainMenuManager.SelectedEnv = 2;
        MainMenuManager.currentLevelFromMainMenu = 8;
        // A stopped clock stands for leaving a paused mission; the menu has to set the speed back
        // to 1 itself.
        rt.Clock.Speed = 0f;
        rt.LoadSceneNow(GameScenes.Menu);
        rt.Tick(1f / 60f);

        var menu = rt.FindFirst<PlaceholderMenu>()!;
        Assert.Equal(2, menu.Environment);
        Assert.Equal(8, menu.Level);
        Assert.Equal("LEVEL 8", menu.LevelText!.Text);
        Assert.Equal(1f, rt.Clock.Speed);
        menu.OnButtonClick("22");
        Assert.Equal(7, menu.Level);
    }
}
