/*
 * Drives missions to success or failure and checks what the ending pays, stores, unlocks and
 * shows. A test meets the objectives through Score and MeetZones or sets IsGameOver, steps a frame
 * so the outcome is settled, then runs past the 3-second wait to the panel. Results are read from
 * the panels and the settings store, which a test fills first when it needs starting values. Kills
 * pay 50 and head shots 100 on either outcome; experience is 3 and 7 on failure, 5 and 10 on
 * success.
 */
using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Flow;

public sealed class MissionEndTests
{
    // Dust 1 has no enemies (its kill objective is waived); Industrial 8 is a table level of three.
    [Theory]
    [InlineData(false, 1, 8, 7, 2, "350", "200", "0", "550", 35)]
    [InlineData(true, 1, 8, 10, 3, "500", "300", "305", "1105", 80)]
    [InlineData(true, 2, 1, 0, 0, "0", "0", "200", "200", 0)]
    [InlineData(false, 2, 1, 0, 0, "0", "0", "0", "0", 0)]
    public void The_end_panel_shows_the_rewards_and_the_profile_gets_them(bool success, int env, int level, int kills, int headShots,
        string killCash, string headCash, string levelCash, string total, int xp)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.totalcash, 1000);
        // The 999 is there to be overwritten: experience keeps the latest result, while cash is
        // added to the 1000 already stored.
        store.SetInt(StoredKeys.addXP, 999);
        var m = FlowMission.Start(env, level, store);
        m.Begin();
        m.Score(kills, headShots);
        if (success)
            m.MeetZones();
        else
            m.Gm.IsGameOver = true;
        m.Step();

        // The panel waits 3 seconds; nothing is paid before it.
        m.RunFor(2.9f);
        Assert.Equal(1000, store.GetInt(StoredKeys.totalcash));
        Assert.False(m.Gm.GameCompletePanel!.ActiveSelf || m.Gm.GameFailPanel!.ActiveSelf);
        m.RunFor(0.2f);

        var gm = m.Gm;
        var panel = success ? gm.GameCompletePanel! : gm.GameFailPanel!;
        var amounts = success
            ? new[] { gm.KillsGCTxt!, gm.HeadShotGCTxt!, gm.LevelRewardGCTxt!, gm.TotalRewardGCTxt! }
            : new[] { gm.KillsGFTxt!, gm.HeadShotGFTxt!, gm.LevelRewardGFTxt!, gm.TotalRewardGFTxt! };
        Assert.True(panel.ActiveInHierarchy);
        // In the first row 7 × 50 = 350 and 2 × 100 = 200 make 550, as a failure earns no level
        // reward. In the second, 500 + 300 + 305 = 1105.
        Assert.Equal(new[] { killCash, headCash, levelCash, total }, amounts.Select(t => t.Text));
        // A label can hold the right text and still be hidden, so each amount must also be active
        // through its parents.
        Assert.All(amounts, t => Assert.True(t.SceneObject.ActiveInHierarchy));
        Assert.Equal((env == 1 ? "INDUSTRIAL" : "DUST") + "  ·  LEVEL " + level, FlowMission.Text(panel.Find("Card/Where")));
        Assert.Equal(1000 + int.Parse(total, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(StoredKeys.totalcash));
        // First row: 7 × 3 + 2 × 7 = 35. Second row, at the success rates: 10 × 5 + 3 × 10 = 80.
        Assert.Equal(xp, store.GetInt(StoredKeys.addXP));
        Assert.Equal(success ? GameState.GameComplete : GameState.GameFail, gm.CurrentGameState);
        Assert.Equal(0f, m.Runtime.Clock.Speed);
        Assert.False(gm.GamePlayPanel!.ActiveSelf);
        Assert.False(gm.NavigationCanvasPanel!.ActiveSelf);

        // With the clock stopped the mission pays once, however long the panel stays up.
        m.RunFor(10f);
        Assert.Equal(1000 + int.Parse(total, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(StoredKeys.totalcash));
    }

    [Theory]
    [InlineData(1, 4, StoredKeys.levels1Indus, 4, 5)]
    [InlineData(1, 4, StoredKeys.levels1Indus, 9, 9)]
    [InlineData(1, 4, StoredKeys.levels1Indus, 5, 5)]
    [InlineData(1, 4, StoredKeys.levels1Indus, null, 5)]
    [InlineData(2, 3, StoredKeys.levels2Dust, 3, 4)]
    [InlineData(2, 3, StoredKeys.levels2Dust, 2, 4)]
    public void Winning_the_highest_unlocked_level_unlocks_the_next(int env, int level, string key, int? stored, int expected)
    {
        var store = new MemorySettingsStore();
        // A null row leaves the key unset, so the unlock must also work from a missing value.
        if (stored is { } s)
            store.SetInt(key, s);
        var other = key == StoredKeys.levels1Indus ? StoredKeys.levels2Dust : StoredKeys.levels1Indus;
        // A marker on the other environment's key, to show that a win here leaves it alone.
        store.SetInt(other, 7);
        var m = FlowMission.Start(env, level, store);
        m.Begin();
        m.MeetZones();
        m.Score(3, 0);
        m.Step();

        // Written on the frame the objectives are met, long before the panel.
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        // This early the key need only have moved one step or reached its final value: a stored 2
        // with 4 expected accepts 3, and an unset key accepts 1. The exact value is checked after
        // the panel. A stored 9 has to stay 9, since winning a lower level must not lock later
        // ones.
        Assert.True(store.GetInt(key) >= Math.Min(expected, (stored ?? 0) + 1));
        m.RunFor(3.1f);

        Assert.Equal(GameState.GameComplete, m.Gm.CurrentGameState);
        Assert.Equal(expected, store.GetInt(key));
        Assert.Equal(7, store.GetInt(other));
        Assert.True(store.SaveCount > 0);
    }

    [Fact]
    public void A_failure_and_a_success_in_one_frame_end_in_failure()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        // Two kills win this level, so both outcomes fall due on the same step and failure has to
        // take precedence.
        m.Score(2, 1);
        m.Gm.IsGameOver = true;
        m.Step();

        Assert.Equal(GameState.GameFail, m.Gm.CurrentGameState);
        m.RunFor(5f);
        Assert.Equal(GameState.GameFail, m.Gm.CurrentGameState);
        Assert.True(m.Gm.GameFailPanel!.ActiveSelf);
        Assert.False(m.Gm.GameCompletePanel!.ActiveSelf);
        Assert.False(m.Store.HasKey(StoredKeys.levels1Indus));
        // Paid at the failure rates: 13 experience, and 2 × 50 + 100 = 200 cash with no level
        // reward.
        Assert.Equal(2 * 3 + 7, m.Store.GetInt(StoredKeys.addXP));
        Assert.Equal(200, m.Store.GetInt(StoredKeys.totalcash));
    }

    [Fact]
    public void Dying_after_the_objectives_are_met_still_ends_in_success()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        m.Score(2, 0);
        m.Step();
        m.RunFor(1f);
        // The death lands one second into the wait for the success panel. The state turns to
        // GameFail for the moment, and the success already under way replaces it when the wait
        // ends.
        m.Player.ApplyDamage(2e6f, m.Player.Position + Vector3.UnitX);
        m.Step();
        Assert.Equal(GameState.GameFail, m.Gm.CurrentGameState);

        m.RunFor(10f);

        Assert.Equal(GameState.GameComplete, m.Gm.CurrentGameState);
        Assert.True(m.Gm.GameCompletePanel!.ActiveSelf);
        Assert.False(m.Gm.GameFailPanel!.ActiveSelf);
        // 300 is the success payment made once; paying for the death as well would raise it.
        Assert.Equal(2 * 50 + 200, m.Store.GetInt(StoredKeys.totalcash));
        Assert.Equal(2 * 5, m.Store.GetInt(StoredKeys.addXP));
    }

    // The fail panel always brings the ad network's interstitial; the success panel takes turns with the video-ad service.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_end_panel_brings_an_ad(bool success, bool videoServiceTurn, bool expectVideoService)
    {
        var m = FlowMission.Start(1, 1);
        var ads = m.AddAds();
        // The flag matters only after a success: the failure row sets it too and still expects the
        // interstitial.
        ads.ShowAlternateAds = videoServiceTurn;
        m.Begin();
        if (success)
            m.Score(2, 0);
        else
            m.Gm.IsGameOver = true;
        m.Step();
        m.RunFor(3.1f);
        m.Step();

        Assert.NotNull(m.Sim!.Current);
        Assert.Equal(expectVideoService ? Ironyard.Sdk.Video.VideoAds.DefaultPlacement : ads.InterstitialKestrelID, m.Sim.Current!.UnitId);
    }

    [Fact]
    public void A_full_purse_stays_full()
    {
        var store = new MemorySettingsStore();
        // Only 10 below the limit, while this win pays 2 × 50 + 200 = 300. A plain addition would
        // wrap to a negative number, so the total has to stop at int.MaxValue.
        store.SetInt(StoredKeys.totalcash, int.MaxValue - 10);
        var m = FlowMission.Start(1, 1, store);
        m.Begin();
        m.Score(2, 0);
        m.Step();
        m.RunFor(3.1f);

        Assert.Equal(int.MaxValue, store.GetInt(StoredKeys.totalcash));
    }
}
