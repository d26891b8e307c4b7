/*
 * Gives the SDK tests a runtime with a simulated ad network, ways to advance it by frames or
 * seconds, and a text record of ad events. A test builds one, subscribes ads through Listen or
 * gets them ready with the Loaded helpers, then advances frames and reads Events. Since building
 * one resets process-wide SDK state, a test should finish with one world before it creates the
 * next.
 */
using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Sdk;

/// <summary>A fresh process with a headless runtime driving the ad network, and a record of the events heard.</summary>
internal sealed class SdkWorld
{
    public const float Frame = 1f / 60f;

    public SdkWorld(AdSimulationSettings? settings = null)
    {
        // Must come before the runtime and the network are set up, so that they attach to the new
        // process state and not to the old one.
        SdkProcess.Reset();
        Runtime = new Runtime(EngineServices.Headless(seed: 1));
        Sim = Runtime.AdNetwork(settings ?? new AdSimulationSettings());
    }

    public Runtime Runtime { get; }

    public AdNetworkSimulator Sim { get; }

    /// <summary>
    /// Entries are in order of arrival and do not say which ad raised them.
    /// </summary>
    public List<string> Events { get; } = new();

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    public bool Online
    {
        get => Runtime.Services.Application.InternetReachable;
        set => Runtime.Services.Application.InternetReachable = value;
    }

    public void Tick(int frames = 1) => Runtime.Run(frames, Frame);

    public void RunFor(float seconds) => Runtime.RunFor(seconds, Frame);

    public InterstitialAd Listen(InterstitialAd ad)
    {
        ad.Loaded += (_, _) => Events.Add("Loaded");
        ad.FailedToLoad += (_, e) => Events.Add("FailedToLoad:" + e.Message);
        ad.Opening += (_, _) => Events.Add("Opening");
        ad.Closed += (_, _) => Events.Add("Closed");
        ad.LeftApplication += (_, _) => Events.Add("LeftApplication");
        return ad;
    }

    /// <summary>
    /// Call it once per world: the video is a shared object, and a second subscription would record
    /// its events twice.
    /// </summary>
    public RewardedVideo Listen(RewardedVideo video)
    {
        video.Loaded += (_, _) => Events.Add("Loaded");
        video.FailedToLoad += (_, e) => Events.Add("FailedToLoad:" + e.Message);
        video.Opening += (_, _) => Events.Add("Opening");
        video.Started += (_, _) => Events.Add("Started");
        video.Rewarded += (_, e) => Events.Add($"Rewarded:{e.Amount} {e.Type}");
        video.Closed += (_, _) => Events.Add("Closed");
        video.LeftApplication += (_, _) => Events.Add("LeftApplication");
        return video;
    }

    public BannerView Listen(BannerView banner)
    {
        banner.Loaded += (_, _) => Events.Add("Loaded");
        banner.FailedToLoad += (_, e) => Events.Add("FailedToLoad:" + e.Message);
        return banner;
    }

    public InterstitialAd LoadedInterstitial()
    {
        var ad = Listen(new InterstitialAd("unit/interstitial"));
        ad.LoadAd(AdRequest.Empty);
        // Needs the network online and a fill rate that lets the ad load, otherwise the assertion
        // below fails.
        RunFor(Sim.Settings.LoadLatencySeconds);
        Assert.True(ad.IsLoaded);
        // Drops the Loaded entry so tests see just what follows, along with anything recorded
        // earlier for other ads.
        Events.Clear();
        return ad;
    }

    public RewardedVideo LoadedRewarded()
    {
        // Subscribes the shared video itself, so a test using this helper should not also pass the
        // video to Listen.
        var video = Listen(RewardedVideo.Instance);
        video.LoadAd(AdRequest.Empty, "unit/rewarded");
        RunFor(Sim.Settings.LoadLatencySeconds);
        Assert.True(video.IsLoaded);
        Events.Clear();
        return video;
    }
}
