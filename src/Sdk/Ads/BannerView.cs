namespace Ironyard.Sdk.Ads;

/// <summary>
/// A banner of the ad network at a place on the screen. It appears by itself once an ad has loaded,
/// unless it has been hidden; <see cref="GetRect"/> says where the desktop draws it.
/// </summary>
public sealed class BannerView : IAdLoadTarget
{
    private readonly AdNetworkCore _network = AdNetworkCore.Current;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
        : this(adUnitId, size, position, 0, 0)
    {
    }

    /// <summary>A banner whose top-left corner is at (x, y) in points from the screen's top-left.</summary>
    public BannerView(string adUnitId, AdSize size, int x, int y)
        : this(adUnitId, size, AdPosition.Custom, x, y)
    {
    }

    private BannerView(string adUnitId, AdSize? size, AdPosition position, int x, int y)
    {
        AdUnitId = adUnitId?.Trim() ?? "";
        if (size is null)
            SdkLog.Warn($"banner {AdUnitId}: no size given, using the standard size");
        Size = size ?? AdSize.Standard;
        if (!Enum.IsDefined(position))
        {
            SdkLog.Warn($"banner {AdUnitId}: unknown position {(int)position}, using the top");
            position = AdPosition.Top;
        }
        Position = position;
        X = x;
        Y = y;
        _network.Register(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Left edge in points for <see cref="AdPosition.Custom"/>.</summary>
    public int X { get; }

    /// <summary>Top edge in points for <see cref="AdPosition.Custom"/>.</summary>
    public int Y { get; }

    /// <summary>An ad has been loaded into the view.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Hidden by <see cref="Hide"/> (and not shown again since).</summary>
    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    /// <summary>Request of the latest load that was accepted.</summary>
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    bool IAdLoadTarget.IsGone => IsDestroyed || !ReferenceEquals(_network, AdNetworkCore.Current);

    /// <summary>
    /// Asks for an ad. Loading again refreshes the banner; the old ad stays up until the new one
    /// arrives, and stays if the refresh fails. Ignored while a load is under way.
    /// </summary>
    public void LoadAd(AdRequest? request)
    {
        if (IsDestroyed)
        {
            SdkLog.Warn($"banner {AdUnitId}: LoadAd after Destroy ignored");
            return;
        }
        if (IsLoading)
        {
            SdkLog.Info($"banner {AdUnitId}: LoadAd ignored, already loading");
            return;
        }
        AdNetworkClient.NoteLoad();
        LastRequest = request ?? AdRequest.Empty;
        IsLoading = true;
        _network.StartLoad(this, AdUnitId);
    }

    public void Show()
    {
        if (!IsDestroyed)
            IsHidden = false;
    }

    public void Hide()
    {
        if (!IsDestroyed)
            IsHidden = true;
    }

    /// <summary>Releases the view: it leaves the screen and raises no more events.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        _network.CancelLoad(this);
        _network.Unregister(this);
    }

    /// <summary>Where the banner sits on a screen of the given size, in pixels, always inside the screen.</summary>
    public AdRect GetRect(int screenWidth, int screenHeight)
    {
        var sw = Math.Max(1, screenWidth);
        var sh = Math.Max(1, screenHeight);
        var (w, h) = Size.PixelSize(sw, sh);
        int x, y;
        switch (Position)
        {
            case AdPosition.TopLeft: x = 0; y = 0; break;
            case AdPosition.TopRight: x = sw - w; y = 0; break;
            case AdPosition.Bottom: x = (sw - w) / 2; y = sh - h; break;
            case AdPosition.BottomLeft: x = 0; y = sh - h; break;
            case AdPosition.BottomRight: x = sw - w; y = sh - h; break;
            case AdPosition.Center: x = (sw - w) / 2; y = (sh - h) / 2; break;
            case AdPosition.Custom:
                var scale = AdSize.Scale(sh);
                x = Math.Clamp((int)MathF.Round(X * scale), 0, sw - w);
                y = Math.Clamp((int)MathF.Round(Y * scale), 0, sh - h);
                break;
            default: x = (sw - w) / 2; y = 0; break;
        }
        return new AdRect(x, y, w, h);
    }

    void IAdLoadTarget.CompleteLoad(string? error)
    {
        IsLoading = false;
        if (error is null)
        {
            IsLoaded = true;
            SdkEvents.Raise(Loaded, this, "banner Loaded");
        }
        else
        {
            SdkLog.Info($"banner {AdUnitId}: load failed: {error}");
            SdkEvents.Raise(FailedToLoad, this, AdFailedToLoadEventArgs.For(error), "banner FailedToLoad");
        }
    }
}
