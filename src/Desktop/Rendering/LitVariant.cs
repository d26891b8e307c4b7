using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Which build of the lighting shader a draw needs. The software renderer runs every branch of a
/// shader for every pixel (it only masks the results), so a single program that could paint any
/// pattern, any fog and specular highlights pays for all of them on every pixel. Each material
/// instead gets a build with only its own pattern, lighting and the frame's fog compiled in; the
/// arithmetic it keeps is the same, so the picture is too.
/// </summary>
/// <remarks>
/// The lamp loop is a build of its own too: the software renderer runs a loop's body at least once
/// even when no lamp reaches the draw (it masks the pixels off and carries on), which cost a lamp's
/// worth of lighting on every pixel of a daylight street. Draws no lamp reaches use a build without it.
/// </remarks>
public readonly record struct LitVariant(int Pattern, bool Unlit, bool Specular, int Fog, bool Instanced, bool PointLit = true)
{
    /// <summary>Number of distinct keys (the size of a lookup table indexed by <see cref="Key"/>).</summary>
    public const int KeyCount = 5 * 2 * 2 * 3 * 2 * 2;

    /// <summary>A small dense number for table lookups.</summary>
    public int Key => (((((Pattern * 2 + (Unlit ? 1 : 0)) * 2 + (Specular ? 1 : 0)) * 3 + Fog) * 2) + (Instanced ? 1 : 0)) * 2 + (PointLit ? 1 : 0);

    /// <summary>
    /// The build a material needs under a frame's fog, with or without the lamps (<paramref name="pointLit"/>:
    /// some lamp reaches the draw). Unknown patterns and fog modes draw as none (what the single
    /// program did with them); an unlit surface has no highlights or lamps to compile.
    /// </summary>
    public static LitVariant For(EngineMaterial m, int fogMode, bool instanced, bool pointLit)
    {
        var pattern = (int)m.Pattern;
        if ((uint)pattern > 4)
            pattern = 0;
        if ((uint)fogMode > 2)
            fogMode = 0;
        var specular = !m.Unlit && m.Specular > 0f;
        return new LitVariant(pattern, m.Unlit, specular, fogMode, instanced, pointLit && !m.Unlit);
    }

    /// <summary>The preprocessor lines that select this build.</summary>
    public string Defines =>
        $"#define PATTERN {Pattern}\n#define UNLIT {(Unlit ? 1 : 0)}\n#define SPECULAR {(Specular ? 1 : 0)}\n#define FOG_MODE {Fog}\n#define POINT_LIGHTS {(PointLit ? 1 : 0)}\n";
}
