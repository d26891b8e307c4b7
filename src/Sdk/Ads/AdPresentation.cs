namespace Ironyard.Sdk.Ads;

/// <summary>
/// The full-screen ad on screen, as the desktop draws it: a title, a countdown and the buttons it may
/// offer. The host's button presses only record what the player did; the network acts on them during
/// the next frame, so the game always hears about it inside a frame. The network keeps one and sets it
/// up afresh for every show: read it from the simulator's <c>Current</c> each frame, not from last time.
/// </summary>
public sealed class AdPresentation
{
    /// <summary>Title every simulated ad carries, so nobody mistakes it for a real one.</summary>
    public const string TestAdTitle = "Test Ad";

    private readonly AdNetworkCore _network;

    internal AdPresentation(AdNetworkCore network)
    {
        _network = network;
        Target = null!;
        UnitId = "";
    }

    /// <summary>Puts this ad up for <paramref name="target"/>: nothing of the previous show is left.</summary>
    internal void Open(IAdShowTarget target, float videoLength, float skippableAfter)
    {
        Target = target;
        Kind = target.Kind;
        UnitId = target.UnitId;
        Length = Kind == AdKind.Interstitial ? 0f : videoLength;
        SkippableAfter = skippableAfter;
        ElapsedExact = 0d;
        HasEnded = false;
        IsOpen = true;
    }

    internal IAdShowTarget Target { get; private set; }

    public AdKind Kind { get; private set; }

    public string Title => TestAdTitle;

    /// <summary>Ad unit (ad network) or placement (video-ad service) on screen.</summary>
    public string UnitId { get; private set; }

    public bool IsVideo => Kind != AdKind.Interstitial;

    /// <summary>Real seconds since the ad opened.</summary>
    public float Elapsed => (float)ElapsedExact;

    // Summed in double: a thousand 1/60 s frames in float drift past the comparison slack.
    internal double ElapsedExact { get; set; }

    /// <summary>Length of the video; 0 for an interstitial.</summary>
    public float Length { get; private set; }

    /// <summary>Seconds after opening when the skip button (video) or close button (interstitial) appears.</summary>
    public float SkippableAfter { get; private set; }

    /// <summary>Seconds of video left to play; 0 for an interstitial.</summary>
    public float SecondsLeft => IsVideo ? (float)Math.Max(0d, Length - ElapsedExact) : 0f;

    /// <summary>Seconds until the skip (video) or close (interstitial) button appears.</summary>
    public float SecondsUntilSkip => (float)Math.Max(0d, SkippableAfter - ElapsedExact);

    /// <summary>The video has played to its end.</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>Still on screen (false once the network has closed it).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>A video that has not ended yet and has played long enough to be skipped.</summary>
    public bool CanSkip => IsOpen && IsVideo && !HasEnded && Reached(SkippableAfter);

    /// <summary>An ended video, or an interstitial whose close button has appeared.</summary>
    public bool CanClose => IsOpen && (IsVideo ? HasEnded : Reached(SkippableAfter));

    /// <summary>The player pressed close. Refused (false) while the close button is not offered.</summary>
    public bool Close() => CanClose && _network.RequestEnding(this, AdEnding.Close);

    /// <summary>The player pressed skip. Refused (false) while the skip button is not offered.</summary>
    public bool Skip() => CanSkip && _network.RequestEnding(this, AdEnding.Skip);

    /// <summary>The player clicked the ad and left for the advertiser; the ad stays up behind.</summary>
    public bool ClickThrough() => IsOpen && _network.RequestClickThrough(this);

    internal bool Reached(float seconds) => ElapsedExact + AdNetworkCore.TimeEpsilon >= seconds;
}
