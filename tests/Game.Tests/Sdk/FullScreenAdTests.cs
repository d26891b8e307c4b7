/*
 * Checks how interstitials and rewarded videos open, end and hand the game back, using a simulated
 * ad host. A test that shows an ad builds an SdkWorld, gets an ad loaded, calls Show and then
 * advances frames with Tick or RunFor, because requests take effect in a later frame and not
 * inside the call. It then compares the event log in w.Events, the ad on screen in w.Sim.Current,
 * and the clock speed and input hold that an ad takes over. Log entries are compared in order, so
 * a wrong sequence fails as surely as a wrong event.
 */
using Ironyard.Engine;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Sdk;

public sealed class FullScreenAdTests
{
    /// <summary>
    /// The first five are acted out in the test's switch with auto-complete off. The three Auto
    /// values only choose a setting, and the simulator ends the ad by itself.
    /// </summary>
    public enum Ending
    {
        FinishCurrent,
        WatchThenClose,
        HostSkip,
        SkipCurrent,
        CloseCurrentEarly,
        AutoWatch,
        AutoSkip,
        AutoClose,
    }

    /// <summary>
    /// The lists differ only in the reward entry, whose text comes from the RewardAmount and
    /// RewardType the test configures, 1000 and "cash".
    /// </summary>
    private static readonly string[] Watched = { "Opening", "Started", "Rewarded:1000 cash", "Closed" };
    private static readonly string[] NotWatched = { "Opening", "Started", "Closed" };

    public static TheoryData<Ending, string[]> RewardedEndings => new()
    {
        { Ending.FinishCurrent, Watched },
        { Ending.WatchThenClose, Watched },
        { Ending.HostSkip, NotWatched },
        { Ending.SkipCurrent, NotWatched },
        { Ending.CloseCurrentEarly, NotWatched },
        { Ending.AutoWatch, Watched },
        { Ending.AutoSkip, NotWatched },
        { Ending.AutoClose, NotWatched },
    };

    /// <summary>
    /// The rows vary what must be restored: 0.5 with input held catches an ad that just goes back
    /// to speed 1 and releases the input, and 0 catches one that unpauses a paused game.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void An_interstitial_holds_the_game_while_up_and_gives_it_back_as_it_was(float speed, bool inputHeld)
    {
        var w = new SdkWorld();
        var ad = w.LoadedInterstitial();
        w.Runtime.Clock.Speed = speed;
        w.Runtime.Services.Input.Held = inputHeld;

        ad.Show();
        // Show only queues the ad: nothing opens before the next Tick, though the load is already
        // spent.
        Assert.Empty(w.Events);
        Assert.Null(w.Sim.Current);
        Assert.False(ad.IsLoaded); // used up by the show

        w.Tick();
        Assert.Equal(new[] { "Opening" }, w.Events);
        var up = w.Sim.Current;
        Assert.NotNull(up);
        Assert.Equal(AdKind.Interstitial, up.Kind);
        Assert.Equal("Test Ad", up.Title);
        Assert.Equal(0f, w.Runtime.Clock.Speed);
        Assert.True(w.Runtime.Services.Input.Held);

        // The close button only appears after the skip delay; game time stands still meanwhile.
        var gameTime = w.Runtime.Clock.Time;
        Assert.False(up.Close());
        // The delay counts real seconds from the opening, as the game clock is at 0: 4.9 s falls
        // just short and the further 0.1 s reaches 5 s.
        w.RunFor(4.9f);
        Assert.False(up.CanClose);
        w.RunFor(0.1f);
        Assert.True(up.Close());
        Assert.Equal(gameTime, w.Runtime.Clock.Time);
        // Close was accepted, but its event waits for the next frame.
        Assert.Equal(new[] { "Opening" }, w.Events);

        w.Tick();
        Assert.Equal(new[] { "Opening", "Closed" }, w.Events);
        Assert.Null(w.Sim.Current);
        Assert.False(up.IsOpen);
        Assert.Equal(speed, w.Runtime.Clock.Speed);
        Assert.Equal(inputHeld, w.Runtime.Services.Input.Held);

        // Shown once, gone: it has to be loaded again before it can be shown again.
        ad.Show();
        w.Tick(3);
        Assert.Equal(new[] { "Opening", "Closed" }, w.Events);
        ad.LoadAd(AdRequest.Empty);
        w.RunFor(1f);
        Assert.True(ad.IsLoaded);
    }

