using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Player;
using Xunit.Abstractions;

namespace Ironyard.Autoplay.Tests;

/// <summary>The bot from the splash on, as --autoplay plays: the menu's forms and lists, a mission, the end panel, the next one.</summary>
public sealed class AutoplayFlowTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_profile_the_bot_finds_its_way_through_the_menu_and_plays_level_after_level()
    {
        var run = AutoplayRun.LaunchGame();
        var store = run.Runtime.Services.Store;
        var cap = 30 * 400;
        while (run.Bot.Missions.Count < 2 && run.Frames < cap)
            run.Frame(1f / 30f);
        foreach (var m in run.Bot.Missions)
            output.WriteLine(m.Describe());

        Assert.Empty(run.Errors);
        Assert.True(run.Bot.Missions.Count >= 2, $"only {run.Bot.Missions.Count} missions after {run.Frames} frames; the bot is {run.Bot.Activity}");
        var first = run.Bot.Missions[0];
        var second = run.Bot.Missions[1];
        Assert.Equal((LevelLookup.Industrial, 1, true), (first.Environment, first.Level, first.Won));
        // The end panel's next-level button, the menu's level list on the new highest level, the loadout's start.
        Assert.Equal((LevelLookup.Industrial, 2, true), (second.Environment, second.Level, second.Won));
        Assert.True(store.GetInt(StoredKeys.levels1Indus) >= 3, "the two wins did not unlock level 3");
        Assert.True(store.HasKey(StoredKeys.profile), "the profile form was never saved");
        Assert.True(store.GetInt(StoredKeys.TotalKills) >= first.Kills + second.Kills);
    }

    [Fact]
    public void A_mission_started_before_any_profile_leads_through_the_first_run_menu_and_its_shop_into_the_next_level()
    {
        // As --scene 2 --env 2 --level 7 --autoplay plays it: the menu first comes up after that win,
        // with its profile form, then the level list, the loadout and the shop, with the cash of one win.
        var run = AutoplayRun.Launch(LevelLookup.Dust, 7, options: new AutoplayOptions());
        var store = run.Runtime.Services.Store;
        var menuFrames = 0;
        var cashAtMenu = -1;
        while (run.Bot.Missions.Count < 2 && run.Frames < 30 * 400)
        {
            run.Frame(1f / 30f);
            if (run.Runtime.ActiveScene.BuildIndex != GameScenes.Menu)
                continue;
            menuFrames++;
            if (cashAtMenu < 0)
                cashAtMenu = store.GetInt(StoredKeys.totalcash);
        }
        foreach (var m in run.Bot.Missions)
            output.WriteLine(m.Describe());
        output.WriteLine($"{menuFrames / 30f:0.0} s in the menu; cash {cashAtMenu} there, {store.GetInt(StoredKeys.totalcash)} now, armour {store.GetInt(StoredKeys.Armour)}");

        Assert.True(run.Bot.Missions.Count >= 2, $"only {run.Bot.Missions.Count} missions after {run.Frames} frames; the bot is {run.Bot.Activity}");
        Assert.Equal((LevelLookup.Dust, 7, true), (run.Bot.Missions[0].Environment, run.Bot.Missions[0].Level, run.Bot.Missions[0].Won));
        Assert.Equal((LevelLookup.Dust, 8), (run.Bot.Missions[1].Environment, run.Bot.Missions[1].Level));
        // The loading panels, one interstitial and a press every third of a second: well under half a minute.
        Assert.InRange(menuFrames / 30f, 1f, 25f);
        Assert.True(store.HasKey(StoredKeys.profile), "the profile form was never saved");
        Assert.True(store.GetInt(StoredKeys.Armour) > MainMenuManager.FirstArmour, $"nothing bought with {cashAtMenu} cash");
    }

    [Fact]
    public void After_a_loss_the_bot_tries_the_level_again_from_the_fail_panel()
    {
        var run = AutoplayRun.LaunchGame();
        var shot = false;
        while (run.Frames < 30 * 300 && run.Bot.Missions.Count < 2)
        {
            run.Frame(1f / 30f);
            if (!shot && run.Runtime.ActiveScene.BuildIndex == GameScenes.Gameplay && GameManager.Instance is { CurrentGameState: GameState.GamePlay } gm
                && gm.Player?.GetComponent<KitPlayer>() is { } player)
            {
                // The first mission goes wrong on purpose: a shot from nowhere the moment play starts.
                player.ApplyDamage(10000f, player.Position + new Vector3(0f, 1f, -5f));
                shot = true;
            }
        }
        foreach (var m in run.Bot.Missions)
            output.WriteLine(m.Describe());
        Assert.True(run.Bot.Missions.Count >= 2, $"only {run.Bot.Missions.Count} missions; the bot is {run.Bot.Activity}");
        Assert.False(run.Bot.Missions[0].Won);
        Assert.Equal(run.Bot.Missions[0].Level, run.Bot.Missions[1].Level);
    }
}
