using System.Globalization;
using Ironyard.Game.Menu;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Ads;

/// <summary>
/// Rewarded videos of both networks. Results are kept as flags that the first query reading them as
/// true clears; what a finished video pays depends on <see cref="MainMenuManager.RewardedAdRewardInt"/>
/// (a <see cref="RewardCode"/>: cash in the menu or health in a mission for the video-ad service, cash in
/// the menu for the ad network). Rewarded videos ignore the suppression key; they only need the internet.
/// </summary>
public partial class AdsManager
{
    /// <summary>The video-ad service reported a rewarded video as Finished.</summary>
    public bool IsLumenRewardedWatched;

    /// <summary>The video-ad service reported Skipped.</summary>
    public bool IsLumenRewardedSkipped;

    /// <summary>The video-ad service reported Failed.</summary>
    public bool IsLumenRewardedFailed;

    /// <summary>The ad network's rewarded video closed (rewarded or not).</summary>
    public bool IsKestrelRewardedSkipped;

    /// <summary>The ad network reported a reward.</summary>
    public bool IsKestrelRewardedWatched;

    /// <summary>The ad network's shared rewarded-video object, once the first request has been made.</summary>
    public RewardedVideo? rewardBasedVideo;

    // The shared object our handlers hang on. One set per process: a second set would pay twice.
    private RewardedVideo? _handlersOn;
    private Action<ShowResult>? _showResult;

    // ---- video-ad service -----------------------------------------------------------------------

    public bool IsLumenAdsRewardedVideoReady() => Online && VideoAds.IsReady(_rewardedPlacement);

    public void ShowLumenRewardedVideoAds()
    {
        if (Online)
            LumenRewarded();
    }

    public void LumenRewarded()
    {
        if (!VideoAds.IsReady(_rewardedPlacement))
            return;
        VideoAds.Show(_rewardedPlacement, _showResult ??= HandleShowResult);
    }

    /// <summary>The end of a rewarded video of the video-ad service.</summary>
    public void HandleShowResult(ShowResult result)
    {
        var log = Services.Log;
        var name = NameOf(result);
        log.Info(name);
        switch (result)
        {
            case ShowResult.Finished:
                log.Info("Watched full Video . Result was :: " + name);
                IsLumenRewardedWatched = true;
                if (MainMenuManager.RewardedAdRewardInt == RewardCode.MenuCashByVideoService)
                    GiveMenuReward();
                else if (MainMenuManager.RewardedAdRewardInt == RewardCode.HealthByVideoService)
                    GiveHealthReward();
                break;
            case ShowResult.Skipped:
                log.Info("No award given. Result was :: " + name);
                IsLumenRewardedSkipped = true;
                break;
            default:
                log.Info("No award given. Result was :: " + name);
                IsLumenRewardedFailed = true;
                break;
        }
    }

    /// <summary>True once per Finished result; offline it answers false and keeps the result for later.</summary>
    public bool IsLumenRewardedVideoWatched()
    {
        if (!Online || !IsLumenRewardedWatched)
            return false;
        IsLumenRewardedWatched = false;
        return true;
    }

    public bool IsLumenRewardedVideoSkipped()
    {
        if (!IsLumenRewardedSkipped)
            return false;
        IsLumenRewardedSkipped = false;
        return true;
    }

    public bool IsLumenRewardedVideoFailed()
    {
        if (!IsLumenRewardedFailed)
            return false;
        IsLumenRewardedFailed = false;
        return true;
    }

    // ---- ad network -----------------------------------------------------------------------------

    /// <summary>Takes the network's rewarded video (hooking our handlers on the first time) and loads it.</summary>
    public void RequestKestrelRewardedVideo()
    {
        if (!Online)
            return;
        var video = RewardedVideo.Instance;
        rewardBasedVideo = video;
        if (!ReferenceEquals(_handlersOn, video))
        {
            DetachRewardedHandlers();
            video.Loaded += HandleRewardBasedVideoLoaded;
            video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
            video.Opening += HandleRewardBasedVideoOpened;
            video.Started += HandleRewardBasedVideoStarted;
            video.Rewarded += HandleRewardBasedVideoRewarded;
            video.Closed += HandleRewardBasedVideoClosed;
            video.LeftApplication += HandleRewardBasedVideoLeftApplication;
            _handlersOn = video;
        }
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo()
    {
        if (!Online || rewardBasedVideo is null)
            return;
        rewardBasedVideo.LoadAd(Request, rewardedKestrelID);
    }

    public bool IsKestrelRewardedVideoReady() => Online && rewardBasedVideo is { IsLoaded: true };

    public void ShowKestrelRewardedVideo()
    {
        if (!Online)
            return;
        if (rewardBasedVideo is { IsLoaded: true })
            rewardBasedVideo.Show();
        else
            RequestKestrelRewardedVideo();
    }

    public bool IsKestrelRewardedVideoWatched()
    {
        if (!IsKestrelRewardedWatched)
            return false;
        IsKestrelRewardedWatched = false;
        return true;
    }

    public bool IsKestrelRewardedVideoSkipped()
    {
        if (!IsKestrelRewardedSkipped)
            return false;
        IsKestrelRewardedSkipped = false;
        return true;
    }

    // ---- ad network events ----------------------------------------------------------------------

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        if (Online)
            Services.Log.Info("HandleRewardBasedVideoLoaded event received");
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (!Online)
            return;
        Services.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        // Straight back in the queue: the network answers after its latency, so this paces itself.
        RequestKestrelRewardedVideo();
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
        if (Online)
            Services.Log.Info("HandleRewardBasedVideoOpened event received");
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
        if (Online)
            Services.Log.Info("HandleRewardBasedVideoStarted event received");
    }

    public void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args)
    {
        if (!Online)
            return;
        Services.Log.Info("HandleRewardBasedVideoRewarded event received for "
            + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        IsKestrelRewardedWatched = true;
        if (MainMenuManager.RewardedAdRewardInt == RewardCode.MenuCashByAdNetwork)
        {
            MainMenuManager.RewardedAdRewardInt = RewardCode.None;
            GiveMenuReward();
        }
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (!Online)
            return;
        Services.Log.Info("HandleRewardBasedVideoClosed event received");
        RequestKestrelRewardedVideo();
        IsKestrelRewardedSkipped = true;
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
        if (Online)
            Services.Log.Info("HandleRewardBasedVideoLeftApplication event received");
    }

    private void DetachRewardedHandlers()
    {
        var video = _handlersOn;
        if (video is null)
            return;
        video.Loaded -= HandleRewardBasedVideoLoaded;
        video.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.Opening -= HandleRewardBasedVideoOpened;
        video.Started -= HandleRewardBasedVideoStarted;
        video.Rewarded -= HandleRewardBasedVideoRewarded;
        video.Closed -= HandleRewardBasedVideoClosed;
        video.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        _handlersOn = null;
    }

    private static string NameOf(ShowResult result) => result switch
    {
        ShowResult.Finished => "Finished",
        ShowResult.Skipped => "Skipped",
        _ => "Failed",
    };
}
