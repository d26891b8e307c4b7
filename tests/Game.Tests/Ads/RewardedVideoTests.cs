/*
 * Plays rewarded videos through the ad manager against the simulated ad network and checks three
 * results: the button press that pays the player, the log lines and the result flags. A typical
 * test builds an AdsWorld through WorldWith, runs it until a video has loaded, sets the static
 * reward code, shows the video, ends it through the simulator and ticks again so the result
 * arrives. That order matters, because a show needs a loaded video and the grant is chosen by the
 * code held when the result comes in. The flag tests skip the videos: Set raises a flag directly
 * and Read consumes it.
 */
using Ironyard.Game.Ads;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// Lets theory rows name a result flag, which Set and Read then map to the ad manager's
    /// members. It has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum Flag
    {
        LumenWatched,
        LumenSkipped,
        LumenFailed,
        KestrelWatched,
        KestrelSkipped,
    }

    /// <summary>
    /// The chosen controllers are created in the ad scene itself, so a grant can be recorded
    /// without loading another scene. Any other word, such as "none", matches neither pattern and
    /// leaves both out.
    /// </summary>
    private static AdsWorld WorldWith(string controllers, AdSimulationSettings? settings = null) =>
        new(settings, withMenu: controllers is "menu" or "both", withGame: controllers is "game" or "both");

    // ---- video-ad service -----------------------------------------------------------------------

    [Theory]
    [InlineData(1, ShowResult.Finished, "both", "menu:29")]
    [InlineData(2, ShowResult.Finished, "both", "game:16")]
    [InlineData(0, ShowResult.Finished, "both", "")]
    [InlineData(3, ShowResult.Finished, "both", "")] // code 3 belongs to the ad network
    [InlineData(1, ShowResult.Skipped, "both", "")]
    [InlineData(2, ShowResult.Skipped, "both", "")]
    [InlineData(1, ShowResult.Finished, "game", "")] // no menu controller loaded: nothing granted
    [InlineData(2, ShowResult.Finished, "menu", "")]
    public void A_video_ad_service_result_grants_by_the_reward_code(int code, ShowResult ending, string controllers, string expected)
    {
        var w = WorldWith(controllers);
        var ads = w.Ads;
        w.RunFor(1.6f); // initialised after 0.5 s, filled a second later
        Assert.True(ads.IsLumenAdsRewardedVideoReady());

        // Set before the show because the result carries no purpose of its own: the same finished
        // video presses menu:29 under code 1 and game:16 under code 2.
        AdsWorld.Code = code;
        ads.ShowLumenRewardedVideoAds();
        w.Tick();
        Assert.Equal(VideoAds.RewardedPlacement, w.Sim.Current?.UnitId);
        if (ending == ShowResult.Finished)
            w.Sim.FinishCurrent();
        else
            w.Sim.SkipCurrent();
        w.Tick(2);

        // An empty expectation demands no press at all, and a filled one demands exactly that
        // single press, so a double grant or one on the wrong controller fails too.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, w.Presses());
        Assert.Equal(code, AdsWorld.Code); // the ad manager never resets codes 1 and 2 itself
        var name = ending.ToString();
        // The result name is logged alone and again at the end of a sentence. Count compares whole
        // lines, so neither line is counted for the other.
        Assert.Equal(1, w.Count(name));
        Assert.Equal(1, w.Count((ending == ShowResult.Finished ? "Watched full Video . Result was :: " : "No award given. Result was :: ") + name));
        Assert.Equal(ending == ShowResult.Finished, ads.IsLumenRewardedVideoWatched());
        Assert.Equal(ending == ShowResult.Skipped, ads.IsLumenRewardedVideoSkipped());
        Assert.False(ads.IsLumenRewardedVideoFailed());
    }

    [Fact]
    public void A_failed_result_is_logged_and_flagged_without_a_grant()
    {
        // The handler is called directly, so no video has to load or play. Lines starting with
        // "[sdk]" are filtered out below, which leaves the manager's own two lines to be compared
        // in order.
        var w = WorldWith("both");
        AdsWorld.Code = 1;
        w.Ads.HandleShowResult(ShowResult.Failed);
        Assert.Equal(new[] { "Failed", "No award given. Result was :: Failed" }, w.Log.Lines.Where(l => !l.StartsWith("[sdk]", StringComparison.Ordinal)));
        Assert.Empty(w.Presses());
        Assert.Equal(1, AdsWorld.Code);
        // The first read returns the flag and clears it, so the second must be false.
        Assert.True(w.Ads.IsLumenRewardedVideoFailed());
        Assert.False(w.Ads.IsLumenRewardedVideoFailed());
    }

    [Fact]
    public void A_video_ad_service_result_that_arrives_offline_still_grants_and_the_watched_flag_waits_for_the_network()
    {
        var w = WorldWith("menu");
        var ads = w.Ads;
        w.RunFor(1.6f);
        AdsWorld.Code = 1;
        ads.ShowLumenRewardedVideoAds();
        w.Tick();
        // The connection drops after the video is on screen but before it ends, so the result
        // itself is what arrives offline.
        w.Online = false;
        w.Sim.FinishCurrent();
        w.Tick(2);

        Assert.Equal(new[] { "menu:29" }, w.Presses());
        // An offline read must answer false without consuming the flag. The field is therefore
        // checked directly on the next line, before the connection returns and the reads give true
        // once, then false.
        Assert.False(ads.IsLumenRewardedVideoWatched());
        Assert.True(ads.IsLumenRewardedWatched);
        w.Online = true;
        Assert.True(ads.IsLumenRewardedVideoWatched());
        Assert.False(ads.IsLumenRewardedVideoWatched());
    }

    // ---- ad network -----------------------------------------------------------------------------

    [Theory]
    [InlineData(3, true, "both", "menu:29", 0)]
    [InlineData(3, false, "both", "", 3)] // closed early: no grant, code kept
    [InlineData(0, true, "both", "", 0)] // in-game offer: the mission heals on its own next frame
    [InlineData(2, true, "both", "", 2)] // a leftover code of the other network is left alone
    [InlineData(3, true, "game", "", 0)] // leftover code 3 during a mission: reset, nothing to pay cash into
    public void An_ad_network_video_pays_cash_only_for_code_3_and_always_flags_the_close(int code, bool watched, string controllers, string expected, int codeAfter)
    {
        // The amount and type are unusual on purpose of the log check: they must appear as "2.5
        // coins" there, while the payout stays the one press picked by the reward code.
        var w = WorldWith(controllers, new AdSimulationSettings { LoadLatencySeconds = 1f, RewardAmount = 2.5, RewardType = "coins" });
        var ads = w.Ads;
        w.WaitForLoads();
        Assert.True(ads.IsKestrelRewardedVideoReady());

        AdsWorld.Code = code;
        ads.ShowKestrelRewardedVideo();
        w.Tick();
        Assert.Equal(AdKind.RewardedVideo, w.Sim.Current?.Kind);
        if (watched)
            w.Sim.FinishCurrent();
        else
            w.Sim.SkipCurrent();
        w.Tick();

        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, w.Presses());
        if (w.Menu is { Presses.Count: > 0 } menu)
            Assert.Equal(0, menu.CodesAtPress[0]); // reset before the menu handles the grant
        Assert.Equal(codeAfter, AdsWorld.Code);
        Assert.Equal(1, w.Count("HandleRewardBasedVideoOpened event received"));
        Assert.Equal(1, w.Count("HandleRewardBasedVideoStarted event received"));
        Assert.Equal(watched ? 1 : 0, w.Count("HandleRewardBasedVideoRewarded event received for 2.5 coins"));
        Assert.Equal(1, w.Count("HandleRewardBasedVideoClosed event received"));
        Assert.Equal(watched, ads.IsKestrelRewardedVideoWatched());
        Assert.False(ads.IsKestrelRewardedVideoWatched());
        // Closing raises this flag even after a fully watched video, so true here does not mean
        // the video was cut short. Only the watched flag tells the two endings apart.
        Assert.True(ads.IsKestrelRewardedVideoSkipped());
        Assert.False(ads.IsKestrelRewardedVideoSkipped());
        Assert.True(ads.rewardBasedVideo!.IsLoading); // the close asked for the next video
    }

    [Fact]
    public void Ad_network_events_that_arrive_offline_are_ignored()
    {
        var w = WorldWith("menu");
        var ads = w.Ads;
        w.WaitForLoads();
        AdsWorld.Code = 3;
        ads.ShowKestrelRewardedVideo();
        w.Tick();
        w.Online = false;
        w.Sim.FinishCurrent();
        w.Tick();

        Assert.Empty(w.Presses());
        // With the reward event ignored, the code is not reset and no flag is raised. The close is
        // ignored as well, so no new load starts, unlike after a close that arrives online.
        Assert.Equal(3, AdsWorld.Code);
        Assert.False(ads.IsKestrelRewardedWatched);
        Assert.False(ads.IsKestrelRewardedSkipped);
        Assert.Equal(0, w.CountStartingWith("HandleRewardBasedVideoRewarded"));
        Assert.Equal(0, w.CountStartingWith("HandleRewardBasedVideoClosed"));
        Assert.False(ads.rewardBasedVideo!.IsLoading);
    }

    [Fact]
    public void Showing_without_a_loaded_video_requests_one_instead()
    {
        var w = WorldWith("none");
        var ads = w.Ads;
        // Building the world runs a single frame, while a load takes 1 s with the default
        // settings, so nothing can be ready yet.
        Assert.False(ads.IsKestrelRewardedVideoReady()); // still loading
        ads.ShowKestrelRewardedVideo();
        w.Tick();
        Assert.Null(w.Sim.Current);
        w.WaitForLoads();
        Assert.True(ads.IsKestrelRewardedVideoReady());
        // The video loaded above has not been shown, yet readiness turns false, because being
        // ready also requires a connection.
        w.Online = false;
        Assert.False(ads.IsKestrelRewardedVideoReady());
    }

    [Fact]
    public void One_set_of_handlers_hears_each_event_once_through_requests_reloads_failures_and_closes()
    {
        // A fill rate of 0 makes loads fail, so the retries keep raising events while extra
        // requests and scene loads try to add further handlers.
        var w = WorldWith("menu", new AdSimulationSettings { LoadLatencySeconds = 0.5f, FillRate = 0f });
        var ads = w.Ads;
        ads.RequestKestrelRewardedVideo();
        ads.RequestKestrelRewardedVideo();
        w.LoadScene(AdsWorld.AdsScene); // a second copy wakes and removes itself
        w.LoadScene(AdsWorld.MenuScene);
        w.RunFor(2f);

        var failures = w.CountStartingWith("HandleRewardBasedVideoFailedToLoad event received with message: No fill");
        Assert.True(failures >= 3);
        // Each failure the SDK logs must match one line from the manager's handler. A handler
        // subscribed twice would log two lines per failure and break the equality.
        Assert.Equal(w.CountStartingWith("[sdk] rewarded video " + ads.rewardedKestrelID + ": load failed: No fill"), failures);

        w.Sim.Settings = w.Sim.Settings with { FillRate = 1f };
        w.RunFor(0.6f);
        Assert.Equal(1, w.Count("HandleRewardBasedVideoLoaded event received"));

        for (var round = 0; round < 2; round++)
        {
            // Set anew in each round, because paying out the previous video reset the code to 0.
            AdsWorld.Code = 3;
            ads.ShowKestrelRewardedVideo();
            w.Tick();
            w.Sim.FinishCurrent();
            w.Tick();
            // Longer than the 0.5 s latency, so the load requested by the close is finished before
            // the next round shows it.
            w.RunFor(0.6f);
        }

        Assert.Equal(new[] { "menu:29", "menu:29" }, w.Presses());
        Assert.Equal(2, w.CountStartingWith("HandleRewardBasedVideoRewarded event received"));
        Assert.Equal(2, w.Count("HandleRewardBasedVideoClosed event received"));
        // One load from before the rounds plus one after each of the two closes makes three.
        Assert.Equal(3, w.Count("HandleRewardBasedVideoLoaded event received"));
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.25f, 10f)]
    [InlineData(0f, 1f)]
    public void A_failing_rewarded_load_is_retried_at_once_but_only_as_often_as_the_network_answers(float latency, float seconds)
    {
        var w = WorldWith("none", new AdSimulationSettings { LoadLatencySeconds = latency, FillRate = 0f });
        // Rounded because 1/60 is not exact as a float, and a plain cast could lose a frame when
        // the quotient falls just below a whole number.
        var frames = (int)MathF.Round(seconds / AdsWorld.Frame);
        for (var i = 0; i < frames; i++)
        {
            w.Tick();
            Assert.True(w.Ads.rewardBasedVideo!.IsLoading); // always exactly one load on its way
        }

        var failures = w.CountStartingWith("HandleRewardBasedVideoFailedToLoad event received with message: ");
        // One answer per latency; with no latency, one per frame (the retry always waits for a later frame).
        var expected = latency > 0f ? seconds / latency : frames;
        // With 0.25 s latency over 10 s, 40 answers are expected and 39 to 41 pass. With no
        // latency, 1 s gives 60 frames and 59 to 61 pass. The margin covers the frame already run
        // by the constructor and answers that land on frame boundaries.
        Assert.InRange(failures, expected - 1, expected + 1);
    }

    // ---- consume-once flags ---------------------------------------------------------------------

    [Theory]
    [InlineData(Flag.LumenWatched, true, true)]
    [InlineData(Flag.LumenWatched, false, false)] // offline: kept for later
    [InlineData(Flag.LumenSkipped, false, true)]
    [InlineData(Flag.LumenFailed, false, true)]
    [InlineData(Flag.KestrelWatched, false, true)]
    [InlineData(Flag.KestrelSkipped, false, true)]
    [InlineData(Flag.KestrelSkipped, true, true)]
    public void Each_result_flag_is_read_true_once_then_cleared(Flag flag, bool online, bool readsTrue)
    {
        var w = WorldWith("none");
        var ads = w.Ads;
        w.Online = online;
        Set(ads, flag);

        Assert.Equal(readsTrue, Read(ads, flag));
        if (!readsTrue)
        {
            // The false read must have left the flag standing, so going online makes it readable
            // once before the final check finds it cleared.
            w.Online = true;
            Assert.True(Read(ads, flag));
        }
        Assert.False(Read(ads, flag));
    }

    /// <summary>
    /// Writes the field behind the flag, so no video or event is involved. A new Flag member needs
    /// its own case here and its own arm in Read.
    /// </summary>
    private static void Set(AdsManager ads, Flag flag)
    {
        switch (flag)
        {
            case Flag.LumenWatched: ads.IsLumenRewardedWatched = true; break;
            case Flag.LumenSkipped: ads.IsLumenRewardedSkipped = true; break;
            case Flag.LumenFailed: ads.IsLumenRewardedFailed = true; break;
            case Flag.KestrelWatched: ads.IsKestrelRewardedWatched = true; break;
            case Flag.KestrelSkipped: ads.IsKestrelRewardedSkipped = true; break;
        }
    }

    /// <summary>
    /// Each call may clear the flag it reports, so calling it twice is itself part of the test. The
    /// last arm serves KestrelSkipped and would also catch any member without an arm of its own.
    /// </summary>
    private static bool Read(AdsManager ads, Flag flag) => flag switch
    {
        Flag.LumenWatched => ads.IsLumenRewardedVideoWatched(),
        Flag.LumenSkipped => ads.IsLumenRewardedVideoSkipped(),
        Flag.LumenFailed => ads.IsLumenRewardedVideoFailed(),
        Flag.KestrelWatched => ads.IsKestrelRewardedVideoWatched(),
        _ => ads.IsKestrelRewardedVideoSkipped(),
    };
}
