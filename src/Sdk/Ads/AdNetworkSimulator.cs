using Ironyard.Engine;

namespace Ironyard.Sdk.Ads;

/// <summary>
/// Drives the simulated ad networks from the game's frames: loads advance on real time, full-screen ads
/// play, and every SDK event is raised here, after the behaviours' frame update, never inside the call
/// that asked for it. While a full-screen ad is up the game's clock stands still and its input is held,
/// as on a phone where the ad covers the game; both come back as they were when it closes.
/// Get it with <c>runtime.AdNetwork()</c>.
/// </summary>
public sealed class AdNetworkSimulator : IEngineSystem
{
    private readonly Runtime _runtime;
    private bool _holding;
    private float _speedToRestore;
    private bool _inputHeldBefore;

    public AdNetworkSimulator(Runtime runtime)
    {
        _runtime = runtime;
        SdkProcess.Log = runtime.Log;
        AdNetworkCore.Current.Attach(this);
    }

    private static AdNetworkCore Network => AdNetworkCore.Current;

    /// <summary>This simulator is the one moving the process's networks on.</summary>
    public bool IsAttached => ReferenceEquals(Network.Driver, this);

    /// <summary>Latency, fill rate, video length and so on. Setting them also reseeds the fill decisions.</summary>
    public AdSimulationSettings Settings
    {
        get => Network.Settings;
        set => Network.ApplySettings(value);
    }

    /// <summary>The full-screen ad on screen, for the desktop to draw; null when none is.</summary>
    public AdPresentation? Current => IsAttached ? Network.Presentation : null;

    /// <summary>Every banner view that has not been destroyed; the desktop draws those that are visible.</summary>
    public IReadOnlyList<BannerView> Banners => Network.Banners;

    /// <summary>Loads still waiting for their answer.</summary>
    public int PendingLoads => Network.PendingLoadCount;

    /// <summary>Whether the clock and input are currently held by an ad.</summary>
    public bool IsHoldingGame => _holding;

    internal bool Online => _runtime.Services.Application.InternetReachable;

    /// <summary>The ad on screen (or about to open) plays to its end: a rewarded video pays out, the service reports Finished.</summary>
    public bool FinishCurrent() => Network.RequestEnding(null, AdEnding.Finish);

    /// <summary>The ad on screen (or about to open) is skipped, whatever its skip button says: no reward, Skipped (a video that already ended counts as watched).</summary>
    public bool SkipCurrent() => Network.RequestEnding(null, AdEnding.Skip);

    /// <summary>The ad on screen (or about to open) is closed as it stands: early unless its video has ended.</summary>
    public bool CloseCurrent() => Network.RequestEnding(null, AdEnding.Close);

    /// <summary>The next load that reaches the network online fails with this message.</summary>
    public void FailNextLoad(string message = "Internal error") => Network.FailNextLoad(message);

    void IEngineSystem.OnFrameUpdate()
    {
        var network = Network;
        if (network.Driver is null)
            network.Attach(this); // the process was reset under us: take it over again
        else if (!ReferenceEquals(network.Driver, this))
            return;
        network.Advance(_runtime.Clock.UnscaledDeltaTime, Online);
    }

    void IEngineSystem.OnLateUpdate() => KeepHeld();

    void IEngineSystem.OnEndOfFrame() => KeepHeld();

    void IEngineSystem.OnSceneLoaded(Scene scene) => KeepHeld();

    internal void HoldForAd()
    {
        if (_holding)
            return;
        _holding = true;
        _speedToRestore = _runtime.Clock.Speed;
        _inputHeldBefore = _runtime.Services.Input.Held;
        _runtime.Clock.Speed = 0f;
        _runtime.Services.Input.Held = true;
    }

    internal void ReleaseAfterAd()
    {
        if (!_holding)
            return;
        _holding = false;
        _runtime.Clock.Speed = _speedToRestore;
        _runtime.Services.Input.Held = _inputHeldBefore;
    }

    // Game code keeps running under the ad and may set the clock (a pause panel, a resume). Its latest
    // wish is what it gets back when the ad closes; until then the world stays still.
    private void KeepHeld()
    {
        if (!_holding)
            return;
        var clock = _runtime.Clock;
        if (clock.Speed != 0f)
        {
            _speedToRestore = clock.Speed;
            clock.Speed = 0f;
        }
        _runtime.Services.Input.Held = true;
    }
}
