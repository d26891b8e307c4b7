using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;

namespace Ironyard.Autoplay;

/// <summary>
/// Walks the corners of a navigation path: plans when the goal moves or the walk stalls, and says
/// which way to head now. It notices being stuck (moving keys down, no ground covered) so the
/// pilot can jump, step aside and plan again.
/// </summary>
internal sealed class PathFollower
{
    /// <summary>A corner counts as reached this close (flat distance).</summary>
    public const float CornerReach = 0.6f;

    private const float ReplanMoved = 2f;
    private const float ReplanSeconds = 1.5f;
    private const float StuckWindow = 1f;
    private const float StuckDistance = 0.35f;

    private readonly List<Vector3> _corners = new(64);
    private Vector3 _goal;
    private bool _hasGoal;
    private int _next;
    private double _plannedAt = double.NegativeInfinity;
    private double _checkAt;
    private Vector3 _checkFrom;
    private bool _walking;
    private bool _force;

    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Walks in a row without getting anywhere.</summary>
    public int StuckCount { get; private set; }

    /// <summary>The end of the planned path (the goal itself, or the nearest reachable place).</summary>
    public Vector3 End => _corners.Count > 0 ? _corners[^1] : _goal;

    public Vector3 Goal => _goal;

    public bool HasGoal => _hasGoal;

    public void Reset()
    {
        _corners.Clear();
        _hasGoal = false;
        _next = 0;
        _plannedAt = double.NegativeInfinity;
        StuckCount = 0;
        _walking = false;
        Status = NavPathStatus.Invalid;
    }

    /// <summary>
    /// The flat direction to walk in toward <paramref name="goal"/>, or zero once there (within
    /// <paramref name="arrive"/>). Plans a path when needed.
    /// </summary>
    public Vector3 Steer(Runtime rt, Vector3 from, Vector3 goal, float arrive, double now)
    {
        var moved = !_hasGoal || Vector3.DistanceSquared(goal, _goal) > ReplanMoved * ReplanMoved;
        var stale = now - _plannedAt > ReplanSeconds && Vector3.DistanceSquared(goal, _goal) > 0.04f;
        var force = _force;
        _force = false;
        if (moved || stale || force || _corners.Count == 0 && now - _plannedAt > 0.5)
            Plan(rt, from, goal, now);

        if (MathUtil.FlatDistance(from, goal) <= arrive)
        {
            _walking = false;
            return Vector3.Zero;
        }
        while (_next < _corners.Count && MathUtil.FlatDistance(from, _corners[_next]) <= CornerReach)
            _next++;
        // Past the last corner of a partial path: this is as close as the ground goes.
        var target = _next < _corners.Count ? _corners[_next] : (Status == NavPathStatus.Complete ? goal : from);
        var d = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        if (d.LengthSquared() < 1e-4f)
        {
            _walking = false;
            return Vector3.Zero;
        }
        Watch(from, now);
        return Vector3.Normalize(d);
    }

    /// <summary>Past the end of the path without reaching the goal (partial path, or the goal off the ground).</summary>
    public bool AtDeadEnd(Vector3 from) =>
        _hasGoal && _corners.Count > 0 && _next >= _corners.Count && Status != NavPathStatus.Complete
        || _hasGoal && Status == NavPathStatus.Invalid;

    /// <summary>Forget the path so the next steer plans afresh.</summary>
    public void Replan() => _force = true;

    /// <summary>Forget the path and the goal.</summary>
    public void Drop() => _hasGoal = false;

    private void Plan(Runtime rt, Vector3 from, Vector3 goal, double now)
    {
        _goal = goal;
        _hasGoal = true;
        _plannedAt = now;
        Status = rt.Navigation().CalculatePath(from, goal, _corners);
        // The first corner is where we stand.
        _next = _corners.Count > 1 ? 1 : 0;
    }

    private void Watch(Vector3 from, double now)
    {
        if (!_walking)
        {
            _walking = true;
            _checkAt = now + StuckWindow;
            _checkFrom = from;
            return;
        }
        if (now < _checkAt)
            return;
        if (Vector3.DistanceSquared(from, _checkFrom) < StuckDistance * StuckDistance)
        {
            StuckCount++;
            _force = true;
        }
        else
        {
            StuckCount = 0;
        }
        _checkAt = now + StuckWindow;
        _checkFrom = from;
    }

    /// <summary>The walk stopped on purpose (standing to shoot): a pause is no sign of being stuck.</summary>
    public void Pause() => _walking = false;
}
