using EngineColor = Ironyard.Engine.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.Rendering;

/// <summary>Colours between the engine (floats, 0..1, glow may go past 1) and raylib (bytes).</summary>
public static class RaylibColors
{
    /// <summary>Clamped to 0..255 per channel; NaN reads as 0 so a broken value shows as black, not noise.</summary>
    public static RaylibColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The same colour with its alpha multiplied (fades).</summary>
    public static RaylibColor ToRaylib(EngineColor c, float alphaScale) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>RGB as a shader vec3 (unclamped: emission may be brighter than white).</summary>
    public static Vector3 ToVector3(EngineColor c) => new(Finite(c.R), Finite(c.G), Finite(c.B));

    /// <summary>RGBA as a shader vec4, alpha clamped to 0..1.</summary>
    public static Vector4 ToVector4(EngineColor c) => new(Finite(c.R), Finite(c.G), Finite(c.B), Math.Clamp(Finite(c.A), 0f, 1f));

    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
