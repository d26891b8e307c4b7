/*
 * Checks how a material's settings become one shader build. LitVariant.For drops what a draw
 * cannot use, Key numbers the result, and Defines carries it into the fragment source. One test
 * walks the whole set of builds to prove the numbering; the other follows sample materials from
 * For to the shader text.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class LitVariantTests
{
    [Fact]
    public void Every_build_has_its_own_key_inside_the_table()
    {
        var keys = new HashSet<int>();
        // 5 patterns × 2 × 2 × 3 fog modes × 2 × 2 make 240 builds, which KeyCount must equal; a
        // new pattern or fog mode has to widen these bounds too.
        for (var pattern = 0; pattern <= 4; pattern++)
            foreach (var unlit in new[] { false, true })
                foreach (var specular in new[] { false, true })
                    for (var fog = 0; fog <= 2; fog++)
                        foreach (var instanced in new[] { false, true })
                            foreach (var lamps in new[] { false, true })
                            {
                                var key = new LitVariant(pattern, unlit, specular, fog, instanced, lamps).Key;
                                Assert.InRange(key, 0, LitVariant.KeyCount - 1);
                                Assert.True(keys.Add(key), $"key {key} used twice");
                            }
        // With keys in range and none repeated, an equal count also proves the numbering has no
        // gaps.
        Assert.Equal(LitVariant.KeyCount, keys.Count);
    }

    [Theory]
    [InlineData(MaterialPattern.Noise, false, 0.2f, 1, true, 4, true, 1, true)]
    [InlineData(MaterialPattern.Noise, false, 0.2f, 1, false, 4, true, 1, false)] // no lamp reaches it: no lamp loop
    [InlineData(MaterialPattern.None, false, 0f, 2, true, 0, false, 2, true)] // chalk: no highlights to compile
    [InlineData(MaterialPattern.Grid, true, 0.8f, 0, true, 3, false, 0, false)] // unlit: no lighting at all
    [InlineData((MaterialPattern)42, false, 0.5f, 7, true, 0, true, 0, true)] // nonsense draws plain, unfogged, as the single program did
    public void A_material_picks_the_build_with_only_what_it_uses(MaterialPattern pattern, bool unlit, float specular, int fog, bool lamps, int wantPattern, bool wantSpecular, int wantFog, bool wantLamps)
    {
        var m = new Material(Color.White) { Pattern = pattern, Unlit = unlit, Specular = specular };

        var v = LitVariant.For(m, fog, instanced: true, pointLit: lamps);

        Assert.Equal(new LitVariant(wantPattern, unlit, wantSpecular, wantFog, true, wantLamps), v);
        // The newline matters: without it, "PATTERN 4" would also match "PATTERN 42".
        Assert.Contains($"#define PATTERN {wantPattern}\n", v.Defines);
        Assert.Contains($"#define FOG_MODE {wantFog}\n", v.Defines);
        Assert.Contains($"#define POINT_LIGHTS {(wantLamps ? 1 : 0)}\n", v.Defines);
        // GLSL wants #version before anything else, and the defines must precede the code that
        // tests them.
        Assert.StartsWith("#version 330\n" + v.Defines, ShaderSources.LitFragment(v));
    }
}
