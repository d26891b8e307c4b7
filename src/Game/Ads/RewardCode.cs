namespace Ironyard.Game.Ads;

/// <summary>
/// What the rewarded video in progress pays when it finishes (<c>MainMenuManager.RewardedAdRewardInt</c>,
/// kept as a number in the hand-over between the menu, a mission and the ad manager).
/// </summary>
public static class RewardCode
{
    /// <summary>No video in progress, or its reward already paid.</summary>
    public const int None = 0;

    /// <summary>Cash in the menu, for a video of the video-ad service.</summary>
    public const int MenuCashByVideoService = 1;

    /// <summary>Health in a mission, for a video of the video-ad service.</summary>
    public const int HealthByVideoService = 2;

    /// <summary>Cash in the menu, for a video of the ad network.</summary>
    public const int MenuCashByAdNetwork = 3;
}
