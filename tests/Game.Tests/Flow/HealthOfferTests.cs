/*
 * Plays missions with ad services attached and checks the offer to watch a video for health. The
 * tests start from InPlayWithAds, lower the player's hit points and step frames so the mission can
 * react, then read the panels, the game state and the simulated ad. The offer pauses play; from
 * there the tests decline it, watch the video, or deliver the ad network's flags by hand.
 */
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Flow;

public sealed class HealthOfferTests
{
    /// <summary>
    /// AddAds comes before Begin, so the ad services are there when play starts. A maximum of 300
    /// keeps a full heal (300) apart from a 200-point one (5 + 200 = 205).
    /// </summary>
    private static FlowMission InPlayWithAds()
    {
        var m = FlowMission.Start(1, 1);
        m.AddAds();
        m.Begin();
        m.Player.maximumHitPoints = 300f;
        return m;
    }

    /// <summary>
    /// The rows sit on either side of the limit: exactly 10 hit points brings no offer, 9.5 does.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(9.5f, true)]
    public void Low_health_offers_a_video_and_pauses_without_an_ad(float hitPoints, bool offered)
    {
        var m = InPlayWithAds();
        m.Player.hitPoints = hitPoints;
        m.Step();
        m.Step();

        Assert.Equal(offered, m.Gm.RewardedVideoPanel!.ActiveSelf);
        Assert.Equal(offered ? GameState.GamePause : GameState.GamePlay, m.Gm.CurrentGameState);
        Assert.Equal(offered, m.Gm.GamePausePanel!.ActiveSelf);
        // The pause comes from the offer itself; no ad may be showing before the player accepts.
        Assert.Null(m.Sim!.Current);
    }

    [Fact]
    public void Declining_resumes_and_the_offer_never_comes_back()
    {
        var m = InPlayWithAds();
        m.Player.hitPoints = 5f;
        m.Step();
        m.Key(Ironyard.Engine.Input.KeyCode.N);

        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        Assert.False(m.Gm.RewardedVideoPanel!.ActiveSelf);
        Assert.False(m.Gm.GamePausePanel!.ActiveSelf);
        // Health falls further below the limit for a whole second, so the decline has to outlast
        // the frame it was made on.
        m.Player.hitPoints = 3f;
        m.RunFor(1f);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        Assert.False(m.Gm.RewardedVideoPanel.ActiveSelf);
    }

    [Fact]
    public void Watching_the_video_heals_to_full_and_uses_up_the_offer()
    {
        var m = InPlayWithAds();
        m.Player.hitPoints = 5f;
        m.Step();
        m.Press("15");

        // The press only leaves a 2 pending and hides the panel. The ad starts on the next step,
        // and the heal waits until it finishes, which also sets this back to 0.
        Assert.Equal(2, MainMenuManager.RewardedAdRewardInt);
        Assert.False(m.Gm.RewardedVideoPanel!.ActiveSelf);
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
        m.Step();
        Assert.Equal(VideoAds.RewardedPlacement, m.Sim!.Current?.UnitId);
        m.Sim.FinishCurrent();
        m.Step(2);

        Assert.Equal(300f, m.Player.hitPoints);
        Assert.Equal(0, MainMenuManager.RewardedAdRewardInt);
        m.Press("4");
        m.Player.hitPoints = 2f;
        m.RunFor(0.5f);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
    }

    [Fact]
    public void The_ad_network_s_reward_heals_by_200_on_the_next_frame_in_play_and_its_close_resumes()
    {
        var m = InPlayWithAds();
        var ads = Ironyard.Game.Ads.AdsManager.Instance!;
        m.Player.hitPoints = 5f;
        m.Step();
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);

        // The reward and the close arrive while paused: both wait for play.
        ads.IsKestrelRewardedWatched = true;
        ads.IsKestrelRewardedSkipped = true;
        m.Step(3);
        Assert.Equal(5f, m.Player.hitPoints);

        m.Press("4");
        m.Step();
        Assert.Equal(205f, m.Player.hitPoints);
        Assert.False(m.Gm.RewardedVideoPanel!.ActiveSelf);
        Assert.True(m.Gm.IsRewardedAdSkipped);
        // The close is taken as the decline on the following frame: play goes on.
        m.Step();
        Assert.False(ads.IsKestrelRewardedSkipped);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
    }

    [Fact]
    public void A_dead_player_is_not_offered_a_video()
    {
        var m = InPlayWithAds();
        m.Player.hitPoints = 20f;
        m.Player.ApplyDamage(50f, m.Player.Position + Vector3.UnitX);
        m.Step();
        // Runs just past the 3-second wait before the fail panel.
        m.RunFor(3.1f);

        Assert.Equal(GameState.GameFail, m.Gm.CurrentGameState);
        Assert.False(m.Gm.RewardedVideoPanel!.ActiveSelf);
        Assert.True(m.Gm.GameFailPanel!.ActiveSelf);
    }
}
