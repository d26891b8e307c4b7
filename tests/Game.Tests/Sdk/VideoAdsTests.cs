/*
 * Checks the VideoAds service: when its placements are ready, and what result a Show reports.
 * Tests create an SdkWorld, call Initialize and run about a second so the placements fill, then
 * call Show and advance a frame. Results reach the caller's callback in a later frame, so the
 * tests check for an empty list before the Tick and for one result after it. VideoAds is static,
 * so each test creates its world before touching it.
 */
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Sdk;

public sealed class VideoAdsTests
{
    public enum Ending
    {
        FinishCurrent,
        WatchThenClose,
        HostSkip,
        CloseCurrentEarly,
    }

    /// <summary>
    /// One value for each reason a Show can fail; the test sets up just that one and leaves the
    /// rest in order.
    /// </summary>
    public enum Obstacle
    {
        NotInitialised,
        Offline,
        NotFilledYet,
        UnknownPlacement,
        AlreadyShowing,
    }

    [Fact]
    public void Placements_fill_after_initialise_and_refill_after_a_show()
    {
        var w = new SdkWorld();
        Assert.False(VideoAds.IsReady());
        VideoAds.Initialize("1234567", testMode: true);
        Assert.True(VideoAds.IsInitialized);
        Assert.Equal("1234567", VideoAds.GameId);
        Assert.False(VideoAds.IsReady());

        w.RunFor(1f);
        Assert.True(VideoAds.IsReady());
        Assert.True(VideoAds.IsReady(VideoAds.RewardedPlacement));
        // An unknown placement answers false and does not throw.
        Assert.False(VideoAds.IsReady("noSuchPlacement"));

        VideoAds.Show(); // the default ad, nobody listening
        Assert.True(VideoAds.IsShowing);
        w.Tick();
        Assert.Equal(AdKind.ServiceVideo, w.Sim.Current!.Kind);
        Assert.Equal(VideoAds.DefaultPlacement, w.Sim.Current.UnitId);
        w.Sim.FinishCurrent();
        w.Tick();
        Assert.False(VideoAds.IsShowing);
        Assert.False(VideoAds.IsReady());
        // Placements hold their ads separately: showing the default one empties it alone, and it
        // takes about a second to refill.
        Assert.True(VideoAds.IsReady(VideoAds.RewardedPlacement));
        w.RunFor(1f);
        Assert.True(VideoAds.IsReady());
    }

    [Theory]
    [InlineData(Ending.FinishCurrent, ShowResult.Finished)]
    [InlineData(Ending.WatchThenClose, ShowResult.Finished)]
    [InlineData(Ending.HostSkip, ShowResult.Skipped)]
    [InlineData(Ending.CloseCurrentEarly, ShowResult.Skipped)]
    public void Show_reports_how_the_video_ended_during_a_later_frame(Ending ending, ShowResult expected)
    {
        // With a 15 s video and a 5 s skip delay, a skip at 5 s and a close at 14 s both fall
        // before the end and report Skipped.
        var w = new SdkWorld(new AdSimulationSettings { VideoLengthSeconds = 15f, SkippableAfterSeconds = 5f });
        VideoAds.Initialize("1234567", testMode: false);
        w.RunFor(1f);
        var results = new List<ShowResult>();

        VideoAds.Show(VideoAds.RewardedPlacement, results.Add);
        w.Tick();
        var up = w.Sim.Current!;
        Assert.Equal(0f, w.Runtime.Clock.Speed);
        switch (ending)
        {
            case Ending.FinishCurrent:
                w.Sim.FinishCurrent();
                break;
            case Ending.WatchThenClose:
                w.RunFor(15f);
                // Reaching the end is not enough for a result; the video has to be closed as well.
                Assert.True(up.Close());
                break;
            case Ending.HostSkip:
                w.RunFor(5f);
                Assert.True(up.Skip());
                break;
            case Ending.CloseCurrentEarly:
                w.RunFor(14f);
                w.Sim.CloseCurrent();
                break;
        }
        // In all four cases the ending has been asked for, but the callback must not run inside
        // that call.
        Assert.Empty(results);
        w.Tick();

        Assert.Equal(new[] { expected }, results);
        Assert.Null(w.Sim.Current);
        Assert.Equal(1f, w.Runtime.Clock.Speed);
        Assert.False(w.Runtime.Services.Input.Held);
    }

    [Theory]
    [InlineData(Obstacle.NotInitialised)]
    [InlineData(Obstacle.Offline)]
    [InlineData(Obstacle.NotFilledYet)]
    [InlineData(Obstacle.UnknownPlacement)]
    [InlineData(Obstacle.AlreadyShowing)]
    public void Show_fails_when_it_cannot_show_and_says_so_on_the_next_frame(Obstacle obstacle)
    {
        var w = new SdkWorld();
        var placement = VideoAds.RewardedPlacement;
        if (obstacle != Obstacle.NotInitialised)
            VideoAds.Initialize("1234567", testMode: true);
        if (obstacle != Obstacle.NotFilledYet)
            w.RunFor(1f);
        // The connection drops only after the fill, so a filled placement is still not ready while
        // offline.
        if (obstacle == Obstacle.Offline)
            w.Online = false;
        if (obstacle == Obstacle.UnknownPlacement)
            placement = "bonusVideo";
        // No Tick follows, so the rewarded placement is already blocked by a Show that has yet to
        // open its ad.
        if (obstacle == Obstacle.AlreadyShowing)
            VideoAds.Show(VideoAds.DefaultPlacement);
        Assert.False(VideoAds.IsReady(placement));

        var results = new List<ShowResult>();
        // The callback must not run inside Show, even when the failure is known at once.
        VideoAds.Show(placement, results.Add);
        Assert.Empty(results);
        w.Tick();

        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.Contains(w.Log.Lines, l => l.Contains($"video ads: Show({placement}) failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_fill_is_tried_again_after_a_while()
    {
        var w = new SdkWorld(new AdSimulationSettings { RetryAfterSeconds = 10f });
        // Fails a single load, so the rewarded placement, which asks second, fills as usual.
        w.Sim.FailNextLoad();
        VideoAds.Initialize("1234567", testMode: true); // the default placement asks first and fails
        w.RunFor(1f);
        Assert.False(VideoAds.IsReady());
        Assert.True(VideoAds.IsReady(VideoAds.RewardedPlacement));

        // About 11 s in, the 10 s wait is over but the retry is still loading; the fill takes one
        // more second, so the placement is ready at about 12 s.
        w.RunFor(10f);
        Assert.False(VideoAds.IsReady());
        w.RunFor(1f);
        Assert.True(VideoAds.IsReady());
    }

    [Fact]
    public void Initialise_again_nudges_an_empty_placement_and_a_blank_game_id_is_refused()
    {
        var w = new SdkWorld();
        VideoAds.Initialize(" ", testMode: true);
        Assert.False(VideoAds.IsInitialized);
        Assert.Contains(w.Log.Lines, l => l.Contains("Initialize refused an empty game id", StringComparison.Ordinal));

        w.Online = false;
        // Initialised offline, the placements stay empty. Calling Initialize again once online
        // makes them ask anew, and they fill within the usual second.
        VideoAds.Initialize("1234567", testMode: true);
        w.Tick();
        w.Online = true;
        VideoAds.Initialize("1234567", testMode: true);
        w.RunFor(1f);
        Assert.True(VideoAds.IsReady());
    }
}
