/*
 * Checks the rules of loading ads against a simulated ad service, with SdkWorld supplying the
 * clock, the network switch, the log and the list of events heard. A test asks for ads, moves time
 * on with Tick or RunFor, and then reads Events and the ads' own state. Answers come only as time
 * moves, so nothing may be expected straight after a load call. Ad lets one test cover three
 * formats, and LoadMany gathers results for the fill rate tests.
 */
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Sdk;

public sealed class AdLoadingTests
{
    /// <summary>
    /// Latency 0 is paired with each format because even an instant answer has to wait for a frame.
    /// </summary>
    public static TheoryData<string, float> FormatsAndLatencies => new()
    {
        { "interstitial", 1f },
        { "rewarded", 1f },
        { "banner", 1f },
        { "interstitial", 0f },
        { "rewarded", 0f },
        { "banner", 0f },
    };

    /// <summary>
    /// True means offline at the moment of asking, false means the network drops while the request
    /// is pending.
    /// </summary>
    public static TheoryData<string, bool> FormatsAndOfflineMoments => new()
    {
        { "interstitial", true },
        { "rewarded", true },
        { "banner", true },
        { "interstitial", false },
        { "rewarded", false },
        { "banner", false },
    };

    [Theory]
    [MemberData(nameof(FormatsAndLatencies))]
    public void A_load_answers_after_its_latency_inside_a_frame_never_inside_LoadAd(string format, float latency)
    {
        var w = new SdkWorld(new AdSimulationSettings { LoadLatencySeconds = latency });
        // Minus one stands for not heard yet, as no frame has that number.
        long heardInFrame = -1;
        var ad = Ad.Make(format, w, onLoaded: () => heardInFrame = w.Runtime.Clock.FrameCount);

        ad.Load();
        Assert.Empty(w.Events);
        Assert.False(ad.IsLoaded());

        // 1/60 s frames: a one-second load lands on frame 60, not 59; an instant one on the next frame.
        var frames = latency == 0f ? 1 : 60;
        // Runs up to the last frame before the answer: 59 frames for one second, and none for an
        // instant load, where the checks simply repeat.
        w.Tick(frames - 1);
        Assert.False(ad.IsLoaded());
        Assert.Empty(w.Events);

        w.Tick();
        Assert.True(ad.IsLoaded());
        Assert.Equal(new[] { "Loaded" }, w.Events);
        // The handler noted the frame number itself, so this shows that it ran inside that frame.
        Assert.Equal(frames, heardInFrame);
    }

