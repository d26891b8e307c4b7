using System.Globalization;
using System.Text;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// A player who presses anything: buttons by name (on screen or straight into the scene's handler),
/// names no button has, the back key, any key, the mouse anywhere, typed text, the ads' buttons, a few
/// shots and hits in a mission, and long waits. Frames in between have random lengths. After every
/// event the game must have logged no exception and the profile must obey <see cref="StoreSchema"/>
/// and <see cref="ProgressLedger"/>; the clock runs at 0 or 1 and the scene stays a sane size.
/// </summary>
internal sealed class Monkey
{
    public const int ObjectCap = 20000;

    /// <summary>
    /// Objects a mission's briefing may have beyond the first briefing of the same level: the random
    /// frames before it is seen let a few sounds, crates and impacts come and go.
    /// </summary>
    public const int BriefingSlack = 60;

    private const int History = 30;

    /// <summary>Chance per event that the process is killed outright.</summary>
    private const double KillChance = 0.0025;

    // Every name of the gameplay table ("1" to "20") and of the menu's ("1" to "39", "0" and "32" unused).
    private static readonly string[] TableNames = MakeNames(0, 39);
    private static readonly string[] GameplayNames = MakeNames(1, 20);
    private static readonly string[] MenuNames = MakeNames(1, 39);
    private static readonly string[] OddNames = ["", "99", "abc", " 1", "1 ", "01", "-1", "2147483648", "٣", "\u00A0", new string('7', 5000), "１"];
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private static readonly string TypedChars = "abcXYZ0123456789 -_.,!é日\u00A0\t";

    private static readonly AdSimulationSettings AdSettings = new()
    {
        LoadLatencySeconds = 0.5f,
        FillRate = 0.8f,
        VideoLengthSeconds = 6f,
        SkippableAfterSeconds = 2f,
        RetryAfterSeconds = 3f,
        AutoComplete = AdAutoComplete.Off,
    };

    private readonly Random _rng;
    private readonly bool _developer;
    private readonly int _seed;
    private readonly Queue<string> _events = new();
    private readonly ProgressLedger _ledger = new();
    private readonly List<string> _problems = new();
    private readonly List<UISelectable> _controls = new();
    private readonly Dictionary<(int Env, int Level), (int Count, Dictionary<string, int> Census)> _briefings = new();
    private GameManager? _lastMission;
    private GameRun _run;

    // A mission's button was handled while not on screen (a start from the pause, a resume from the
    // fail panel, a restart from play): no player gets the game there, so the checks of the mission's
    // course (clock, pointer) wait until the menu has set things straight again.
    private bool _offScript;

    // The menu's cash grant is a button of its own ("29") that a finished video presses; the monkey may press it straight.
    private const string MenuGrant = "29";
    private bool _grantPressed;

    public Monkey(int seed)
    {
        _seed = seed;
        _rng = new Random(seed);
        // Most seeds play with the developer's buttons (test cash, the mission's shortcuts), some without.
        _developer = seed % 3 != 1;
        _run = GameRun.Launch(seed, new ProofStore(), AdSettings with { Seed = seed }, _developer);
    }

    /// <summary>The game being played (a new one after each relaunch).</summary>
    public GameRun Game => _run;

    public int EventsSurvived { get; private set; }
    public int MissionsSeen { get; private set; }
    public int Relaunches { get; private set; }

    /// <summary>Relaunches that loaded the real file store from its disk (after a quit or a power cut).</summary>
    public int DiskRelaunches { get; private set; }

    /// <summary>Relaunches that followed a killed process rather than the quit button.</summary>
    public int Crashes { get; private set; }
    public int MaxObjects { get; private set; }
    public Dictionary<string, int> Tally { get; } = new(StringComparer.Ordinal);

    /// <summary>Runs <paramref name="count"/> events; null when all passed, else the failure report.</summary>
    public string? Run(int count)
    {
        // The second half of every run plays on the real file store (over a disk that loses what was not
        // flushed when the process is killed), so every relaunch from then on goes through the disk.
        _diskFrom = count / 2;
        for (var i = 0; i < count; i++)
        {
            var failure = Step(i);
            if (failure is not null)
                return failure;
            EventsSurvived = i + 1;
        }
        return null;
    }

    private int _diskFrom = int.MaxValue;

    // Frames in a row the pointer stayed locked outside play: a panel that opens frees it a frame later, which
    // no player sees; a pointer that stays locked is one they cannot click with.
    private int _lockedOutsidePlay;
    private const int PointerGraceFrames = 3;

