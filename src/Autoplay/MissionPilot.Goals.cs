/*
 * Decides each turn where the bot should go and turns the chosen walking direction into held keys.
 * Fight calls FindZones, then ChooseGoal, which leaves its answer in _goal, _goalPoint and
 * _goalArrive; the path follower steers by those, and Walk presses the keys for the direction it
 * returns. Spot has to run earlier in the same turn, because Hunt reads the _enemies list it
 * fills, the cover search reads _threats and HuntKnown reads _known. Quarry, vantage, cover and
 * give-up state lasts from turn to turn, so a choice is kept until a timer or a lost sight line
 * ends it.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Autoplay;

// Goals: the bomb, the area, crates, the hunt, cover and vantage points, and walking the paths there.
internal sealed partial class MissionPilot
{
    // ---- walking -----------------------------------------------------------------------------

    private void Walk(KitPlayer player, Vector3 move, bool engage, double now)
    {
        if (move == Vector3.Zero)
            return;
        var controls = player.controls;
        var yaw = player.Yaw * MathUtil.Deg2Rad;
        // Yaw 0 faces -Z with +X on the right, so the two dot products below split the world-space
        // move into a forward part and a sideways part relative to the view.
        var forward = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var ahead = Vector3.Dot(move, forward);
        var side = Vector3.Dot(move, right);
        // 0.38 is about the cosine of 67.5 degrees, which gets eight even directions out of four
        // keys. A unit move 45 degrees to the right gives 0.71 on both axes and holds Forward and
        // Right; one 10 degrees off gives 0.98 and 0.17 and holds Forward alone.
        if (ahead > 0.38f) _keys.Hold(controls, KitAction.Forward);
        else if (ahead < -0.38f) _keys.Hold(controls, KitAction.Back);
        if (side > 0.38f) _keys.Hold(controls, KitAction.Right);
        else if (side < -0.38f) _keys.Hold(controls, KitAction.Left);
        var far = MathUtil.FlatDistance(player.Position, _goalPoint) > 6f;
        // 0.9 means the view is within about 26 degrees of the way to go; the last 6 units are
        // walked.
        if (!engage && ahead > 0.9f && far)
            _keys.Hold(controls, KitAction.Run);
        // The doubled clock, cut to a whole number, is even in every other half second: at 3.2 it
        // is 6 and a jump is tapped, at 3.7 it is 7 and none is.
        if (_path.StuckCount >= 1 && player.IsGrounded && ((long)(now * 2.0) & 1) == 0)
            _keys.Tap(controls, KitAction.Jump);
    }

    // ---- goals -------------------------------------------------------------------------------

    private void FindZones()
    {
        // Forgotten first, so a zone that is no longer live stops being a goal this turn. If
        // several live zones share a task, the last one found is kept.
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

    /// <summary>
    /// The order of the checks is the priority: cover, a needed crate, the bomb, the capture area,
    /// the hunt, a top-up crate, nothing. The first that applies sets the goal and returns. With a
    /// bomb in play and its timer under 45, cover and crates are skipped, so the bomb wins whatever
    /// the health.
    /// </summary>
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
            // The arrival distance stays well inside the zone: radius 1 gives 0.4, and from radius
            // 2 upward it is capped at 0.8.
            SetGoal(GoalKind.Bomb, ZoneCentre(_bomb, out var r), MathF.Min(0.8f, r * 0.4f));
            return;
        }
        if (_capture is not null)
        {
            SetGoal(GoalKind.Capture, ZoneCentre(_capture, out var r), MathF.Min(0.8f, r * 0.4f));
            return;
        }
        // Hunt can return false while enemies remain, as on the turn it gives one up; the goal
        // then falls through to a top-up crate or to none.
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
        // The path is dropped only when the kind changes. A new point of the same kind, such as a
        // moving quarry, keeps the path, and the next Steer call receives the new point.
        if (kind != _goal)
            _path.Drop();
        _goal = kind;
        _goalPoint = point;
        _goalArrive = arrive;
    }

    /// <summary>
    /// The trigger sphere gives the centre in X and Z, but the height stays that of the zone
    /// object, since the sphere's middle may lie off the ground. Without a sphere the zone's own
    /// position and a radius of 2 are used; a small sphere counts as at least 0.5.
    /// </summary>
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
        // Starting from the search radius makes one comparison do both jobs: too far away, or no
        // nearer than the best so far.
        var bestD = radius;
        var nav = _rt.Navigation();
        foreach (var c in _crates)
        {
            if (!c.MyCustomBox || !c.IsLive || c.IsUsed)
                continue;
            // Each flag is true once that half of the crate is taken, so a crate with its health
            // gone still serves a bot that wants rounds.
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
            // The current quarry counts as 30 percent nearer, which stops the bot swinging between
            // two similar distances: at 10 it counts as 7, so another enemy must be closer than 7
            // to replace it.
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
            // Counted as seen on being chosen, so the patience timers below start from now and not
            // from the last quarry's times.
            _quarrySeen = now;
            _hasVantage = false;
            _vantageFor = null;
        }

        // Spot renews _quarrySeen when the quarry is its chosen target. One picked at 100 and
        // never spotted is given up just after 145 and may be hunted again from 170.
        if (now - _quarrySeen > HuntPatience && now - _quarrySince > HuntPatience)
        {
            GiveUp(best, now);
            return false;
        }

        if (_hasVantage && ReferenceEquals(_vantageFor, best))
        {
            if (MathUtil.FlatDistance(at, _vantage) < 1.2f)
            {
                // Zero means not yet arrived. The first turn within 1.2 of the spot starts the
                // clock; three seconds there without a sight of the quarry ends the hunt for him.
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
            // A failed search overwrites _vantage too, so the point may be used only while
            // _hasVantage is set.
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
            // The hunt goal below arrives at 2, inside this 2.5, so reaching an empty place is
            // enough to forget it. The enemy being aimed at is kept, however near.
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
        // Removed after the loop, not while enumerating. One entry goes per call; further stale
        // ones wait for later turns.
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
        // A wander point is replaced after 30 seconds, on coming within 3 of it, or when the path
        // follower has been stuck three times.
        if (now >= _exploreUntil || MathUtil.FlatDistance(at, _explore) < 3f || _path.StuckCount >= 3)
        {
            for (var tries = 0; tries < 12; tries++)
            {
                // A random fraction of the grid's full width, from its origin: origin -25, 100
                // cells of 0.5 and a draw of 0.5 give 0. The origin is two-dimensional, so its Y
                // serves as world Z in the next line.
                var x = grid.Origin.X + (float)_hand.NextDouble() * grid.Width * grid.CellSize;
                var z = grid.Origin.Y + (float)_hand.NextDouble() * grid.Depth * grid.CellSize;
                // Only a point with a complete path from here is accepted. If all twelve tries
                // fail, the earlier point stays.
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

    /// <summary>
    /// The fewer the soldiers who see the bot, the more hurt it must be to hide: three are enough
    /// at any health, two below 80 percent, one below 35 percent. Once in cover it stays until 2.5
    /// seconds have passed without a threat, and looks for another spot if this one no longer hides
    /// it.
    /// </summary>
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
        // FindCover stamps _coverFound even when it finds nothing, so this limits the costly
        // search to about one a second.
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
                // Twelve probes 30 degrees apart on rings of 3, 6, 9 and 12. Each ring is turned a
                // further 0.4 radians so that its probes don't line up with those of the ring
                // before.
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
            // A nearer ring ends the search, so the outer rings and their raycasts are paid for
            // only when the inner ones fail.
            if (found)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Casts from each threat's eye height to chest height above the spot; the spot holds only if
    /// something on the Default layer blocks every ray. Threats that have left the field are
    /// ignored, so with none remaining it holds.
    /// </summary>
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

    /// <summary>
    /// Probes 16 directions around the enemy on rings of 14, 22, 30 and 38, and takes the spot
    /// nearest the bot from the first ring that has a clear view. Nearness is a straight line, not
    /// the length of a path.
    /// </summary>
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
                // The ray stops 0.5 short of the chest, so geometry right against the enemy
                // doesn't rule the spot out.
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

    /// <summary>
    /// _givenUp and _givenUpUntil are parallel lists: add to, remove from and clear both together,
    /// or the expiry times go to the wrong soldiers.
    /// </summary>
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
        // Runs backward so that RemoveAt doesn't shift entries still to be visited. Soldiers no
        // longer on the field are dropped before their time is up.
        for (var i = _givenUp.Count - 1; i >= 0; i--)
        {
            if (now < _givenUpUntil[i] && OnTheField(_givenUp[i]))
                continue;
            _givenUp.RemoveAt(i);
            _givenUpUntil.RemoveAt(i);
        }
    }
}
