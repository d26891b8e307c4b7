using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.Tests.Scenes;
using Ironyard.Kit.Player;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Flow;

/// <summary>
/// A real mission in the real gameplay scene, driven the way a player drives it: buttons pressed by
/// name, keys tapped for one frame. The player is made too tough to die unless a test kills it.
/// </summary>
internal sealed class FlowMission
{
    private FlowMission(GameSession session)
    {
        Session = session;
        Player = session.Runtime.FindFirst<KitPlayer>() ?? throw new InvalidOperationException("no player");
        Player.hitPoints = Player.maximumHitPoints = 1e6f;
    }

    public GameSession Session { get; }
    public KitPlayer Player { get; }
    public Runtime Runtime => Session.Runtime;
    public GameManager Gm => Session.Manager();
    public ISettingsStore Store => Session.Store;
    public UISystem UI => Runtime.UI();
    public InputService Input => Runtime.Services.Input;
    public AdNetworkSimulator? Sim { get; private set; }

    /// <summary>
    /// A fresh process and a mission on its briefing, with guns 0 and 4 chosen as a new player's menu
    /// would hand them over. The level table is <see cref="Table"/>.
    /// </summary>
    public static FlowMission Start(int env = 1, int level = 1, ISettingsStore? store = null)
    {
        GameProcess.Reset();
        MainMenuManager.SelectedGunNumber = 0;
        MainMenuManager.SelectedSniperGunNumber = 4;
        var options = new GameplaySceneOptions { Levels = Table() };
        return new(GameSession.CreateHeadless(seed: 7, env: env, level: level, options: options, store: store));
    }

    /// <summary>
    /// Record 0 has no enemies at all (the kill objective is waived), every other record one wave of three.
    /// Industrial 6 to 15 and Dust 1 to 10 are table levels.
    /// </summary>
    public static NumberOfLevels[] Table()
    {
        var table = new NumberOfLevels[10];
        table[0] = Missions.Record(Missions.Wave(0));
        for (var i = 1; i < table.Length; i++)
            table[i] = Missions.Record(Missions.Wave(3));
        return table;
    }

    public void Step(int frames = 1) => Session.Step(frames);

    public void RunFor(float seconds) => Session.RunFor(seconds);

    /// <summary>Clicks a button that must be on screen.</summary>
    public void Press(string name) => Assert.True(UI.PressButton(name), $"button {name} is not on screen");

    /// <summary>A key pressed and let go within one frame, and that frame run.</summary>
    public void Key(KeyCode key)
    {
        Input.Tap(key);
        Step();
    }

    /// <summary>The start button, and the first frame in play.</summary>
    public void Begin()
    {
        Press("1");
        Step();
        Assert.Equal(GameState.GamePlay, Gm.CurrentGameState);
    }

    /// <summary>Kills and head shots as the kit reports them.</summary>
    public void Score(int kills, int headShots)
    {
        for (var i = 0; i < kills; i++)
            Gm.EnemyKillsCount();
        for (var i = 0; i < headShots; i++)
            Gm.CountHeadShots();
    }

    /// <summary>Both zone objectives as met; the kill objective must be met (or waived) by the kills.</summary>
    public void MeetZones()
    {
        Gm.IsAreasCapturedDone = true;
        Gm.IsBombDiffusedDone = true;
    }

    public static string Text(SceneObject? o) => o?.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException("no text");

    /// <summary>
    /// The process's ad manager, with the simulated networks filling every request half a second
    /// later; returns once the interstitial and the video-ad service's placements are ready.
    /// </summary>
    public AdsManager AddAds()
    {
        Sim = Runtime.AdNetwork(new AdSimulationSettings { LoadLatencySeconds = 0.5f, FillRate = 1f });
        var ads = Runtime.ActiveScene.CreateObject("AdsManager").AddComponent(new AdsManager { Config = AdsConfig.Builtin });
        RunFor(1.5f);
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.IsLumenAdsRewardedVideoReady());
        return ads;
    }
}
