using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Effects;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Weapons;

/// <summary>
/// A hit-scan gun in the player's hands. Bullets are rays from the eye along the view, opened into
/// a cone that grows with sustained fire and shrinks when aiming or crouching. The magazine and the
/// reserve follow the usual rules: a reload only starts with a round in reserve and room in the
/// magazine, and moves what fits. The weapon set decides which gun is in hand; the player's input
/// presses its trigger, and <see cref="Fire"/> presses it from code (auto-fire).
/// </summary>
public sealed class KitWeapon : Behaviour
{
    private const int MaxPellets = 32;

    // ---- identity ---------------------------------------------------------------------------------

    /// <summary>Gun number in the catalog (0 to 9), or -1 for a gun outside it.</summary>
    public int gunNumber = -1;

    /// <summary>Slot of the weapon set this gun sits in (1 to 21; 0 is empty hands).</summary>
    public int slot = 1;

    public string gunName = "Rifle";
    public KitGunClass gunClass = KitGunClass.AssaultRifle;

    // ---- magazine ---------------------------------------------------------------------------------

    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;

    /// <summary>Rounds one reload loads at most (1 for a shell-by-shell pump gun); 0 or less means a whole magazine.</summary>
    public int bulletsToReload = 30;

    /// <summary>Rounds in reserve.</summary>
    public int ammo = 90;

    /// <summary>Seconds for one reload (one shell for a shell-by-shell reload).</summary>
    public float reloadTime = 2f;

    /// <summary>Pulling the trigger on an empty magazine starts a reload instead of a dry click.</summary>
    public bool autoReload = true;

    // ---- shooting ---------------------------------------------------------------------------------

    public float damage = 20f;

    /// <summary>How far bullets reach, metres.</summary>
    public float range = 150f;

    /// <summary>Layers the bullets hit (the crosshair looks through the same ones).</summary>
    public int bulletMask = KitLayers.PlayerBulletMask;

    /// <summary>Seconds between two shots.</summary>
    public float fireRate = 0.1f;

    /// <summary>Keeps firing while the trigger is held; otherwise one shot per press.</summary>
    public bool automatic = true;

    /// <summary>Bullets per shot (a shotgun's pellets).</summary>
    public int pellets = 1;

    /// <summary>Half-angle of the pellet pattern, degrees.</summary>
    public float pelletSpread;

    /// <summary>Half-angle of the bullet cone from the hip at rest, degrees.</summary>
    public float hipSpread = 1.3f;

    /// <summary>Degrees the cone opens per shot of sustained fire.</summary>
    public float spreadPerShot = 0.3f;

    /// <summary>Widest the cone gets from the hip, degrees.</summary>
    public float maxSpread = 4.5f;

    /// <summary>Degrees per second the cone closes once the trigger rests.</summary>
    public float spreadRecovery = 8f;

    public float aimSpreadFactor = 0.35f;
    public float crouchSpreadFactor = 0.7f;
    public float moveSpreadFactor = 1.6f;
    public float airSpreadFactor = 2.5f;

    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoil = 1.5f;

    public string shotSound = KitSounds.ShotRifle;

    // ---- aiming -----------------------------------------------------------------------------------

    /// <summary>Field of view while aiming (the scope's zoom for sniper rifles).</summary>
    public float zoomFieldOfView = 50f;

    /// <summary>Aiming looks through a scope: the gun is hidden and the HUD draws the scope.</summary>
    public bool hasScope;

    /// <summary>Seconds to bring the gun up to the eye.</summary>
    public float aimTime = 0.18f;

    // ---- view model -------------------------------------------------------------------------------

    /// <summary>The held model (posed by this weapon: aim, kick, reload).</summary>
    public SceneObject? model;

    /// <summary>The barrel's tip: flash and tracers start here.</summary>
    public SceneObject? muzzle;

    public Vector3 hipPosition = new(0.17f, -0.16f, -0.34f);
    public Vector3 aimPosition = new(0f, -0.085f, -0.26f);
    public bool tracers = true;
    public Color tracerColor = new(1f, 0.85f, 0.45f);

    // ---- state ------------------------------------------------------------------------------------

