namespace Ironyard.Sdk.Ads;

/// <summary>
/// The ad network's rewarded video: one object for the whole process (<see cref="Instance"/>), loaded
/// for an ad unit and shown once per load. Watched to the end it raises Started, Rewarded, then Closed;
/// closed early it raises Closed without Rewarded. Every event is raised during a frame.
/// </summary>
public sealed class RewardedVideo : IAdLoadTarget, IAdShowTarget
{
    private static RewardedVideo? s_instance
    {
        get => SdkState.Current.Video;
        set => SdkState.Current.Video = value;
    }

    private RewardedVideo()
    {
    }

    /// <summary>The process's rewarded-video object.</summary>
    public static RewardedVideo Instance => s_instance ??= new RewardedVideo();

    /// <summary>Ad unit of the latest load request.</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>A video is ready to show.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Request of the latest load that was accepted.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Shown and not closed yet (including the frame before it opens).</summary>
    public bool IsShowing { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler<RewardEventArgs>? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    AdKind IAdShowTarget.Kind => AdKind.RewardedVideo;
    string IAdShowTarget.UnitId => AdUnitId;
    bool IAdLoadTarget.IsGone => !ReferenceEquals(this, s_instance);
    bool IAdShowTarget.IsGone => !ReferenceEquals(this, s_instance);

    private static AdNetworkCore Network => AdNetworkCore.Current;

    /// <summary>A fresh process: the next <see cref="Instance"/> is a new object with no handlers.</summary>
    public static void ResetForTests() => s_instance = null;

    /// <summary>Asks for a video for an ad unit. Ignored while loading, loaded or showing.</summary>
    public void LoadAd(AdRequest? request, string adUnitId)
    {
        if (IsLoading || IsLoaded || IsShowing)
        {
            SdkLog.Info($"rewarded video {adUnitId}: LoadAd ignored, already {(IsShowing ? "showing" : IsLoading ? "loading" : "loaded")}");
            return;
        }
        AdNetworkClient.NoteLoad();
        LastRequest = request ?? AdRequest.Empty;
        AdUnitId = adUnitId?.Trim() ?? "";
        IsLoading = true;
        Network.StartLoad(this, AdUnitId);
    }

    /// <summary>Puts the loaded video on screen at the next frame. Without a loaded video nothing happens.</summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            SdkLog.Warn("rewarded video: Show called but no video is loaded");
            return;
        }
        if (!Network.RequestShow(this))
        {
            SdkLog.Warn("rewarded video: Show refused, another full-screen ad is up");
            return;
        }
        IsLoaded = false;
        IsShowing = true;
    }

    void IAdLoadTarget.CompleteLoad(string? error)
    {
        IsLoading = false;
        if (error is null)
        {
            IsLoaded = true;
            SdkEvents.Raise(Loaded, this, "rewarded video Loaded");
        }
        else
        {
            SdkLog.Info($"rewarded video {AdUnitId}: load failed: {error}");
            SdkEvents.Raise(FailedToLoad, this, AdFailedToLoadEventArgs.For(error), "rewarded video FailedToLoad");
        }
    }

    void IAdShowTarget.OnOpened()
    {
        SdkEvents.Raise(Opening, this, "rewarded video Opening");
        SdkEvents.Raise(Started, this, "rewarded video Started");
    }

    void IAdShowTarget.OnVideoEnded()
    {
        var s = Network.Settings;
        SdkEvents.Raise(Rewarded, this, new RewardEventArgs(s.RewardType, s.RewardAmount), "rewarded video Rewarded");
    }

    void IAdShowTarget.OnLeftApplication() => SdkEvents.Raise(LeftApplication, this, "rewarded video LeftApplication");

    void IAdShowTarget.OnClosed(bool watched)
    {
        IsShowing = false;
        SdkEvents.Raise(Closed, this, "rewarded video Closed");
    }
}
