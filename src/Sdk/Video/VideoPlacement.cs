using Ironyard.Sdk.Ads;

namespace Ironyard.Sdk.Video;

/// <summary>One placement of the video-ad service: keeps itself filled and remembers who asked to see it.</summary>
internal sealed class VideoPlacement : IAdLoadTarget, IAdShowTarget
{
    private readonly VideoAdService _service;
    private Action<ShowResult>? _callback;
    private double _retryIn = -1d;

    public VideoPlacement(VideoAdService service, string id)
    {
        _service = service;
        Id = id;
    }

    public string Id { get; }

    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Being shown: it refills only once it closes.</summary>
    public bool IsOnScreen { get; private set; }

    public AdKind Kind => AdKind.ServiceVideo;

    public string UnitId => Id;

    public bool IsGone => !ReferenceEquals(_service.Network, AdNetworkCore.Current);

    /// <summary>Starts a load unless one is under way, an ad is held or this placement is on screen.</summary>
    public void FillIfEmpty()
    {
        if (IsLoaded || IsLoading || IsOnScreen)
            return;
        _retryIn = -1d;
        IsLoading = true;
        _service.Network.StartLoad(this, Id);
    }

    public void BeginShow(Action<ShowResult>? callback)
    {
        IsLoaded = false;
        IsOnScreen = true;
        _callback = callback;
    }

    /// <summary>Counts down to the retry of a failed fill.</summary>
    public void Advance(float realDelta)
    {
        if (_retryIn < 0d)
            return;
        _retryIn -= realDelta;
        if (_retryIn <= AdNetworkCore.TimeEpsilon)
            FillIfEmpty();
    }

    public void CompleteLoad(string? error)
    {
        IsLoading = false;
        if (error is null)
        {
            IsLoaded = true;
            SdkLog.Info($"video ads: {Id} ready");
            return;
        }
        SdkLog.Info($"video ads: {Id} could not be filled: {error}");
        _retryIn = _service.Network.Settings.RetryAfterSeconds;
    }

    public void OnOpened()
    {
    }

    public void OnVideoEnded()
    {
    }

    public void OnLeftApplication()
    {
    }

    public void OnClosed(bool watched)
    {
        var callback = _callback;
        _callback = null;
        IsOnScreen = false;
        _service.IsShowing = false;
        var result = watched ? ShowResult.Finished : ShowResult.Skipped;
        SdkLog.Info($"video ads: {Id} show result {result}");
        // The service fills the placement again by itself.
        FillIfEmpty();
        SdkEvents.Invoke(callback, result, "video ads show");
    }
}
