using Ironyard.Engine;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Effects;

/// <summary>
/// Every bullet impact of the level goes through here: a puff of particles and a sound chosen by
/// what was struck, then the game hears about it. One per level, with one shared particle system
/// per surface, so a hail of bullets costs no objects.
/// </summary>
public sealed class KitImpactEffects : Behaviour
{
    public int particlesPerImpact = 10;
    public float impactVolume = 0.8f;

    private readonly ParticleSystem?[] _particles = new ParticleSystem?[5];
    private readonly KitImpactMarks _marks = new();
    private IKitHost? _host;
    private KitWeapon? _firstWeapon;

    /// <summary>Impacts handled so far.</summary>
    public int ImpactCount { get; private set; }

    /// <summary>The last impact handled (for the HUD's debug view and tests).</summary>
    public KitImpact LastImpact { get; private set; }

    /// <summary>The fading bullet marks on walls and floors.</summary>
    public KitImpactMarks Marks => _marks;

    /// <summary>The weapon whose damage every impact reports (the first found at start).</summary>
    public KitWeapon? ReportedWeapon => _firstWeapon;

    /// <summary>The level's impact effects; made on the spot when the level has none.</summary>
    public static KitImpactEffects Find(Behaviour asker)
    {
        var found = asker.FindFirst<KitImpactEffects>();
        if (found is not null)
            return found;
        var o = asker.Runtime.ActiveScene.CreateObject("ImpactEffects");
        return o.AddComponent<KitImpactEffects>();
    }

    protected override void OnWake()
    {
        _host = KitHostLookup.Find(this);
        EnsureParticles();
        _marks.Prepare(SceneObject);
    }

    protected override void OnUpdate() => _marks.Update(Clock.DeltaTime);

    protected override void OnStart()
    {
        // Reported impacts carry this weapon's damage whichever gun fired: the game's damage of
        // enemy sources reads it, and a player's upgrades apply to the weapon in hand at start.
        _firstWeapon = Runtime.FindFirst<KitWeapon>(includeInactive: true);
    }

    /// <summary>What a struck object is made of.</summary>
    public static KitSurface SurfaceOf(SceneObject target)
    {
        if (target.GetComponent<KitHitLocation>() is not null)
            return KitSurface.Flesh;
        var info = target.GetComponentInParent<KitSurfaceInfo>();
        if (info is not null)
            return info.surface;
        if (target.Tag == "enemy")
            return KitSurface.Metal;
        return target.GetComponentInParent<KitNpcHealth>() is not null ? KitSurface.Flesh : KitSurface.Concrete;
    }

    /// <summary>Handles one ray hit: effects, sound, then the game's hook.</summary>
    public void HandleImpact(in RaycastHit hit, SceneObject? attacker, bool fromPlayer, KitWeapon? weapon)
    {
        if (hit.Collider is null)
            return;
        var target = hit.Collider.SceneObject;
        var surface = SurfaceOf(target);
        Play(surface, hit.Point, hit.Normal);
        // Marks stay on the level's own solid things, not on soldiers or on crates that go away.
        if (surface != KitSurface.Flesh && target.Layer == KitLayers.Default && target.GetComponentInParent<Pickups.KitHealthPickup>() is null)
            _marks.Add(SceneObject, hit.Point, hit.Normal, surface == KitSurface.Metal ? 0.06f : 0.085f);

        var damage = _firstWeapon is not null ? _firstWeapon.damage : weapon?.damage ?? 0f;
        var impact = new KitImpact(target, hit.Collider, hit.Point, hit.Normal, surface, attacker, fromPlayer, damage, weapon);
        LastImpact = impact;
        ImpactCount++;
        _host?.OnImpact(impact);
    }

    /// <summary>Particles and sound of a surface at a point, facing along the normal.</summary>
    public void Play(KitSurface surface, Vector3 point, Vector3 normal)
    {
        EnsureParticles();
        var ps = _particles[(int)surface];
        if (ps is not null && ps.IsLive)
            ps.EmitAt(point + normal * 0.02f, normal, particlesPerImpact);
        KitAudio.PlayAt(Runtime, SoundOf(surface), point, impactVolume);
    }

    public static string SoundOf(KitSurface surface) => surface switch
    {
        KitSurface.Metal => KitSounds.ImpactMetal,
        KitSurface.Flesh => KitSounds.ImpactFlesh,
        KitSurface.Wood => KitSounds.ImpactWood,
        KitSurface.Sand => KitSounds.ImpactSand,
        _ => KitSounds.ImpactConcrete,
    };

    private void EnsureParticles()
    {
        if (_particles[0] is not null)
            return;
        var scene = SceneObject.Scene;
        _particles[(int)KitSurface.Concrete] = Make(scene, ParticlePreset.Dust, new Color(0.62f, 0.62f, 0.6f, 0.7f), new Color(0.5f, 0.5f, 0.48f, 0.7f));
        _particles[(int)KitSurface.Metal] = Make(scene, ParticlePreset.ImpactSparks, null, null);
        // A hit soldier throws a brief spray of pale sparks: the hit reads at a distance without gore.
        _particles[(int)KitSurface.Flesh] = Make(scene, ParticlePreset.ImpactSparks, new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.7f, 0.35f, 1f));
        _particles[(int)KitSurface.Wood] = Make(scene, ParticlePreset.Dust, new Color(0.55f, 0.4f, 0.22f, 0.75f), new Color(0.42f, 0.3f, 0.16f, 0.75f));
        _particles[(int)KitSurface.Sand] = Make(scene, ParticlePreset.Dust, new Color(0.85f, 0.75f, 0.52f, 0.7f), new Color(0.75f, 0.64f, 0.42f, 0.7f));
    }

    private ParticleSystem Make(Scene scene, ParticlePreset preset, Color? a, Color? b)
    {
        var ps = ParticlePresets.Create(scene, preset, Vector3.Zero, SceneObject);
        ps.SceneObject.Name = "Impact " + preset;
        if (a is { } ca && b is { } cb)
            ps.StartColor = new ColorRange(ca, cb);
        return ps;
    }
}
