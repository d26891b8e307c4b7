using System.Globalization;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit.Player;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// One long session of missions, played the way a player plays them: into a mission through the menu's
/// level list and loadout, the enemies shot dead and the objectives walked into (or the player killed),
/// then play again, next level or back to the menu from the end panel. At each mission's briefing it
/// measures the scene's objects and the managed heap, always at the same point.
/// </summary>
internal sealed class SoakRun
{
    public const float Frame = 1f / 30f;

    /// <summary>Game seconds a mission may take before the soak gives it up as lost.</summary>
    public const float MissionLimit = 150f;

    private static readonly AdSimulationSettings AdSettings = new()
    {
        LoadLatencySeconds = 0.2f,
        FillRate = 1f,
        AutoComplete = AdAutoComplete.Close,
    };

    private readonly ProgressLedger _ledger = new();
    private readonly List<string> _problems = new();
    private GameManager? _lastMission;
    private WeakReference? _previousScene;
    private WeakReference? _twoBackScene;

    public SoakRun(int seed)
    {
        Run = GameRun.Launch(seed, new ProofStore(), AdSettings with { Seed = seed }, developer: false);
    }

    public GameRun Run { get; }

    /// <summary>Missions given up as lost after <see cref="MissionLimit"/> (ended through the failure request).</summary>
    public int GivenUp { get; private set; }

    /// <summary>One line per mission: level, how it ended, how long it took.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Briefings at which the mission before's scene was still reachable after a full collection.</summary>
    public int RetainedScenes { get; private set; }

    /// <summary>
    /// Briefings at which the scene of two missions back was still reachable: a leak that piles up,
    /// where <see cref="RetainedScenes"/> alone would be one scene held too long.
    /// </summary>
    public int RetainedTwoBack { get; private set; }

    public int Won { get; private set; }
    public int Lost { get; private set; }

    /// <summary>Splash to menu, the first run's profile form saved, and a veteran's unlocked levels.</summary>
    public void OpenMenu(int industrialUnlocked, int dustUnlocked)
    {
        Expect(Run.RunUntil(() => Run.Menu is not null && Run.UI.FindButton("30") is not null, 10f), "the menu with the profile form");
        Press("30");
        Run.Store.SetInt(StoredKeys.levels1Indus, industrialUnlocked);
        Run.Store.SetInt(StoredKeys.levels2Dust, dustUnlocked);
        Run.Store.Save();
        _ledger.Mark(Run.Store, Run.Mission, Run.Menu);
        Run.Frames(2, Frame);
        Check("opening the menu");
    }

    /// <summary>From the main panel: play, the environment, the level, start with the loadout.</summary>
    public void FromMainPanel(int env, int level)
    {
        Press("1");
        Step();
        Press(env == 1 ? "20" : "21");
        Step();
        ChooseLevel(level);
        Press("8");
    }

    /// <summary>From the level list the next-level button opened (on <paramref name="shownEnv"/>).</summary>
    public void FromLevelList(int shownEnv, int env, int level)
    {
        Expect(Run.RunUntil(() => Run.Menu is not null && Run.UI.FindButton("11") is not null, 10f), "the level list after next level");
        if (shownEnv != env)
        {
            Press("6");
            Step();
            Press(env == 1 ? "20" : "21");
            Step();
        }
        ChooseLevel(level);
        Press("8");
    }

    /// <summary>
    /// Waits for a new mission's briefing and returns its objects (<see cref="GameRun.LevelObjects"/>),
    /// where they hang, and the heap size there.
    /// </summary>
    public (int Objects, Dictionary<string, int> Census, long Heap) Briefing()
    {
        Expect(Run.RunUntil(() => Run.LiveMission is { } gm && !ReferenceEquals(gm, _lastMission) && gm.CurrentGameState == GameState.BeforeGamePlay, 15f, 1f / 60f), "a new mission's briefing");
        _lastMission = Run.Mission;
        Run.Frame(1f / 60f);
        Check("the way into the mission");
        _ledger.Mark(Run.Store, Run.Mission, Run.Menu);
        Run.DrainLog();
        var objects = Run.LevelObjects();
        var census = SceneCensus.Take(Run.Runtime);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        if (_previousScene is { IsAlive: true })
            RetainedScenes++;
        if (_twoBackScene is { IsAlive: true })
            RetainedTwoBack++;
        _twoBackScene = _previousScene;
        _previousScene = new WeakReference(Run.Runtime.ActiveScene);
        return (objects, census, heap);
    }

