/*
 * Turns a preset into settings on a particle system. Create and the named helpers make a scene
 * object, place it, configure an unattached ParticleSystem through Apply and attach it last. Apply
 * looks the recipe up in RecipeOf and lets ApplyTo copy it property by property. Each preset has
 * one static recipe shared by the systems that use it: ApplyTo clones the burst array, while the
 * gradient is handed over as the same object, which works because a ColorGradient cannot change
 * after construction. Rain has its own path because it follows a target instead of hanging under a
 * parent.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Effects;

/// <summary>
/// The game's stock effects, each a named <see cref="ParticleRecipe"/>. <see cref="Apply"/> sets up an
/// existing system (handy inside templates);
/// the named helpers make an object with one. Impact effects (sparks, blood, dust) do not play on
/// wake: keep one per level and call <see cref="ParticleSystem.EmitAt"/> for each hit.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// The position is local to the parent when one is given: (0, 0, -1) under a gun stays one unit
    /// along the gun's own -Z as it turns. Whether the effect then starts by itself depends on the
    /// recipe's PlayOnWake.
    /// </summary>
    public static ParticleSystem Create(Scene scene, ParticlePreset preset, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.CreateObject(preset.ToString(), parent);
        // Placed before the system is attached, because a world-space burst let out on activation
        // takes its birth points from the object's matrix at that moment and does not move with
        // the object afterwards.
        o.LocalPosition = position;
        // A new system holds empty arrays, so applying the preset's MaxParticles only records the
        // capacity. The arrays are made at that size on activation or first emission.
        var ps = new ParticleSystem();
        // Settings first, then attach: play-on-wake must see the finished setup.
        Apply(ps, preset);
        return o.AddComponent(ps);
    }

    /// <summary>
    /// Needs a Play or Restart per shot. Play does nothing while the 0.05 s cycle is still
    /// emitting, so rapid fire needs Restart, which keeps live particles and adds 12 more. With
    /// room for 64, five overlapping flashes fit (60) and a sixth gets only 4. Particles are
    /// simulated in local space, so pass the gun as parent to carry them along.
    /// </summary>
    public static ParticleSystem MuzzleFlash(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.MuzzleFlash, position, parent);
    /// <summary>
    /// Stays silent until told to emit. EmitAt takes its own count and world point, so neither the
    /// recipe's burst of 16 nor this object's position affects those hits; only Play uses them.
    /// </summary>
    public static ParticleSystem ImpactSparks(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.ImpactSparks, position, parent);
    public static ParticleSystem Blood(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Blood, position, parent);
    public static ParticleSystem Dust(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Dust, position, parent);
    /// <summary>
    /// Starts on activation and loops until stopped or deactivated. Prewarm first simulates max(5,
    /// 4) = 5 s in steps of 1/30 s, about 150 steps in one call, so activation costs more than an
    /// ordinary frame.
    /// </summary>
    public static ParticleSystem Smoke(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Smoke, position, parent);
    /// <summary>
    /// Plays once on activation: 80 particles at once and 30 more at 0.15 s. ApplyTo sets
    /// DestroyWhenDone to false, so the object outlives its last particle unless the caller sets
    /// that flag on the returned system.
    /// </summary>
    public static ParticleSystem Explosion(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Explosion, position, parent);

    /// <summary>Rain in a wide box above <paramref name="follow"/> (the camera), moving with it.</summary>
    public static ParticleSystem Rain(Scene scene, SceneObject? follow)
    {
        // Created without a parent, so the target's rotation does not tilt the box or the fall
        // direction; OnUpdate copies only its position.
        var o = scene.CreateObject("Rain");
        var ps = new ParticleSystem();
        Apply(ps, ParticlePreset.Rain);
        // Must come after Apply, which resets FollowTarget to null.
        ps.FollowTarget = follow;
        // OnUpdate would move the emitter only later, after the prewarm on activation has already
        // dropped world-space rain around the old position. With a target at (5, 2, 0) and the
        // offset (0, 12, 0), the box starts at (5, 14, 0). Without a target the object stays where
        // it was created.
        if (follow is not null)
            o.Position = follow.Position + ps.FollowOffset;
        // The prewarm covers max(1, 1.1) = 1.1 s. At 800 drops a second that is about 880 alive,
        // under the limit of 1200; raising the rate or lifetime needs more room, or drops are
        // skipped. A drop falls 15.4 to 17.6 units in its life, enough to pass the target 12
        // below.
        return o.AddComponent(ps);
    }

    /// <summary>Overwrites a system's settings with a preset's.</summary>
    public static void Apply(ParticleSystem ps, ParticlePreset preset) => RecipeOf(preset).ApplyTo(ps);

    /// <summary>The recipe of a preset.</summary>
    public static ParticleRecipe RecipeOf(ParticlePreset preset) => preset switch
    {
        ParticlePreset.MuzzleFlash => MuzzleFlashRecipe,
        ParticlePreset.ImpactSparks => ImpactSparksRecipe,
        ParticlePreset.Blood => BloodRecipe,
        ParticlePreset.Dust => DustRecipe,
        ParticlePreset.Smoke => SmokeRecipe,
        ParticlePreset.Rain => RainRecipe,
        ParticlePreset.Explosion => ExplosionRecipe,
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "no such particle preset"),
    };

    // ---- the recipes ---------------------------------------------------------------------------

    // A hot, short puff that rides on the barrel.
    private static readonly ParticleRecipe MuzzleFlashRecipe = new()
    {
        PlayOnWake = false,
        Looping = false,
        Duration = 0.05f,
        EmissionRate = 0f,
        Bursts = new[] { new ParticleBurst(0f, 12) },
        StartLifetime = new FloatRange(0.04f, 0.08f),
        StartSpeed = new FloatRange(2f, 6f),
        StartSize = new FloatRange(0.05f, 0.12f),
        StartColor = new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.15f)),
        ColorOverLife = ColorGradient.FadeOut(Color.White),
        SizeOverLife = new LifeCurve(1f, 0.4f),
        GravityModifier = 0f,
        Drag = 0f,
        Shape = ParticleShape.Cone,
        ConeAngle = 15f,
        Radius = 0.01f,
        SimulationSpace = ParticleSpace.Local,
        Blend = ParticleBlend.Additive,
        MaxParticles = 64,
    };

    /// <summary>
    /// The gradient multiplies the start colour, so the white first key leaves it unchanged. At 0.8
    /// of life the blend is (0.8 - 0.6) / 0.4 = 0.5, halfway from orange to the transparent last
    /// key. Capacity 256 holds 16 overlapping hits of 16 sparks; beyond that, new ones are dropped
    /// until others die.
    /// </summary>
    private static readonly ParticleRecipe ImpactSparksRecipe = new()
    {
        PlayOnWake = false,
        Looping = false,
        Duration = 0.1f,
        EmissionRate = 0f,
        Bursts = new[] { new ParticleBurst(0f, 16) },
        StartLifetime = new FloatRange(0.2f, 0.5f),
        StartSpeed = new FloatRange(3f, 8f),
        StartSize = new FloatRange(0.02f, 0.05f),
        StartColor = new ColorRange(new Color(1f, 1f, 0.8f), new Color(1f, 0.7f, 0.2f)),
        ColorOverLife = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 0.6f, 0.2f)), (1f, new Color(1f, 0.3f, 0f, 0f))),
        SizeOverLife = new LifeCurve(1f, 0.5f),
        GravityModifier = 1f,
        Drag = 1f,
        Shape = ParticleShape.Cone,
        ConeAngle = 45f,
        Radius = 0.02f,
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Additive,
        VelocityStretch = 0.02f,
        MaxParticles = 256,
    };

    /// <summary>
    /// Fading from white changes only the alpha, so each drop keeps the red picked for it at birth.
    /// Direction is left at -Z, the axis that EmitAt turns towards the direction of the hit.
    /// </summary>
    private static readonly ParticleRecipe BloodRecipe = new()
    {
        PlayOnWake = false,
        Looping = false,
        Duration = 0.1f,
        EmissionRate = 0f,
        Bursts = new[] { new ParticleBurst(0f, 20) },
        StartLifetime = new FloatRange(0.3f, 0.7f),
        StartSpeed = new FloatRange(1.5f, 4f),
        StartSize = new FloatRange(0.04f, 0.1f),
        StartColor = new ColorRange(new Color(0.55f, 0.02f, 0.02f), new Color(0.3f, 0f, 0f)),
        ColorOverLife = ColorGradient.FadeOut(Color.White),
        SizeOverLife = new LifeCurve(1f, 0.7f),
        GravityModifier = 1f,
        Drag = 0.5f,
        Shape = ParticleShape.Cone,
        ConeAngle = 35f,
        Radius = 0.03f,
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Alpha,
        MaxParticles = 256,
    };

    // The puff off concrete and dirt when a bullet lands.
    private static readonly ParticleRecipe DustRecipe = new()
    {
        PlayOnWake = false,
        Looping = false,
        Duration = 0.1f,
        EmissionRate = 0f,
        Bursts = new[] { new ParticleBurst(0f, 10) },
        StartLifetime = new FloatRange(0.6f, 1.2f),
        StartSpeed = new FloatRange(0.3f, 1.2f),
        StartSize = new FloatRange(0.1f, 0.25f),
        StartColor = new ColorRange(new Color(0.72f, 0.66f, 0.55f, 0.6f), new Color(0.6f, 0.55f, 0.47f, 0.6f)),
        ColorOverLife = ColorGradient.FadeOut(Color.White),
        SizeOverLife = new LifeCurve(1f, 2.5f),
        GravityModifier = 0.05f,
        Drag = 2f,
        Shape = ParticleShape.Cone,
        ConeAngle = 60f,
        Radius = 0.05f,
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Alpha,
        MaxParticles = 256,
    };

    // A steady column from a burning wreck or a chimney.
    private static readonly ParticleRecipe SmokeRecipe = new()
    {
        PlayOnWake = true,
        Looping = true,
        Duration = 5f,
        Prewarm = true,
        EmissionRate = 12f,
        StartLifetime = new FloatRange(2f, 4f),
        StartSpeed = new FloatRange(0.5f, 1.2f),
        StartSize = new FloatRange(0.3f, 0.6f),
        StartColor = new ColorRange(new Color(0.35f, 0.35f, 0.35f, 0.5f), new Color(0.55f, 0.55f, 0.55f, 0.5f)),
        ColorOverLife = ColorGradient.FadeInOut(Color.White, 0.1f, 0.5f),
        SizeOverLife = new LifeCurve(1f, 3f),
        GravityModifier = -0.05f,
        Drag = 0.5f,
        Shape = ParticleShape.Cone,
        ConeAngle = 15f,
        Radius = 0.3f,
        Direction = Vector3.UnitY,
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Alpha,
        MaxParticles = 128,
    };

    // A wide box high above the camera, dropping streaks straight down.
    private static readonly ParticleRecipe RainRecipe = new()
    {
        PlayOnWake = true,
        Looping = true,
        Duration = 1f,
        Prewarm = true,
        EmissionRate = 800f,
        StartLifetime = new FloatRange(1.1f, 1.1f),
        StartSpeed = new FloatRange(14f, 16f),
        StartSize = new FloatRange(0.015f, 0.025f),
        StartColor = ColorRange.Constant(new Color(0.7f, 0.75f, 0.85f, 0.45f)),
        ColorOverLife = null,
        SizeOverLife = LifeCurve.Constant,
        GravityModifier = 0f,
        Drag = 0f,
        Shape = ParticleShape.Box,
        BoxSize = new Vector3(40f, 0.5f, 40f),
        Direction = -Vector3.UnitY,
        FollowOffset = new Vector3(0f, 12f, 0f),
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Alpha,
        VelocityStretch = 0.04f,
        MaxParticles = 1200,
    };

    // A fireball that cools to smoke: one burst, the gradient does the rest.
    private static readonly ParticleRecipe ExplosionRecipe = new()
    {
        PlayOnWake = true,
        Looping = false,
        Duration = 0.5f,
        EmissionRate = 0f,
        Bursts = new[] { new ParticleBurst(0f, 80), new ParticleBurst(0.15f, 30) },
        StartLifetime = new FloatRange(0.5f, 1.5f),
        StartSpeed = new FloatRange(3f, 10f),
        StartSize = new FloatRange(0.3f, 0.9f),
        StartColor = ColorRange.Constant(Color.White),
        ColorOverLife = new ColorGradient(
                        (0f, new Color(1f, 0.95f, 0.7f)),
                        (0.2f, new Color(1f, 0.5f, 0.1f)),
                        (0.5f, new Color(0.3f, 0.28f, 0.26f, 0.8f)),
                        (1f, new Color(0.2f, 0.2f, 0.2f, 0f))),
        SizeOverLife = new LifeCurve(1f, 2.5f),
        GravityModifier = -0.1f,
        Drag = 2.5f,
        Shape = ParticleShape.Sphere,
        Radius = 0.5f,
        SimulationSpace = ParticleSpace.World,
        Blend = ParticleBlend.Alpha,
        MaxParticles = 256,
    };
}
