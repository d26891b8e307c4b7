using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;

namespace Ironyard.Autoplay;

/// <summary>
/// Plays one mission as a player at the keyboard would: presses start, walks the navigation paths to
/// the bomb, the area to hold, the crates and the enemies, turns the view with the mouse onto an
/// enemy it can see, shoots, reloads, changes guns, works the crate panel and the end panel. It reads
/// the world to decide; everything it does goes through the keys, the mouse and the on-screen buttons.
/// </summary>
internal sealed partial class MissionPilot
{
    // A human-ish hand: how fast the view follows its aim point, and the fastest it can turn.
    private const float WalkFollow = 7f;
    private const float MaxTurnSpeed = 720f;
    private const float FineAim = 2f;

    private const float ChestHeight = 1.1f;
    private const float HeadClearance = 0.09f;
    private const float ButtonPause = 0.2f;
    private const float BriefingPause = 0.8f;
    private const float EndPanelPause = 1f;
    private const float HuntPatience = 45f;
    private const float GiveUpSeconds = 25f;
    private const float CrateSearchRadius = 45f;
    private const float NearbyCrateRadius = 15f;

    private readonly Runtime _rt;
    private readonly BotInput _keys;
    private readonly AutoplayOptions _options;
    private readonly ILog _log;
    private readonly PathFollower _path = new();
    private readonly List<KitNpcHealth> _enemies = new(64);
    private readonly List<KitHealthPickup> _crates = new(32);
    private readonly List<BombAreaScript> _zones = new(8);
    private readonly List<KitHitLocation> _parts = new(8);
    private readonly List<KitNpcHealth> _givenUp = new(16);
    private readonly List<double> _givenUpUntil = new(16);
    private readonly List<KitNpcHealth> _threats = new(16);
    private readonly BotSkill _skill;
    private readonly List<Vector3> _scratch = new(64);
    // Where each enemy was last seen (or shown on the radar), for a bot that cannot see through walls.
    private readonly Dictionary<KitNpcHealth, Vector3> _known = new(64);
    private readonly Random _hand = new(7);
    private double _spottedAt;
    private bool _engaged;
    private float _overYaw;
    private float _overPitch;
    private double _overSince;
    private float _wanderPhase;
    private Vector3 _explore;
    private double _exploreUntil;
    private float _radarRange = -1f;

    private GameManager? _gm;
    private KitPlayer? _player;
    private KitNpcHealth? _target;
    private SceneObject? _targetHead;
    private SceneObject? _targetTorso;
    private float _targetDistance;
    private KitNpcHealth? _quarry;
    private double _quarrySince;
    private double _quarrySeen;
    private Vector3 _vantage;
    private KitNpcHealth? _vantageFor;
    private bool _hasVantage;
    private double _vantageReached;
    private KitHealthPickup? _goalCrate;
    private KitHealthPickup? _lastCounted;
    private int _lastCountedOuting;
    private GoalKind _goal;
    private Vector3 _goalPoint;
    private float _goalArrive;
    private BombAreaScript? _bomb;
    private BombAreaScript? _capture;
    private Vector3 _cover;
    private bool _hasCover;
    private double _coverFound;
    private double _lastThreat;

    private double _nextPress;
    private float _stateSeconds;
    private GameState _state;
    private float _scanTurn = 1f;
    private float _lastMarker;
    private float _turnToYaw;
    private float _turnToTime;
    private double _sidestepUntil;
    private float _sidestepSide = 1f;
    private int _videoPresses;
    private bool _resumeAfterVideo;
    private bool _leaving;
    private bool _finished;
    private bool _pressedNext;

    public MissionPilot(Runtime rt, BotInput keys, AutoplayOptions options, ILog log)
    {
        _rt = rt;
        _keys = keys;
        _options = options;
        _log = log;
        _skill = options.Skill ?? BotSkill.Full;
    }

    /// <summary>The mission being played.</summary>
    public GameManager? Manager => _gm;

    public float PlaySeconds { get; private set; }

    public int Crates { get; private set; }

    /// <summary>Set once when the mission has ended (won, lost or left).</summary>
    public MissionOutcome? Outcome { get; private set; }

    /// <summary>True when the bot wants the menu's other environment (too many losses here).</summary>
    public bool WantsOtherEnvironment { get; private set; }

    /// <summary>What the bot is busy with, for the log and the tests' messages.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Losses in a row on the current level (kept across restarts of the same level).</summary>
    public int LossesInRow { get; set; }

    public void Begin(GameManager gm)
    {
        _gm = gm;
        _player = null;
        _target = null;
        _quarry = null;
        _vantageFor = null;
        _hasVantage = false;
        _goalCrate = null;
        _lastCounted = null;
        _goal = GoalKind.None;
        _bomb = null;
        _capture = null;
        _givenUp.Clear();
        _givenUpUntil.Clear();
        _known.Clear();
        _engaged = false;
        _exploreUntil = 0;
        _radarRange = -1f;
        _wanderPhase = (float)(_hand.NextDouble() * 100.0);
        _path.Reset();
        _stateSeconds = 0f;
        _state = gm.CurrentGameState;
        _videoPresses = 0;
        _resumeAfterVideo = false;
        _leaving = false;
        _finished = false;
        _pressedNext = false;
        WantsOtherEnvironment = false;
        PlaySeconds = 0f;
        Crates = 0;
        Outcome = null;
        Activity = "briefing";
    }

