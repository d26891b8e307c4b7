using Ironyard.Sdk.Video;

namespace Ironyard.Sdk.Ads;

/// <summary>
/// The simulated ad networks of the whole process: pending loads, the full-screen ad on screen, the
/// banners, the video-ad service's placements. Like the SDKs on a phone there is one per process; the
/// <see cref="AdNetworkSimulator"/> attached to the running game drives it once per frame, and every
/// event reaches the game from inside that call.
/// </summary>
internal sealed class AdNetworkCore
{
    /// <summary>Slack on real-time comparisons, so 60 frames of 1/60 s count as one second.</summary>
    internal const float TimeEpsilon = 1e-4f;

    internal const string NoFill = "No fill";
    internal const string NetworkError = "Network Error";

    private readonly List<PendingLoad> _loads = new();
    private readonly List<PendingLoad> _due = new();
    private readonly List<BannerView> _banners = new();
    private readonly List<(Action<ShowResult>? Callback, ShowResult Result, string Placement)> _deferredResults = new();
    private readonly List<(Action<ShowResult>? Callback, ShowResult Result, string Placement)> _resultBatch = new();
    private Random _random;
    private IAdShowTarget? _pendingShow;
    private AdEnding _ending;
    private bool _clickThrough;
    private int _forcedFailures;
    private string _forcedMessage = "Internal error";
    private readonly AdPresentation _presentation;

    private AdNetworkCore()
    {
        // One ad is on screen at a time: the same presentation serves every show.
        _presentation = new AdPresentation(this);
        Settings = AdSimulationSettings.Default;
        _random = new Random(Settings.Seed);
        Video = new VideoAdService(this);
        // The log lines name kinds and results: the runtime's tables of their names are made now,
        // not at the first show in play.
        _ = Enum.GetName(AdKind.Interstitial);
        _ = Enum.GetName(ShowResult.Finished);
    }

    /// <summary>The network of this process.</summary>
    public static AdNetworkCore Current
    {
        get => SdkState.Current.Network;
        private set => SdkState.Current.Network = value;
    }

    internal static AdNetworkCore Create() => new();

    /// <summary>A fresh process: nothing loading, nothing on screen. An ad left open lets go of the clock.</summary>
    public static void Reset()
    {
        var old = Current;
        if (old.Presentation is { } open)
        {
            open.IsOpen = false;
            old.Driver?.ReleaseAfterAd();
        }
        Current = new AdNetworkCore();
    }

    public AdSimulationSettings Settings { get; private set; }

    /// <summary>The simulator whose frames move this network on.</summary>
    public AdNetworkSimulator? Driver { get; private set; }

    public VideoAdService Video { get; }

    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdPresentation? Presentation { get; private set; }

    /// <summary>An ad on screen or about to open.</summary>
    public bool IsBusy => Presentation is not null || _pendingShow is not null;

    public int PendingLoadCount => _loads.Count;

    /// <summary>Whether the internet can be reached, as the attached game sees it. Unknown counts as online;
    /// the decision is taken again when the load completes.</summary>
    public bool Online => Driver?.Online ?? true;

    public void Attach(AdNetworkSimulator driver)
    {
        if (ReferenceEquals(Driver, driver))
            return;
        if (Driver is not null)
        {
            SdkLog.Warn("ad network: moved to another runtime");
            if (Presentation is not null)
                Driver.ReleaseAfterAd();
        }
        Driver = driver;
        if (Presentation is not null)
            driver.HoldForAd();
    }

    public void ApplySettings(AdSimulationSettings settings)
    {
        Settings = (settings ?? AdSimulationSettings.Default).Sanitized(m => SdkLog.Warn("ad simulation: " + m));
        _random = new Random(Settings.Seed);
    }

    public void FailNextLoad(string message)
    {
        _forcedFailures++;
        _forcedMessage = string.IsNullOrEmpty(message) ? "Internal error" : message;
    }

    // ---- banners --------------------------------------------------------------------------------

    public void Register(BannerView banner) => _banners.Add(banner);

    public void Unregister(BannerView banner) => _banners.Remove(banner);

    // ---- loads ----------------------------------------------------------------------------------

    /// <summary>
    /// Starts a load. It completes on a later frame: after the latency, or on the very next frame when
    /// it cannot succeed (offline, bad unit id), as a phone SDK fails such requests fast.
    /// </summary>
    public void StartLoad(IAdLoadTarget target, string unitId)
    {
        string? fastFailure = null;
        if (string.IsNullOrWhiteSpace(unitId))
            fastFailure = "Invalid request: empty ad unit id";
        else if (!Online)
            fastFailure = NetworkError;
        _loads.Add(new PendingLoad(target, Settings.LoadLatencySeconds, fastFailure));
    }

