using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Tests.Scenes;

namespace Ironyard.Game.Tests.Mission;

public sealed class LevelSetUpTests
{
    // env, level, kill total, hunt quota, kills waived, capture required, bomb required, wave banner shown
    [Theory]
    // Industrial 6 (cl 5, record 0): r = 2, cl odd, so the bomb is required; Industrial always wants a capture.
    [InlineData(1, 6, 3, 1, false, true, true, false)]
    // Industrial 7 (record 1, waves 4-6-5): r = 3, cl even: no bomb; three waves show the banner.
    [InlineData(1, 7, 15, 2, false, true, false, true)]
    // Industrial 15 = H + N: the first generated level (k 0, 4 enemies, cl 14 is a multiple of 7).
    [InlineData(1, 15, 4, 1, false, true, true, false)]
    // Dust 1 (cl 0): capture and bomb both required.
    [InlineData(2, 1, 3, 2, false, true, true, false)]
    // Dust 3 (record 2, 12 enemies): kills waived, nothing else asked, so the bomb becomes required.
    [InlineData(2, 3, 12, 1, true, false, true, true)]
    // Dust 10: generated (k 3, 6 enemies, waived); again the bomb is the one objective left.
    [InlineData(2, 10, 6, 3, true, false, true, false)]
    // Dust 12: generated, k 1: 5 enemies, quota 1; r = 1 with cl mod 5 = 1 asks for the bomb.
    [InlineData(2, 12, 5, 1, false, false, true, false)]
    public void Table_and_generated_levels_follow_the_rules(int env, int level, int kills, int quota, bool waived, bool capture, bool bomb, bool banner)
    {
        var session = Missions.Start(env, level, Missions.ShortTable());
        var gm = session.Manager();

        Assert.Equal(kills, gm.TotalEnemies);
        Assert.Equal(quota, gm.NumberOfEnemiesToHuntPlayer);
        Assert.Equal(waived, gm.IsKillsTaskComplete);
        Assert.Equal(capture, !gm.IsAreasCapturedDone);
        Assert.Equal(bomb, !gm.IsBombDiffusedDone);
        Assert.Equal(banner, gm.NextWaveTxtObj!.ActiveSelf);
        // Table and generated levels never switch a hand-built level on.
        Assert.False(gm.CustomLevelsParent!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 2, false, false)]
    [InlineData(2, 4, false, false)]
    [InlineData(3, 5, true, false)]
    [InlineData(4, 3, false, true)]
    [InlineData(5, 6, true, true)]
    public void Hand_built_levels_take_their_row_and_switch_on_their_own_level(int level, int kills, bool capture, bool bomb)
    {
        var session = Missions.Start(1, level);
        var gm = session.Manager();

        Assert.Equal(kills, gm.TotalEnemies);
        Assert.Equal(capture, !gm.IsAreasCapturedDone);
        Assert.Equal(bomb, !gm.IsBombDiffusedDone);
        Assert.False(gm.IsKillsTaskComplete);
        var levels = gm.CustomLevelsParent!;
        Assert.True(levels.ActiveSelf);
        for (var i = 0; i < levels.ChildCount; i++)
            Assert.Equal(i == level - 1, levels.GetChild(i).ActiveSelf);
        // The level brings its own enemies: the spawner placed none.
        Assert.Equal(10, session.Pool().ChildCount);
        Assert.Empty(session.NewEnemies());
    }

    [Fact]
    public void A_generated_level_comes_in_one_batch_from_the_pool()
    {
        // Dust 12 past a ten-record table: five enemies, all from the pool of ten.
        var session = Missions.Start(2, 12, Missions.ShortTable());

        Assert.Equal(5, session.Pool().ChildCount);
        Assert.Empty(session.NewEnemies());
    }

    [Fact]
    public void Without_a_table_every_level_past_the_hand_built_ones_is_generated()
    {
        var session = Missions.Start(2, 1, table: []);
        var gm = session.Manager();

        // k = 2, (1 + 20) / 8 = 2: four enemies; the kill total does not divide by 6, so kills count.
        Assert.Equal(4, gm.TotalEnemies);
        Assert.False(gm.IsKillsTaskComplete);
        Assert.False(gm.NextWaveTxtObj!.ActiveSelf);
    }

    [Fact]
    public void The_shipped_table_serves_Industrial_from_level_6_and_Dust_from_level_1()
    {
        var industrial = Missions.Start(1, 6);
        var expected = LevelLookup.KillTotal(industrial.Manager().TotalLevels[0]);
        Assert.Equal(expected, industrial.Manager().TotalEnemies);

        var dust = Missions.Start(2, 1);
        Assert.Equal(expected, dust.Manager().TotalEnemies);
        Assert.Equal(45, dust.Manager().TotalLevels.Length);
    }

    [Fact]
    public void Another_environment_number_keeps_both_worlds_and_plays_by_the_Dust_rules()
    {
        var session = Missions.Start(3, 1, Missions.ShortTable());
        var gm = session.Manager();

        Assert.All(gm.Environments, e => Assert.False(e.IsDestroyed));
        Assert.Equal(3, MainMenuManager.SelectedEnv);
        // Dust level 1: record 0's three enemies, and the capture and bomb the Dust rules ask for.
        Assert.Equal(3, gm.TotalEnemies);
        Assert.False(gm.IsAreasCapturedDone);
        Assert.False(gm.IsBombDiffusedDone);
        // No zone of either world is switched on, but the bomb timer is.
        Assert.All(gm.CaptureAreasIndustrial!.Children, z => Assert.False(z.ActiveSelf));
        Assert.All(gm.BombsObjectsDust!.Children, z => Assert.False(z.ActiveSelf));
        Assert.True(gm.TimerForBomb!.ActiveSelf);
    }

    [Theory]
    // k = 0: (cl + 1) mod 4.
    [InlineData(5, 0, 2)]
    [InlineData(6, 0, 3)]
    // k set: cl mod 5 first, then -(cl mod 6), then cl mod 7, else -2.
    [InlineData(11, 1, 1)]
    [InlineData(9, 3, 12)]
    [InlineData(10, 2, -8)]
    [InlineData(30, 1, 2)]
    [InlineData(0, 1, -2)]
    public void Level_variation(int cl, int k, int r) => Assert.Equal(r, GameManager.LevelVariation(cl, k));
}