    private IKitHost? _host;
    private KitPlayer? _player;
    private KitWeaponSet? _set;
    private SceneObject? _aim;
    private KitImpactEffects? _effects;
    private AudioSource? _audio;
    private ParticleSystem? _flash;
    private Light? _flashLight;
    private Tracer[] _tracers = Array.Empty<Tracer>();
    private readonly List<MeshRenderer> _modelRenderers = new();
    private bool _ready;
    private bool _hostFound;
    private int _nextTracer;
    private double _nextShotTime = double.NegativeInfinity;
    private double _nextDryTime = double.NegativeInfinity;
    private float _reloadTimer;
    private float _sustained;
    private float _kick;
    private float _flashTimer;
    private bool _aimWanted;
    private bool _modelHidden;

    /// <summary>A reload is under way.</summary>
    public bool IsReloading { get; private set; }

    /// <summary>How far the current reload (or shell) is, 0 to 1.</summary>
    public float ReloadProgress => IsReloading && reloadTime > 0f ? MathUtil.Clamp01(_reloadTimer / reloadTime) : 0f;

    /// <summary>How far the gun is raised to the eye, 0 (hip) to 1 (aimed).</summary>
    public float AimAmount { get; private set; }

    public bool IsAiming => _aimWanted && AimAmount > 0f;

    /// <summary>Looking through the scope: the HUD draws the overlay and the gun is hidden.</summary>
    public bool IsScoped => hasScope && AimAmount >= 0.95f;

    public int ShotsFired { get; private set; }

    public int DryFires { get; private set; }

    /// <summary>Game time of the last shot.</summary>
    public double LastShotTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The player holding this gun (null for a gun lying about).</summary>
    public KitPlayer? Player => _player;

    /// <summary>The cone half-angle the next shot gets, degrees, with every modifier applied.</summary>
    public float CurrentSpread
    {
        get
        {
            var spread = Sane(hipSpread, 1f) + _sustained;
            if (IsScoped)
                return spread * 0.04f;
            spread *= MathUtil.Lerp(1f, Sane(aimSpreadFactor, 0.35f), AimAmount);
            if (_player is not null)
            {
                if (_player.IsCrouching)
                    spread *= Sane(crouchSpreadFactor, 0.7f);
                if (!_player.IsGrounded)
                    spread *= Sane(airSpreadFactor, 2.5f);
                else if (_player.HorizontalSpeed > 1f)
                    spread *= MathUtil.Lerp(Sane(moveSpreadFactor, 1.6f), 1f, AimAmount);
            }
            return MathF.Max(spread, 0f);
        }
    }

    // ---- set-up -----------------------------------------------------------------------------------

    /// <summary>Takes a catalog gun's handling, with a full magazine and the gun's reserve.</summary>
    public void ApplyStats(in KitGunStats stats)
    {
        gunNumber = stats.Index;
        gunName = stats.Name;
        gunClass = stats.Class;
        bulletsPerClip = Math.Max(1, stats.Magazine);
        bulletsLeft = bulletsPerClip;
        bulletsToReload = stats.RoundsPerReload > 0 ? stats.RoundsPerReload : bulletsPerClip;
        ammo = Math.Max(0, stats.Reserve);
        reloadTime = stats.ReloadTime;
        damage = stats.Damage;
        range = stats.Range;
        fireRate = stats.ShotInterval;
        automatic = stats.Automatic;
        pellets = Math.Max(1, stats.Pellets);
        pelletSpread = stats.PelletSpread;
        hipSpread = stats.HipSpread;
        spreadPerShot = stats.SpreadPerShot;
        maxSpread = stats.MaxSpread;
        recoil = stats.Recoil;
        shotSound = stats.ShotSound;
        zoomFieldOfView = stats.ZoomFieldOfView;
        hasScope = stats.HasScope;
    }

    /// <summary>
    /// Applies the game's upgrades for a gun number to this weapon. The kit knows no upgrades: the
    /// rule is the host's (a stand-alone kit leaves the weapon as it is).
    /// </summary>
    public void ChangeMagzineSize(int gunNumber)
    {
        // The rule needs only the host: a gun put away keeps its parts unmade until it comes to hand.
        Host()?.ChangeMagzineSize(this, gunNumber);
    }

