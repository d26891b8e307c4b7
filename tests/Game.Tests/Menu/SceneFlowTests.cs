/*
 * Walks one headless Runtime from the splash through the menu into gameplay, and checks that the
 * choices made by button presses reach the mission. The managers are reached through static
 * members, so GameProcess.Reset comes before the runtime is built.
 */
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.Scenes.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class SceneFlowTests
{
    [Fact]
    public void The_splash_opens_the_menu_and_the_loadout_starts_the_mission_it_describes()
    {
        GameProcess.Reset();
        var rt = new Runtime(EngineServices.Headless(seed: 5));
        rt.Services.Application.InternetReachable = false;
        rt.RegisterScene(GameScenes.Splash, Ironyard.Game.Scenes.Menu.SplashScene.Name, Ironyard.Game.Scenes.Menu.SplashScene.Build);
        rt.RegisterScene(GameScenes.Menu, MenuScene.Name, MenuScene.Build);
        rt.RegisterScene(GameScenes.Gameplay, GameplayScene.Name, GameplayScene.Build);
        rt.LoadSceneNow(GameScenes.Splash);

        // The splash must still be up at 2.4 seconds and gone by 2.6, which pins its length from
        // both sides.
        rt.RunFor(2.4f);
        Assert.Equal(GameScenes.Splash, rt.ActiveScene.BuildIndex);
        var ads = AdsManager.Instance;
        Assert.NotNull(ads);
        rt.RunFor(0.2f);
        Assert.Equal(GameScenes.Menu, rt.ActiveScene.BuildIndex);
        rt.Tick(1f / 60f);
        // The splash's ad manager lives on; the menu's copy stood down.
        Assert.Same(ads, AdsManager.Instance);

        var ui = rt.UI();
        // Each press is asserted, so a button that cannot be pressed fails here and not later as a
        // wrong loadout.
        Assert.True(ui.PressButton("30"));
        Assert.True(ui.PressButton("1"));
        Assert.True(ui.PressButton("21"));
        rt.Tick(1f / 60f);
        Assert.True(ui.PressButton("11"));
        rt.Tick(1f / 60f);
        Assert.True(ui.PressButton("8"));
        rt.RunFor(1.1f);
        Assert.Equal(GameScenes.Gameplay, rt.ActiveScene.BuildIndex);
        rt.Tick(1f / 60f);

        var gm = GameManager.Instance!;
        // The level is an index from zero, so 0 is the first level of environment 2.
        Assert.Equal((2, 0), (gm.SelectedEnv, gm.currentLevel));
        Assert.Equal(300, MainMenuManager.ArmorAmount);
        Assert.Equal(0, MainMenuManager.SelectedGunNumber);
        Assert.Equal(4, MainMenuManager.SelectedSniperGunNumber);
        // The menu's instance is gone by now, yet the loadout above is still readable because it
        // is held in static members.
        Assert.Null(MainMenuManager.Instance);
    }
}
