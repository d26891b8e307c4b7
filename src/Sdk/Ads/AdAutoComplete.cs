namespace Ironyard.Sdk.Ads;

/// <summary>How a full-screen ad ends when nobody is there to press its buttons (headless runs).</summary>
public enum AdAutoComplete
{
    /// <summary>The ad stays up until the host or a test ends it.</summary>
    Off,

    /// <summary>Watched through: a video plays to its end then closes; an interstitial closes once it can.</summary>
    Watch,

    /// <summary>Skipped as soon as the skip button appears; an interstitial closes once it can.</summary>
    Skip,

    /// <summary>Closed on the first frame after it opened, before anything was watched.</summary>
    Close,
}
