namespace Ironyard.Sdk.Ads;

/// <summary>
/// A full-screen ad of the ad network for one ad unit. Load it, wait for <see cref="Loaded"/>, show it;
/// showing uses the ad up, so it has to be loaded again before it can be shown again. Every event is
/// raised during a frame by the <see cref="AdNetworkSimulator"/>.
/// </summary>
public sealed class InterstitialAd : IAdLoadTarget, IAdShowTarget
{
    public InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId?.Trim() ?? "";
    }

    public string AdUnitId { get; }

    /// <summary>An ad is ready to show.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Request of the latest load that was accepted.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Shown and not closed yet (including the frame before it opens).</summary>
    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Nothing loading, loaded or on screen, not destroyed, and of the running network: <see cref="LoadAd"/> would start a load.</summary>
    public bool CanLoad => !IsLoading && !IsLoaded && !IsShowing && !IsDestroyed && IsCurrentProcess;

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    AdKind IAdShowTarget.Kind => AdKind.Interstitial;
    string IAdShowTarget.UnitId => AdUnitId;
    bool IAdLoadTarget.IsGone => IsDestroyed || !IsCurrentProcess;
    bool IAdShowTarget.IsGone => IsDestroyed || !IsCurrentProcess;

    // Ads made before a process reset belong to a network that no longer exists.
    private AdNetworkCore Network { get; } = AdNetworkCore.Current;
    private bool IsCurrentProcess => ReferenceEquals(Network, AdNetworkCore.Current);

    /// <summary>Asks the network for an ad. Ignored while loading, loaded, showing or destroyed.</summary>
    public void LoadAd(AdRequest? request)
    {
        if (IsDestroyed)
        {
            SdkLog.Warn($"interstitial {AdUnitId}: LoadAd after Destroy ignored");
            return;
        }
        if (IsLoading || IsLoaded || IsShowing)
        {
            SdkLog.Info($"interstitial {AdUnitId}: LoadAd ignored, already {(IsShowing ? "showing" : IsLoading ? "loading" : "loaded")}");
            return;
        }
        AdNetworkClient.NoteLoad();
        LastRequest = request ?? AdRequest.Empty;
        IsLoading = true;
        Network.StartLoad(this, AdUnitId);
    }

    /// <summary>Puts the loaded ad on screen at the next frame. Without a loaded ad nothing happens.</summary>
    public void Show()
    {
        if (IsDestroyed || !IsLoaded)
        {
            SdkLog.Warn($"interstitial {AdUnitId}: Show called but no ad is loaded");
            return;
        }
        if (!Network.RequestShow(this))
        {
            SdkLog.Warn($"interstitial {AdUnitId}: Show refused, another full-screen ad is up");
            return;
        }
        IsLoaded = false;
        IsShowing = true;
    }

    /// <summary>Releases the ad: no more events; an ad on screen disappears at the next frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        IsShowing = false;
        Network.CancelLoad(this);
    }

    void IAdLoadTarget.CompleteLoad(string? error)
    {
        IsLoading = false;
        if (error is null)
        {
            IsLoaded = true;
            SdkEvents.Raise(Loaded, this, "interstitial Loaded");
        }
        else
        {
            SdkLog.Info($"interstitial {AdUnitId}: load failed: {error}");
            SdkEvents.Raise(FailedToLoad, this, AdFailedToLoadEventArgs.For(error), "interstitial FailedToLoad");
        }
    }

    void IAdShowTarget.OnOpened() => SdkEvents.Raise(Opening, this, "interstitial Opening");

    void IAdShowTarget.OnVideoEnded()
    {
    }

    void IAdShowTarget.OnLeftApplication() => SdkEvents.Raise(LeftApplication, this, "interstitial LeftApplication");

    void IAdShowTarget.OnClosed(bool watched)
    {
        IsShowing = false;
        SdkEvents.Raise(Closed, this, "interstitial Closed");
    }
}
