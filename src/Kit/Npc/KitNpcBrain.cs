using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Npc;

/// <summary>
/// What an NPC thinks. Friendly (faction 1) and neutral (faction 0) NPCs idle and stroll near home.
/// Hostile ones (faction 2 and above) do the same until they see or hear the player, are shot, or
/// are told to hunt: then they walk to the player through the navigation grid, stop within attack
/// range once they have a line of sight, face the player and shoot in short bursts. A hunter
/// (<see cref="huntPlayer"/>) always knows where the player is.
/// </summary>
public sealed class KitNpcBrain : Behaviour
{
    /// <summary>1 friendly, 2 and above hostile, 0 none.</summary>
    public int factionNum = 2;

    /// <summary>Hunts the player wherever it is.</summary>
    public bool huntPlayer;

    /// <summary>The NPC was a hunter when it started.</summary>
    public bool IsHuntPlayerTrue;

    /// <summary>The NPC has died (set by the game's kill hook, and by the kit at death).</summary>
    public bool isEnemydead;

    public float walkSpeed = 1.8f;
    public float runSpeed = 4.2f;

    /// <summary>How far from home a stroll goes.</summary>
    public float patrolRadius = 8f;

    public float idleTimeMin = 1.5f;
    public float idleTimeMax = 4f;

    /// <summary>How far the NPC sees.</summary>
    public float sightRange = 45f;

    /// <summary>Width of the view in degrees (the NPC notices anyone much closer whatever the angle).</summary>
    public float fieldOfView = 140f;

    /// <summary>Gunfire within this distance gives the player away.</summary>
    public float hearingRange = 25f;

    /// <summary>Seconds an NPC keeps chasing where it last saw the player.</summary>
    public float memoryTime = 8f;

    /// <summary>Degrees per second when turning to aim.</summary>
    public float turnSpeed = 300f;

    /// <summary>Height of the eyes above the feet.</summary>
    public float eyeHeight = 1.6f;

    public int burstMin = 3;
    public int burstMax = 5;
    public float burstShotInterval = 0.14f;
    public float burstPauseMin = DefaultBurstPauseMin;
    public float burstPauseMax = DefaultBurstPauseMax;

    /// <summary>Seconds between spotting the player and the first burst.</summary>
    public float reactionTime = DefaultReactionTime;

    public const float DefaultReactionTime = 0.4f;
    public const float DefaultBurstPauseMin = 0.8f;
    public const float DefaultBurstPauseMax = 1.8f;

    /// <summary>A soldier for a level that teaches: slower to open fire and longer between bursts.</summary>
    public void SetPace(float reaction, float pauseScale)
    {
        reactionTime = float.IsFinite(reaction) && reaction >= 0f ? reaction : DefaultReactionTime;
        var scale = float.IsFinite(pauseScale) && pauseScale > 0f ? pauseScale : 1f;
        burstPauseMin = DefaultBurstPauseMin * scale;
        burstPauseMax = DefaultBurstPauseMax * scale;
    }

    /// <summary>Between bursts, now and then take a few steps to the side (never while shooting).</summary>
    public bool sidestep = true;

    /// <summary>Longest sidestep, metres.</summary>
    public float sidestepDistance = 3f;

    /// <summary>The brain's inner timings and distances (<see cref="KitNpcTuning"/>).</summary>
    public KitNpcTuning tuning = KitNpcTuning.Default;

    // Seconds of running world spent not hunting, and how many of them it takes to start hunting.
    private float TimeToHunt;
    private float daltaTime;

    private IKitHost? _host;
    private NavAgent? _agent;
    private KitNpcAttack? _attack;
    private KitPlayer? _target;
    // The burst in progress, as a timer: shots still to fire and when the next step is due. A
    // routine per burst made ~200 bytes of garbage each time, every second or two per enemy.
    private bool _bursting;
    private int _burstShotsLeft;
    private double _burstStepTime;
    private Vector3 _home;
    private Vector3 _lastKnown;
    private float _memory;
    private float _idleTimer;
    private float _sightTimer;
    private double _nextBurstTime;
    private double _nextSidestep;
    private bool _canSee;
    private bool _sidestepping;

    public KitNpcState State { get; private set; } = KitNpcState.Idle;

    /// <summary>The player was in sight at the last look.</summary>
    public bool CanSeePlayer => _canSee;

    /// <summary>Where the NPC strolls around.</summary>
    public Vector3 Home { get => _home; set => _home = value; }

    public bool IsHostile => factionNum >= 2;

    /// <summary>Bursts begun so far.</summary>
    public int BurstsStarted { get; private set; }

    /// <summary>The player this NPC fights (the first one in the scene at start).</summary>
    public KitPlayer? Target { get => _target; set => _target = value; }

    /// <summary>Seconds of running world this NPC needs before it starts hunting by itself.</summary>
    public float HuntDelay => TimeToHunt;

    /// <summary>Seconds of running world spent not hunting so far.</summary>
    public float TimeNotHunting => daltaTime;

    protected override void OnWake()
    {
        _agent = GetComponent<NavAgent>();
        _attack = GetComponent<KitNpcAttack>();
    }

