using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the level's navigation grid: moves each frame by game time (so
/// nothing moves at clock speed 0), turns towards where it is going, and keeps its pivot
/// <see cref="BaseOffset"/> above the ground. With a <see cref="CharacterController"/> on the object
/// it moves through it (and finds a new path when something blocks it); otherwise it moves the
/// object directly. An unreachable destination is replaced by the nearest reachable place.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float StuckCheckSeconds = 0.5f;
    private const float ForgetBlockersSeconds = 6f;
    private const int MaxBlockers = 6;

    // Sized for a long path and a crowded spot up front, so walking never grows them in play.
    private readonly List<Vector3> _corners = new(32);
    private readonly List<Bounds> _blockers = new(MaxBlockers);
    private readonly List<Collider> _nearby = new(16);
    private float _blockersAge;
    private NavigationSystem? _nav;
    private CharacterController? _controller;
    private int _cornerIndex;
    private int _gridVersion = -1;
    private int _goalCell = -1;
    private Vector3 _destination;
    private bool _hasDestination;
    private float _stuckTime;
    private bool _warnedBadDestination;
    private bool _warnedNoGround;

    /// <summary>Walking speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's pivot above the walking surface (lowered to bring an agent down).</summary>
    public float BaseOffset { get; set; }

    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Turn the object to face the way it walks (off when the game aims it itself).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent was last sent (the requested point, even when only part of the way is reachable).</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Position;
        set => SetDestination(value);
    }

    /// <summary>A path is being followed.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>The path for the last destination has not been found yet (searches are rationed per frame).</summary>
    public bool PathPending { get; private set; }

    /// <summary>How the current path turned out.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Actual movement of the last frame, units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _cornerIndex < _corners.Count ? _corners[_cornerIndex] : Position;

    /// <summary>Distance left along the path (infinite while the path is pending, 0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return PathPending ? float.PositiveInfinity : 0f;
            var p = Position;
            var total = 0f;
            for (var i = _cornerIndex; i < _corners.Count; i++)
            {
                total += MathUtil.FlatDistance(p, _corners[i]);
                p = _corners[i];
            }
            return total;
        }
    }

    /// <summary>Whether the agent stands on walkable ground of the grid.</summary>
    public bool IsOnNavGrid => Nav.GetGrid().IsWalkable(Position);

    private NavigationSystem Nav => _nav ??= Runtime.Navigation();

    protected internal override void OnWake()
    {
        _nav = Runtime.Navigation();
        _controller = GetComponent<CharacterController>();
    }

    /// <summary>Sends the agent somewhere. False (and nothing changes) for a point that is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            if (!_warnedBadDestination)
            {
                _warnedBadDestination = true;
                Services.Log.Warn($"{this}: destination {target} is not a number; ignored");
            }
            return false;
        }
        var nav = Nav;
        var cell = nav.Grid is { } g && !nav.IsStale ? g.CellIndexOf(target) : -1;
        _destination = target;
        _hasDestination = true;

        // Chasing a target that moved within the same cell: keep the path, move its end.
        if (cell >= 0 && cell == _goalCell && HasPath && !PathPending && _gridVersion == nav.Version)
        {
            if (PathStatus == NavPathStatus.Complete)
                _corners[^1] = new Vector3(target.X, _corners[^1].Y, target.Z);
            return true;
        }

        PathPending = true;
        if (Woken && IsLive)
            TryPlan();
        return true;
    }

    /// <summary>Drops the current path; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _cornerIndex = 0;
        _goalCell = -1;
        _blockers.Clear();
        PathPending = false;
        _hasDestination = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once (on the ground plus <see cref="BaseOffset"/>) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Services.Log.Warn($"{this}: warp to {position} is not a number; ignored");
            return false;
        }
        var grid = Nav.GetGrid();
        ResetPath();
        if (grid.TryGetHeight(position, out var ground))
            position.Y = ground + BaseOffset;
        SceneObject.Position = position;
        return grid.IsWalkable(position);
    }

    protected internal override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var nav = Nav;
        if (nav.IsBuilding)
        {
            // The level's grid is being finished on a worker (a frame or two behind the briefing):
            // stand still rather than stop the game to wait for it.
            Velocity = Vector3.Zero;
            return;
        }
        var grid = nav.GetGrid();
        if (_gridVersion != nav.Version && (HasPath || PathPending) && _hasDestination)
            PathPending = true;
        if (_blockers.Count > 0 && (_blockersAge += dt) > ForgetBlockersSeconds)
            _blockers.Clear();
        if (PathPending)
            TryPlan();

        var start = SceneObject.Position;
        var flat = new Vector3(start.X, 0f, start.Z);
        var next = flat;
        if (HasPath && !IsStopped)
            next = Advance(flat, SafeSpeed() * dt);

        var targetY = grid.TryGetHeight(next, out var ground) ? ground + SafeOffset() : start.Y;
        var wanted = new Vector3(next.X, targetY, next.Z);

        if (_controller is { } cc && cc.IsLive)
        {
            cc.Move(wanted - start);
            CheckStuck(start, wanted, dt);
        }
        else
        {
            SceneObject.Position = wanted;
        }

        var end = SceneObject.Position;
        Velocity = (end - start) / dt;
        if (UpdateRotation)
            TurnTowards(new Vector3(next.X - start.X, 0f, next.Z - start.Z), dt);
    }

    private void TryPlan()
    {
        var nav = Nav;
        if (!nav.TryReserveSearch())
            return;
        var grid = nav.GetGrid();
        var here = SceneObject.Position;
        PathStatus = grid.FindPath(here, _destination, _corners, _blockers);
        _gridVersion = nav.Version;
        _goalCell = grid.CellIndexOf(_destination);
        _cornerIndex = 0;
        _stuckTime = 0f;
        PathPending = false;
        // The first corner is where we stand (or the nearest walkable cell when off the grid).
        if (_corners.Count > 1 && MathUtil.FlatDistance(_corners[0], here) < 1e-3f)
            _cornerIndex = 1;
        if (PathStatus == NavPathStatus.Invalid)
        {
            _corners.Clear();
            if (!_warnedNoGround)
            {
                _warnedNoGround = true;
                Services.Log.Warn($"{this}: no walkable ground near {here}; cannot walk to {_destination}");
            }
        }
        else
        {
            _warnedNoGround = false;
        }
    }

    /// <summary>Goes up to <paramref name="budget"/> along the path; stops short by the stopping distance.</summary>
    private Vector3 Advance(Vector3 flat, float budget)
    {
        var remaining = RemainingDistance;
        var stopping = float.IsFinite(StoppingDistance) ? MathF.Max(StoppingDistance, 0f) : 0f;
        if (remaining <= stopping)
        {
            if (remaining < 1e-4f)
                FinishPath();
            return flat;
        }
        budget = MathF.Min(budget, remaining - stopping);
        var p = flat;
        while (budget > 0f && _cornerIndex < _corners.Count)
        {
            var c = _corners[_cornerIndex];
            var target = new Vector3(c.X, 0f, c.Z);
            var d = Vector3.Distance(p, target);
            if (d <= budget + 1e-5f)
            {
                p = target;
                budget -= d;
                _cornerIndex++;
            }
            else
            {
                p += (target - p) * (budget / d);
                budget = 0f;
            }
        }
        if (_cornerIndex >= _corners.Count)
            FinishPath();
        return p;
    }

    private void FinishPath()
    {
        _corners.Clear();
        _cornerIndex = 0;
    }

    // Pressed against something the grid does not know (another agent, the player): try another way.
    private void CheckStuck(Vector3 start, Vector3 wanted, float dt)
    {
        var want = MathUtil.FlatDistance(start, wanted);
        if (!HasPath || want < 1e-4f)
        {
            _stuckTime = 0f;
            return;
        }
        var got = MathUtil.FlatDistance(start, SceneObject.Position);
        if (got < want * 0.25f)
        {
            _stuckTime += dt;
            if (_stuckTime >= StuckCheckSeconds && _hasDestination)
            {
                _stuckTime = 0f;
                NoteBlockers(start, wanted);
                PathPending = true;
            }
        }
        else
        {
            _stuckTime = 0f;
        }
    }

    /// <summary>Remembers what stands in the way, so the next path keeps clear of it for a while.</summary>
    private void NoteBlockers(Vector3 position, Vector3 wanted)
    {
        var heading = new Vector3(wanted.X - position.X, 0f, wanted.Z - position.Z);
        if (heading.LengthSquared() < 1e-10f)
            return;
        heading = Vector3.Normalize(heading);
        var radius = _controller?.Radius ?? Nav.Settings.AgentRadius;
        var probe = position + heading * (radius + 0.3f) + Vector3.UnitY * (_controller?.Center.Y ?? 1f);
        Runtime.Physics().OverlapSphere(probe, radius + 0.2f, _nearby);
        foreach (var c in _nearby)
        {
            if (ReferenceEquals(c.BodyObject, SceneObject) || ReferenceEquals(c.SceneObject, SceneObject))
                continue;
            if (_blockers.Count >= MaxBlockers)
                _blockers.RemoveAt(0);
            _blockers.Add(c.Bounds);
        }
        _nearby.Clear();
        _blockersAge = 0f;
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-10f)
            return;
        var target = MathUtil.YawOf(direction);
        var current = MathUtil.YawOf(SceneObject.Forward);
        var maxTurn = float.IsFinite(AngularSpeed) ? MathF.Max(AngularSpeed, 0f) * dt : 360f;
        var delta = DeltaAngle(current, target);
        var yaw = MathF.Abs(delta) <= maxTurn ? target : current + MathF.Sign(delta) * maxTurn;
        SceneObject.Rotation = MathUtil.Euler(0f, yaw, 0f);
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private float SafeSpeed() => float.IsFinite(Speed) ? MathF.Max(Speed, 0f) : 0f;

    private float SafeOffset() => float.IsFinite(BaseOffset) ? BaseOffset : 0f;
}
