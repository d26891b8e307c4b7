namespace Ironyard.Engine.Effects;

/// <summary>Whether live particles move with their emitter or stay where they were let go.</summary>
public enum ParticleSpace
{
    /// <summary>Left behind in the world (smoke trails, rain, sparks).</summary>
    World,

    /// <summary>Carried with the emitter (a muzzle flash on a moving gun).</summary>
    Local,
}
