using Ironyard.Engine;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Ads;

/// <summary>
/// The one gateway to advertising for the whole process: banners and interstitials of the ad network,
/// the video-ad service's ads, and (in AdsManager.Rewarded.cs) rewarded videos of both and what they pay.
/// The first copy to wake stays for the rest of the process; any later copy (the scene that holds it
/// loaded again) removes itself. Scenes reach it through <see cref="Instance"/>. Nothing here reports a
/// failure to its caller: offline or suppressed, a call simply does nothing.
/// </summary>
public partial class AdsManager : Behaviour
{
    // Every ad manager attached to a scene object and not yet removed, so the static Instance can adopt
    // one before it has woken. Changes only when a manager is added or removed.
    private static List<AdsManager> s_attached => GameProcessState.Current.AttachedAds;

    /// <summary>Banner unit of the ad network; chosen again at start-up.</summary>
    public string BannerKestrelID = AdsConfig.Builtin.TestBannerID;

    /// <summary>Interstitial unit; chosen again at start-up.</summary>
    public string InterstitialKestrelID = AdsConfig.Builtin.TestInterstitialID;

    /// <summary>Rewarded-video unit; chosen again at start-up.</summary>
    public string rewardedKestrelID = AdsConfig.Builtin.TestRewardedID;

    /// <summary>Game identifier of the video-ad service; set again at start-up.</summary>
    public string LumenAdID = AdsConfig.Builtin.LumenGameId;

    /// <summary>Use the network's public test units instead of the live ones.</summary>
    public bool UseTestIDs;

    private static AdsManager? _instance { get => GameProcessState.Current.Ads; set => GameProcessState.Current.Ads = value; }

    /// <summary>The newest banner; older ones are only hidden, never released.</summary>
    public BannerView? bannerView;

    /// <summary>The newest interstitial; every request replaces it.</summary>
    public InterstitialAd? interstitial;

    // Interstitials that were shown or failed are loaded again for a later request instead of being
    // made anew, so the ad at the end of every mission leaves no garbage. Only ones with nothing under
    // way are taken, and never the one held, so every request still gets its own fresh load.
    private const int KeptInterstitials = 4;
    private readonly List<InterstitialAd> _interstitials = new(KeptInterstitials);

    // Every request carries the same (empty) targeting; built once.
    private AdRequest? _request;

    /// <summary>Which network the next <see cref="ShowLumenAds"/> uses: false = the ad network.</summary>
    public bool ShowAlternateAds;

    private string _rewardedPlacement = AdsConfig.Builtin.RewardedPlacement;
    private bool _testMode;

    /// <summary>Where the identifiers come from. Left empty, the shipped Data/ads.json is read when the manager wakes.</summary>
    public AdsConfig? Config { get; set; }

