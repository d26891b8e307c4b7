namespace Ironyard.Sdk.Ads;

/// <summary>What a full-screen ad on screen is.</summary>
public enum AdKind
{
    /// <summary>An ad network interstitial: a still ad with a close button that appears after a few seconds.</summary>
    Interstitial,

    /// <summary>The ad network's rewarded video.</summary>
    RewardedVideo,

    /// <summary>A video of the video-ad service (default or rewarded placement).</summary>
    ServiceVideo,
}