    /// <summary>Plays the briefed mission to its end panel: won by shooting and the zones, or lost by dying.</summary>
    public void Play(bool win)
    {
        var gm = Run.LiveMission ?? throw new InvalidOperationException("no mission");
        var began = Run.Runtime.Clock.Time;
        Press("1");
        Step();
        Expect(gm.CurrentGameState == GameState.GamePlay, "play after the start button");
        if (!win)
            MissionDriver.Hurt(Run.Runtime, MissionDriver.Lethal);

        var frames = (int)(MissionLimit / Frame);
        for (var f = 0; f < frames && gm.CurrentGameState == GameState.GamePlay; f += 3)
        {
            if (win)
            {
                MissionDriver.KillAll(Run.Runtime);
                if (MissionDriver.OpenZone(Run.Runtime) is { } zone && Run.Runtime.FindFirst<KitPlayer>() is { } player
                    && Vector3.Distance(player.Position, zone.Position) > 1f)
                    MissionDriver.StepIntoZone(Run.Runtime);
            }
            Run.Frames(3, Frame);
            Run.DrainLog();
        }
        var played = Run.Runtime.Clock.Time - began;
        var givenUp = gm.CurrentGameState == GameState.GamePlay;
        if (givenUp)
        {
            GivenUp++;
            gm.IsGameOver = true;
        }
        var died = Run.Runtime.FindFirst<KitPlayer>() is { IsDead: true };
        Expect(Run.RunUntil(() => gm.CurrentGameState is GameState.GameComplete or GameState.GameFail && Run.Runtime.Clock.Speed == 0f && Run.UI.FindButton("3") is not null, 10f),
            "the end panel");
        // The end panel's ad opens a frame after the panel; a player presses the panel's buttons once it is gone.
        Run.Frames(2, Frame);
        Expect(Run.RunUntil(() => Run.Ads.Current is null, 30f), "the end panel's ad to close");
        if (gm.CurrentGameState == GameState.GameComplete)
            Won++;
        else
            Lost++;
        Journal.Add(string.Create(CultureInfo.InvariantCulture,
            $"env {gm.SelectedEnv} level {gm.currentLevel + 1}: {(givenUp ? "given up" : gm.CurrentGameState.ToString())}{(died ? " (player dead)" : "")}, {gm.EnemiesKilled} kills, {gm.HeadShots} head shots, {played:0.0}s on the clock"));
        _problems.Clear();
        if (gm.HeadShots > gm.EnemiesKilled)
            _problems.Add($"{gm.HeadShots} head shots but {gm.EnemiesKilled} kills: a head shot counts only when it kills");
        Check($"the mission (env {gm.SelectedEnv} level {gm.currentLevel + 1})");
    }

    /// <summary>A button of the end panel: "2" play again, "3" menu, "5" next level.</summary>
    public void Leave(string button)
    {
        _ledger.Mark(Run.Store, Run.Mission, Run.Menu);
        Press(button);
        Step();
    }

    public void Press(string name) => Expect(Run.UI.PressButton(name), $"button \"{name}\" on screen in scene {Run.Scene}");

    private void Step() => Run.Frames(2, Frame);

    // Pages through the level list until the level's button shows, and presses it.
    private void ChooseLevel(int level)
    {
        for (var page = 0; page < 30; page++)
        {
            var parent = Run.Menu?.LevelsBtnParent ?? throw new InvalidOperationException("no level list");
            var first = int.MaxValue;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var b = parent.GetChild(i);
                var label = b.ChildCount > 0 ? b.GetChild(0).GetComponent<UIText>() : null;
                if (label is null || !label.TryGetNumber(out var n))
                    continue;
                first = Math.Min(first, n);
                if (n != level)
                    continue;
                var button = b.GetComponent<UIButton>();
                Expect(button is { IsInteractable: true } && Run.UI.Press(button), $"level {level} unlocked and pressed");
                Step();
                return;
            }
            Press(first > level ? "PageBack" : "PageNext");
            Step();
        }
        throw new InvalidOperationException($"level {level} is on no page of the level list");
    }

    private void Check(string during)
    {
        if (Run.DrainLog() > 0)
            _problems.Add("the engine logged an exception:" + Environment.NewLine + Run.Failures[^1]);
        if (Run.Store.FirstBadWrite is { } bad)
            _problems.Add(bad);
        StoreSchema.Check(Run.Store, 10, _problems);
        _ledger.Check(Run.Store, Run.Mission, Run.Menu, reset: false, devCash: false, _problems);
        if (_problems.Count == 0)
            return;
        var text = $"during {during}: " + string.Join(Environment.NewLine, _problems) + Environment.NewLine + "log: " + string.Join(Environment.NewLine, Run.RecentLines);
        _problems.Clear();
        throw new InvalidOperationException(text);
    }

    private void Expect(bool condition, string what)
    {
        if (!condition)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"expected {what} (scene {Run.Scene}, state {Run.Mission?.CurrentGameState}, clock speed {Run.Runtime.Clock.Speed}, ad on screen: {Run.Ads.Current?.Kind.ToString() ?? "none"}, input held {Run.Runtime.Services.Input.Held}){Environment.NewLine}missions: {string.Join(Environment.NewLine, Journal.TakeLast(5))}{Environment.NewLine}log: {string.Join(Environment.NewLine, Run.RecentLines)}"));
    }
}
