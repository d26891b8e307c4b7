/*
 * Names the stock effects that ParticlePresets.Apply can load into a particle system.
 */
namespace Ironyard.Engine.Effects;

public enum ParticlePreset
{
    MuzzleFlash,
    ImpactSparks,
    Blood,
    Dust,
    Smoke,
    Rain,
    Explosion,
}