    private bool LockedOutsidePlay(GameRun run) =>
        run.Runtime.Services.Input.PointerLocked && run.Ads.Current is null && !_offScript && run.LiveMission is not { CurrentGameState: GameState.GamePlay };

    private void Frame(GameRun run, float dt)
    {
        run.Frame(dt);
        _lockedOutsidePlay = LockedOutsidePlay(run) ? _lockedOutsidePlay + 1 : 0;
    }

    private string? Step(int index)
    {
        var run = _run;
        _ledger.Mark(run.Store, run.Mission, run.Menu);
        var sceneBefore = run.Scene;
        var resets = run.Store.DeleteAllCount;
        var videoBefore = run.Ads.Current is not null;
        _grantPressed = false;
        string what;
        var killed = false;
        try
        {
            if (_rng.NextDouble() < KillChance)
            {
                // The process dies (a crash, the power, a kill from the task manager): the next start sees
                // only what was saved, and every rule of progress must hold across that as across a step.
                Relaunch(killed: true);
                run = _run;
                resets = run.Store.DeleteAllCount;
                killed = true;
                what = "the game is killed and started again";
            }
            else
            {
                what = Act();
            }
            var frames = _rng.Next(1, 7);
            var dt = FrameLength();
            for (var f = 0; f < frames; f++)
                Frame(run, f == 0 ? dt : FrameLength());
            // A scene loaded at the end of the last frame has not had its first frame yet: its panels
            // all stand as built and its controller has not started. No player acts in that gap (input
            // is handled inside frames), so neither does the monkey.
            while (run.FramesInScene == 0 && frames < 30)
            {
                Frame(run, FrameLength());
                frames++;
            }
            what += $" +{frames}f";
        }
        catch (Exception ex)
        {
            Remember($"#{index} (threw)");
            return Report(index, $"an exception escaped: {ex}");
        }
        Remember($"#{index} [{SceneName(sceneBefore)}] {what} -> {State(run)}");

        _problems.Clear();
        if (run.DrainLog() > 0)
            _problems.Add("the engine logged an exception:" + Environment.NewLine + run.Failures[^1]);
        if (run.Store.FirstBadWrite is { } bad)
            _problems.Add(bad);
        StoreSchema.Check(run.Store, run.Menu?.GunsPrices.Length is > 0 and var g ? g : 10, _problems);
        // Only the menu's reset button deletes the profile, and only the menu pays the developer's test cash.
        var reset = !killed && run.Store.DeleteAllCount != resets && sceneBefore == GameScenes.Menu;
        var devCash = !killed && sceneBefore == GameScenes.Menu && MainMenuManager.DeveloperMode;
        _ledger.Check(run.Store, run.Mission, run.Menu, reset, devCash, _problems, videoEnded: videoBefore || _grantPressed);
        var speed = run.Runtime.Clock.Speed;
        if (speed is not (0f or 1f))
            _problems.Add($"the game clock runs at speed {speed}");
        // Nothing stops the clock in the menu or on a mission's briefing; only an ad on screen holds it.
        else if (speed == 0f && !run.Ads.IsHoldingGame && (run.LiveMenu is not null || run.LiveMission is { CurrentGameState: GameState.BeforeGamePlay }))
            _problems.Add($"the game clock stands still in the {SceneName(run.Scene)} with no ad on screen");
        // In play only an ad holds the clock; a pause, the offer and the end panels leave play first.
        else if (speed == 0f && !run.Ads.IsHoldingGame && !_offScript && run.LiveMission is { CurrentGameState: GameState.GamePlay })
            _problems.Add("the game clock stands still in play with no ad on screen");
        // Paused means paused: nothing moves behind the pause panel, with or without an ad over it.
        else if (speed != 0f && !_offScript && run.LiveMission is { CurrentGameState: GameState.GamePause })
            _problems.Add("the game clock runs behind the pause panel");
        // The pointer is the player's outside play: locked there, no panel button can be clicked.
        if (_lockedOutsidePlay > PointerGraceFrames)
            _problems.Add($"the pointer is locked in the {SceneName(run.Scene)}{(run.LiveMission is { } lm ? " (" + lm.CurrentGameState + ")" : "")} for {_lockedOutsidePlay} frames");
        if (run.Store.RelaunchProblem is { } lost)
            _problems.Add(lost);
        if (run.Store.StoreLog?.Lines.FirstOrDefault(l => l.Contains("could not", StringComparison.Ordinal) || l.Contains("skipped", StringComparison.Ordinal) || l.Contains("kept as", StringComparison.Ordinal)) is { } storeTrouble)
            _problems.Add("the file store: " + storeTrouble);
        // The menu's start frees the pointer and runs the clock again: from there on the game is back on the player's road.
        if (run.LiveMenu is not null)
            _offScript = false;
        var objects = run.Runtime.CountObjects();
        MaxObjects = Math.Max(MaxObjects, objects);
        if (objects > ObjectCap)
            _problems.Add($"{objects} scene objects");
        CheckBriefing(run);
        if (_problems.Count > 0)
            return Report(index, string.Join(Environment.NewLine, _problems));

        if (run.Runtime.Services.Application.QuitRequested)
            Relaunch(killed: false);
        else if (index + 1 == _diskFrom && !_run.Store.OnDisk)
            Relaunch(killed: false, toDisk: true);
        return null;
    }

