namespace Ironyard.Engine.Effects;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary see-through (smoke, dust, blood, rain).</summary>
    Alpha,

    /// <summary>Adds light (fire, sparks, muzzle flashes); order never matters.</summary>
    Additive,
}
