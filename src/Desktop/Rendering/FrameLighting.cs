using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Rendering;

/// <summary>The lighting and fog values every shader of a frame shares, worked out once from the render world.</summary>
public readonly record struct FrameLighting(
    Vector3 ViewPosition,
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    int FogMode,
    Vector3 FogColor,
    Vector3 FogParams)
{
    /// <summary>Share of the ambient light that reaches surfaces facing the ground: faces read apart even without a sun.</summary>
    public const float GroundAmbientShare = 0.55f;

    public static FrameLighting From(RenderEnvironment env, Light? sun, Vector3 viewPosition)
    {
        var ambient = RaylibColors.ToVector3(env.AmbientColor) * env.AmbientIntensity;
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (sun is not null)
        {
            var d = sun.Direction;
            sunDirection = d.LengthSquared() > 1e-8f && float.IsFinite(d.X + d.Y + d.Z) ? Vector3.Normalize(d) : -Vector3.UnitY;
            sunColor = RaylibColors.ToVector3(sun.Color) * sun.Intensity;
        }
        var fog = env.Fog switch
        {
            Engine.Rendering.FogMode.Linear => 1,
            Engine.Rendering.FogMode.Exponential => 2,
            _ => 0,
        };
        return new FrameLighting(
            viewPosition,
            sunDirection,
            sunColor,
            ambient,
            ambient * GroundAmbientShare,
            fog,
            RaylibColors.ToVector3(env.FogColor),
            new Vector3(env.FogStart, env.FogEnd, env.FogDensity));
    }
}