    public void CancelLoad(IAdLoadTarget target)
    {
        for (var i = _loads.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_loads[i].Target, target))
                _loads.RemoveAt(i);
    }

    // ---- showing --------------------------------------------------------------------------------

    /// <summary>Puts a full-screen ad up at the next frame. Refused while another is up or about to be.</summary>
    public bool RequestShow(IAdShowTarget target)
    {
        if (IsBusy)
            return false;
        _pendingShow = target;
        return true;
    }

    /// <summary>A video-ad service result that must not arrive inside the call that caused it.</summary>
    public void DeferResult(Action<ShowResult>? callback, ShowResult result, string placement) =>
        _deferredResults.Add((callback, result, placement));

    public bool RequestEnding(AdPresentation? presentation, AdEnding ending)
    {
        if (presentation is not null && !ReferenceEquals(presentation, Presentation))
            return false;
        if (!IsBusy)
            return false;
        _ending = ending;
        return true;
    }

    public bool RequestClickThrough(AdPresentation presentation)
    {
        if (!ReferenceEquals(presentation, Presentation))
            return false;
        _clickThrough = true;
        return true;
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>One frame of the networks, on real time.</summary>
    public void Advance(float realDelta, bool online)
    {
        RunDeferredResults();
        AdvanceLoads(realDelta, online);
        Video.Advance(realDelta);
        AdvancePresentation(realDelta);
    }

    private void RunDeferredResults()
    {
        if (_deferredResults.Count == 0)
            return;
        // Callbacks may defer more results; those wait for the next frame.
        _resultBatch.AddRange(_deferredResults);
        _deferredResults.Clear();
        foreach (var (callback, result, placement) in _resultBatch)
        {
            SdkLog.Info($"video ads: {placement} show result {result}");
            SdkEvents.Invoke(callback, result, "video ads show");
        }
        _resultBatch.Clear();
    }

    private void AdvanceLoads(float realDelta, bool online)
    {
        if (_loads.Count == 0)
            return;
        var kept = 0;
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            load.Remaining -= realDelta;
            if (load.FastFailure is not null || load.Remaining <= TimeEpsilon)
                _due.Add(load);
            else
                _loads[kept++] = load;
        }
        _loads.RemoveRange(kept, _loads.Count - kept);

        // Handlers may start new loads (a retry after a failure): those join _loads for a later frame.
        for (var i = 0; i < _due.Count; i++)
        {
            var load = _due[i];
            if (load.Target.IsGone)
                continue;
            load.Target.CompleteLoad(Decide(load, online));
        }
        _due.Clear();
    }

    private string? Decide(PendingLoad load, bool online)
    {
        if (load.FastFailure is not null)
            return load.FastFailure;
        if (!online)
            return NetworkError;
        if (_forcedFailures > 0)
        {
            _forcedFailures--;
            return _forcedMessage;
        }
        return _random.NextDouble() < Settings.FillRate ? null : NoFill;
    }

    private void AdvancePresentation(float realDelta)
    {
        var opening = false;
        if (Presentation is null)
        {
            if (_pendingShow is null)
                return;
            var target = _pendingShow;
            _pendingShow = null;
            if (target.IsGone)
            {
                _ending = AdEnding.None;
                return;
            }
            _presentation.Open(target, Settings.VideoLengthSeconds, Settings.SkippableAfterSeconds);
            Presentation = _presentation;
            opening = true;
            SdkLog.Info($"ads: {target.Kind} {target.UnitId} on screen");
            Driver?.HoldForAd();
            target.OnOpened();
        }
        else if (Presentation.Target.IsGone)
        {
            // Destroyed while on screen: it goes away without telling anyone.
            CloseSilently();
            return;
        }
        else
        {
            Presentation.ElapsedExact += realDelta;
        }

        var p = Presentation;
        if (p is null)
            return;
        if (p.IsVideo && !p.HasEnded && p.Reached(p.Length))
        {
            p.HasEnded = true;
            p.Target.OnVideoEnded();
        }
        if (_clickThrough)
        {
            _clickThrough = false;
            p.Target.OnLeftApplication();
        }

        var ending = _ending;
        _ending = AdEnding.None;
        if (ending == AdEnding.None && !opening)
            ending = AutoEnding(p);
        switch (ending)
        {
            case AdEnding.Finish:
                End(p, watched: true);
                break;
            case AdEnding.Skip:
            case AdEnding.Close:
                // A video that already reached its end cannot be skipped any more: it was watched.
                End(p, watched: p.HasEnded);
                break;
        }
    }

    private AdEnding AutoEnding(AdPresentation p)
    {
        switch (Settings.AutoComplete)
        {
            case AdAutoComplete.Close:
                return AdEnding.Close;
            case AdAutoComplete.Watch:
                return p.CanClose ? AdEnding.Close : AdEnding.None;
            case AdAutoComplete.Skip:
                if (p.CanClose)
                    return AdEnding.Close;
                return p.CanSkip ? AdEnding.Skip : AdEnding.None;
            default:
                return AdEnding.None;
        }
    }

    private void End(AdPresentation p, bool watched)
    {
        if (watched && p.IsVideo && !p.HasEnded)
        {
            // Finished on request: the rest of the video counts as watched.
            p.HasEnded = true;
            p.Target.OnVideoEnded();
        }
        p.IsOpen = false;
        Presentation = null;
        _clickThrough = false;
        SdkLog.Info($"ads: {p.Kind} {p.UnitId} closed after {p.Elapsed:0.0} s{(p.HasEnded ? ", watched" : "")}");
        // The game gets its clock and input back before it hears of the close, so its handler may change them.
        Driver?.ReleaseAfterAd();
        p.Target.OnClosed(watched && p.IsVideo);
    }

    private void CloseSilently()
    {
        if (Presentation is null)
            return;
        Presentation.IsOpen = false;
        Presentation = null;
        _ending = AdEnding.None;
        _clickThrough = false;
        Driver?.ReleaseAfterAd();
    }

    private struct PendingLoad
    {
        public PendingLoad(IAdLoadTarget target, double remaining, string? fastFailure)
        {
            Target = target;
            Remaining = remaining;
            FastFailure = fastFailure;
        }

        public IAdLoadTarget Target;
        public double Remaining;
        public string? FastFailure;
    }
}