    protected override void OnWake()
    {
        EnsureReady();
        _host?.OnWeaponWake(this);
    }

    protected override void OnDeactivated()
    {
        // Put away mid-reload: the rounds stay where they were, as on a real gun swap.
        IsReloading = false;
        _reloadTimer = 0f;
        _aimWanted = false;
        AimAmount = 0f;
        _kick = 0f;
        SetModelHidden(false);
        if (_flashLight is not null)
            _flashLight.Intensity = 0f;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _tracers)
            if (!t.SceneObject.IsDestroyRequested)
                t.SceneObject.Destroy();
    }

    /// <summary>
    /// Builds now what this gun makes the first time it comes to hand (its sound, flash, light and
    /// tracers), for a gun kept switched off that the player may take up in the middle of a fight.
    /// The parts stay idle as they would be on the gun in hand between shots.
    /// </summary>
    public void MakeReady()
    {
        EnsureReady();
        _flash?.ReserveStorage();
    }

    private IKitHost? Host()
    {
        if (!_hostFound)
        {
            _hostFound = true;
            _host = KitHostLookup.Find(this);
        }
        return _host;
    }

    private void EnsureReady()
    {
        if (_ready)
            return;
        _ready = true;
        Host();
        _player = GetComponentInParent<KitPlayer>();
        _set = GetComponentInParent<KitWeaponSet>();
        _aim = _player?.CameraObject ?? SceneObject;
        _effects = KitImpactEffects.Find(this);
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
        if (model is not null)
            model.GetComponentsInChildren(_modelRenderers, includeInactive: true);
        if (muzzle is not null)
        {
            _flash = muzzle.GetComponentInChildren<ParticleSystem>(includeInactive: true)
                ?? ParticlePresets.MuzzleFlash(SceneObject.Scene, Vector3.Zero, muzzle);
            _flashLight = muzzle.GetComponent<Light>()
                ?? muzzle.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.75f, 0.4f), Range = 7f, Intensity = 0f });
        }
        if (tracers)
        {
            var count = Math.Clamp(pellets, 1, 12) + 2;
            _tracers = new Tracer[count];
            for (var i = 0; i < count; i++)
                _tracers[i] = Tracer.Create(SceneObject.Scene, tracerColor);
        }
    }

    // ---- trigger ----------------------------------------------------------------------------------

    /// <summary>
    /// One pull of the trigger, as the fire control would make it: a shot leaves if the gun is in
    /// hand, not being switched or reloaded, the fire rate allows it and a round is chambered. An
    /// empty magazine starts a reload (or clicks dry with nothing in reserve). Returns whether a
    /// shot left.
    /// </summary>
    public bool Fire()
    {
        if (!IsLive)
            return false;
        EnsureReady();
        if (_player is { IsDead: true } || _set is { IsSwitching: true })
            return false;
        var now = Clock.Time;
        if (now + 1e-6 < _nextShotTime)
            return false;
        if (IsReloading)
        {
            // A pump gun can cut its shell-by-shell reload short to fire what it has.
            if (bulletsLeft > 0 && IsShellReload)
                CancelReload();
            else
                return false;
        }
        if (bulletsLeft <= 0)
        {
            if (!(autoReload && Reload()))
                DryClick(now);
            return false;
        }

        bulletsLeft--;
        ShotsFired++;
        var interval = MathF.Max(Sane(fireRate, 0.1f), 0.01f);
        // Keep the rhythm across frames: a shot due mid-frame does not push the next one back.
        _nextShotTime = now - _nextShotTime < Clock.DeltaTime + 1e-6 ? _nextShotTime + interval : now + interval;
        LastShotTime = now;
        Shoot();
        return true;
    }

    /// <summary>The player's fire control this frame: automatic guns fire while held, others per press.</summary>
    internal void HandleTrigger(bool pressed, bool held)
    {
        if (automatic ? held || pressed : pressed)
            Fire();
    }

    /// <summary>Raises the gun to the eye (or lowers it).</summary>
    public void SetAiming(bool aim) => _aimWanted = aim;

    // ---- reload -----------------------------------------------------------------------------------

    private bool IsShellReload => bulletsToReload > 0 && bulletsToReload < bulletsPerClip;

    /// <summary>
    /// Starts a reload when it makes sense: not already reloading, room in the magazine, not being
    /// switched, at least one round in reserve. Returns whether one started.
    /// </summary>
    public bool Reload()
    {
        if (!IsLive || IsReloading)
            return false;
        EnsureReady();
        if (bulletsLeft >= bulletsPerClip || _set is { IsSwitching: true } || ammo < 1)
            return false;
        if (_player is { IsDead: true })
            return false;
        IsReloading = true;
        _reloadTimer = 0f;
        KitAudio.PlayOneShot(_audio, KitSounds.Reload);
        _host?.OnReloadStart(this);
        return true;
    }

    /// <summary>Stops a reload under way; rounds already loaded stay loaded.</summary>
    public void CancelReload()
    {
        IsReloading = false;
        _reloadTimer = 0f;
    }

    private void FinishReloadStep()
    {
        var needed = Math.Max(0, bulletsPerClip - bulletsLeft);
        var step = bulletsToReload > 0 ? Math.Min(needed, bulletsToReload) : needed;
        var moved = Math.Min(step, Math.Max(0, ammo));
        bulletsLeft += moved;
        ammo -= moved;
        if (bulletsLeft < bulletsPerClip && ammo > 0 && moved > 0 && moved < needed)
        {
            // Next shell.
            _reloadTimer = 0f;
            KitAudio.PlayOneShot(_audio, KitSounds.Reload, 0.6f);
            return;
        }
        IsReloading = false;
        _reloadTimer = 0f;
    }

    // ---- the shot ---------------------------------------------------------------------------------

    private void Shoot()
    {
        // The eye, looked up now: the player may have woken after this gun.
        var aim = _player?.CameraObject ?? _aim ?? SceneObject;
        var origin = aim.Position;
        var forward = aim.Forward;
        var right = aim.Right;
        var up = aim.Up;
        var random = Services.Random;
        var physics = Runtime.Physics();
        var attacker = _player?.SceneObject ?? SceneObject;
        var reach = float.IsFinite(range) && range > 0f ? range : 0f;
        var muzzlePosition = muzzle?.Position ?? origin + forward * 0.5f;

        var centre = Jitter(forward, right, up, CurrentSpread, random);
        var count = Math.Clamp(pellets, 1, MaxPellets);
        var hitNpc = false;
        var killed = false;
        var head = false;
        for (var i = 0; i < count; i++)
        {
            var dir = count > 1 ? Jitter(centre, right, up, Sane(pelletSpread, 0f), random) : centre;
            Vector3 end;
            if (reach > 0f && physics.Raycast(origin, dir, reach, out var hit, bulletMask))
            {
                end = hit.Point;
                Strike(hit, dir, origin, attacker, ref hitNpc, ref killed, ref head);
            }
            else
            {
                end = origin + dir * reach;
            }
            ShowTracer(muzzlePosition, end);
        }

        if (hitNpc)
        {
            _player?.ShowHitMarker(killed, head);
            // A short tick in the ear: the hit is felt even when the target is hard to see.
            KitAudio.PlayOneShot(_audio, killed ? KitSounds.KillConfirm : KitSounds.HitConfirm, killed ? 0.7f : 0.55f);
        }
        _flash?.Emit(12);
        if (_flashLight is not null)
        {
            _flashLight.Intensity = 3f;
            _flashTimer = 0.05f;
        }
        KitAudio.PlayOneShot(_audio, shotSound);
        var kick = Sane(recoil, 1f) * (IsAiming ? 0.6f : 1f);
        _player?.AddRecoil(kick, random.Range(-0.35f, 0.35f) * kick);
        _kick = 1f;
        var cone = MathF.Max(Sane(maxSpread, 4f) - Sane(hipSpread, 1f), 0f);
        _sustained = MathF.Min(_sustained + MathF.Max(Sane(spreadPerShot, 0f), 0f), cone);
    }

    private void Strike(in RaycastHit hit, Vector3 dir, Vector3 origin, SceneObject attacker, ref bool hitNpc, ref bool killed, ref bool head)
    {
        var target = hit.Collider.SceneObject;
        var shot = KitDamage.Bullet(damage, hit.Point, dir, origin, attacker, this);
        var location = target.GetComponent<KitHitLocation>();
        var npc = location is not null ? location.Health : target.GetComponentInParent<KitNpcHealth>();
        var wasAlive = npc is { IsDead: false };
        if (location is not null)
            location.ApplyDamage(shot);
        else
            npc?.ApplyDamage(shot);
        if (wasAlive)
        {
            hitNpc = true;
            killed |= npc!.IsDead;
            head |= location is { part: KitBodyPart.Head };
        }
        _effects?.HandleImpact(hit, attacker, fromPlayer: true, this);
    }

    private static Vector3 Jitter(Vector3 dir, Vector3 right, Vector3 up, float degrees, Engine.Services.RandomService random)
    {
        if (!(degrees > 0f))
            return dir;
        var c = random.InsideUnitCircle() * MathF.Tan(MathF.Min(degrees, 60f) * MathUtil.Deg2Rad);
        return Vector3.Normalize(dir + right * c.X + up * c.Y);
    }

    private void ShowTracer(Vector3 from, Vector3 to)
    {
        if (_tracers.Length == 0)
            return;
        var t = _tracers[_nextTracer];
        _nextTracer = (_nextTracer + 1) % _tracers.Length;
        if (t.IsLive)
            t.Show(from, to);
    }

    private void DryClick(double now)
    {
        if (now < _nextDryTime)
            return;
        _nextDryTime = now + 0.3;
        DryFires++;
        KitAudio.PlayOneShot(_audio, KitSounds.DryFire);
    }

    // ---- per frame --------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;

        if (IsReloading)
        {
            _reloadTimer += dt;
            if (_reloadTimer >= Sane(reloadTime, 2f))
                FinishReloadStep();
        }

        // The cone closes once the trigger rests a moment.
        if (_sustained > 0f && Clock.Time - LastShotTime > Sane(fireRate, 0.1f) + 0.05f)
            _sustained = MathF.Max(0f, _sustained - Sane(spreadRecovery, 8f) * dt);

        var wantAim = _aimWanted && !IsReloading && _set is not { IsSwitching: true } && _player is not { IsRunning: true };
        var aimRate = dt / MathF.Max(Sane(aimTime, 0.18f), 0.01f);
        AimAmount = MathUtil.MoveTowards(AimAmount, wantAim ? 1f : 0f, aimRate);

        _kick = MathF.Max(0f, _kick - dt * 9f);
        if (_flashTimer > 0f)
        {
            _flashTimer -= dt;
            if (_flashTimer <= 0f && _flashLight is not null)
                _flashLight.Intensity = 0f;
        }

        SetModelHidden(IsScoped);
        PoseModel();
    }

    private void PoseModel()
    {
        if (model is null)
            return;
        var a = AimAmount * AimAmount * (3f - 2f * AimAmount);
        var pos = Vector3.Lerp(hipPosition, aimPosition, a);
        pos.Z += _kick * 0.05f;
        var pitch = _kick * Sane(recoil, 1f) * 1.5f;
        var roll = 0f;
        if (IsReloading)
        {
            // Dip and cant the gun while the hands are busy with the magazine.
            var s = MathF.Sin(MathF.PI * ReloadProgress);
            pos.Y -= 0.07f * s;
            pitch -= 25f * s;
            roll = 20f * s;
        }
        model.LocalPosition = pos;
        model.LocalRotation = MathUtil.Euler(pitch, 0f, roll);
    }

    private void SetModelHidden(bool hidden)
    {
        if (hidden == _modelHidden)
            return;
        _modelHidden = hidden;
        foreach (var r in _modelRenderers)
            r.Visible = !hidden;
    }

    /// <summary>The field of view the camera should have with this gun in hand.</summary>
    public float ViewFieldOfView(float baseFieldOfView)
    {
        var zoom = Sane(zoomFieldOfView, baseFieldOfView);
        if (IsScoped)
            return zoom;
        // A scope zooms all at once when the eye is at it; before that the view barely narrows.
        var target = hasScope ? baseFieldOfView * 0.85f : zoom;
        return MathUtil.Lerp(baseFieldOfView, target, AimAmount);
    }

    private static float Sane(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