    // A new mission's briefing holds what the same level held the first time, give or take its sounds.
    private void CheckBriefing(GameRun run)
    {
        var gm = run.LiveMission;
        // Counted once the briefing has stood a whole frame: the soldiers the mission placed at its start wake a frame after it.
        if (gm is null || ReferenceEquals(gm, _lastMission) || gm.CurrentGameState != GameState.BeforeGamePlay || run.FramesInScene < 2)
            return;
        _lastMission = gm;
        MissionsSeen++;
        var key = (gm.SelectedEnv, gm.currentLevel + 1);
        var objects = run.LevelObjects();
        if (!_briefings.TryGetValue(key, out var first))
            _briefings[key] = (objects, SceneCensus.Take(run.Runtime));
        else if (objects > first.Count + BriefingSlack)
            _problems.Add($"briefing of env {key.Item1} level {key.Item2} holds {objects} objects, {first.Count} the first time:{Environment.NewLine}{SceneCensus.Diff(first.Census, SceneCensus.Take(run.Runtime))}");
    }

    // The player closed the game with the quit button, or the process was killed, and the game starts again on what was saved.
    private void Relaunch(bool killed, bool toDisk = false)
    {
        Relaunches++;
        if (killed)
            Crashes++;
        // The power cut has its own numbers, so the events after it stay those of the seed.
        var store = toDisk ? _run.Store.MovedToDisk() : _run.Store.Relaunched(killed ? new Random(_seed + Relaunches) : null);
        if (store.OnDisk)
            DiskRelaunches++;
        _run = GameRun.Launch(_seed + Relaunches, store, AdSettings with { Seed = _seed + Relaunches }, _developer);
        _lastMission = null;
        _offScript = false;
        Remember(killed ? "(killed; relaunched on the saved profile)" : toDisk ? "(relaunched on the saved profile, now on the file store)" : "(relaunched on the saved profile)");
    }

