using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Autoplay;

// Aiming and shooting: turning the view with the mouse, firing, reloading and changing guns.
internal sealed partial class MissionPilot
{
    // ---- looking -----------------------------------------------------------------------------

    // The view onto the mark with the skill's hand: a first swing that goes past it and comes back,
    // then an aim that drifts about it.
    private void AimAt(KitPlayer player, Vector3 eye, Vector3 point, float dt, double now)
    {
        if (!AnglesTo(eye, point, out var yaw, out var pitch))
            return;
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

    // The yaw and pitch (degrees) that look from the eye at the point; false when the point is the eye.
    private static bool AnglesTo(Vector3 eye, Vector3 point, out float yaw, out float pitch)
    {
        var to = point - eye;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        yaw = pitch = 0f;
        if (flat < 1e-3f && MathF.Abs(to.Y) < 1e-3f)
            return false;
        yaw = MathUtil.YawOf(to);
        pitch = MathF.Atan2(to.Y, flat) * MathUtil.Rad2Deg;
        return true;
    }

    // Mouse movement that brings the view a share of the way to the point (a hand is not a snap).
    private void Turn(KitPlayer player, Vector3 eye, Vector3 point, float follow, float dt)
    {
        if (!AnglesTo(eye, point, out var yaw, out var pitch))
            return;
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
}