    protected override void OnStart()
    {
        _host = KitHostLookup.Find(this);
        TimeToHunt = Services.Random.Range(tuning.HuntDelayMin, tuning.HuntDelayMax);
        IsHuntPlayerTrue = huntPlayer;
        _home = Position;
        _target ??= FindFirst<KitPlayer>();
        // Spread the sight checks of a crowd over frames.
        _sightTimer = Services.Random.Range(0f, tuning.SightCheckInterval);
        _idleTimer = Services.Random.Range(tuning.FirstIdleMin, tuning.FirstIdleMax);
    }

    protected override void OnUpdate()
    {
        var running = KitHostLookup.IsRunning(_host);
        if (!huntPlayer && running)
        {
            if (daltaTime > TimeToHunt)
                huntPlayer = true;
            else
                daltaTime += Clock.DeltaTime;
        }
        if (State == KitNpcState.Dead)
            return;
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        Think(dt);
        if (_bursting && Clock.Time >= _burstStepTime)
            BurstStep();
    }

    // Switched off or put away mid-burst: the burst is over (a routine would have been stopped too).
    protected override void OnDeactivated() => _bursting = false;

    protected override void OnPhysicsStep()
    {
        // Hunters only hunt while the world runs; they pick it up again when it does.
        if (IsHuntPlayerTrue)
            huntPlayer = KitHostLookup.IsRunning(_host);
    }

    // ---- thinking ---------------------------------------------------------------------------------

    private void Think(float dt)
    {
        var target = _target is { IsDead: false, IsLive: true } t ? t : null;
        _sightTimer -= dt;
        if (_sightTimer <= 0f)
        {
            _sightTimer = tuning.SightCheckInterval;
            _canSee = target is not null && Sees(target);
        }
        if (target is null)
            _canSee = false;

        if (_canSee)
        {
            _lastKnown = target!.Position;
            _memory = memoryTime;
        }
        else
        {
            _memory -= dt;
            if (target is not null && IsHostile && Clock.Time - target.NoiseTime < 0.3
                && Vector3.Distance(target.Position, Position) <= hearingRange)
            {
                _lastKnown = target.Position;
                _memory = memoryTime;
            }
        }

        var engaged = IsHostile && target is not null && (huntPlayer || _memory > 0f);
        if (!engaged)
        {
            Wander(dt);
            return;
        }

        var attackRange = AttackRange;
        var distance = Vector3.Distance(target!.Position, Position);
        if (_canSee && distance <= attackRange)
            Attack(target, dt);
        else
            Hunt(huntPlayer ? target.Position : _lastKnown, attackRange);
    }

    private float AttackRange => _attack is not null && float.IsFinite(_attack.range) && _attack.range > 0.5f ? _attack.range : tuning.FallbackAttackRange;