    private string Act()
    {
        var run = _run;
        var input = run.Runtime.Services.Input;
        if (run.Ads.Current is { } ad && _rng.NextDouble() < 0.6)
            return EndAd(ad);

        // A full-screen ad covers the game: the player reaches its buttons only, and whatever else they
        // press goes to the held input (the game sees none of it) or is time spent watching.
        var roll = _rng.NextDouble() * 100.0;
        if (run.Ads.IsHoldingGame && (roll < 53 || roll is >= 78 and < 84 || roll >= 92))
            roll = _rng.NextDouble() < 0.75 ? 53 + _rng.NextDouble() * 25 : 84 + _rng.NextDouble() * 8;
        if (roll < 36)
        {
            return Press(PickTableName(run.Scene));
        }
        if (roll < 50)
            return ClickControl();
        if (roll < 53)
        {
            var name = OddNames[_rng.Next(OddNames.Length)];
            run.Handler?.OnButtonClick(name);
            return $"handler(\"{Clip(name)}\")";
        }
        if (roll < 60)
        {
            input.Tap(KeyCode.Escape);
            return "tap Escape";
        }
        if (roll < 68)
            return Key(input);
        if (roll < 73)
        {
            var at = Point();
            var delta = new Vector2((float)(_rng.NextDouble() * 400 - 200), (float)(_rng.NextDouble() * 400 - 200));
            input.ReportMouse(at, delta);
            return $"mouse to {at} by {delta}";
        }
        if (roll < 78)
        {
            var at = Point();
            input.ReportMouse(at, Vector2.Zero);
            input.ReportKey(KeyCode.MouseLeft, true);
            Frame(run, FrameLength());
            input.ReportKey(KeyCode.MouseLeft, false);
            return $"mouse click at {at}";
        }
        if (roll < 84)
        {
            var at = Point();
            var hit = run.UI.Click(at);
            return $"ui click at {at} ({(hit ? "hit" : "nothing")})";
        }
        if (roll < 87)
        {
            var sb = new StringBuilder();
            var n = _rng.Next(1, 30);
            for (var i = 0; i < n; i++)
            {
                var c = TypedChars[_rng.Next(TypedChars.Length)];
                input.ReportText(c);
                sb.Append(c);
            }
            return $"type \"{Clip(sb.ToString())}\"";
        }
        if (roll < 92)
        {
            var seconds = (float)(0.5 + _rng.NextDouble() * 4.0);
            run.Frames((int)(seconds * 30f), 1f / 30f);
            return $"wait {seconds:0.0}s";
        }
        // The kit's world only moves in play: no shot lands and no hit is taken on a briefing, a pause or an end panel.
        if (roll is >= 92 and < 99.5 && run.LiveMission is not { CurrentGameState: GameState.GamePlay })
        {
            run.Frames(3, FrameLength());
            return "look around (no play going on)";
        }
        if (roll < 95.5)
        {
            var head = _rng.NextDouble() < 0.4;
            var lethal = _rng.NextDouble() < 0.7;
            var shot = MissionDriver.Shoot(run.Runtime, _rng.NextDouble(), head, lethal ? MissionDriver.Lethal : 30f);
            return $"shoot an enemy ({(head ? "head" : "body")}, {(lethal ? "lethal" : "30")}){(shot ? "" : " - none alive")}";
        }
        if (roll < 98)
        {
            var amount = (float)(_rng.NextDouble() < 0.5 ? 1 + _rng.NextDouble() * 60 : 100 + _rng.NextDouble() * 900);
            MissionDriver.Hurt(run.Runtime, amount);
            return $"player hit for {amount:0}";
        }
        if (roll < 99.5)
            return MissionDriver.StepIntoZone(run.Runtime) ? "step into the objective zone" : "step into a zone (none open)";
        var app = run.Runtime.Services.Application;
        app.InternetReachable = !app.InternetReachable;
        return app.InternetReachable ? "back online" : "offline";
    }

    private string Press(string name)
    {
        var run = _run;
        if (run.UI.FindButton(name) is not null && _rng.NextDouble() < 0.85)
        {
            run.UI.PressButton(name);
            return $"press \"{name}\"";
        }
        var handler = run.Handler;
        if (handler is null)
            return $"handler(\"{name}\") - no handler";
        var hidden = run.UI.FindButton(name) is null;
        _grantPressed |= name == MenuGrant;
        if (hidden && run.LiveMission is { } mission)
        {
            _ledger.OffScript(mission);
            _offScript = true;
        }
        handler.OnButtonClick(name);
        return $"handler(\"{name}\"){(hidden ? " (not on screen)" : "")}";
    }

    // A click at the middle of any control on screen: whatever is topmost there takes it, as for a player.
    private string ClickControl()
    {
        var run = _run;
        _controls.Clear();
        run.Runtime.FindAll(_controls);
        _controls.RemoveAll(c => !c.IsInteractable || !c.IsOnScreen);
        if (_controls.Count == 0)
            return "click a control (none on screen)";
        var control = _controls[_rng.Next(_controls.Count)];
        _controls.Clear();
        run.UI.EnsureLayout();
        var at = control.ScreenRect.Center;
        var hit = run.UI.Click(at);
        return $"click {control.GetType().Name} '{Clip(control.Name)}' at {at}{(hit ? "" : " (covered)")}";
    }

    private string Key(InputService input)
    {
        var key = AllKeys[_rng.Next(1, AllKeys.Length)];
        switch (_rng.Next(3))
        {
            case 0:
                input.Tap(key);
                return $"tap {key}";
            case 1:
                input.ReportKey(key, true);
                return $"hold {key}";
            default:
                input.ReportKey(key, false);
                return $"release {key}";
        }
    }