    [Theory]
    [MemberData(nameof(FormatsAndOfflineMoments))]
    public void Nothing_loads_while_offline(string format, bool offlineWhenAsked)
    {
        var w = new SdkWorld(new AdSimulationSettings { LoadLatencySeconds = 1f });
        var ad = Ad.Make(format, w);
        // With true the network is off for the call and on right after it; with false it is the
        // other way round. Both must end in the same single failure.
        w.Online = !offlineWhenAsked;

        ad.Load();
        // Coming back online before the answer does not save a request made offline, and going offline
        // under a pending one loses it.
        w.Online = offlineWhenAsked;
        Assert.Empty(w.Events);
        w.RunFor(1f);
        // A further second online shows that the lost request is not tried again: there is still
        // one event.
        w.Online = true;
        w.RunFor(1f);

        Assert.False(ad.IsLoaded());
        Assert.Equal(new[] { "FailedToLoad:Network Error" }, w.Events);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 40)]
    public void Fill_rate_zero_never_fills_and_one_always_does(float fillRate, int expectedFilled)
    {
        var w = new SdkWorld(new AdSimulationSettings { FillRate = fillRate });
        var filled = LoadMany(w, 40);
        Assert.Equal(expectedFilled, filled.Count(f => f));
        // LoadMany has already checked that 40 answers came, so this cannot pass on an empty list.
        if (expectedFilled == 0)
            Assert.All(w.Events, e => Assert.Equal("FailedToLoad:No fill", e));
    }

    [Fact]
    public void Fill_decisions_follow_the_seed()
    {
        var settings = new AdSimulationSettings { FillRate = 0.5f, Seed = 7 };
        var first = LoadMany(new SdkWorld(settings), 200);
        var again = LoadMany(new SdkWorld(settings), 200);
        var otherSeed = LoadMany(new SdkWorld(settings with { Seed = 8 }), 200);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        // Half of 200 is 100, and 30 to either side leaves wide room for chance. The seed is
        // fixed, so the count does not vary between runs.
        Assert.InRange(first.Count(f => f), 70, 130);
    }

    /// <summary>
    /// The forced failure goes to whichever load is asked for next, here a's, and is then used up,
    /// so b loads normally.
    /// </summary>
    [Fact]
    public void FailNextLoad_fails_exactly_the_next_load()
    {
        var w = new SdkWorld();
        w.Sim.FailNextLoad("Internal error");
        var a = w.Listen(new InterstitialAd("unit/a"));
        var b = w.Listen(new InterstitialAd("unit/b"));
        a.LoadAd(AdRequest.Empty);
        b.LoadAd(AdRequest.Empty);
        w.RunFor(1f);

        Assert.Equal(new[] { "FailedToLoad:Internal error", "Loaded" }, w.Events);
        Assert.False(a.IsLoaded);
        Assert.True(b.IsLoaded);
    }

    [Fact]
    public void Bad_unit_ids_repeats_and_destroyed_ads()
    {
        var w = new SdkWorld();
        var blank = w.Listen(new InterstitialAd("  "));
        blank.LoadAd(null);
        // One frame is enough to hear the refusal of a blank id. The null request passed with it
        // does not throw.
        w.Tick();
        Assert.Equal(new[] { "FailedToLoad:Invalid request: empty ad unit id" }, w.Events);
        // Cleared so that the last check counts only what the following ads say.
        w.Events.Clear();

        // A second load while one is under way is not a second request.
        var twice = w.Listen(new InterstitialAd("unit/twice"));
        twice.LoadAd(AdRequest.Empty);
        twice.LoadAd(AdRequest.Empty);
        // Destroyed ads never speak again.
        var gone = w.Listen(new InterstitialAd("unit/gone"));
        gone.LoadAd(AdRequest.Empty);
        gone.Destroy();
        var banner = w.Listen(new BannerView("unit/banner", AdSize.Standard, AdPosition.Top));
        banner.LoadAd(AdRequest.Empty);
        banner.Destroy();
        // Long enough for a second answer from the repeated load, or a late one from a destroyed
        // ad, to show up.
        w.RunFor(3f);

        Assert.Equal(new[] { "Loaded" }, w.Events);
        Assert.False(gone.IsLoaded);
        Assert.DoesNotContain(banner, w.Sim.Banners);
    }

    /// <summary>
    /// Two kinds of correction: a NaN latency and a negative video length fall back to their
    /// defaults, while a fill rate of 3 is brought to the nearest end of its range, 1.
    /// </summary>
    [Fact]
    public void Unusable_settings_are_corrected_with_a_log_line()
    {
        var w = new SdkWorld(new AdSimulationSettings { LoadLatencySeconds = float.NaN, FillRate = 3f, VideoLengthSeconds = -1f });

        Assert.Equal(AdSimulationSettings.Default.LoadLatencySeconds, w.Sim.Settings.LoadLatencySeconds);
        Assert.Equal(1f, w.Sim.Settings.FillRate);
        Assert.Equal(AdSimulationSettings.Default.VideoLengthSeconds, w.Sim.Settings.VideoLengthSeconds);
        Assert.Contains(w.Log.Lines, l => l.Contains("fill rate 3 is outside 0..1", StringComparison.Ordinal));
        Assert.Contains(w.Log.Lines, l => l.Contains("load latency NaN", StringComparison.Ordinal));
        w.LoadedInterstitial();
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        var w = new SdkWorld();
        var ad = new InterstitialAd("unit/a");
        // Subscribed before the world's listener, so it is called first. A plain event call would
        // stop at the exception and the listener would hear nothing.
        ad.Loaded += (_, _) => throw new InvalidOperationException("boom");
        w.Listen(ad);
        ad.LoadAd(AdRequest.Empty);
        w.RunFor(1f);

        Assert.Equal(new[] { "Loaded" }, w.Events);
        Assert.Contains(w.Log.Lines, l => l.Contains("interstitial Loaded handler failed: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asks for all the ads in the same frame and returns whether each was filled, in the order
    /// asked. The seed test compares these lists item by item, so the order matters.
    /// </summary>
    private static List<bool> LoadMany(SdkWorld w, int count)
    {
        var ads = new List<InterstitialAd>();
        for (var i = 0; i < count; i++)
        {
            var ad = w.Listen(new InterstitialAd("unit/" + i));
            ad.LoadAd(AdRequest.Empty);
            ads.Add(ad);
        }
        w.RunFor(w.Sim.Settings.LoadLatencySeconds);
        // Each request must be answered exactly once, filled or not, before the results mean
        // anything.
        Assert.Equal(count, w.Events.Count);
        return ads.Select(a => a.IsLoaded).ToList();
    }

    /// <summary>The three loadable formats behind one face, so the loading rules are checked once for all.</summary>
    private sealed class Ad
    {
        private Ad(Action load, Func<bool> isLoaded)
        {
            Load = load;
            IsLoaded = isLoaded;
        }

        public Action Load { get; }

        public Func<bool> IsLoaded { get; }

        /// <summary>
        /// The world listens first and onLoaded is added after it, so the event is already recorded
        /// when onLoaded runs.
        /// </summary>
        public static Ad Make(string format, SdkWorld w, Action? onLoaded = null)
        {
            switch (format)
            {
                case "interstitial":
                    var i = w.Listen(new InterstitialAd("unit/i"));
                    if (onLoaded is not null) i.Loaded += (_, _) => onLoaded();
                    return new Ad(() => i.LoadAd(AdRequest.Empty), () => i.IsLoaded);
                case "rewarded":
                    // Rewarded video is one shared instance and takes its unit id with the load
                    // call; the other two take theirs when constructed.
                    var r = w.Listen(RewardedVideo.Instance);
                    if (onLoaded is not null) r.Loaded += (_, _) => onLoaded();
                    return new Ad(() => r.LoadAd(AdRequest.Empty, "unit/r"), () => r.IsLoaded);
                case "banner":
                    var b = w.Listen(new BannerView("unit/b", AdSize.Standard, AdPosition.Bottom));
                    if (onLoaded is not null) b.Loaded += (_, _) => onLoaded();
                    return new Ad(() => b.LoadAd(AdRequest.Empty), () => b.IsLoaded);
                default:
                    // A mistyped format in the test data fails loudly here and does not skip its
                    // case.
                    throw new ArgumentOutOfRangeException(nameof(format), format, null);
            }
        }
    }
}
