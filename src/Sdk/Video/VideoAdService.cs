/*
 * Holds the video-ad service's two placements and decides when one may be shown. Initialize starts
 * their loads and Advance runs their retry countdowns. Show either hands a loaded placement to the
 * ad network or defers a Failed result. IsShowing is set here but cleared by the placement's
 * OnClosed, so both classes must keep it in step.
 */
using Ironyard.Sdk.Ads;

namespace Ironyard.Sdk.Video;

/// <summary>The state behind <see cref="VideoAds"/>, owned by the process's ad network.</summary>
internal sealed class VideoAdService
{
    private readonly AdNetworkCore _network;
    private readonly VideoPlacement[] _placements;

    public VideoAdService(AdNetworkCore network)
    {
        _network = network;
        _placements = new[]
        {
            new VideoPlacement(this, VideoAds.DefaultPlacement),
            new VideoPlacement(this, VideoAds.RewardedPlacement),
        };
    }

    public AdNetworkCore Network => _network;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public bool IsShowing { get; internal set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            SdkLog.Warn("video ads: Initialize refused an empty game id");
            return;
        }
        var id = gameId.Trim();
        if (!IsInitialized || id != GameId)
            SdkLog.Info($"video ads: initialised for game {id}{(testMode ? " in test mode" : "")}");
        IsInitialized = true;
        GameId = id;
        TestMode = testMode;
        // FillIfEmpty skips a placement that is loaded, loading or on screen, so a repeated call
        // only cuts short a retry wait.
        foreach (var p in _placements)
            p.FillIfEmpty();
    }

    public bool IsReady(string? placementId)
    {
        if (!IsInitialized || IsShowing || _network.IsBusy || !_network.Online)
            return false;
        var p = Find(placementId ?? VideoAds.DefaultPlacement);
        return p is not null && p.IsLoaded;
    }

    public void Show(string? placementId, Action<ShowResult>? callback)
    {
        var id = placementId ?? VideoAds.DefaultPlacement;
        var p = Find(id);
        // The first failing check names the reason in the log; the null check must precede the
        // read of p.IsLoaded.
        string? refusal = null;
        if (!IsInitialized)
            refusal = "the service is not initialised";
        else if (p is null)
            refusal = "no such placement";
        else if (!_network.Online)
            refusal = "offline";
        else if (IsShowing || _network.IsBusy)
            refusal = "another full-screen ad is up";
        else if (!p.IsLoaded)
            refusal = "not ready";
        // RequestShow can still say no after every check here passed; the log then says "refused".
        if (refusal is null && p is not null && _network.RequestShow(p))
        {
            IsShowing = true;
            p.BeginShow(callback);
            return;
        }
        SdkLog.Warn($"video ads: Show({id}) failed: {refusal ?? "refused"}");
        // Deferred rather than called here, so the caller never gets its result inside its own
        // Show call.
        _network.DeferResult(callback, ShowResult.Failed, id);
    }

    public void Advance(float realDelta)
    {
        if (!IsInitialized)
            return;
        foreach (var p in _placements)
            p.Advance(realDelta);
    }

    private VideoPlacement? Find(string placementId)
    {
        // Ids match exactly, case included: "Video" finds nothing.
        foreach (var p in _placements)
            if (p.Id == placementId)
                return p;
        return null;
    }
}
