/*
 * Follows the buttons that leave a mission: play again, menu and next level. Each test brings a
 * mission to a pause or an end panel, presses a key or button, and checks the scene that is then
 * active. What passes between scenes is read from the static hand-over fields of MainMenuManager
 * and from the settings store.
 */
using Ironyard.Engine.Input;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;

namespace Ironyard.Game.Tests.Flow;

public sealed class SceneChangeTests
{
    /// <summary>
    /// Returns with the fail panel up: 3.1 seconds outlast its 3-second wait, so the rewards are
    /// already stored.
    /// </summary>
    private static FlowMission Failed(int level, int kills)
    {
        var m = FlowMission.Start(1, level);
        m.Begin();
        m.Score(kills, 0);
        m.Gm.IsGameOver = true;
        m.Step();
        m.RunFor(3.1f);
        return m;
    }

    [Fact]
    public void Play_again_builds_a_new_mission_of_the_same_level_and_the_next_result_replaces_the_experience()
    {
        var m = Failed(3, 2);
        var first = m.Gm;
        Assert.Equal(6, m.Store.GetInt(StoredKeys.addXP));

        m.Key(KeyCode.R);
        Assert.True(first.LoadingPanel!.ActiveSelf);
        m.Step();

        // Gm is read again because the reload brings a new manager, while first still refers to
        // the old one.
        var again = m.Gm;
        Assert.NotSame(first, again);
        Assert.Equal(GameScenes.Gameplay, m.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(GameState.BeforeGamePlay, again.CurrentGameState);
        // The manager counts levels from zero, so level 3 is 2 here.
        Assert.Equal(2, again.currentLevel);
        Assert.Equal(0, again.EnemiesKilled);
        Assert.Equal(1f, m.Runtime.Clock.Speed);

        m.Press("1");
        m.Step();
        m.Score(1, 0);
        again.IsGameOver = true;
        m.Step();
        m.RunFor(3.1f);
        // Experience is replaced (1 × 3), but cash adds up: 100 from the first run and 50 from
        // this one.
        Assert.Equal(3, m.Store.GetInt(StoredKeys.addXP));
        Assert.Equal(150, m.Store.GetInt(StoredKeys.totalcash));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    [InlineData("success")]
    public void The_menu_button_goes_one_build_position_down(string from)
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        switch (from)
        {
            case "pause":
                m.Key(KeyCode.P);
                m.Step();
                break;
            case "fail":
                m.Gm.IsGameOver = true;
                m.Step();
                m.RunFor(3.1f);
                break;
            default:
                m.Score(2, 0);
                m.Step();
                m.RunFor(3.1f);
                break;
        }

        // Q means the menu only once the mission is paused or over; in play it changes weapon.
        m.Key(KeyCode.Q);

        Assert.Equal(GameScenes.Menu, m.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(1, MainMenuManager.currentLevelFromMainMenu);
        Assert.False(MainMenuManager.IsToLevelMenu);
    }

    [Fact]
    public void Next_level_hands_the_next_level_over_and_opens_the_level_list()
    {
        var m = FlowMission.Start(1, 7);
        m.Begin();
        m.MeetZones();
        m.Score(3, 0);
        m.Step();
        m.RunFor(3.1f);
        var gm = m.Gm;

        m.Press("5");

        Assert.True(gm.LoadingPanel!.ActiveSelf);
        // The hand-over counts from one, so winning level 7 passes on 8.
        Assert.Equal(8, MainMenuManager.currentLevelFromMainMenu);
        Assert.True(MainMenuManager.IsToLevelMenu);
        m.Step();
        Assert.Equal(GameScenes.Menu, m.Runtime.ActiveScene.BuildIndex);
    }
}
