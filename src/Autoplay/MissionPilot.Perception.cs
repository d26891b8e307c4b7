/*
 * Scans the enemies each turn and keeps what the rest of the pilot acts on: the target and its
 * distance, the soldiers who see the bot, and where enemies were last known to be. Spot does the
 * scan and must come before the goal choice and the aiming, which read its results. It calls
 * FindParts only when the target changes, and AimPoint later uses the cached head and torso to
 * pick a point. Sight is a bullet-layer raycast in InSight, shared by the scan and the head check.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Weapons;

namespace Ironyard.Autoplay;

// Perception: which enemies are on the field and in sight, and where on them to aim.
internal sealed partial class MissionPilot
{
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
            // A bot that cannot see through walls counts only the threats it has in sight itself.
            if (seesUs && (_skill.SeesThroughWalls || inSight))
                _threats.Add(e);
            if (!_skill.SeesThroughWalls && (inSight || OnRadar(eye, e.Position)))
                _known[e] = e.Position;
            if (!inSight)
                continue;
            // Lowest score wins. The current target gets 8 off and a soldier who sees the bot 5
            // off: a target at 27 scores 19 and beats an unaware one at 20, but loses to one at 20
            // who sees the bot, who scores 15.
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
            // Restarts the reaction delay that Fight waits out before engaging.
            _spottedAt = now;
            _engaged = false;
            FindParts(best);
        }
        // The true distance, not the score, since aiming and engagement range depend on it; 0 when
        // there is no target.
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
        // The ray runs 0.6 past the point so that it can still meet a collider lying slightly
        // behind it. The first thing hit must belong to this soldier; a wall, another soldier or a
        // miss all count as out of sight.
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
        // A gun not yet aimed is judged by the spread it would have once aimed, so the choice
        // doesn't jump as the sights come up.
        var spread = weapon.hasScope ? weapon.hipSpread * 0.04f : weapon.CurrentSpread * (weapon.IsAiming ? 1f : weapon.aimSpreadFactor);
        // Radius of the spread circle at the target. A spread of 0.2 degrees gives 0.07 at
        // distance 20, under the 0.09 allowed, so the head is tried; at 30 it gives 0.10 and the
        // chest is used.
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
        // Negative means not looked up yet; Begin resets it for each mission. A missing radar or a
        // range that isn't finite is stored as 0, so the search isn't repeated.
        if (_radarRange < 0f)
            _radarRange = _rt.FindFirst<Ironyard.Game.World.Radar.RadarHud>() is { } radar && float.IsFinite(radar.Range) ? radar.Range : 0f;
        return MathUtil.FlatDistance(eye, at) <= _radarRange;
    }
}