    private string EndAd(AdPresentation ad)
    {
        var sim = _run.Ads;
        var what = $"{ad.Kind} ad {ad.Elapsed:0.0}s in: ";
        switch (_rng.Next(6))
        {
            case 0: return what + $"finish ({sim.FinishCurrent()})";
            case 1: return what + $"skip ({sim.SkipCurrent()})";
            case 2: return what + $"close ({sim.CloseCurrent()})";
            case 3: return what + $"player's close button ({ad.Close()})";
            case 4: return what + $"player's skip button ({ad.Skip()})";
            default:
                _run.Frames(15, 1f / 15f);
                return what + "watch 1s";
        }
    }

    // Mostly the scene's own table; the names that lead into a mission come up more often than those
    // that leave one, or the monkey would spend its life between the menu's panels.
    private string PickTableName(int scene)
    {
        if (_rng.NextDouble() < 0.2)
            return TableNames[_rng.Next(TableNames.Length)];
        var table = scene == GameScenes.Gameplay ? GameplayNames : MenuNames;
        while (true)
        {
            var name = table[_rng.Next(table.Length)];
            var weight = scene == GameScenes.Gameplay
                ? name switch { "1" or "4" => 3.0, "2" or "3" or "5" => 0.35, _ => 1.0 }
                : name switch { "1" or "8" or "9" or "11" or "20" or "21" or "30" => 3.0, "10" => 0.3, _ => 1.0 };
            if (_rng.NextDouble() * 3.0 < weight)
                return name;
        }
    }

    // Log-uniform between 1/240 and 0.1 s, so short and long frames both come up often.
    private float FrameLength() => (float)Math.Exp(Math.Log(1.0 / 240) + _rng.NextDouble() * (Math.Log(0.1) - Math.Log(1.0 / 240)));

    private Vector2 Point()
    {
        var screen = _run.Runtime.Services.Screen;
        var margin = _rng.NextDouble() < 0.05 ? 200.0 : 0.0;
        return new Vector2(
            (float)Math.Round(-margin + _rng.NextDouble() * (screen.Width + 2 * margin)),
            (float)Math.Round(-margin + _rng.NextDouble() * (screen.Height + 2 * margin)));
    }

    private void Remember(string line)
    {
        _events.Enqueue(line);
        if (_events.Count > History)
            _events.Dequeue();
        var kind = line.Contains("press \"", StringComparison.Ordinal) ? "live presses"
            : line.Contains("handler(", StringComparison.Ordinal) ? "handler calls"
            : line.Contains("ad ", StringComparison.Ordinal) && line.Contains("s in:", StringComparison.Ordinal) ? "ad outcomes"
            : "other";
        Tally[kind] = Tally.GetValueOrDefault(kind) + 1;
    }

    private string Report(int index, string problem)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"monkey seed {_seed}: event #{index} broke the game (replay: IRONYARD_MONKEY_SEED={_seed} IRONYARD_MONKEY_EVENTS={index + 1})");
        sb.AppendLine(problem);
        var hidden = _events.Count(e => e.Contains("(not on screen)", StringComparison.Ordinal));
        if (hidden > 0)
            sb.AppendLine(CultureInfo.InvariantCulture, $"({hidden} of the last events called the handler with a name whose button was not on screen: no player can do that)");
        sb.AppendLine("last events:");
        foreach (var e in _events)
            sb.AppendLine("  " + e);
        sb.AppendLine("last log lines:");
        foreach (var l in _run.RecentLines)
            sb.AppendLine("  " + l);
        return sb.ToString();
    }

    // Where the game stands after an event: scene, mission state, clock, ad.
    private static string State(GameRun run)
    {
        var gm = run.LiveMission;
        var ad = run.Ads.Current is { } a ? $", {a.Kind} ad up" : "";
        var state = gm is null ? "" : $" {gm.CurrentGameState}";
        return string.Create(CultureInfo.InvariantCulture, $"{SceneName(run.Scene)}{state}, clock {run.Runtime.Clock.Speed}{ad}");
    }

    private static string SceneName(int index) => index switch
    {
        GameScenes.Splash => "splash",
        GameScenes.Menu => "menu",
        GameScenes.Gameplay => "mission",
        _ => index.ToString(CultureInfo.InvariantCulture),
    };

    private static string Clip(string s) => s.Length <= 24 ? s : string.Concat(s.AsSpan(0, 24), $"…({s.Length})");

    private static string[] MakeNames(int from, int to)
    {
        var names = new string[to - from + 1];
        for (var i = 0; i < names.Length; i++)
            names[i] = (from + i).ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