    private bool Sees(KitPlayer target)
    {
        var eye = Position + Vector3.UnitY * eyeHeight;
        var aim = target.ChestPosition;
        var to = aim - eye;
        var distance = to.Length();
        if (distance > sightRange || distance < 1e-3f)
            return distance < 1e-3f;
        var alert = huntPlayer || _memory > 0f;
        if (!alert && distance > tuning.CloseAwareness)
        {
            var forward = SceneObject.Forward;
            var flat = new Vector3(to.X, 0f, to.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)));
                if (cos < MathF.Cos(fieldOfView * 0.5f * MathUtil.Deg2Rad))
                    return false;
            }
        }
        if (!Runtime.Physics().Raycast(eye, to / distance, distance + 0.5f, out var hit, KitLayers.NpcBulletMask))
            return false;
        return ReferenceEquals(hit.Collider.SceneObject.GetComponentInParent<KitPlayer>(), target);
    }

    private void Wander(float dt)
    {
        var agent = _agent;
        if (agent is null || !agent.IsLive)
        {
            State = KitNpcState.Idle;
            return;
        }
        agent.UpdateRotation = true;
        if (State == KitNpcState.Patrol)
        {
            if (!agent.PathPending && (!agent.HasPath || agent.RemainingDistance <= tuning.PatrolArrival))
            {
                State = KitNpcState.Idle;
                _idleTimer = Services.Random.Range(idleTimeMin, idleTimeMax);
            }
            return;
        }
        if (State != KitNpcState.Idle)
        {
            LeaveAttack();
            agent.ResetPath();
            State = KitNpcState.Idle;
            _idleTimer = Services.Random.Range(idleTimeMin, idleTimeMax);
        }
        _idleTimer -= dt;
        if (_idleTimer > 0f || patrolRadius <= 0.5f || factionNum == 0)
            return;
        var random = Services.Random;
        var offset = random.InsideUnitCircle() * patrolRadius;
        agent.Speed = walkSpeed;
        agent.StoppingDistance = tuning.PatrolStop;
        agent.IsStopped = false;
        agent.SetDestination(_home + new Vector3(offset.X, 0f, offset.Y));
        State = KitNpcState.Patrol;
    }

    private void Hunt(Vector3 goal, float attackRange)
    {
        LeaveAttack();
        State = KitNpcState.Hunt;
        var agent = _agent;
        if (agent is null || !agent.IsLive)
            return;
        agent.Speed = runSpeed;
        agent.UpdateRotation = true;
        agent.IsStopped = false;
        // In sight: stop at a comfortable shooting distance. Out of sight: go all the way round.
        agent.StoppingDistance = _canSee ? attackRange * tuning.ChaseStopShare : tuning.SearchStop;
        if (!agent.HasPath && !agent.PathPending || Vector3.DistanceSquared(agent.Destination, goal) > 0.25f)
            agent.SetDestination(goal);
        if (!_canSee && _memory > 0f && !huntPlayer && !agent.PathPending && agent.RemainingDistance <= tuning.SearchGiveUp)
            _memory = 0f; // Got there and nobody is about.
    }

    private void Attack(KitPlayer target, float dt)
    {
        var now = Clock.Time;
        if (State != KitNpcState.Attack)
        {
            State = KitNpcState.Attack;
            _nextBurstTime = now + MathF.Max(reactionTime, 0f);
            _nextSidestep = now + Services.Random.Range(tuning.FirstSidestepMin, tuning.FirstSidestepMax);
            _sidestepping = false;
        }
        var shooting = _bursting;
        if (_agent is { IsLive: true } agent)
        {
            agent.UpdateRotation = false;
            if (_sidestepping && !agent.PathPending && (!agent.HasPath || agent.RemainingDistance <= tuning.SidestepArrival))
            {
                _sidestepping = false;
                agent.ResetPath();
            }
            if (sidestep && !_sidestepping && !shooting && now >= _nextSidestep && now + 0.5 < _nextBurstTime)
                StartSidestep(agent, target);
            agent.IsStopped = !_sidestepping;
        }

        // Turn to the player.
        var to = target.Position - Position;
        var facing = false;
        if (new Vector2(to.X, to.Z).LengthSquared() > 1e-4f)
        {
            var want = MathUtil.YawOf(to);
            var have = MathUtil.YawOf(SceneObject.Forward);
            var delta = DeltaAngle(have, want);
            var step = MathF.Max(turnSpeed, 1f) * dt;
            var yaw = MathF.Abs(delta) <= step ? want : have + MathF.Sign(delta) * step;
            SceneObject.Rotation = MathUtil.Euler(0f, yaw, 0f);
            facing = MathF.Abs(DeltaAngle(yaw, want)) < tuning.FacingTolerance;
        }
        else
        {
            facing = true;
        }

        if (facing && !_sidestepping && _attack is { IsLive: true } && !shooting && now >= _nextBurstTime
            && KitHostLookup.IsRunning(_host))
            StartBurst();
    }

    private void StartSidestep(NavAgent agent, KitPlayer target)
    {
        var random = Services.Random;
        _nextSidestep = Clock.Time + random.Range(tuning.SidestepEveryMin, tuning.SidestepEveryMax);
        var to = target.Position - Position;
        var side = Vector3.Normalize(new Vector3(-to.Z, 0f, to.X) + new Vector3(1e-4f, 0f, 0f));
        if (random.Value < 0.5f)
            side = -side;
        var step = random.Range(tuning.SidestepMin, MathF.Max(sidestepDistance, tuning.SidestepMin));
        agent.Speed = walkSpeed * tuning.SidestepSpeedFactor;
        agent.StoppingDistance = tuning.SidestepStop;
        agent.IsStopped = false;
        if (agent.SetDestination(Position + side * step))
            _sidestepping = true;
    }

    private void LeaveAttack()
    {
        if (State != KitNpcState.Attack)
            return;
        _sidestepping = false;
        if (_agent is { IsLive: true } agent)
        {
            agent.IsStopped = false;
            agent.UpdateRotation = true;
        }
    }

    /// <summary>One burst: a few aimed shots, then a pause before the next may start.</summary>
    private void StartBurst()
    {
        BurstsStarted++;
        _bursting = true;
        _burstShotsLeft = Services.Random.Range(Math.Max(1, burstMin), Math.Max(burstMin, burstMax) + 1);
        BurstStep();
    }

    // One shot of the burst, or its end once the shots are spent or the fight is off; the last
    // shot still gets its interval before the pause starts counting.
    private void BurstStep()
    {
        if (_burstShotsLeft > 0 && State == KitNpcState.Attack && _target is not null && _attack is { IsLive: true } attack)
        {
            _burstShotsLeft--;
            attack.Shoot(_target);
            _burstStepTime = Clock.Time + MathF.Max(burstShotInterval, 0.02f);
            return;
        }
        _bursting = false;
        _nextBurstTime = Clock.Time + Services.Random.Range(burstPauseMin, burstPauseMax);
    }

    // ---- from the body ----------------------------------------------------------------------------

    /// <summary>Being shot gives the shooter away.</summary>
    internal void OnDamaged(in KitDamage hit)
    {
        if (!IsHostile || State == KitNpcState.Dead)
            return;
        _lastKnown = hit.AttackerPosition;
        _memory = memoryTime;
        _sightTimer = 0f;
    }

    internal void OnDeath()
    {
        State = KitNpcState.Dead;
        isEnemydead = true;
        _canSee = false;
        _bursting = false;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
