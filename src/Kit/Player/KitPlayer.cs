using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Player;

/// <summary>
/// The player's body: a capsule that walks, runs, crouches, jumps and falls, with the camera at eye
/// height (yaw turns the body, pitch tilts the camera), the guns below the camera, hit points, the
/// hurt flash and marker the HUD draws, and the use action for pickups. Everything it does per
/// frame happens only while the host says the world runs.
/// </summary>
public sealed class KitPlayer : Behaviour
{
    // ---- health -----------------------------------------------------------------------------------

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    // ---- HUD --------------------------------------------------------------------------------------

    /// <summary>The HUD canvas object (health, ammo, crosshair, hurt flash, hit marker).</summary>
    public SceneObject? canvasObj;

    /// <summary>The crosshair image; the game colours it.</summary>
    public UIImage? crosshairUiImage;

    // ---- controls ---------------------------------------------------------------------------------

    public KitControls controls = new();

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float mouseSensitivity = 0.12f;

    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float gamepadLookSpeed = 160f;

    public bool invertY;

    /// <summary>Lock and hide the pointer while the world runs (mouse look).</summary>
    public bool lockPointer = true;

    public float minPitch = -85f;
    public float maxPitch = 85f;

    // ---- movement ---------------------------------------------------------------------------------

    public float walkSpeed = 4.5f;
    public float runSpeed = 7.5f;
    public float crouchSpeed = 2.2f;

    /// <summary>Share of the speed kept while aiming.</summary>
    public float aimSpeedFactor = 0.6f;

    public float jumpSpeed = 5.2f;
    public float gravity = 18f;
    public float groundAcceleration = 45f;
    public float airAcceleration = 8f;
    public float standHeight = 1.8f;
    public float crouchHeight = 1.1f;
    public float radius = 0.35f;
    public float standEyeHeight = 1.62f;
    public float crouchEyeHeight = 0.95f;

    // ---- view -------------------------------------------------------------------------------------

    public float fieldOfView = 70f;
    public bool headBob = true;

    /// <summary>Whether the gamepad's sticks move and turn the player (the player can switch the pad off).</summary>
    public bool gamepadSticks = true;
    public float bobAmount = 0.035f;

    // ---- feedback ---------------------------------------------------------------------------------

    /// <summary>Seconds the red hurt flash takes to fade.</summary>
    public float damageFlashTime = 0.6f;

    /// <summary>Seconds the hurt-direction marker stays.</summary>
    public float damageMarkerTime = 1.5f;

    public string hurtSound = KitSounds.PlayerHurt;
    public string deathSound = KitSounds.PlayerDeath;

    // Room for a few crates side by side up front: walking into the first grows nothing.
    private readonly List<KitHealthPickup> _touching = new(4);
    private IKitHost? _host;
    private CharacterController? _controller;
    private Camera? _camera;
    private AudioSource? _audio;
    private Vector3 _velocity;
    private float _verticalSpeed;
    private float _yaw;
    private float _pitch;
    private float _recoil;
    private float _eye;
    private float _bobPhase;
    private float _lastPoseYaw;
    private float _lastPosePitch;
    private Vector2 _lookSway;
    private float _landDip;
    private float _deathTimer;
    private double _nextHurtSound;
    private bool _wasGrounded = true;
    private bool _hadWorld;

    // ---- what others read -------------------------------------------------------------------------

    /// <summary>The gun in hand, or null.</summary>
    public KitWeapon? WeaponBehaviorComponent => PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;

    /// <summary>The player's weapon set.</summary>
    public KitWeaponSet? PlayerWeaponsComponent { get; private set; }

    /// <summary>The object of the player's camera (the eye).</summary>
    public SceneObject? CameraObject { get; private set; }

    public Camera? ViewCamera => _camera;

    public CharacterController? Controller => _controller;

    public bool IsDead { get; private set; }
    public bool IsCrouching { get; private set; }
    public bool IsRunning { get; private set; }
    public bool IsGrounded { get; private set; } = true;

    /// <summary>Speed over the ground, metres per second.</summary>
    public float HorizontalSpeed => new Vector2(_velocity.X, _velocity.Z).Length();

    public Vector3 Velocity => new(_velocity.X, _verticalSpeed, _velocity.Z);

    /// <summary>Body turn in degrees (0 looks along -Z; positive turns left).</summary>
    public float Yaw => _yaw;

    /// <summary>Camera tilt in degrees (positive looks up).</summary>
    public float Pitch => _pitch;

    /// <summary>Where NPCs aim: the middle of the chest.</summary>
    public Vector3 ChestPosition => Position + Vector3.UnitY * (IsCrouching ? 0.75f : 1.25f);