    public void Act(float dt)
    {
        var gm = _gm;
        if (gm is null || gm.IsDestroyed)
            return;
        if (gm.CurrentGameState != _state)
        {
            _state = gm.CurrentGameState;
            _stateSeconds = 0f;
        }
        _stateSeconds += dt;
        switch (_state)
        {
            case GameState.BeforeGamePlay:
                Activity = "briefing";
                if (_stateSeconds >= BriefingPause)
                    Press("1");
                break;
            case GameState.GamePlay:
                PlaySeconds += _rt.Clock.DeltaTime;
                if (!_finished && PlaySeconds > _options.TimeLimit)
                {
                    Finish(won: false, "time limit");
                    _leaving = _options.PlayOn;
                }
                if (_leaving)
                {
                    Activity = "leaving";
                    Press("6");
                    break;
                }
                if (_finished && !_options.PlayOn)
                    break;
                Fight(gm, dt);
                break;
            case GameState.GamePause:
                Paused(gm);
                break;
            case GameState.GameFail:
            case GameState.GameComplete:
                Ended(gm);
                break;
        }
    }

    // ---- the fight ---------------------------------------------------------------------------

    private KitPlayer? Player(GameManager gm)
    {
        if (_player is { IsDestroyed: false })
            return _player;
        _player = gm.Player?.GetComponent<KitPlayer>() ?? _rt.FindFirst<KitPlayer>();
        return _player;
    }

    private void Fight(GameManager gm, float dt)
    {
        var player = Player(gm);
        var cam = player?.CameraObject;
        if (player is null || cam is null || player.IsDead)
        {
            Activity = "down";
            return;
        }
        var now = _rt.Clock.Time;
        var eye = cam.Position;
        var weapon = player.WeaponBehaviorComponent;
        var reach = weapon is not null && float.IsFinite(weapon.range) ? MathF.Min(weapon.range, 150f) : 50f;

        Spot(eye, reach, now);
        FindZones();
        if (CratePanel(gm, player, weapon))
            return;
        ManageGuns(gm, player, weapon);

        ChooseGoal(gm, player, weapon, now);
        var engageRange = weapon is null ? 0f : MathF.Min(reach, weapon.hasScope ? 120f : weapon.automatic ? 45f : 60f);
        // A new player needs a moment to see a soldier for what he is before the hand moves.
        var engage = _target is not null && weapon is not null && _targetDistance <= engageRange && now - _spottedAt >= _skill.ReactionSeconds;
        var hp = player.hitPoints / MathF.Max(player.maximumHitPoints, 1f);
        // Zones are taken on the move: a post that keeps sending hunters would pin a bot that stops for each.
        var toZone = _goal is GoalKind.Bomb or GoalKind.Capture;
        var toCover = _goal == GoalKind.Cover && MathUtil.FlatDistance(player.Position, _goalPoint) > 0.6f;
        var standStill = engage && !toZone && !toCover && !(_goal == GoalKind.Crate && hp < 0.3f);

        var move = Vector3.Zero;
        if (!standStill && _goal != GoalKind.None)
        {
            move = _path.Steer(_rt, player.Position, _goalPoint, _goalArrive, now);
            if (_path.StuckCount >= 2 && now >= _sidestepUntil)
            {
                _sidestepUntil = now + 0.7;
                _sidestepSide = -_sidestepSide;
            }
        }
        else
        {
            _path.Pause();
        }
        if (now < _sidestepUntil && move != Vector3.Zero)
        {
            var side = new Vector3(-move.Z, 0f, move.X) * _sidestepSide;
            move = Vector3.Normalize(side + move * 0.3f);
        }

        // Where to look: the enemy, else the way ahead, else toward whoever just hurt us, else around.
        if (engage)
        {
            var aim = AimPoint(weapon!, eye);
            AimAt(player, eye, aim, dt, now);
            Activity = "shooting";
        }
        else if (move != Vector3.Zero)
        {
            _engaged = false;
            var ahead = eye + move * 10f;
            Turn(player, eye, ahead, WalkFollow, dt);
            Activity = GoalName();
        }
        else
        {
            _engaged = false;
            LookAround(player, dt, now);
            Activity = _goal is GoalKind.Bomb or GoalKind.Capture ? (_goal == GoalKind.Bomb ? "defusing" : "capturing") : "watching";
        }

        // Low whenever the feet are still: a shooter on one knee is a smaller mark with a steadier gun,
        // and a soldier behind a low wall or a crate is out of sight altogether.
        var settled = move == Vector3.Zero && (standStill || toZone || _goal == GoalKind.Cover);
        if (settled && _skill.Crouches && !(weapon is { hasScope: true } && engage))
            _keys.Hold(player.controls, KitAction.Crouch);

        Walk(player, move, engage, now);
        Shoot(player, weapon, eye, engage, standStill);
    }

    private string GoalName() => _goal switch
    {
        GoalKind.Crate => "to a crate",
        GoalKind.Bomb => "to the bomb",
        GoalKind.Capture => "to the area",
        GoalKind.Hunt => "hunting",
        GoalKind.Vantage => "to a vantage point",
        GoalKind.Cover => "to cover",
        _ => "walking",
    };
}
