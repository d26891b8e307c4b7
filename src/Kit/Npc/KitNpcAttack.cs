using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Effects;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Npc;

/// <summary>
/// An NPC's gun: aimed shots from the muzzle at the player's chest, each off by an angle that
/// grows with <see cref="inaccuracy"/>. A shot that reaches the player hurts it; anything else it
/// strikes gets the usual impact. The brain decides when to shoot.
/// </summary>
public sealed class KitNpcAttack : Behaviour
{
    /// <summary>How far the shots reach (and how close the NPC comes before it shoots).</summary>
    public float range = 30f;

    /// <summary>0 is a marksman; every 1 widens the cone of error by <see cref="errorDegreesPerInaccuracy"/>.</summary>
    public float inaccuracy = 0.4f;

    /// <summary>Damage per shot that lands.</summary>
    public float damage = 5f;

    /// <summary>Cone half-angle, degrees, per unit of inaccuracy.</summary>
    public float errorDegreesPerInaccuracy = 8f;

    /// <summary>Where the shots leave (the gun's barrel); the NPC's chest height when not set.</summary>
    public SceneObject? muzzle;

    public int bulletMask = KitLayers.NpcBulletMask;
    public string shotSound = KitSounds.ShotRifle;
    public bool tracers = true;
    public Color tracerColor = new(1f, 0.7f, 0.35f);

    private readonly Tracer?[] _tracers = new Tracer?[3];
    private KitImpactEffects? _effects;
    private AudioSource? _audio;
    private ParticleSystem? _flash;
    private int _nextTracer;

    public int ShotsFired { get; private set; }

    /// <summary>Shots that struck the player.</summary>
    public int Hits { get; private set; }

    protected override void OnWake()
    {
        _effects = _effectsFound is { IsLive: true } found ? found : KitImpactEffects.Find(this);
        _audio = GunAudio();
        _flash = MuzzleFlash();
    }

    protected override void OnStart()
    {
        // The tracers come with the NPC, so its first burst builds nothing in the middle of a fight.
        if (tracers)
            MakeTracers();
    }

    /// <summary>
    /// Builds now what the gun would build when it wakes and starts (its sound, muzzle flash with its
    /// particle storage, tracers), for an NPC kept switched off until it is needed: a whole wave of
    /// them then arrives without making anything.
    /// </summary>
    public void MakeReady()
    {
        GunAudio();
        MuzzleFlash()?.ReserveStorage();
        if (tracers)
            MakeTracers();
    }

    /// <summary>
    /// Looks up the level's impact effects now, for an NPC that wakes later in the middle of a fight:
    /// a search of the whole scene per soldier is then no part of a wave's arrival. The one found is
    /// used only if it is still there when the NPC wakes.
    /// </summary>
    public void FindEffectsAhead() => _effectsFound = FindFirst<KitImpactEffects>();

    private KitImpactEffects? _effectsFound;

    private AudioSource GunAudio()
    {
        var at = muzzle ?? SceneObject;
        return at.GetComponent<AudioSource>() ?? at.AddComponent(new AudioSource { PlayOnWake = false, Spatial = true, MaxDistance = 120f });
    }

    private ParticleSystem? MuzzleFlash() =>
        muzzle is null ? null : muzzle.GetComponentInChildren<ParticleSystem>(includeInactive: true) ?? ParticlePresets.MuzzleFlash(SceneObject.Scene, Vector3.Zero, muzzle);

    private void MakeTracers()
    {
        for (var i = 0; i < _tracers.Length; i++)
            _tracers[i] ??= Tracer.Create(SceneObject.Scene, tracerColor);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _tracers)
            if (t is not null && !t.SceneObject.IsDestroyRequested)
                t.SceneObject.Destroy();
    }

    /// <summary>The point the shots leave from.</summary>
    public Vector3 MuzzlePosition => muzzle?.Position ?? Position + Vector3.UnitY * 1.4f;

    /// <summary>
    /// Fires one shot at the player. Returns whether it struck the player (a hit calls
    /// <see cref="KitPlayer.ApplyDamage"/> with this NPC's position).
    /// </summary>
    public bool Shoot(KitPlayer target)
    {
        if (!IsLive || target is null)
            return false;
        var origin = MuzzlePosition;
        var to = target.ChestPosition - origin;
        var distance = to.Length();
        var dir = distance > 1e-4f ? to / distance : SceneObject.Forward;

        var error = (float.IsFinite(inaccuracy) ? MathF.Max(inaccuracy, 0f) : 1f) * errorDegreesPerInaccuracy;
        if (error > 0f)
        {
            var side = Vector3.Cross(dir, Vector3.UnitY);
            side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
            var up = Vector3.Cross(side, dir);
            var c = Services.Random.InsideUnitCircle() * MathF.Tan(MathF.Min(error, 60f) * MathUtil.Deg2Rad);
            dir = Vector3.Normalize(dir + side * c.X + up * c.Y);
        }

        var reach = float.IsFinite(range) && range > 0f ? range : 0f;
        var struck = false;
        Vector3 end;
        if (reach > 0f && Runtime.Physics().Raycast(origin, dir, reach, out var hit, bulletMask))
        {
            end = hit.Point;
            var player = hit.Collider.SceneObject.GetComponentInParent<KitPlayer>();
            if (player is not null)
            {
                player.ApplyDamage(float.IsFinite(damage) ? damage : 0f, Position);
                struck = true;
                Hits++;
            }
            else
            {
                _effects?.HandleImpact(hit, SceneObject, fromPlayer: false, weapon: null);
            }
        }
        else
        {
            end = origin + dir * reach;
        }

        ShotsFired++;
        _flash?.Emit(10);
        KitAudio.PlayOneShot(_audio, shotSound);
        ShowTracer(origin, end);
        return struck;
    }

    private void ShowTracer(Vector3 from, Vector3 to)
    {
        if (!tracers)
            return;
        var t = _tracers[_nextTracer] ??= Tracer.Create(SceneObject.Scene, tracerColor);
        _nextTracer = (_nextTracer + 1) % _tracers.Length;
        if (t.IsLive)
            t.Show(from, to);
    }
}
