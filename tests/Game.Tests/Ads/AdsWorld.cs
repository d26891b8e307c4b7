using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Ads;

/// <summary>
/// A fresh process with three scenes: 0 holds the ad manager (like the splash), 1 a menu controller,
/// 2 a mission controller. The controllers are stand-ins that only record the buttons they were asked
/// to handle, so a grant shows up as a press.
/// </summary>
internal sealed class AdsWorld
{
    public const float Frame = 1f / 60f;

    public const int AdsScene = 0;
    public const int MenuScene = 1;
    public const int GameScene = 2;

    /// <summary>Live and test identifiers that differ everywhere, so a test can tell which was used.</summary>
    public static readonly AdsConfig TestConfig = AdsConfig.Builtin with
    {
        LiveBannerID = "live-pub/11",
        LiveInterstitialID = "live-pub/12",
        LiveRewardedID = "live-pub/13",
        TestBannerID = "test-pub/21",
        TestInterstitialID = "test-pub/22",
        TestRewardedID = "test-pub/23",
        LumenGameId = "7654321",
        UseTestIDs = false,
    };

    public AdsWorld(AdSimulationSettings? settings = null, bool online = true, AdsConfig? config = null, bool useTestIds = false,
        bool withMenu = false, bool withGame = false, ILog? log = null)
    {
        GameProcess.Reset();
        Runtime = new Runtime(EngineServices.Headless(seed: 1, log: log));
        Sim = Runtime.AdNetwork(settings ?? new AdSimulationSettings { LoadLatencySeconds = 1f });
        Online = online;
        Runtime.RegisterScene(AdsScene, "Splash", scene =>
        {
            var ads = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            ads.Config = config ?? TestConfig;
            ads.UseTestIDs = useTestIds;
            if (withMenu)
                Menu = scene.CreateObject("MainMenuManager").AddComponent<TestMainMenuManager>();
            if (withGame)
                Game = scene.CreateObject("GameManager").AddComponent<TestGameManager>();
        });
        Runtime.RegisterScene(MenuScene, "Menu", scene => Menu = scene.CreateObject("MainMenuManager").AddComponent<TestMainMenuManager>());
        Runtime.RegisterScene(GameScene, "Gameplay", scene => Game = scene.CreateObject("GameManager").AddComponent<TestGameManager>());
        Runtime.LoadSceneNow(AdsScene);
        Tick();
    }

    public Runtime Runtime { get; }

    public AdNetworkSimulator Sim { get; }

    public TestMainMenuManager? Menu { get; private set; }

    public TestGameManager? Game { get; private set; }

    /// <summary>The registered ad manager (it must exist).</summary>
    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("no ad manager registered");

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    public bool Online
    {
        get => Runtime.Services.Application.InternetReachable;
        set => Runtime.Services.Application.InternetReachable = value;
    }

    public static int Code
    {
        get => MainMenuManager.RewardedAdRewardInt;
        set => MainMenuManager.RewardedAdRewardInt = value;
    }

    public void Suppress(string value = "True") => Runtime.Services.Store.SetString(StoredKeys.DoNotShowAds, value);

    public void Tick(int frames = 1) => Runtime.Run(frames, Frame);

    public void RunFor(float seconds) => Runtime.RunFor(seconds, Frame);

    /// <summary>Waits out one load of the simulated network.</summary>
    public void WaitForLoads() => RunFor(Sim.Settings.LoadLatencySeconds + Frame);

    public void LoadScene(int index)
    {
        Runtime.LoadScene(index);
        Tick();
        Tick();
    }

    public int Count(string line)
    {
        var n = 0;
        foreach (var l in Log.Lines)
            if (l == line)
                n++;
        return n;
    }

    public int CountStartingWith(string prefix)
    {
        var n = 0;
        foreach (var l in Log.Lines)
            if (l.StartsWith(prefix, StringComparison.Ordinal))
                n++;
        return n;
    }

    /// <summary>Buttons pressed on both controllers, menu first, as "menu:29" and "game:16".</summary>
    public List<string> Presses()
    {
        var all = new List<string>();
        if (Menu is not null)
            foreach (var p in Menu.Presses)
                all.Add("menu:" + p);
        if (Game is not null)
            foreach (var p in Game.Presses)
                all.Add("game:" + p);
        return all;
    }
}
