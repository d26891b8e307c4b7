namespace Ironyard.Sdk.Video;

/// <summary>
/// The video-ad service: initialise it with a game identifier, then it keeps each placement filled by
/// itself. <see cref="Show(string, Action{ShowResult})"/> reports Finished, Skipped or Failed through its
/// callback, always during a later frame. A placement is used up by a show and refills after it.
/// </summary>
public static class VideoAds
{
    /// <summary>Placement shown when none is named: a skippable video.</summary>
    public const string DefaultPlacement = "video";

    /// <summary>The rewarded placement.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    private static VideoAdService Service => Ads.AdNetworkCore.Current.Video;

    public static bool IsInitialized => Service.IsInitialized;

    public static string GameId => Service.GameId;

    public static bool TestMode => Service.TestMode;

    /// <summary>A video of the service is on screen or about to be.</summary>
    public static bool IsShowing => Service.IsShowing;

    /// <summary>
    /// Starts the service for a game and fills its placements. Calling it again is how a caller nudges
    /// the service: placements not ready and not loading start a new load at once.
    /// </summary>
    public static void Initialize(string gameId, bool testMode) => Service.Initialize(gameId, testMode);

    /// <summary>The default placement can be shown now.</summary>
    public static bool IsReady() => Service.IsReady(DefaultPlacement);

    /// <summary>The named placement can be shown now (online, initialised, filled, nothing else on screen).</summary>
    public static bool IsReady(string placementId) => Service.IsReady(placementId);

    /// <summary>Shows the default placement with nobody to tell the result.</summary>
    public static void Show() => Service.Show(DefaultPlacement, null);

    /// <summary>Shows a placement with nobody to tell the result.</summary>
    public static void Show(string placementId) => Service.Show(placementId, null);

    /// <summary>Shows a placement; <paramref name="callback"/> gets the result during a later frame.</summary>
    public static void Show(string placementId, Action<ShowResult>? callback) => Service.Show(placementId, callback);
}
