using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Autoplay;

/// <summary>
/// Plays one mission as a player at the keyboard would: presses start, walks the navigation paths to
/// the bomb, the area to hold, the crates and the enemies, turns the view with the mouse onto an
/// enemy it can see, shoots, reloads, changes guns, works the crate panel and the end panel. It reads
/// the world to decide; everything it does goes through the keys, the mouse and the on-screen buttons.
/// </summary>
internal sealed class MissionPilot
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

    // ---- end of the mission ------------------------------------------------------------------

    private void Finish(bool won, string reason)
    {
        if (_finished)
            return;
        _finished = true;
        var gm = _gm!;
        var env = MainMenuManager.SelectedEnv;
        var level = MainMenuManager.currentLevelFromMainMenu;
        var kind = LevelLookup.KindOf(env, level, gm.CustomLevelsParent?.ChildCount ?? 0, gm.TotalLevels.Length);
        var player = Player(gm);
        Outcome = new MissionOutcome(env, level, kind, won, reason, PlaySeconds, gm.EnemiesKilled, gm.HeadShots, ShotsFired(), Crates, player?.hitPoints ?? 0f);
        _log.Info("autoplay: " + Outcome.Value.Describe());
        _keys.Clear();
    }

    private int ShotsFired()
    {
        var set = _gm?.playerWeapons ?? Player(_gm!)?.PlayerWeaponsComponent;
        if (set is null)
            return 0;
        var shots = 0;
        for (var s = 1; s < KitWeaponSet.SlotCount; s++)
            if (set.GetWeapon(s) is { } w)
                shots += w.ShotsFired;
        return shots;
    }

    private void Ended(GameManager gm)
    {
        if (!_finished)
        {
            var won = _state == GameState.GameComplete;
            var player = Player(gm);
            var reason = won ? "won" : player is { IsDead: true } ? "killed" : gm.BombTimer <= 0f ? "bomb" : "failed";
            Finish(won, reason);
        }
        Activity = Outcome is { Won: true } ? "won" : "lost";
        if (!_options.PlayOn || _pressedNext)
            return;
        var panel = _state == GameState.GameComplete ? gm.GameCompletePanel : gm.GameFailPanel;
        if (panel is not { ActiveInHierarchy: true } || _stateSeconds < EndPanelPause)
            return;
        string button;
        if (Outcome is { Won: true })
        {
            LossesInRow = 0;
            button = "5";
        }
        else
        {
            LossesInRow++;
            if (LossesInRow < Math.Max(1, _options.TriesPerLevel))
            {
                button = "2";
            }
            else
            {
                LossesInRow = 0;
                WantsOtherEnvironment = true;
                button = "3";
            }
        }
        if (Press(button))
            _pressedNext = true;
    }

    private void Paused(GameManager gm)
    {
        if (gm.RewardedVideoPanel is { ActiveInHierarchy: true })
        {
            // The low-health offer: a video for full health is worth it; without a video, no thanks.
            Activity = "health offer";
            if (_videoPresses < 2 && Interactable("15"))
            {
                if (Press("15"))
                {
                    _videoPresses++;
                    _resumeAfterVideo = true;
                }
            }
            else
            {
                Press("14");
            }
            return;
        }
        if (_leaving)
        {
            Activity = "leaving";
            if (Press("3"))
                _leaving = false;
            return;
        }
        // A pause the bot did not ask for is the player's (Esc): it waits for them.
        if (_resumeAfterVideo && _stateSeconds > 0.3f && Press("4"))
            _resumeAfterVideo = false;
        Activity = "paused";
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

    // ---- seeing ------------------------------------------------------------------------------

    // The nearest enemy in sight (the one already aimed at wins ties), through a ray from the eye.
    private void Spot(Vector3 eye, float reach, double now)
    {
        _enemies.Clear();
        _rt.FindAll(_enemies);
        KitNpcHealth? best = null;
        var bestScore = float.MaxValue;
        var bestDistance = 0f;
        _threats.Clear();
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!OnTheField(e))
                continue;
            var brain = e.GetComponent<KitNpcBrain>();
            var seesUs = brain is { CanSeePlayer: true, IsHostile: true };
            var chest = e.Position + new Vector3(0f, ChestHeight, 0f);
            var d = Vector3.Distance(eye, chest);
            var inSight = d <= reach && InSight(e, eye, chest, d);
            if (seesUs && (_skill.SeesThroughWalls || inSight))
                _threats.Add(e);
            if (!_skill.SeesThroughWalls && (inSight || OnRadar(eye, e.Position)))
                _known[e] = e.Position;
            if (!inSight)
                continue;
            var score = d;
            if (ReferenceEquals(e, _target))
                score -= 8f;
            if (seesUs)
                score -= 5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
                bestDistance = d;
            }
        }
        if (!ReferenceEquals(best, _target))
        {
            _target = best;
            _spottedAt = now;
            _engaged = false;
            FindParts(best);
        }
        _targetDistance = bestDistance;
        if (best is not null && ReferenceEquals(best, _quarry))
            _quarrySeen = now;
        if (_threats.Count > 0)
            _lastThreat = now;
    }

    private static bool OnTheField(KitNpcHealth e) => e.IsAlive && e.StartHitPoints > 0f && e.IsLive;

    private bool InSight(KitNpcHealth e, Vector3 eye, Vector3 point, float distance)
    {
        if (distance < 1e-3f)
            return true;
        var dir = (point - eye) / distance;
        if (!_rt.Physics().Raycast(eye, dir, distance + 0.6f, out var hit, KitLayers.PlayerBulletMask))
            return false;
        return ReferenceEquals(hit.Collider.SceneObject.GetComponentInParent<KitNpcHealth>(), e);
    }

    private void FindParts(KitNpcHealth? e)
    {
        _targetHead = null;
        _targetTorso = null;
        if (e is null)
            return;
        _parts.Clear();
        e.SceneObject.GetComponentsInChildren(_parts);
        foreach (var p in _parts)
        {
            if (p.part == KitBodyPart.Head)
                _targetHead = p.SceneObject;
            else if (p.part == KitBodyPart.Torso)
                _targetTorso = p.SceneObject;
        }
        _parts.Clear();
    }

    // The head when the gun is steady enough to put a round in it, else the middle of the chest.
    private Vector3 AimPoint(KitWeapon weapon, Vector3 eye)
    {
        var target = _target!;
        var torso = _targetTorso is { IsDestroyed: false } t ? t.Position : target.Position + new Vector3(0f, ChestHeight, 0f);
        if (_targetHead is not { IsDestroyed: false } head)
            return torso;
        if (!_skill.AimsForHead)
            return torso;
        var spread = weapon.hasScope ? weapon.hipSpread * 0.04f : weapon.CurrentSpread * (weapon.IsAiming ? 1f : weapon.aimSpreadFactor);
        var radius = MathF.Tan(MathF.Max(spread, 0f) * MathUtil.Deg2Rad) * _targetDistance;
        var headPoint = head.Position + new Vector3(0f, 0.02f, 0f);
        if (radius >= HeadClearance)
            return torso;
        // The head must be in sight too (a soldier behind a low wall shows only his head, or only his chest).
        var d = Vector3.Distance(eye, headPoint);
        return InSight(target, eye, headPoint, d) ? headPoint : torso;
    }

    private bool OnRadar(Vector3 eye, Vector3 at)
    {
        if (_radarRange < 0f)
            _radarRange = _rt.FindFirst<Ironyard.Game.World.Radar.RadarHud>() is { } radar && float.IsFinite(radar.Range) ? radar.Range : 0f;
        return MathUtil.FlatDistance(eye, at) <= _radarRange;
    }

    // ---- looking -----------------------------------------------------------------------------

    // The view onto the mark with the skill's hand: a first swing that goes past it and comes back,
    // then an aim that drifts about it.
    private void AimAt(KitPlayer player, Vector3 eye, Vector3 point, float dt, double now)
    {
        var to = point - eye;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 1e-3f && MathF.Abs(to.Y) < 1e-3f)
            return;
        var yaw = MathUtil.YawOf(to);
        var pitch = MathF.Atan2(to.Y, flat) * MathUtil.Rad2Deg;
        var dYaw = DeltaAngle(player.Yaw, yaw);
        var dPitch = pitch - player.Pitch;
        if (!_engaged)
        {
            _engaged = true;
            _overYaw = dYaw * _skill.Overshoot;
            _overPitch = dPitch * _skill.Overshoot;
            _overSince = now;
        }
        var t = (float)(now - _overSince);
        var fade = MathF.Exp(-t / 0.35f);
        var w = _skill.AimWanderDegrees;
        var ph = _wanderPhase + t;
        var wanderYaw = w * (0.6f * MathF.Sin(1.7f * ph) + 0.4f * MathF.Sin(4.1f * ph + 1.3f));
        var wanderPitch = w * 0.7f * (0.6f * MathF.Sin(1.3f * ph + 2.1f) + 0.4f * MathF.Sin(3.7f * ph + 0.4f));
        TurnBy(player, dYaw + _overYaw * fade + wanderYaw, dPitch + _overPitch * fade + wanderPitch, _skill.AimFollow, dt);
    }

    // Mouse movement that brings the view a share of the way to the point (a hand is not a snap).
    private void Turn(KitPlayer player, Vector3 eye, Vector3 point, float follow, float dt)
    {
        var to = point - eye;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 1e-3f && MathF.Abs(to.Y) < 1e-3f)
            return;
        var yaw = MathUtil.YawOf(to);
        var pitch = MathF.Atan2(to.Y, flat) * MathUtil.Rad2Deg;
        TurnBy(player, DeltaAngle(player.Yaw, yaw), pitch - player.Pitch, follow, dt);
    }

    private void TurnBy(KitPlayer player, float dYaw, float dPitch, float follow, float dt)
    {
        var step = Math.Clamp(dt, 1f / 240f, 0.1f);
        var share = 1f - MathF.Exp(-follow * step);
        var max = MaxTurnSpeed * step;
        // The last couple of degrees go in one small flick, as a hand settles on the mark.
        var sy = MathF.Abs(dYaw) < FineAim ? dYaw : Math.Clamp(dYaw * share, -max, max);
        var sp = MathF.Abs(dPitch) < FineAim ? dPitch : Math.Clamp(dPitch * share, -max, max);
        Mouse(player, sy, sp);
    }

    // The mouse movement that turns the view by these degrees, through the player's own sensitivity
    // (and the zoom of a raised scope, which slows the look down).
    private void Mouse(KitPlayer player, float yawDegrees, float pitchDegrees)
    {
        var camera = player.ViewCamera;
        var zoom = camera is not null && player.fieldOfView > 1f ? camera.FieldOfView / player.fieldOfView : 1f;
        var sens = (float.IsFinite(player.mouseSensitivity) && MathF.Abs(player.mouseSensitivity) > 1e-4f ? player.mouseSensitivity : 0.12f) * zoom;
        // The look turns left for a pointer moved left (yaw grows) and up for a pointer moved up.
        var mouseX = -yawDegrees / sens;
        var mouseY = (player.invertY ? pitchDegrees : -pitchDegrees) / sens;
        _keys.Look(new Vector2(mouseX, mouseY));
    }

    private void LookAround(KitPlayer player, float dt, double now)
    {
        // A hit from somewhere unseen: turn to face it.
        if (player.DamageMarker > _lastMarker + 0.05f)
        {
            _turnToYaw = player.Yaw - player.DamageDirection;
            _turnToTime = 1.2f;
        }
        _lastMarker = player.DamageMarker;
        if (_turnToTime > 0f)
        {
            _turnToTime -= dt;
            TurnBy(player, DeltaAngle(player.Yaw, _turnToYaw), -player.Pitch, WalkFollow, dt);
            return;
        }
        // Otherwise sweep the view slowly, level with the ground, one way and then back.
        _scanTurn = ((long)(now / 6.0) & 1) == 0 ? 1f : -1f;
        var share = 1f - MathF.Exp(-WalkFollow * Math.Clamp(dt, 1f / 240f, 0.1f));
        Mouse(player, _scanTurn * 70f * Math.Clamp(dt, 0f, 0.1f), -player.Pitch * share);
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // ---- walking -----------------------------------------------------------------------------

    private void Walk(KitPlayer player, Vector3 move, bool engage, double now)
    {
        if (move == Vector3.Zero)
            return;
        var controls = player.controls;
        var yaw = player.Yaw * MathUtil.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var ahead = Vector3.Dot(move, forward);
        var side = Vector3.Dot(move, right);
        if (ahead > 0.38f) _keys.Hold(controls, KitAction.Forward);
        else if (ahead < -0.38f) _keys.Hold(controls, KitAction.Back);
        if (side > 0.38f) _keys.Hold(controls, KitAction.Right);
        else if (side < -0.38f) _keys.Hold(controls, KitAction.Left);
        var far = MathUtil.FlatDistance(player.Position, _goalPoint) > 6f;
        if (!engage && ahead > 0.9f && far)
            _keys.Hold(controls, KitAction.Run);
        if (_path.StuckCount >= 1 && player.IsGrounded && ((long)(now * 2.0) & 1) == 0)
            _keys.Tap(controls, KitAction.Jump);
    }

    // ---- shooting ----------------------------------------------------------------------------

    private void Shoot(KitPlayer player, KitWeapon? weapon, Vector3 eye, bool engage, bool standing)
    {
        if (weapon is null || !engage)
            return;
        var controls = player.controls;
        var d = _targetDistance;
        // Raise the gun for anything but point-blank work (not while running to the bomb).
        var aimWanted = weapon.hasScope ? d > 6f : d > 8f;
        if (aimWanted)
            _keys.Hold(controls, KitAction.Aim);
        if (weapon.IsReloading || weapon.bulletsLeft <= 0)
            return;
        // A scope shoots once the eye is at it; from the hip only up close.
        if (weapon.hasScope && aimWanted && !weapon.IsScoped)
            return;
        var cam = player.CameraObject!;
        var forward = cam.Forward;
        float distance;
        if (_skill.TriggerConeDegrees > 0f)
        {
            // A new player pulls the trigger once the crosshair is roughly there, wall or not.
            var to = (_target!.Position + new Vector3(0f, ChestHeight, 0f)) - cam.Position;
            distance = to.Length();
            if (distance < 1e-3f || Vector3.Dot(forward, to / distance) < MathF.Cos(_skill.TriggerConeDegrees * MathUtil.Deg2Rad))
                return;
        }
        else
        {
            if (!_rt.Physics().Raycast(cam.Position, forward, weapon.range, out var hit, weapon.bulletMask))
                return;
            if (hit.Collider.SceneObject.GetComponentInParent<KitNpcHealth>() is not { IsAlive: true })
                return;
            distance = hit.Distance;
        }
        if (weapon.automatic)
        {
            // Short bursts far off: a sustained stream opens the cone wider than a chest.
            var cone = MathF.Tan(weapon.CurrentSpread * MathUtil.Deg2Rad) * distance;
            if (cone < 0.35f || distance < 10f)
                _keys.Hold(controls, KitAction.Fire);
        }
        else if (_rt.Clock.Time - weapon.LastShotTime >= weapon.fireRate)
        {
            _keys.Tap(controls, KitAction.Fire);
        }
    }

    // ---- guns --------------------------------------------------------------------------------

    private void ManageGuns(GameManager gm, KitPlayer player, KitWeapon? weapon)
    {
        var set = player.PlayerWeaponsComponent;
        if (set is null || set.IsSwitching)
            return;
        var primary = MainMenuManager.SelectedGunNumber;
        var sniper = MainMenuManager.SelectedSniperGunNumber;
        if (weapon is null)
        {
            // Empty hands: the primary gun's button brings it up.
            if (gm.CurrentSelectedGun != primary)
                Press("17");
            else if (gm.CurrentSelectedGun != sniper)
                Press("18");
            return;
        }
        if (weapon.IsReloading)
            return;
        var controls = player.controls;
        if (weapon.bulletsLeft <= 0)
        {
            if (weapon.ammo > 0)
            {
                _keys.Tap(controls, KitAction.Reload);
                return;
            }
            // Dry: the other gun, if it has rounds.
            var other = gm.CurrentSelectedGun == primary ? sniper : primary;
            var button = other == primary ? "17" : "18";
            if (other != gm.CurrentSelectedGun && set.GetWeapon(KitWeaponSet.SlotOfGun(other)) is { } spare && spare.bulletsLeft + spare.ammo > 0)
                Press(button);
            return;
        }
        if (_target is null && weapon.ammo > 0 && weapon.bulletsLeft < weapon.bulletsPerClip * 0.6f)
            _keys.Tap(controls, KitAction.Reload);
    }

    private static int RoundsOf(KitWeapon? w) => w is null ? 0 : w.bulletsLeft + w.ammo;

    private bool AmmoShort(KitPlayer player, KitWeapon? weapon)
    {
        if (weapon is null)
            return true;
        return RoundsOf(weapon) < weapon.bulletsPerClip * 2;
    }

    // ---- the crate panel ---------------------------------------------------------------------

    // One button a turn: open the crate, take health (when hurt), take the rounds, close it.
    private bool CratePanel(GameManager gm, KitPlayer player, KitWeapon? weapon)
    {
        if (_rt.Clock.UnscaledTime < _nextPress)
            return false;
        var crate = gm.BoxToPick is { IsDestroyed: false } box ? box.GetComponent<KitHealthPickup>() : null;
        var hurt = player.hitPoints < player.maximumHitPoints - 2f;
        if (gm.CrateBoxToOpen is { ActiveInHierarchy: true })
        {
            if (hurt && Interactable("10"))
            {
                Count(crate);
                return Press("10");
            }
            if (weapon is not null && Interactable("11"))
            {
                Count(crate);
                return Press("11");
            }
            return Interactable("13") && Press("13");
        }
        if (crate is null || !Interactable("12"))
            return false;
        if (!crate.IsBulletsPick && weapon is not null || !crate.IsHealthPick && hurt)
            return Press("12");
        return false;
    }

    private void Count(KitHealthPickup? crate)
    {
        if (crate is null || ReferenceEquals(crate, _lastCounted))
            return;
        _lastCounted = crate;
        Crates++;
    }

    // ---- goals -------------------------------------------------------------------------------

    private void FindZones()
    {
        _bomb = null;
        _capture = null;
        _zones.Clear();
        _rt.FindAll(_zones);
        foreach (var z in _zones)
        {
            if (!z.IsLive)
                continue;
            if (z.CurrentTaskObj == TaskObj.DefuseTheBomb)
                _bomb = z;
            else if (z.CurrentTaskObj == TaskObj.CaptureArea)
                _capture = z;
        }
        _zones.Clear();
    }

    private void ChooseGoal(GameManager gm, KitPlayer player, KitWeapon? weapon, double now)
    {
        var at = player.Position;
        var hp = player.hitPoints / MathF.Max(player.maximumHitPoints, 1f);
        var needHealth = hp < 0.6f;
        var needAmmo = AmmoShort(player, weapon);
        var bombUrgent = _bomb is not null && gm.BombTimer < 45f;

        // Under fire from more than one gun: out of their sight first, then take them as they come round.
        if (!bombUrgent && TakeCover(player, hp, now))
            return;

        if ((needHealth || needAmmo) && !bombUrgent && NearestCrate(at, needHealth, needAmmo, CrateSearchRadius) is { } crate)
        {
            SetGoal(GoalKind.Crate, crate.Position, 0.5f);
            _goalCrate = crate;
            return;
        }
        _goalCrate = null;
        if (_bomb is not null)
        {
            SetGoal(GoalKind.Bomb, ZoneCentre(_bomb, out var r), MathF.Min(0.8f, r * 0.4f));
            return;
        }
        if (_capture is not null)
        {
            SetGoal(GoalKind.Capture, ZoneCentre(_capture, out var r), MathF.Min(0.8f, r * 0.4f));
            return;
        }
        if (!gm.IsKillObjectiveMet && Hunt(player, now))
            return;
        // Nothing asks for anything: top up from a crate close by while the mission wraps up.
        var topUp = hp < 1f || weapon is not null && RoundsOf(weapon) < weapon.bulletsPerClip * 4;
        if (topUp && NearestCrate(at, hp < 1f, true, NearbyCrateRadius) is { } near)
        {
            SetGoal(GoalKind.Crate, near.Position, 0.5f);
            return;
        }
        SetGoal(GoalKind.None, at, 0f);
    }

    private void SetGoal(GoalKind kind, Vector3 point, float arrive)
    {
        if (kind != _goal)
            _path.Drop();
        _goal = kind;
        _goalPoint = point;
        _goalArrive = arrive;
    }

    private static Vector3 ZoneCentre(BombAreaScript zone, out float radius)
    {
        var sphere = zone.SceneObject.GetComponent<SphereCollider>();
        if (sphere is null)
        {
            radius = 2f;
            return zone.Position;
        }
        var b = sphere.Bounds;
        radius = MathF.Max(b.Extents.X, 0.5f);
        var c = b.Center;
        return new Vector3(c.X, zone.Position.Y, c.Z);
    }

    private KitHealthPickup? NearestCrate(Vector3 at, bool health, bool bullets, float radius)
    {
        _crates.Clear();
        _rt.FindAll(_crates);
        KitHealthPickup? best = null;
        var bestD = radius;
        var nav = _rt.Navigation();
        foreach (var c in _crates)
        {
            if (!c.MyCustomBox || !c.IsLive || c.IsUsed)
                continue;
            var useful = health && !c.IsHealthPick || bullets && !c.IsBulletsPick;
            if (!useful)
                continue;
            var d = Vector3.Distance(at, c.Position);
            if (d >= bestD)
                continue;
            // A crate on a roof is out of reach.
            if (!nav.SamplePosition(c.Position, 1.2f, out var ground) || MathF.Abs(ground.Y - c.Position.Y) > 1.2f)
                continue;
            best = c;
            bestD = d;
        }
        _crates.Clear();
        return best;
    }

    // The nearest enemy not given up on; once the way to it ends without a sight of it, a place
    // that looks at it.
    private bool Hunt(KitPlayer player, double now)
    {
        if (!_skill.SeesThroughWalls)
            return HuntKnown(player, now);
        ExpireGiveUps(now);
        var at = player.Position;
        KitNpcHealth? best = null;
        var bestD = float.MaxValue;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!OnTheField(e) || _givenUp.Contains(e))
                continue;
            var d = MathUtil.FlatDistance(at, e.Position);
            if (ReferenceEquals(e, _quarry))
                d *= 0.7f;
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        if (best is null && _givenUp.Count > 0)
        {
            // Everyone left was given up on: try them all again.
            _givenUp.Clear();
            _givenUpUntil.Clear();
            return false;
        }
        if (best is null)
            return false;
        if (!ReferenceEquals(best, _quarry))
        {
            _quarry = best;
            _quarrySince = now;
            _quarrySeen = now;
            _hasVantage = false;
            _vantageFor = null;
        }

        if (now - _quarrySeen > HuntPatience && now - _quarrySince > HuntPatience)
        {
            GiveUp(best, now);
            return false;
        }

        if (_hasVantage && ReferenceEquals(_vantageFor, best))
        {
            if (MathUtil.FlatDistance(at, _vantage) < 1.2f)
            {
                if (_vantageReached <= 0)
                    _vantageReached = now;
                else if (now - _vantageReached > 3.0 && now - _quarrySeen > 3.0)
                {
                    GiveUp(best, now);
                    return false;
                }
            }
            SetGoal(GoalKind.Vantage, _vantage, 0.8f);
            return true;
        }

        SetGoal(GoalKind.Hunt, best.Position, 2f);
        var close = MathUtil.FlatDistance(at, best.Position) < 3f;
        if ((_path.AtDeadEnd(at) || close) && now - _quarrySeen > 1.5)
        {
            if (FindVantage(best, at, out _vantage))
            {
                _hasVantage = true;
                _vantageFor = best;
                _vantageReached = 0;
                SetGoal(GoalKind.Vantage, _vantage, 0.8f);
            }
            else
            {
                GiveUp(best, now);
                return false;
            }
        }
        return true;
    }

    // Without sight through walls: the nearest soldier last seen or shown on the radar, at the place he
    // was last known; a place reached with nobody there is forgotten. Nobody known: look round the map.
    private bool HuntKnown(KitPlayer player, double now)
    {
        var at = player.Position;
        KitNpcHealth? best = null;
        var bestD = float.MaxValue;
        var bestAt = Vector3.Zero;
        KitNpcHealth? stale = null;
        foreach (var (e, where) in _known)
        {
            if (!OnTheField(e))
            {
                stale = e;
                continue;
            }
            var d = MathUtil.FlatDistance(at, where);
            if (d < 2.5f && !ReferenceEquals(e, _target))
            {
                stale = e;
                continue;
            }
            if (d < bestD)
            {
                bestD = d;
                best = e;
                bestAt = where;
            }
        }
        if (stale is not null)
            _known.Remove(stale);
        if (best is not null)
        {
            SetGoal(GoalKind.Hunt, bestAt, 2f);
            return true;
        }
        var grid = _rt.Navigation().Grid;
        if (grid is null)
            return false;
        if (now >= _exploreUntil || MathUtil.FlatDistance(at, _explore) < 3f || _path.StuckCount >= 3)
        {
            for (var tries = 0; tries < 12; tries++)
            {
                var x = grid.Origin.X + (float)_hand.NextDouble() * grid.Width * grid.CellSize;
                var z = grid.Origin.Y + (float)_hand.NextDouble() * grid.Depth * grid.CellSize;
                if (grid.SamplePosition(new Vector3(x, at.Y, z), 4f, out var p) && grid.FindPath(at, p, _scratch) == NavPathStatus.Complete)
                {
                    _explore = p;
                    _exploreUntil = now + 30.0;
                    break;
                }
            }
        }
        SetGoal(GoalKind.Hunt, _explore, 2f);
        return true;
    }

    private bool TakeCover(KitPlayer player, float hp, double now)
    {
        var threatened = _threats.Count >= 3 || _threats.Count >= 2 && hp < 0.8f || _threats.Count >= 1 && hp < 0.35f;
        if (_goal == GoalKind.Cover && _hasCover)
        {
            // In cover until nobody has seen us for a moment.
            if (threatened || now - _lastThreat < 2.5)
            {
                if (threatened && now - _coverFound > 1.0 && !CoverHolds(_cover))
                    _hasCover = FindCover(player.Position, out _cover, now);
                if (_hasCover)
                {
                    SetGoal(GoalKind.Cover, _cover, 0.4f);
                    return true;
                }
            }
            _hasCover = false;
            return false;
        }
        if (!threatened || now - _coverFound < 1.0)
            return false;
        _hasCover = FindCover(player.Position, out _cover, now);
        if (!_hasCover)
            return false;
        SetGoal(GoalKind.Cover, _cover, 0.4f);
        return true;
    }

    // The nearest walkable spot close by that none of the soldiers who see us can see.
    private bool FindCover(Vector3 from, out Vector3 spot, double now)
    {
        _coverFound = now;
        spot = default;
        var nav = _rt.Navigation();
        var grid = nav.GetGrid();
        var bestD = float.MaxValue;
        var found = false;
        for (var ring = 1; ring <= 4; ring++)
        {
            var radius = ring * 3f;
            for (var k = 0; k < 12; k++)
            {
                var a = k * MathF.PI / 6f + ring * 0.4f;
                var probe = new Vector3(from.X + MathF.Cos(a) * radius, from.Y, from.Z + MathF.Sin(a) * radius);
                if (!nav.SamplePosition(probe, 1f, out var ground) || MathF.Abs(ground.Y - from.Y) > 1f)
                    continue;
                if (!grid.LineOfSight(from, ground) || !CoverHolds(ground))
                    continue;
                var d = Vector3.Distance(from, ground);
                if (d < bestD)
                {
                    bestD = d;
                    spot = ground;
                    found = true;
                }
            }
            if (found)
                return true;
        }
        return false;
    }

    private bool CoverHolds(Vector3 ground)
    {
        var physics = _rt.Physics();
        var chest = ground + new Vector3(0f, 1.3f, 0f);
        for (var i = 0; i < _threats.Count; i++)
        {
            var e = _threats[i];
            if (!OnTheField(e))
                continue;
            var eye = e.Position + new Vector3(0f, 1.6f, 0f);
            var to = chest - eye;
            var d = to.Length();
            if (d < 1e-3f || !physics.Raycast(eye, to / d, d, out _, 1 << KitLayers.Default))
                return false;
        }
        return true;
    }

    private bool FindVantage(KitNpcHealth enemy, Vector3 from, out Vector3 spot)
    {
        spot = default;
        var nav = _rt.Navigation();
        var physics = _rt.Physics();
        var chest = enemy.Position + new Vector3(0f, ChestHeight, 0f);
        var found = false;
        var bestD = float.MaxValue;
        for (var ring = 1; ring <= 4; ring++)
        {
            var radius = 6f + ring * 8f;
            for (var k = 0; k < 16; k++)
            {
                var a = k * MathF.PI / 8f;
                var probe = new Vector3(enemy.Position.X + MathF.Cos(a) * radius, from.Y, enemy.Position.Z + MathF.Sin(a) * radius);
                if (!nav.SamplePosition(probe, 2f, out var ground))
                    continue;
                var eye = ground + new Vector3(0f, 1.6f, 0f);
                var to = chest - eye;
                var d = to.Length();
                if (d < 1e-3f || physics.Raycast(eye, to / d, d - 0.5f, out _, 1 << KitLayers.Default))
                    continue;
                var cost = Vector3.Distance(from, ground);
                if (cost < bestD)
                {
                    bestD = cost;
                    spot = ground;
                    found = true;
                }
            }
            if (found)
                return true;
        }
        return false;
    }

    private void GiveUp(KitNpcHealth enemy, double now)
    {
        _givenUp.Add(enemy);
        _givenUpUntil.Add(now + GiveUpSeconds);
        if (ReferenceEquals(_quarry, enemy))
        {
            _quarry = null;
            _hasVantage = false;
            _vantageFor = null;
        }
        _path.Drop();
    }

    private void ExpireGiveUps(double now)
    {
        for (var i = _givenUp.Count - 1; i >= 0; i--)
        {
            if (now < _givenUpUntil[i] && OnTheField(_givenUp[i]))
                continue;
            _givenUp.RemoveAt(i);
            _givenUpUntil.RemoveAt(i);
        }
    }

    // ---- buttons -----------------------------------------------------------------------------

    private bool Interactable(string name) => _rt.UI().FindButton(name) is { IsOnScreen: true };

    /// <summary>Presses an on-screen button as a click would, at most one every fifth of a second.</summary>
    private bool Press(string name)
    {
        var now = _rt.Clock.UnscaledTime;
        if (now < _nextPress)
            return false;
        var ui = _rt.UI();
        var button = ui.FindButton(name);
        if (button is not { IsOnScreen: true })
            return false;
        _nextPress = now + ButtonPause;
        return ui.Press(button);
    }
}