    /// <summary>
    /// A speed the game writes during an ad is held back and applied when the ad goes, in place of
    /// the speed found at the opening. The game was at 0 and writes 1, so ending at 1 can only come
    /// from that write.
    /// </summary>
    [Fact]
    public void The_game_setting_its_clock_under_an_ad_gets_that_speed_after_it()
    {
        var w = new SdkWorld();
        ClockSetter? setter = null;
        // The callback fills setter while LoadSceneNow runs, so it has to be registered before the
        // load.
        w.Runtime.RegisterScene(0, "Mission", scene => setter = scene.CreateObject("controller").AddComponent<ClockSetter>());
        w.Runtime.LoadSceneNow(0);
        var ad = w.LoadedInterstitial();
        w.Runtime.Clock.Speed = 0f; // a paused mission shows an ad
        ad.Show();
        w.Tick();

        setter!.SpeedToSet = 1f; // game code resumes play while the ad is still up
        w.Tick(3);
        Assert.Equal(0f, w.Runtime.Clock.Speed);
        Assert.Equal(0f, w.Runtime.Clock.DeltaTime);

        // Only a few frames have passed: CloseCurrent does not wait for the close button as the
        // ad's own Close does.
        w.Sim.CloseCurrent();
        w.Tick();
        Assert.Equal(1f, w.Runtime.Clock.Speed);
    }

    [Theory]
    [MemberData(nameof(RewardedEndings))]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(Ending ending, string[] expected)
    {
        var auto = ending switch
        {
            Ending.AutoWatch => AdAutoComplete.Watch,
            Ending.AutoSkip => AdAutoComplete.Skip,
            Ending.AutoClose => AdAutoComplete.Close,
            _ => AdAutoComplete.Off,
        };
        // A 5 s skip delay in a 15 s video leaves a stretch from 5 to 15 s in which the player can
        // leave unpaid, which the skip and early-close cases rely on.
        var w = new SdkWorld(new AdSimulationSettings
        {
            VideoLengthSeconds = 15f,
            SkippableAfterSeconds = 5f,
            AutoComplete = auto,
            RewardType = "cash",
            RewardAmount = 1000,
        });
        var video = w.LoadedRewarded();
        video.Show();
        w.Tick();
        Assert.Equal(new[] { "Opening", "Started" }, w.Events);
        Assert.True(w.Runtime.Services.Input.Held);
        var up = w.Sim.Current!;

        switch (ending)
        {
            case Ending.FinishCurrent:
                Assert.True(w.Sim.FinishCurrent());
                break;
            case Ending.WatchThenClose:
                // Close is refused at the start. Reaching 15 s ends the video but does not take it
                // down; that still needs the Close.
                Assert.False(up.Close());
                w.RunFor(15f);
                Assert.True(up.HasEnded);
                Assert.Equal(0f, up.SecondsLeft);
                Assert.Equal("Rewarded:1000 cash", w.Events[^1]); // paid at the end, before the close
                Assert.True(up.Close());
                break;
            case Ending.HostSkip:
                // The ad's own Skip obeys the 5 s delay, while SkipCurrent in the next case works
                // at once.
                Assert.False(up.Skip());
                w.RunFor(5f);
                Assert.True(up.Skip());
                break;
            case Ending.SkipCurrent:
                Assert.True(w.Sim.SkipCurrent());
                break;
            case Ending.CloseCurrentEarly:
                // 10 s is past the skip delay but short of the end, so no reward is due.
                w.RunFor(10f);
                Assert.True(w.Sim.CloseCurrent());
                break;
        }
        // 20 s outlasts the video, so AutoWatch can reach its end. For endings already requested
        // it delivers Closed and gives any stray extra event time to reach the log.
        w.RunFor(20f);

        Assert.Equal(expected, w.Events);
        Assert.Null(w.Sim.Current);
        Assert.False(video.IsLoaded);
        Assert.False(video.IsShowing);
        Assert.Equal(1f, w.Runtime.Clock.Speed);
        Assert.False(w.Runtime.Services.Input.Held);
    }

    /// <summary>
    /// Skip waits out the delay, so the ad is up 4.9 s after opening and gone at 5 s. Close waits
    /// just one frame after the opening.
    /// </summary>
    [Fact]
    public void Auto_endings_take_the_time_a_player_would()
    {
        var w = new SdkWorld(new AdSimulationSettings { AutoComplete = AdAutoComplete.Skip, SkippableAfterSeconds = 5f });
        w.LoadedRewarded().Show();
        w.Tick();
        w.RunFor(4.9f);
        Assert.NotNull(w.Sim.Current);
        w.RunFor(0.1f);
        Assert.Null(w.Sim.Current);

        w.Sim.Settings = w.Sim.Settings with { AutoComplete = AdAutoComplete.Close };
        w.LoadedInterstitial().Show();
        w.Tick();
        Assert.NotNull(w.Sim.Current);
        w.Tick();
        Assert.Null(w.Sim.Current);
    }

