/*
 * Turns a preset value into a full set of particle settings. Apply is the core: it resets the
 * settings that only some presets need, then one switch case writes the rest, so a system can go
 * from one preset to another. Create and Rain each make an object, run Apply on a system that is
 * still unattached and attach it last; the other helpers only call Create with a fixed preset. The
 * class holds no state. Callers that want to tune a system must do so after Apply, which would
 * overwrite their changes.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Effects;

/// <summary>
/// The game's stock effects. <see cref="Apply"/> sets up an existing system (handy inside templates);
/// the named helpers make an object with one. Impact effects (sparks, blood, dust) do not play on
/// wake: keep one per level and call <see cref="ParticleSystem.EmitAt"/> for each hit.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// The object is named after the preset, and position is taken in the parent's space when there
    /// is a parent. ParticlePreset.Rain is accepted too, but the system then has no follow target;
    /// use Rain for a box that moves with the camera.
    /// </summary>
    public static ParticleSystem Create(Scene scene, ParticlePreset preset, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.CreateObject(preset.ToString(), parent);
        o.LocalPosition = position;
        var ps = new ParticleSystem();
        // Settings first, then attach: play-on-wake must see the finished setup.
        Apply(ps, preset);
        return o.AddComponent(ps);
    }

    /// <summary>
    /// Passing the barrel as parent makes position an offset from it. The preset turns play-on-wake
    /// off, so nothing shows until the caller triggers the system.
    /// </summary>
    public static ParticleSystem MuzzleFlash(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.MuzzleFlash, position, parent);
    public static ParticleSystem ImpactSparks(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.ImpactSparks, position, parent);
    public static ParticleSystem Blood(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Blood, position, parent);
    public static ParticleSystem Dust(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Dust, position, parent);
    public static ParticleSystem Smoke(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Smoke, position, parent);
    /// <summary>
    /// Unlike the flash and impact helpers, this one goes off by itself, because its preset plays
    /// on wake.
    /// </summary>
    public static ParticleSystem Explosion(Scene scene, Vector3 position, SceneObject? parent = null) => Create(scene, ParticlePreset.Explosion, position, parent);

    /// <summary>Rain in a wide box above <paramref name="follow"/> (the camera), moving with it.</summary>
    public static ParticleSystem Rain(Scene scene, SceneObject? follow)
    {
        var o = scene.CreateObject("Rain");
        var ps = new ParticleSystem();
        Apply(ps, ParticlePreset.Rain);
        // Has to come after Apply, which clears FollowTarget.
        ps.FollowTarget = follow;
        // Rain plays and prewarms on wake, so the object must be in place before the system is
        // attached. FollowOffset was just set by Apply: a target at (5, 2, 0) puts the box at (5,
        // 14, 0). With no target the object stays where CreateObject left it.
        if (follow is not null)
            o.Position = follow.Position + ps.FollowOffset;
        return o.AddComponent(ps);
    }

    /// <summary>Overwrites a system's settings with a preset's.</summary>
    public static void Apply(ParticleSystem ps, ParticlePreset preset)
    {
        // These settings are written by only some of the cases below, so they are reset here;
        // otherwise a system changed from Rain to Dust would keep its prewarm, stretch and offset.
        // A new case must set everything else itself, and any further setting used by a single
        // preset needs a reset here.
        ps.FollowTarget = null;
        ps.FollowOffset = Vector3.Zero;
        ps.Prewarm = false;
        ps.DestroyWhenDone = false;
        ps.VelocityStretch = 0f;
        ps.Direction = -Vector3.UnitZ;
        ps.Bursts = Array.Empty<ParticleBurst>();
        // There is no default case: a value outside the enum gets the resets above and keeps its
        // other settings.
        switch (preset)
        {
            case ParticlePreset.MuzzleFlash:
                // A hot, short puff that rides on the barrel.
                ps.PlayOnWake = false;
                ps.Looping = false;
                ps.Duration = 0.05f;
                ps.EmissionRate = 0f;
                // With EmissionRate at 0 the burst is the only source of particles. The cap of 64
                // has room for five overlapping bursts of 12.
                ps.Bursts = new[] { new ParticleBurst(0f, 12) };
                ps.StartLifetime = new FloatRange(0.04f, 0.08f);
                ps.StartSpeed = new FloatRange(2f, 6f);
                ps.StartSize = new FloatRange(0.05f, 0.12f);
                ps.StartColor = new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.15f));
                ps.ColorOverLife = ColorGradient.FadeOut(Color.White);
                ps.SizeOverLife = new LifeCurve(1f, 0.4f);
                ps.GravityModifier = 0f;
                ps.Drag = 0f;
                ps.Shape = ParticleShape.Cone;
                ps.ConeAngle = 15f;
                ps.Radius = 0.01f;
                // Local space makes live particles move with the object; in world space they would
                // be left behind as the barrel swings.
                ps.SimulationSpace = ParticleSpace.Local;
                ps.Blend = ParticleBlend.Additive;
                ps.MaxParticles = 64;
                break;

            case ParticlePreset.ImpactSparks:
                ps.PlayOnWake = false;
                ps.Looping = false;
                ps.Duration = 0.1f;
                ps.EmissionRate = 0f;
                ps.Bursts = new[] { new ParticleBurst(0f, 16) };
                ps.StartLifetime = new FloatRange(0.2f, 0.5f);
                ps.StartSpeed = new FloatRange(3f, 8f);
                ps.StartSize = new FloatRange(0.02f, 0.05f);
                ps.StartColor = new ColorRange(new Color(1f, 1f, 0.8f), new Color(1f, 0.7f, 0.2f));
                // Holds a colour path rather than a plain fade: white at birth, orange at 0.6 of
                // life, then redder and transparent. At 0.8, halfway between the last two keys,
                // green is 0.45 and blue 0.1.
                ps.ColorOverLife = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 0.6f, 0.2f)), (1f, new Color(1f, 0.3f, 0f, 0f)));
                ps.SizeOverLife = new LifeCurve(1f, 0.5f);
                ps.GravityModifier = 1f;
                ps.Drag = 1f;
                ps.Shape = ParticleShape.Cone;
                ps.ConeAngle = 45f;
                ps.Radius = 0.02f;
                // World space leaves sparks from earlier hits where they are when the shared
                // system moves to a new one. The cap of 256 holds sixteen bursts of 16.
                ps.SimulationSpace = ParticleSpace.World;
                ps.Blend = ParticleBlend.Additive;
                ps.VelocityStretch = 0.02f;
                ps.MaxParticles = 256;
                break;

            case ParticlePreset.Blood:
                ps.PlayOnWake = false;
                ps.Looping = false;
                ps.Duration = 0.1f;
                ps.EmissionRate = 0f;
                ps.Bursts = new[] { new ParticleBurst(0f, 20) };
                ps.StartLifetime = new FloatRange(0.3f, 0.7f);
                ps.StartSpeed = new FloatRange(1.5f, 4f);
                ps.StartSize = new FloatRange(0.04f, 0.1f);
                ps.StartColor = new ColorRange(new Color(0.55f, 0.02f, 0.02f), new Color(0.3f, 0f, 0f));
                ps.ColorOverLife = ColorGradient.FadeOut(Color.White);
                ps.SizeOverLife = new LifeCurve(1f, 0.7f);
                ps.GravityModifier = 1f;
                ps.Drag = 0.5f;
                ps.Shape = ParticleShape.Cone;
                ps.ConeAngle = 35f;
                ps.Radius = 0.03f;
                ps.SimulationSpace = ParticleSpace.World;
                // Alpha rather than additive, since adding such dark reds to the background would
                // brighten it instead of covering it.
                ps.Blend = ParticleBlend.Alpha;
                ps.MaxParticles = 256;
                break;

            case ParticlePreset.Dust:
                // The puff off concrete and dirt when a bullet lands.
                ps.PlayOnWake = false;
                ps.Looping = false;
                ps.Duration = 0.1f;
                ps.EmissionRate = 0f;
                ps.Bursts = new[] { new ParticleBurst(0f, 10) };
                ps.StartLifetime = new FloatRange(0.6f, 1.2f);
                ps.StartSpeed = new FloatRange(0.3f, 1.2f);
                ps.StartSize = new FloatRange(0.1f, 0.25f);
                ps.StartColor = new ColorRange(new Color(0.72f, 0.66f, 0.55f, 0.6f), new Color(0.6f, 0.55f, 0.47f, 0.6f));
                ps.ColorOverLife = ColorGradient.FadeOut(Color.White);
                // The puff spreads as it fades: a particle born at 0.25 ends at 0.625.
                ps.SizeOverLife = new LifeCurve(1f, 2.5f);
                ps.GravityModifier = 0.05f;
                ps.Drag = 2f;
                ps.Shape = ParticleShape.Cone;
                ps.ConeAngle = 60f;
                ps.Radius = 0.05f;
                ps.SimulationSpace = ParticleSpace.World;
                ps.Blend = ParticleBlend.Alpha;
                ps.MaxParticles = 256;
                break;

            case ParticlePreset.Smoke:
                // A steady column from a burning wreck or a chimney.
                ps.PlayOnWake = true;
                ps.Looping = true;
                ps.Duration = 5f;
                ps.Prewarm = true;
                // Smoke relies on a steady rate and has no bursts. At 12 a second and at most 4
                // seconds of life, about 48 particles are alive at once, well under the cap of
                // 128.
                ps.EmissionRate = 12f;
                ps.StartLifetime = new FloatRange(2f, 4f);
                ps.StartSpeed = new FloatRange(0.5f, 1.2f);
                ps.StartSize = new FloatRange(0.3f, 0.6f);
                ps.StartColor = new ColorRange(new Color(0.35f, 0.35f, 0.35f, 0.5f), new Color(0.55f, 0.55f, 0.55f, 0.5f));
                // Alpha climbs from 0 to 1 over the first tenth of life, holds until half, then
                // falls to 0 at death; at 0.75 it is 0.5. Particles therefore neither pop in nor
                // vanish abruptly.
                ps.ColorOverLife = ColorGradient.FadeInOut(Color.White, 0.1f, 0.5f);
                ps.SizeOverLife = new LifeCurve(1f, 3f);
                // Negative, so gravity pushes the smoke gently upwards, in line with the upward
                // Direction below.
                ps.GravityModifier = -0.05f;
                ps.Drag = 0.5f;
                ps.Shape = ParticleShape.Cone;
                ps.ConeAngle = 15f;
                ps.Radius = 0.3f;
                ps.Direction = Vector3.UnitY;
                ps.SimulationSpace = ParticleSpace.World;
                ps.Blend = ParticleBlend.Alpha;
                ps.MaxParticles = 128;
                break;

            case ParticlePreset.Rain:
                // A wide box high above the camera, dropping streaks straight down.
                ps.PlayOnWake = true;
                ps.Looping = true;
                ps.Duration = 1f;
                ps.Prewarm = true;
                ps.EmissionRate = 800f;
                // Lifetime sets how far drops fall, as gravity and drag are 0: 14 to 16 units a
                // second for 1.1 seconds is 15.4 to 17.6 units. From 12 above the target they end
                // roughly 3 to 6 below it. Raising FollowOffset calls for a longer life or a
                // higher speed.
                ps.StartLifetime = new FloatRange(1.1f, 1.1f);
                ps.StartSpeed = new FloatRange(14f, 16f);
                ps.StartSize = new FloatRange(0.015f, 0.025f);
                ps.StartColor = ColorRange.Constant(new Color(0.7f, 0.75f, 0.85f, 0.45f));
                // Set to null explicitly, because the resets above do not cover it and a gradient
                // from an earlier preset would remain.
                ps.ColorOverLife = null;
                ps.SizeOverLife = LifeCurve.Constant;
                ps.GravityModifier = 0f;
                ps.Drag = 0f;
                ps.Shape = ParticleShape.Box;
                ps.BoxSize = new Vector3(40f, 0.5f, 40f);
                ps.Direction = -Vector3.UnitY;
                ps.FollowOffset = new Vector3(0f, 12f, 0f);
                ps.SimulationSpace = ParticleSpace.World;
                ps.Blend = ParticleBlend.Alpha;
                ps.VelocityStretch = 0.04f;
                // 800 drops a second living 1.1 seconds makes about 880 alive. Raise this cap
                // along with the rate or lifetime.
                ps.MaxParticles = 1200;
                break;

            case ParticlePreset.Explosion:
                // A fireball that cools to smoke: one burst, the gradient does the rest.
                ps.PlayOnWake = true;
                ps.Looping = false;
                ps.Duration = 0.5f;
                ps.EmissionRate = 0f;
                // The second, smaller burst comes 0.15 seconds in, so it must stay inside the
                // Duration of 0.5. Its longest-lived particles are gone about 1.65 seconds after
                // the start.
                ps.Bursts = new[] { new ParticleBurst(0f, 80), new ParticleBurst(0.15f, 30) };
                ps.StartLifetime = new FloatRange(0.5f, 1.5f);
                ps.StartSpeed = new FloatRange(3f, 10f);
                ps.StartSize = new FloatRange(0.3f, 0.9f);
                // White start colour leaves the gradient below to supply the whole colour.
                ps.StartColor = ColorRange.Constant(Color.White);
                ps.ColorOverLife = new ColorGradient(
                    (0f, new Color(1f, 0.95f, 0.7f)),
                    (0.2f, new Color(1f, 0.5f, 0.1f)),
                    (0.5f, new Color(0.3f, 0.28f, 0.26f, 0.8f)),
                    (1f, new Color(0.2f, 0.2f, 0.2f, 0f)));
                ps.SizeOverLife = new LifeCurve(1f, 2.5f);
                ps.GravityModifier = -0.1f;
                ps.Drag = 2.5f;
                ps.Shape = ParticleShape.Sphere;
                ps.Radius = 0.5f;
                ps.SimulationSpace = ParticleSpace.World;
                // Alpha blending lets the later grey keys cover the background as smoke; additive
                // blending could only brighten it.
                ps.Blend = ParticleBlend.Alpha;
                ps.MaxParticles = 256;
                break;
        }
    }
}
