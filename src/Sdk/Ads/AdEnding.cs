namespace Ironyard.Sdk.Ads;

/// <summary>How the host or a test asked the ad on screen to end.</summary>
internal enum AdEnding
{
    None,

    /// <summary>Played to the end (a rewarded video pays out), then closed.</summary>
    Finish,

    /// <summary>Ended early (no reward, the service reports Skipped) unless the video had already ended.</summary>
    Skip,

    /// <summary>Closed as it stands: watched if the video had ended, early otherwise.</summary>
    Close,
}