    /// <summary>
    /// The registered ad manager. With none registered yet, the first one among the loaded scene
    /// objects is registered and kept across scene loads; null when the loaded scenes hold none.
    /// </summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is null)
            {
                foreach (var candidate in s_attached)
                {
                    var o = candidate.SceneObject;
                    if (candidate.IsDestroyed || o.IsDestroyRequested || !o.ActiveInHierarchy || o.Scene.IsUnloaded)
                        continue;
                    Register(candidate);
                    break;
                }
            }
            return _instance;
        }
    }

    private bool Online => Services.Application.InternetReachable;

    // Low-memory devices get this key from the device check; only its presence counts.
    private bool Suppressed => Services.Store.HasKey(StoredKeys.DoNotShowAds);

    private static void Register(AdsManager manager)
    {
        _instance = manager;
        manager.SceneObject.KeepAcrossLoads();
    }

    protected override void OnAttached() => s_attached.Add(this);

    protected override void OnRemoved() => s_attached.Remove(this);

    protected override void OnWake()
    {
        if (_instance is null)
            Register(this);
        else if (!ReferenceEquals(_instance, this))
        {
            // A second copy: the first one already holds the ads, the flags and the handlers.
            SceneObject.Destroy();
            return;
        }

        Config ??= AdsConfig.LoadDefault(Services.Log);
        // The network's events arrive from its frame step on the main thread; make sure something drives
        // it. A host or test that set the simulation up already keeps its own settings.
        if (Runtime.GetSystem<AdNetworkSimulator>() is null)
            Runtime.AdNetwork(Config.Simulation);
    }

    protected override void OnStart()
    {
        var config = Config ?? AdsConfig.Builtin;
        _testMode = UseTestIDs || config.UseTestIDs;
        if (_testMode)
        {
            BannerKestrelID = config.TestBannerID;
            InterstitialKestrelID = config.TestInterstitialID;
            rewardedKestrelID = config.TestRewardedID;
        }
        else
        {
            BannerKestrelID = config.LiveBannerID;
            InterstitialKestrelID = config.LiveInterstitialID;
            rewardedKestrelID = config.LiveRewardedID;
        }
        LumenAdID = config.LumenGameId;
        _rewardedPlacement = config.RewardedPlacement;

        if (!Online)
            return;
        if (!Suppressed)
        {
            RequestKestrelInterstitial();
            // The next request comes while this one is on screen: its ad is made now, at start-up.
            _interstitials.Add(new InterstitialAd(InterstitialKestrelID));
        }
        // Rewarded videos ignore the suppression key; without this first request the ad network's
        // videos would never be offered.
        RequestKestrelRewardedVideo();
        Invoke(nameof(LoadLumenAd), 0.5f);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
        DetachRewardedHandlers();
    }

    // ---- banners --------------------------------------------------------------------------------

    /// <summary>A standard banner at the top. The banner shown before stays as it is.</summary>
    public void RequestKestrelBanner()
    {
        if (!Online || Suppressed)
            return;
        LoadBanner(AdSize.Standard, AdPosition.Top);
    }

    public void ShowKestrelBannerAtTop() => ShowBanner(AdSize.Standard, AdPosition.Top);

    public void ShowKestrelBannerAtTopLeft() => ShowBanner(AdSize.Standard, AdPosition.TopLeft);

    public void ShowKestrelBannerAtTopRight() => ShowBanner(AdSize.Standard, AdPosition.TopRight);

    public void ShowKestrelBannerAtBottom() => ShowBanner(AdSize.Standard, AdPosition.Bottom);

    public void ShowKestrelBannerAtBottomLeft() => ShowBanner(AdSize.Standard, AdPosition.BottomLeft);

    public void ShowKestrelBannerAtBottomRight() => ShowBanner(AdSize.Standard, AdPosition.BottomRight);

    public void ShowKestrelSmartBannerAtTop() => ShowBanner(AdSize.Smart, AdPosition.Top);

    public void ShowKestrelSmartBannerAtBottom() => ShowBanner(AdSize.Smart, AdPosition.Bottom);

    /// <summary>Takes the current banner off the screen. Offline it stays where it is.</summary>
    public void HideKestrelBanner()
    {
        if (!Online || bannerView is null)
            return;
        bannerView.Hide();
    }

    private void ShowBanner(AdSize size, AdPosition position)
    {
        if (Suppressed || !Online)
            return;
        HideKestrelBanner();
        LoadBanner(size, position);
    }

    private void LoadBanner(AdSize size, AdPosition position)
    {
        bannerView = new BannerView(BannerKestrelID, size, position);
        bannerView.LoadAd(Request);
    }

    // ---- interstitials --------------------------------------------------------------------------

    /// <summary>A new interstitial for the next show, replacing the one held.</summary>
    public void RequestKestrelInterstitial()
    {
        if (Suppressed || !Online)
            return;
        interstitial = NextInterstitial();
        interstitial.LoadAd(Request);
    }

    private AdRequest Request => _request ??= AdRequest.Builder().Build();

    private InterstitialAd NextInterstitial()
    {
        var unit = InterstitialKestrelID?.Trim() ?? "";
        foreach (var kept in _interstitials)
        {
            if (!ReferenceEquals(kept, interstitial) && kept.CanLoad && string.Equals(kept.AdUnitId, unit, StringComparison.Ordinal))
                return kept;
        }
        var made = new InterstitialAd(InterstitialKestrelID!);
        if (_interstitials.Count < KeptInterstitials)
            _interstitials.Add(made);
        return made;
    }

    /// <summary>Shows the held interstitial if it has loaded, then asks for a fresh one either way.</summary>
    public void ShowKestrelInterstitial()
    {
        if (Suppressed || !Online)
            return;
        if (interstitial is { IsLoaded: true })
            interstitial.Show();
        // A failed or half-loaded one is dropped as well: the next show gets a fresh chance.
        RequestKestrelInterstitial();
    }

    // ---- the video-ad service -------------------------------------------------------------------

    /// <summary>Target of the delayed call at start-up.</summary>
    public void LoadLumenAd() => InitLumenAds();

    public void InitLumenAds()
    {
        if (!Online || VideoAds.IsReady())
            return;
        VideoAds.Initialize(LumenAdID, _testMode);
    }

    /// <summary>An interstitial-style ad, from the ad network and the video-ad service in turn.</summary>
    public void ShowLumenAds()
    {
        if (Suppressed || !Online)
            return;
        if (!ShowAlternateAds)
        {
            ShowAlternateAds = true;
            ShowKestrelInterstitial();
            return;
        }
        ShowAlternateAds = false;
        if (!VideoAds.IsReady())
        {
            if (string.IsNullOrEmpty(LumenAdID))
                return;
            VideoAds.Initialize(LumenAdID, _testMode);
        }
        VideoAds.Show();
    }

    // ---- grants ---------------------------------------------------------------------------------

    // The scenes' own controllers pay out, so a grant sounds and saves exactly like their buttons.
    private void GiveMenuReward() => Runtime.FindFirst<MainMenuManager>()?.Perform(MenuOperation.PayVideoCash);

    private void GiveHealthReward() => Runtime.FindFirst<GameManager>()?.Perform(MissionOperation.PayVideoHealth);
}
