using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>Sky, fog and ambient light of a place, in the terms of the engine's render environment.</summary>
public sealed record EnvironmentAtmosphere(
    Color SkyTop,
    Color SkyHorizon,
    Color SkyGround,
    FogMode Fog,
    Color FogColor,
    float FogDensity,
    float FogStart,
    float FogEnd,
    Color AmbientColor,
    float AmbientIntensity)
{
    /// <summary>Writes these values into a render environment.</summary>
    public void ApplyTo(RenderEnvironment environment)
    {
        environment.SkyTop = SkyTop;
        environment.SkyHorizon = SkyHorizon;
        environment.SkyGround = SkyGround;
        environment.Fog = Fog;
        environment.FogColor = FogColor;
        environment.FogDensity = FogDensity;
        environment.FogStart = FogStart;
        environment.FogEnd = FogEnd;
        environment.AmbientColor = AmbientColor;
        environment.AmbientIntensity = AmbientIntensity;
    }
}
