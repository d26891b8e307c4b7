/*
 * Runs AdsManager against a simulated ad network and checks its life across scene loads, its
 * choice of identifiers, the offline and suppression guards, banners, interstitials and the
 * turn-taking between the two networks. Most tests build an AdsWorld, call the manager, let frames
 * pass with Tick, RunFor or WaitForLoads, and then read the simulator and the manager's own
 * fields. A shown ad is looked for in Sim.Current only after a tick. Tests that must prepare the
 * scene or the store before the manager wakes build their own Runtime, after GameProcess.Reset,
 * because AdsManager.Instance and VideoAds are static.
 */
using Ironyard.Engine;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    // ---- lifetime -------------------------------------------------------------------------------

    [Fact]
    public void A_reloaded_copy_destroys_itself_and_the_first_keeps_its_state()
    {
        var w = new AdsWorld();
        var first = w.Ads;
        w.WaitForLoads();
        first.ShowLumenAds(); // the interstitial turn: shows it and requests the next
        // Showing has already swapped the field, so this is the newly requested interstitial and
        // not the one on screen.
        var held = first.interstitial;
        w.Tick();
        w.Sim.CloseCurrent();
        w.Tick();

        // The first manager lives in the kept scene and so outlasts the menu. Coming back to the
        // ads scene places another copy, which has to give way.
        w.LoadScene(AdsWorld.AdsScene);
        w.LoadScene(AdsWorld.MenuScene);
        w.LoadScene(AdsWorld.AdsScene);

        var all = new List<AdsManager>();
        // Inactive objects are included so that a copy merely switched off would be counted as
        // well.
        w.Runtime.FindAll(all, includeInactive: true);
        Assert.Same(first, Assert.Single(all));
        Assert.Same(first, AdsManager.Instance);
        Assert.Same(w.Runtime.KeptScene, first.Scene);
        // One turn was taken above, so the flag is true. A fresh manager starts with false, which
        // would show that a copy had taken over.
        Assert.True(first.ShowAlternateAds);
        Assert.Same(held, first.interstitial);
    }

    [Fact]
    public void Instance_adopts_a_manager_that_has_not_woken_and_is_null_without_one()
    {
        // Instance is static, so the null check below needs a process without a manager left from
        // an earlier test.
        GameProcess.Reset();
        var rt = new Runtime(EngineServices.Headless());
        rt.RegisterScene(0, "Empty", _ => { });
        rt.RegisterScene(1, "Ads", s => s.CreateObject("AdsManager").AddComponent<AdsManager>().Config = AdsWorld.TestConfig);
        rt.LoadSceneNow(0);
        Assert.Null(AdsManager.Instance);

        rt.LoadSceneNow(1);
        // No frame has run since the load, so the manager has not woken. Reading Instance is what
        // finds it and moves it to the kept scene.
        var adopted = AdsManager.Instance;
        Assert.NotNull(adopted);
        Assert.Same(rt.KeptScene, adopted.Scene);

        rt.Tick(AdsWorld.Frame); // its own wake finds itself registered and stays
        // Leaving the scene that created the manager shows that the adoption holds: left in that
        // scene, it would have gone with it.
        rt.LoadSceneNow(0);
        Assert.False(adopted.IsDestroyed);
        Assert.Same(adopted, AdsManager.Instance);
    }

    [Fact]
    public void A_removed_manager_is_forgotten_so_the_next_one_takes_over()
    {
        var w = new AdsWorld();
        var first = w.Ads;
        w.Runtime.Destroy(first.SceneObject);
        w.Tick();
        // If the destroyed manager stayed registered, the one placed by the next load would take
        // itself for a surplus copy and destroy itself.
        Assert.Null(AdsManager.Instance);

        w.LoadScene(AdsWorld.AdsScene);
        var second = w.Ads;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    // ---- identifiers ----------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Start_up_chooses_live_or_test_identifiers_whatever_the_scene_placed(bool sceneTest, bool configTest, bool expectTest)
    {
        // Either flag is enough for test identifiers: the rows set the scene's alone, the
        // configuration's alone, and neither.
        var config = AdsWorld.TestConfig with { UseTestIDs = configTest };
        var w = new AdsWorld(config: config, useTestIds: sceneTest);
        var ads = w.Ads;
        // The prefix takes a last digit per format, 1 for banner, 2 for interstitial and 3 for
        // rewarded, so the test banner is "test-pub/21" and the live one "live-pub/11".
        var unit = expectTest ? "test-pub/2" : "live-pub/1";

        Assert.Equal(unit + "1", ads.BannerKestrelID);
        Assert.Equal(unit + "2", ads.InterstitialKestrelID);
        Assert.Equal(unit + "3", ads.rewardedKestrelID);
        Assert.Equal("7654321", ads.LumenAdID);
        // The interstitial and the rewarded video were already requested at start-up, so their
        // units prove the identifiers were chosen before those requests. A banner exists only once
        // one is asked for.
        Assert.Equal(unit + "2", ads.interstitial!.AdUnitId);
        Assert.Equal(unit + "3", RewardedVideo.Instance.AdUnitId);
        ads.ShowKestrelBannerAtTop();
        Assert.Equal(unit + "1", ads.bannerView!.AdUnitId);

        // The video service starts half a second after start-up; 0.55 s is just past that.
        w.RunFor(0.55f);
        Assert.True(VideoAds.IsInitialized);
        Assert.Equal("7654321", VideoAds.GameId);
        Assert.Equal(expectTest, VideoAds.TestMode);
    }

    [Fact]
    public void Identifiers_placed_in_the_scene_are_overwritten_at_start_up()
    {
        GameProcess.Reset();
        var rt = new Runtime(EngineServices.Headless());
        rt.RegisterScene(0, "Ads", s =>
        {
            // The fields are set while the scene is being built, before the manager wakes, as
            // values saved in a scene would be.
            var ads = s.CreateObject("AdsManager").AddComponent<AdsManager>();
            ads.Config = AdsWorld.TestConfig;
            ads.UseTestIDs = true;
            ads.BannerKestrelID = ads.InterstitialKestrelID = ads.rewardedKestrelID = "scene/1";
            ads.LumenAdID = "1111111";
        });
        rt.LoadSceneNow(0);
        rt.Tick(AdsWorld.Frame);
        var a = AdsManager.Instance!;
        // The placed UseTestIDs still counts and selects the test set, while the four placed
        // identifiers give way to the configuration's.
        Assert.Equal(new[] { "test-pub/21", "test-pub/22", "test-pub/23", "7654321" },
            new[] { a.BannerKestrelID, a.InterstitialKestrelID, a.rewardedKestrelID, a.LumenAdID });
    }

    // ---- suppression ----------------------------------------------------------------------------

    [Theory]
    [InlineData("True")]
    [InlineData("False")]
    [InlineData("")]
    [InlineData(null)] // stored as an integer
    public void DoNotShowAds_in_any_form_stops_banners_and_interstitials_but_not_rewarded_videos(string? value)
    {
        GameProcess.Reset();
        var rt = new Runtime(EngineServices.Headless());
        var sim = rt.AdNetwork(new AdSimulationSettings { LoadLatencySeconds = 1f });
        // The key's presence is what suppresses, not its value: "False", an empty string and the
        // integer 0 all stop the ads. It is stored before the scene loads because start-up already
        // requests an interstitial.
        if (value is null)
            rt.Services.Store.SetInt(StoredKeys.DoNotShowAds, 0);
        else
            rt.Services.Store.SetString(StoredKeys.DoNotShowAds, value);
        rt.RegisterScene(0, "Ads", s => s.CreateObject("AdsManager").AddComponent<AdsManager>().Config = AdsWorld.TestConfig);
        rt.LoadSceneNow(0);
        // Half a second until the service starts plus 1 s of load latency makes 1.5 s.
        rt.RunFor(1.6f); // the video service has its ads by now
        var ads = AdsManager.Instance!;

        ads.RequestKestrelBanner();
        ads.ShowKestrelBannerAtTop();
        ads.ShowKestrelSmartBannerAtBottom();
        ads.RequestKestrelInterstitial();
        ads.ShowKestrelInterstitial();
        // Several calls in a row, so that both networks would get a turn if the guard let any
        // through.
        for (var i = 0; i < 3; i++)
        {
            ads.ShowLumenAds();
            rt.Tick(AdsWorld.Frame);
        }
        // Longer than the 1 s latency, so an ad requested in spite of the key would have loaded by
        // now.
        rt.RunFor(1.1f);

        Assert.Empty(sim.Banners);
        Assert.Null(ads.bannerView);
        Assert.Null(ads.interstitial);
        Assert.Null(sim.Current);
        // A suppressed call returns before the turn passes, so the flag still has its starting
        // value.
        Assert.False(ads.ShowAlternateAds);
        // Rewarded videos of both networks are still there.
        Assert.True(ads.IsKestrelRewardedVideoReady());
        Assert.True(ads.IsLumenAdsRewardedVideoReady());
    }

    [Fact]
    public void A_suppression_key_that_appears_later_stops_new_banners_but_hiding_still_works()
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        ads.ShowKestrelBannerAtBottomLeft();
        w.WaitForLoads();
        var banner = ads.bannerView!;
        Assert.True(banner.IsVisible);

        w.Suppress();
        ads.ShowKestrelBannerAtTop();
        // The guard stops the call before it hides or replaces anything, so the banner already up
        // is left as it was.
        Assert.Same(banner, ads.bannerView);
        Assert.True(banner.IsVisible);
        ads.HideKestrelBanner();
        Assert.False(banner.IsVisible);
    }

    // ---- offline --------------------------------------------------------------------------------

    [Fact]
    public void Offline_every_operation_does_nothing_and_every_readiness_query_is_false()
    {
        var w = new AdsWorld(online: false);
        var ads = w.Ads;
        w.RunFor(2f);
        Assert.Null(ads.interstitial);
        Assert.Null(ads.rewardBasedVideo);
        Assert.False(VideoAds.IsInitialized);
        // No delayed start is left waiting, so the service will not come up by itself later.
        Assert.False(ads.IsInvoking(nameof(AdsManager.LoadLumenAd)));

        ads.RequestKestrelBanner();
        ads.ShowKestrelBannerAtTop();
        ads.ShowKestrelBannerAtBottomRight();
        ads.ShowKestrelSmartBannerAtTop();
        ads.RequestKestrelInterstitial();
        ads.ShowKestrelInterstitial();
        ads.ShowLumenAds();
        ads.InitLumenAds();
        ads.LoadLumenAd();
        ads.RequestKestrelRewardedVideo();
        ads.RequestRewardBasedVideo();
        ads.ShowKestrelRewardedVideo();
        ads.ShowLumenRewardedVideoAds();
        w.RunFor(2f);

        Assert.Empty(w.Sim.Banners);
        Assert.Null(ads.interstitial);
        Assert.Null(ads.rewardBasedVideo);
        // Nothing reached the network at all; a request that was made but not yet answered would
        // be counted here.
        Assert.Equal(0, w.Sim.PendingLoads);
        Assert.False(VideoAds.IsInitialized);
        Assert.False(ads.ShowAlternateAds);
        Assert.False(ads.IsKestrelRewardedVideoReady());
        Assert.False(ads.IsLumenAdsRewardedVideoReady());
    }

    [Fact]
    public void Offline_at_start_up_then_online_the_first_show_only_requests_and_a_later_one_shows()
    {
        var w = new AdsWorld(online: false);
        var ads = w.Ads;
        w.Online = true;

        // Start-up skipped its request while offline, so no interstitial is held and this call can
        // only ask for one.
        ads.ShowKestrelInterstitial();
        w.Tick();
        Assert.Null(w.Sim.Current);
        var requested = ads.interstitial;
        Assert.NotNull(requested);

        w.WaitForLoads();
        ads.ShowKestrelInterstitial();
        w.Tick();
        Assert.Equal(AdKind.Interstitial, w.Sim.Current?.Kind);
        // The ad on screen is the one requested by the first call; the manager's field has moved
        // on to its replacement.
        Assert.True(requested.IsShowing);
    }

    [Fact]
    public void Hiding_a_banner_while_offline_leaves_it_on_screen()
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        ads.ShowKestrelBannerAtTop();
        w.WaitForLoads();
        w.Online = false;
        // The connection guard covers hiding too, so this call has no effect and the banner goes
        // only when hiding is asked for again online.
        ads.HideKestrelBanner();
        Assert.True(ads.bannerView!.IsVisible);
        w.Online = true;
        ads.HideKestrelBanner();
        Assert.False(ads.bannerView.IsVisible);
    }

    // ---- banners --------------------------------------------------------------------------------

    public static TheoryData<string, bool, AdPosition> BannerFamily => new()
    {
        { nameof(AdsManager.ShowKestrelBannerAtTop), false, AdPosition.Top },
        { nameof(AdsManager.ShowKestrelBannerAtTopLeft), false, AdPosition.TopLeft },
        { nameof(AdsManager.ShowKestrelBannerAtTopRight), false, AdPosition.TopRight },
        { nameof(AdsManager.ShowKestrelBannerAtBottom), false, AdPosition.Bottom },
        { nameof(AdsManager.ShowKestrelBannerAtBottomLeft), false, AdPosition.BottomLeft },
        { nameof(AdsManager.ShowKestrelBannerAtBottomRight), false, AdPosition.BottomRight },
        { nameof(AdsManager.ShowKestrelSmartBannerAtTop), true, AdPosition.Top },
        { nameof(AdsManager.ShowKestrelSmartBannerAtBottom), true, AdPosition.Bottom },
    };

    [Theory]
    [MemberData(nameof(BannerFamily))]
    public void Each_banner_call_hides_the_current_banner_and_loads_a_new_one_in_its_place(string call, bool smart, AdPosition position)
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        // The starting banner is a standard one at the top. In the ShowKestrelBannerAtTop row the
        // new banner has the same size and place, so only the NotSame check tells them apart.
        ads.RequestKestrelBanner();
        w.WaitForLoads();
        var old = ads.bannerView!;

        // The call is found by name, so every method listed in BannerFamily must stay public,
        // without overloads and without parameters.
        typeof(AdsManager).GetMethod(call)!.Invoke(ads, null);
        w.WaitForLoads();

        var banner = ads.bannerView!;
        Assert.NotSame(old, banner);
        Assert.False(old.IsVisible);
        Assert.False(old.IsDestroyed); // hidden, never released
        Assert.True(banner.IsVisible);
        Assert.Equal(position, banner.Position);
        Assert.Equal(smart, banner.Size.IsSmart);
        Assert.Equal(ads.BannerKestrelID, banner.AdUnitId);
        // The simulator still lists the hidden banner beside the new one.
        Assert.Equal(2, w.Sim.Banners.Count);
    }

    [Fact]
    public void RequestKestrelBanner_puts_a_standard_banner_on_top_and_leaves_the_previous_one_up()
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        ads.ShowKestrelBannerAtBottom();
        w.WaitForLoads();
        var old = ads.bannerView!;

        ads.RequestKestrelBanner();
        w.WaitForLoads();

        // Unlike the Show calls, a request does not hide the banner before it, so both are up
        // while the field points to the new one.
        Assert.True(old.IsVisible);
        Assert.Equal(AdPosition.Top, ads.bannerView!.Position);
        Assert.False(ads.bannerView.Size.IsSmart);
        Assert.True(ads.bannerView.IsVisible);
    }

    // ---- interstitials --------------------------------------------------------------------------

    [Fact]
    public void Every_interstitial_show_replaces_the_held_one_shown_or_not()
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        w.WaitForLoads();
        var loaded = ads.interstitial!;
        Assert.True(loaded.IsLoaded);

        ads.ShowKestrelInterstitial();
        // The swap happens within the call itself: the old one is showing and its replacement is
        // loading before any frame has run.
        var next = ads.interstitial!;
        Assert.NotSame(loaded, next);
        Assert.True(loaded.IsShowing);
        Assert.True(next.IsLoading);
        w.Tick();
        Assert.Equal(AdKind.Interstitial, w.Sim.Current?.Kind);
        w.Sim.CloseCurrent();
        w.Tick();

        // Asked again before the new one has loaded: nothing shows, and it is dropped for a fresh one.
        ads.ShowKestrelInterstitial();
        w.Tick();
        Assert.Null(w.Sim.Current);
        Assert.NotSame(next, ads.interstitial);
        Assert.False(next.IsShowing);
    }

    // ---- the alternation ------------------------------------------------------------------------

    [Fact]
    public void ShowLumenAds_alternates_the_networks_and_calls_stopped_by_a_guard_keep_the_turn()
    {
        var w = new AdsWorld();
        var ads = w.Ads;
        w.WaitForLoads();
        var shown = new List<string>();

        for (var i = 0; i < 4; i++)
        {
            // Calls that the guards stop in between do not count as a turn.
            w.Online = false;
            ads.ShowLumenAds();
            w.Online = true;
            w.Suppress();
            ads.ShowLumenAds();
            // Clears the suppression key again so that the third call of the round gets through.
            w.Runtime.Services.Store.DeleteAll();

            ads.ShowLumenAds();
            w.Tick();
            var up = w.Sim.Current;
            shown.Add(up is null ? "nothing" : $"{up.Kind}:{up.UnitId}");
            w.Sim.CloseCurrent();
            w.Tick();
            // The interstitial requested by a show must be loaded before its next turn, or that
            // round would record "nothing".
            w.WaitForLoads();
        }

        var interstitial = $"{AdKind.Interstitial}:{ads.InterstitialKestrelID}";
        var video = $"{AdKind.ServiceVideo}:{VideoAds.DefaultPlacement}";
        Assert.Equal(new[] { interstitial, video, interstitial, video }, shown);
    }

    [Fact]
    public void The_video_turn_starts_the_service_itself_unless_there_is_no_game_id()
    {
        var w = new AdsWorld(online: false); // start-up neither requests nor initialises
        var ads = w.Ads;
        w.Online = true;
        // Forces the video turn; the flag is false at first, which would give the interstitial.
        ads.ShowAlternateAds = true;
        ads.ShowLumenAds();
        // The service is up straight after the call, with no frame run and no half-second wait.
        Assert.True(VideoAds.IsInitialized);
        Assert.Equal(ads.LumenAdID, VideoAds.GameId);
        Assert.False(ads.ShowAlternateAds);

        w = new AdsWorld(online: false);
        ads = w.Ads;
        w.Online = true;
        // Start-up copies the game id from the configuration, so it can only be blanked once the
        // world is built.
        ads.LumenAdID = "";
        ads.ShowAlternateAds = true;
        ads.ShowLumenAds();
        w.Tick();
        Assert.False(VideoAds.IsInitialized);
        Assert.Null(w.Sim.Current);
        // With no game id nothing shows, yet the turn is used up and passes back to the
        // interstitial. That differs from a call stopped by the offline or suppression guard,
        // which keeps the turn.
        Assert.False(ads.ShowAlternateAds);
    }

    [Fact]
    public void The_delayed_start_up_call_initialises_the_video_service_after_half_a_second()
    {
        var w = new AdsWorld();
        // The two runs bracket the delay of 0.5 s: at 0.4 s the service must still be down, and at
        // 0.4 + 0.15 = 0.55 s it must be up.
        w.RunFor(0.4f);
        Assert.False(VideoAds.IsInitialized);
        w.RunFor(0.15f);
        Assert.True(VideoAds.IsInitialized);
    }
}
