namespace Ironyard.Sdk.Ads;

/// <summary>A full-screen ad the network can put on screen. Every call comes during a frame.</summary>
internal interface IAdShowTarget
{
    AdKind Kind { get; }

    /// <summary>Ad unit or placement shown, for the overlay and the log.</summary>
    string UnitId { get; }

    bool IsGone { get; }

    void OnOpened();

    /// <summary>The video reached its end (never called for an interstitial).</summary>
    void OnVideoEnded();

    void OnLeftApplication();

    /// <summary>Off the screen; <paramref name="watched"/> says whether the video had reached its end.</summary>
    void OnClosed(bool watched);
}
