namespace Ironyard.Engine.Effects;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, every direction.</summary>
    Point,

    /// <summary>From a disc of the emitter's radius, within the cone angle around its direction.</summary>
    Cone,

    /// <summary>Inside a ball of the emitter's radius, moving outward.</summary>
    Sphere,

    /// <summary>Anywhere in a box, all moving along the emitter's direction (rain over the player).</summary>
    Box,
}