    /// <summary>The red hurt flash, 1 when just hit, fading to 0.</summary>
    public float DamageFlash { get; private set; }

    /// <summary>Where the last hit came from, degrees from straight ahead (positive to the right, ±180 behind).</summary>
    public float DamageDirection { get; private set; }

    /// <summary>Strength of the hurt-direction marker, 1 when just hit, fading to 0.</summary>
    public float DamageMarker { get; private set; }

    /// <summary>Strength of the hit marker, 1 when a bullet just struck an NPC.</summary>
    public float HitMarker { get; private set; }

    /// <summary>The last hit marker was a kill.</summary>
    public bool HitMarkerKill { get; private set; }

    /// <summary>The last hit marker was for a head shot.</summary>
    public bool HitMarkerHead { get; private set; }

    /// <summary>Game time of the player's last shot (NPCs hear it).</summary>
    public double NoiseTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The pickup the use action would take now, if any.</summary>
    public KitHealthPickup? TouchedPickup
    {
        get
        {
            for (var i = _touching.Count - 1; i >= 0; i--)
            {
                var p = _touching[i];
                if (p.IsLive && !p.IsUsed)
                    return p;
                _touching.RemoveAt(i);
            }
            return null;
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void OnWake()
    {
        _controller = GetComponent<CharacterController>();
        _camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        CameraObject = _camera?.SceneObject;
        PlayerWeaponsComponent = SceneObject.GetComponentInChildren<KitWeaponSet>(includeInactive: true);
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
        if (_controller is null)
            Services.Log.Warn($"KitPlayer: {SceneObject.Name} has no CharacterController; the player cannot move");
        if (SceneObject.Tag != "Player")
            SceneObject.Tag = "Player";
        var euler = MathUtil.ToEulerDegrees(SceneObject.Rotation);
        _yaw = euler.Y;
        if (CameraObject is not null)
            _pitch = Math.Clamp(MathUtil.ToEulerDegrees(CameraObject.LocalRotation).X, minPitch, maxPitch);
        _eye = standEyeHeight;
        _host = KitHostLookup.Find(this);
        _host?.OnPlayerWake(this);
        if (!float.IsFinite(maximumHitPoints) || maximumHitPoints <= 0f)
        {
            Services.Log.Warn($"KitPlayer: maximum hit points {maximumHitPoints} unusable; using 100");
            maximumHitPoints = 100f;
        }
        if (!float.IsFinite(hitPoints))
            hitPoints = maximumHitPoints;
    }

    protected override void OnStart()
    {
        _host ??= KitHostLookup.Find(this);
        if (_camera is not null)
            _camera.FieldOfView = fieldOfView;
    }

    protected override void OnUpdate()
    {
        var running = KitHostLookup.IsRunning(_host);
        if (!running)
        {
            if (_hadWorld)
                ReleasePointer();
            _hadWorld = false;
            return;
        }
        _hadWorld = true;
        var dt = Clock.DeltaTime;
        var input = Services.Input;
        if (lockPointer && !IsDead)
        {
            input.PointerLocked = true;
            input.PointerVisible = false;
        }
        if (IsDead)
        {
            _velocity = Vector3.Zero;
            return;
        }

        Look(input, dt);
        if (dt > 0f)
            Move(input, dt);
        HandleWeapons(input);
        if (controls.WasPressed(input, KitAction.Use))
            UsePickup();
    }

    protected override void OnLateUpdate()
    {
        if (!KitHostLookup.IsRunning(_host))
            return;
        var dt = Clock.DeltaTime;
        Fade(dt);
        PoseCamera(dt);
    }

    private void ReleasePointer()
    {
        if (!lockPointer)
            return;
        Services.Input.PointerLocked = false;
        Services.Input.PointerVisible = true;
    }

    // ---- look -------------------------------------------------------------------------------------

    private void Look(InputService input, float dt)
    {
        // Zoomed in, the same hand movement should cover the same share of the screen.
        var zoom = _camera is not null && fieldOfView > 1f ? _camera.FieldOfView / fieldOfView : 1f;
        var sens = (float.IsFinite(mouseSensitivity) ? mouseSensitivity : 0.12f) * zoom;
        var mouse = input.PointerLocked || !lockPointer ? input.MouseDelta : Vector2.Zero;
        var pad = gamepadSticks ? input.GamepadLook : Vector2.Zero;
        var dx = mouse.X * sens + pad.X * gamepadLookSpeed * zoom * dt;
        var dy = -mouse.Y * sens + pad.Y * gamepadLookSpeed * zoom * dt;
        if (invertY)
            dy = -dy;
        if (!float.IsFinite(dx) || !float.IsFinite(dy))
            return;
        SetLook(_yaw - dx, _pitch + dy);
    }

    /// <summary>Turns the body and tilts the camera (degrees); the tilt is clamped.</summary>
    public void SetLook(float yaw, float pitch)
    {
        if (!float.IsFinite(yaw) || !float.IsFinite(pitch))
            return;
        _yaw = yaw % 360f;
        _pitch = Math.Clamp(pitch, minPitch, maxPitch);
        SceneObject.Rotation = MathUtil.Euler(0f, _yaw, 0f);
        if (CameraObject is not null)
            CameraObject.LocalRotation = MathUtil.Euler(Math.Clamp(_pitch + _recoil, minPitch, maxPitch), 0f, 0f);
    }

    /// <summary>Kicks the view up (and sideways) after a shot; most of it comes back by itself.</summary>
    public void AddRecoil(float pitch, float yaw)
    {
        if (!float.IsFinite(pitch) || !float.IsFinite(yaw))
            return;
        // A little of each kick stays, so long bursts climb as real guns do; little enough that a
        // hand on the mouse holds a magazine on the chest.
        _recoil += pitch * 0.85f;
        SetLook(_yaw - yaw, _pitch + pitch * 0.15f);
    }

    // ---- movement ---------------------------------------------------------------------------------

    private void Move(InputService input, float dt)
    {
        var wish = new Vector2(
            (controls.IsHeld(input, KitAction.Right) ? 1f : 0f) - (controls.IsHeld(input, KitAction.Left) ? 1f : 0f),
            (controls.IsHeld(input, KitAction.Forward) ? 1f : 0f) - (controls.IsHeld(input, KitAction.Back) ? 1f : 0f));
        var pad = (gamepadSticks ? input.GamepadMove : Vector2.Zero);
        if (float.IsFinite(pad.X) && float.IsFinite(pad.Y))
            wish += pad;
        if (wish.LengthSquared() > 1f)
            wish = Vector2.Normalize(wish);

        var wantCrouch = controls.IsHeld(input, KitAction.Crouch);
        if (wantCrouch != IsCrouching)
        {
            if (wantCrouch)
                SetCrouch(true);
            else if (HasHeadRoom())
                SetCrouch(false);
        }

        var weapon = WeaponBehaviorComponent;
        var aiming = weapon is { IsAiming: true };
        IsRunning = controls.IsHeld(input, KitAction.Run) && wish.Y > 0.1f && !IsCrouching && !aiming && IsGrounded;
        var speed = IsCrouching ? crouchSpeed : IsRunning ? runSpeed : walkSpeed;
        if (aiming)
            speed *= aimSpeedFactor;

        var yaw = _yaw * MathUtil.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var target = (right * wish.X + forward * wish.Y) * speed;
        var accel = (IsGrounded ? groundAcceleration : airAcceleration) * dt;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        horizontal = MathUtil.MoveTowards(horizontal, target, accel);
        _velocity = horizontal;

        if (IsGrounded)
        {
            if (_verticalSpeed < 0f)
                _verticalSpeed = -2f; // keeps the feet on slopes and steps going down
            if (controls.WasPressed(input, KitAction.Jump) && !IsCrouching)
            {
                _verticalSpeed = jumpSpeed;
                KitAudio.PlayOneShot(_audio, KitSounds.Jump, 0.5f);
            }
        }
        _verticalSpeed -= gravity * dt;

        if (_controller is null || !_controller.IsLive)
            return;
        var fallSpeed = -_verticalSpeed;
        var flags = _controller.Move(new Vector3(horizontal.X, _verticalSpeed, horizontal.Z) * dt);
        if ((flags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f)
            _verticalSpeed = 0f;
        IsGrounded = _controller.IsGrounded;
        if (IsGrounded && !_wasGrounded && fallSpeed > 6f)
        {
            _landDip = MathF.Min(0.12f, fallSpeed * 0.012f);
            KitAudio.PlayOneShot(_audio, KitSounds.Land, 0.6f);
        }
        _wasGrounded = IsGrounded;
        // What the capsule really did (a wall stops the run).
        var real = _controller.Velocity;
        _velocity = new Vector3(real.X, 0f, real.Z);

        if (headBob && IsGrounded && HorizontalSpeed > 0.5f)
            _bobPhase += dt * (IsRunning ? 2.4f : 1.8f) * MathF.PI * 2f;
    }

    private void SetCrouch(bool crouch)
    {
        IsCrouching = crouch;
        if (_controller is null)
            return;
        var h = crouch ? crouchHeight : standHeight;
        _controller.Height = h;
        _controller.Radius = radius;
        _controller.Center = new Vector3(0f, h * 0.5f, 0f);
    }

    private bool HasHeadRoom()
    {
        var top = Position + Vector3.UnitY * (standHeight - radius);
        return !Runtime.Physics().CheckSphere(top, radius * 0.9f, KitLayers.PlayerBulletMask);
    }

    // ---- weapons ----------------------------------------------------------------------------------

    private void HandleWeapons(InputService input)
    {
        var set = PlayerWeaponsComponent;
        if (set is not null)
        {
            for (var i = 0; i < 9; i++)
            {
                if (controls.WasPressed(input, KitAction.Weapon1 + i))
                {
                    set.SelectOrdinal(i + 1);
                    break;
                }
            }
            if (input.Scroll > 0.01f || controls.WasPressed(input, KitAction.PreviousWeapon))
                set.SelectNext(-1);
            else if (input.Scroll < -0.01f || controls.WasPressed(input, KitAction.NextWeapon))
                set.SelectNext(1);
        }

        var weapon = WeaponBehaviorComponent;
        if (weapon is null || !weapon.IsLive)
            return;
        weapon.SetAiming(controls.IsHeld(input, KitAction.Aim));
        if (controls.WasPressed(input, KitAction.Reload))
            weapon.Reload();
        var shots = weapon.ShotsFired;
        weapon.HandleTrigger(controls.WasPressed(input, KitAction.Fire), controls.IsHeld(input, KitAction.Fire));
        if (weapon.ShotsFired != shots)
            NoiseTime = Clock.Time;
    }

    /// <summary>A bullet of the player's struck an NPC (a kill shows a stronger marker).</summary>
    public void ShowHitMarker(bool kill, bool head = false)
    {
        HitMarker = 1f;
        HitMarkerKill = kill;
        HitMarkerHead = head;
        NoiseTime = Clock.Time;
    }

    // ---- health -----------------------------------------------------------------------------------

    /// <summary>Takes a hit from <paramref name="fromPosition"/>: flash, direction marker, and death at 0 hit points.</summary>
    public void ApplyDamage(float amount, Vector3 fromPosition)
    {
        if (IsDead)
            return;
        if (!float.IsFinite(amount))
        {
            Services.Log.Warn($"KitPlayer: damage {amount} is not a number; ignored");
            return;
        }
        if (amount <= 0f)
            return;
        hitPoints -= amount;
        DamageFlash = MathF.Max(DamageFlash, Math.Clamp(0.35f + amount / 40f, 0f, 1f));

        var to = fromPosition - Position;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f && float.IsFinite(flat.X) && float.IsFinite(flat.Z))
        {
            var local = Vector3.Transform(flat, Quaternion.Inverse(SceneObject.Rotation));
            DamageDirection = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
            DamageMarker = 1f;
        }

        if (hitPoints <= 0f)
        {
            Die();
            return;
        }
        var now = Clock.Time;
        if (now >= _nextHurtSound)
        {
            _nextHurtSound = now + 0.4;
            KitAudio.PlayOneShot(_audio, hurtSound, 0.8f);
        }
    }

    /// <summary>
    /// Adds <paramref name="healAmt"/> hit points, up to the maximum. A player below 1 hit point is
    /// beyond help. The kit keeps no hunger or thirst; <paramref name="isHungryThirsty"/> is for the
    /// callers that pass it.
    /// </summary>
    public void HealPlayer(float healAmt, bool isHungryThirsty)
    {
        if (!float.IsFinite(healAmt) || healAmt < 0f)
        {
            Services.Log.Warn($"KitPlayer: heal amount {healAmt} unusable; ignored");
            return;
        }
        if (hitPoints < 1f)
            return;
        hitPoints = MathF.Min(hitPoints + healAmt, maximumHitPoints);
    }

    private void Die()
    {
        if (IsDead)
            return;
        IsDead = true;
        KitAudio.PlayOneShot(_audio, deathSound);
        _velocity = Vector3.Zero;
        _verticalSpeed = 0f;
        IsRunning = false;
        var weapon = WeaponBehaviorComponent;
        if (weapon is not null)
        {
            weapon.SetAiming(false);
            weapon.CancelReload();
        }
        _deathTimer = 0f;
        _host?.OnPlayerDeath(this);
    }

    // ---- pickups ----------------------------------------------------------------------------------

    // By reference, in plain loops: the list's own search would make its equality comparer at the first touch.
    internal void TouchPickup(KitHealthPickup pickup)
    {
        for (var i = 0; i < _touching.Count; i++)
            if (ReferenceEquals(_touching[i], pickup))
                return;
        _touching.Add(pickup);
    }

    internal void LeavePickup(KitHealthPickup pickup)
    {
        for (var i = 0; i < _touching.Count; i++)
        {
            if (ReferenceEquals(_touching[i], pickup))
            {
                _touching.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The use action: takes the pickup being touched. Returns whether one was taken.</summary>
    public bool UsePickup()
    {
        if (IsDead)
            return false;
        var pickup = TouchedPickup;
        return pickup is not null && pickup.TryUse(this);
    }

    // ---- after the frame --------------------------------------------------------------------------

    private void Fade(float dt)
    {
        if (dt <= 0f)
            return;
        if (DamageFlash > 0f)
            DamageFlash = MathF.Max(0f, DamageFlash - dt / MathF.Max(damageFlashTime, 0.01f));
        if (DamageMarker > 0f)
            DamageMarker = MathF.Max(0f, DamageMarker - dt / MathF.Max(damageMarkerTime, 0.01f));
        if (HitMarker > 0f)
            HitMarker = MathF.Max(0f, HitMarker - dt * 4f);
        // The view settles back after each kick.
        _recoil -= _recoil * MathF.Min(1f, dt * 9f);
        if (MathF.Abs(_recoil) < 0.001f)
            _recoil = 0f;
        _landDip = MathF.Max(0f, _landDip - dt * 0.5f);
    }

    private void PoseCamera(float dt)
    {
        var cam = CameraObject;
        if (cam is null)
            return;
        var targetEye = IsCrouching ? crouchEyeHeight : standEyeHeight;
        _eye = MathUtil.MoveTowards(_eye, targetEye, dt * 4f);

        var bob = Vector3.Zero;
        if (headBob && IsGrounded && HorizontalSpeed > 0.5f && !IsDead)
        {
            var strength = bobAmount * MathF.Min(HorizontalSpeed / MathF.Max(walkSpeed, 0.1f), 1.6f);
            var aim = WeaponBehaviorComponent?.AimAmount ?? 0f;
            strength *= 1f - 0.8f * aim;
            bob = new Vector3(MathF.Cos(_bobPhase * 0.5f) * strength * 0.6f, MathF.Abs(MathF.Sin(_bobPhase * 0.5f)) * strength, 0f);
        }

        var roll = 0f;
        var eye = _eye;
        if (IsDead)
        {
            // Down on the ground, the view tipped over.
            _deathTimer += dt;
            var t = MathUtil.Clamp01(_deathTimer / 0.7f);
            eye = MathUtil.Lerp(_eye, 0.3f, t * t);
            roll = 70f * t * t;
        }
        cam.LocalPosition = new Vector3(bob.X, eye + bob.Y - _landDip, 0f);
        cam.LocalRotation = MathUtil.Euler(Math.Clamp(_pitch + _recoil, minPitch, maxPitch), 0f, roll);

        var set = PlayerWeaponsComponent;
        if (set is not null)
        {
            set.Sway = new Vector3(-bob.X * 0.5f, -bob.Y * 0.6f, 0f);
            // The gun trails a turn of the view a little and catches up; on a run it drops to the side.
            var turnYaw = DeltaDegrees(_lastPoseYaw, _yaw);
            var turnPitch = _pitch - _lastPosePitch;
            _lastPoseYaw = _yaw;
            _lastPosePitch = _pitch;
            var aimHold = 1f - 0.75f * (WeaponBehaviorComponent?.AimAmount ?? 0f);
            var want = new Vector2(Math.Clamp(-turnYaw * 0.35f, -4f, 4f), Math.Clamp(-turnPitch * 0.35f, -3f, 3f)) * aimHold;
            _lookSway = Vector2.Lerp(_lookSway, want, MathF.Min(1f, dt * 12f));
            set.LookSway = _lookSway;
            var running = IsRunning && IsGrounded && HorizontalSpeed > walkSpeed * 0.8f;
            set.RunAmount = MathUtil.MoveTowards(set.RunAmount, running ? 1f : 0f, dt * 5f);
        }

        var weapon = WeaponBehaviorComponent;
        if (_camera is not null)
        {
            var fov = weapon is not null ? weapon.ViewFieldOfView(fieldOfView) : fieldOfView;
            _camera.FieldOfView = weapon is { IsScoped: true } ? fov : MathUtil.MoveTowards(_camera.FieldOfView, fov, dt * 240f);
        }
    }

    private static float DeltaDegrees(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