    /// <summary>
    /// At fill rate 0 every load fails and the handler asks again. A load takes about a second, so
    /// 3 s give three failures with a fourth load under way; failing inside LoadAd would instead
    /// call the handler without end.
    /// </summary>
    [Fact]
    public void Reloading_from_the_handlers_never_recurses_inside_a_frame()
    {
        var w = new SdkWorld(new AdSimulationSettings { FillRate = 0f });
        var video = w.Listen(RewardedVideo.Instance);
        // The game asks again at once after every failure and every close.
        video.FailedToLoad += (_, _) => video.LoadAd(AdRequest.Empty, "unit/r");
        video.Closed += (_, _) => video.LoadAd(AdRequest.Empty, "unit/r");
        video.LoadAd(AdRequest.Empty, "unit/r");

        w.RunFor(3f);
        Assert.Equal(3, w.Events.Count);
        Assert.True(video.IsLoading);

        w.Sim.Settings = w.Sim.Settings with { FillRate = 1f };
        // The load already under way picks up the new fill rate, so the test need not call LoadAd
        // again.
        w.RunFor(1f);
        Assert.True(video.IsLoaded);
        video.Show();
        w.Sim.FinishCurrent(); // chosen before it opens: the whole show runs in the next frame
        w.Tick();
        // The first four entries come from loading: three failures, then one from the fourth load.
        Assert.Equal(new[] { "Opening", "Started", "Rewarded:1 reward", "Closed" }, w.Events.Skip(4));
        Assert.True(video.IsLoading);
        w.RunFor(1f);
        Assert.True(video.IsLoaded);
    }

    [Fact]
    public void One_full_screen_ad_at_a_time()
    {
        var w = new SdkWorld();
        var video = w.LoadedRewarded();
        var ad = w.LoadedInterstitial();
        var results = new List<ShowResult>();
        VideoAds.Initialize("1234567", testMode: true);
        // The placement gets time to fill, so the Failed result below comes from the ad already
        // being up and not from an empty placement.
        w.RunFor(1f);

        ad.Show();
        video.Show();
        VideoAds.Show(VideoAds.RewardedPlacement, results.Add);
        Assert.Empty(results);
        w.Tick();

        Assert.Equal(new[] { "Opening" }, w.Events);
        Assert.Equal(AdKind.Interstitial, w.Sim.Current!.Kind);
        // The refused video raises no event and keeps its load for a later Show; the VideoAds
        // caller hears of the refusal through its callback.
        Assert.True(video.IsLoaded);
        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.False(VideoAds.IsReady(VideoAds.RewardedPlacement));
    }

    [Fact]
    public void Click_through_leaves_the_application_and_the_ad_stays_up()
    {
        var w = new SdkWorld();
        var video = w.LoadedRewarded();
        video.Show();
        w.Tick();
        Assert.True(w.Sim.Current!.ClickThrough());
        // The click is accepted at once, but its event waits for the next frame.
        Assert.Equal(new[] { "Opening", "Started" }, w.Events);
        w.Tick();
        Assert.Equal(new[] { "Opening", "Started", "LeftApplication" }, w.Events);
        Assert.NotNull(w.Sim.Current);
    }

    [Fact]
    public void Destroying_an_interstitial_on_screen_gives_the_game_back_without_events()
    {
        var w = new SdkWorld();
        var ad = w.LoadedInterstitial();
        ad.Show();
        w.Tick();
        // Destroy raises no Closed, so a game that resumes in that handler gets no call here. The
        // clock and input are still given back.
        ad.Destroy();
        w.Tick();

        Assert.Equal(new[] { "Opening" }, w.Events);
        Assert.Null(w.Sim.Current);
        Assert.Equal(1f, w.Runtime.Clock.Speed);
        Assert.False(w.Runtime.Services.Input.Held);
    }

    [Fact]
    public void The_rewarded_video_is_one_object_until_the_process_starts_again()
    {
        _ = new SdkWorld();
        var video = RewardedVideo.Instance;
        Assert.Same(video, RewardedVideo.Instance);

        // A reference taken before Reset, such as video, goes stale, so callers must read Instance
        // again.
        SdkProcess.Reset();
        Assert.NotSame(video, RewardedVideo.Instance);
        Assert.False(RewardedVideo.Instance.IsLoaded);
    }

    /// <summary>Stands for game code that sets the clock from its frame update.</summary>
    private sealed class ClockSetter : Behaviour
    {
        public float? SpeedToSet { get; set; }

        protected override void OnUpdate()
        {
            // Null means nothing to write, so 0 stays a valid speed to set. Clearing it below
            // makes each request one write instead of one per frame.
            if (SpeedToSet is not { } speed)
                return;
            Clock.Speed = speed;
            SpeedToSet = null;
        }
    }
}
