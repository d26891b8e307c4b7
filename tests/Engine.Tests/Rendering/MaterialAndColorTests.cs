/*
 * Checks the values a Material and a Color hand to the renderer: change counting, cloning,
 * clean-up of bad numbers, hex parsing and the numbering of looks. A material's Version tells
 * others that something changed, so it must move on real changes only. Its look packs pattern,
 * unlit, specular and transparency into one index, and the static LooksSeen mask collects the
 * looks met so far.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Tests.Rendering;

public sealed class MaterialAndColorTests
{
    [Fact]
    public void EveryRealChangeBumpsTheVersionAndSameValuesDoNot()
    {
        var m = new Material(Color.Gray, "Lamp");
        var v = m.Version;

        // Both writes repeat what the material already holds, so the version must stay put.
        m.Color = Color.Gray;
        m.Unlit = false;
        Assert.Equal(v, m.Version);

        m.Color = Color.Red;
        Assert.Equal(v + 1, m.Version);
        m.Emission = Color.Orange;
        m.EmissionStrength = 2f;
        m.Pattern = MaterialPattern.Checker;
        m.Transparent = true;
        // Five real changes since v: the colour, then the four set above.
        Assert.Equal(v + 5, m.Version);
        // Emission times strength; channels may pass 1, as red does here at 1 * 2.
        Assert.Equal(new Color(2f, 1.1f, 0f), m.EffectiveEmission);
    }

    [Fact]
    public void CloneCopiesTheLookUnderANewKey()
    {
        var m = new Material(Color.Blue) { Pattern = MaterialPattern.Stripes, PatternScale = 4f, Emission = Color.Green, EmissionStrength = 1.5f, Unlit = true };
        var c = m.Clone();

        Assert.NotEqual(m.Id, c.Id);
        Assert.Equal((m.Color, m.Pattern, m.PatternScale, m.EffectiveEmission, m.Unlit), (c.Color, c.Pattern, c.PatternScale, c.EffectiveEmission, c.Unlit));
        // Writing to the clone must not reach back into its source.
        c.Color = Color.Red;
        Assert.Equal(Color.Blue, m.Color);
    }

    [Fact]
    public void NonsenseNumbersFallBackInsteadOfReachingTheShader()
    {
        var m = new Material { PatternScale = float.NaN, EmissionStrength = float.PositiveInfinity, Specular = 7f };

        // Each property has its own way out: a NaN scale becomes 1, an infinite strength becomes
        // 0, and a specular of 7 is cut to 1.
        Assert.Equal(1f, m.PatternScale);
        Assert.Equal(0f, m.EmissionStrength);
        Assert.Equal(1f, m.Specular);
    }

    /// <summary>
    /// Six digits mean full alpha and eight carry it last, so 80 gives 128. The hash is optional
    /// and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("  #102030  ", 16, 32, 48, 255)]
    public void HexColoursParse(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryFromHex(hex, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
        Assert.Equal(c, Color.FromHex(hex));
    }

    /// <summary>
    /// Only six or eight hex digits pass, so the three-digit short form is refused as well. FromHex
    /// does not throw; it returns magenta.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void BadHexGivesMagentaAndSaysSo(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Equal(Color.Magenta, Color.FromHex(hex));
    }

    [Fact]
    public void LerpClampsAndHexRoundTrips()
    {
        Assert.Equal(Color.Red, Color.Lerp(Color.Red, Color.Blue, -3f));
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 9f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), Color.Lerp(Color.Red, Color.Blue, 0.5f));
        // An opaque colour is written back without its alpha digits.
        Assert.Equal("#FF8000", Color.FromHex("#FF8000").ToHex());
        Assert.Equal(new Vector4(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f).ToVector4());
    }

    [Fact]
    public void EveryLookAMaterialTakesIsNotedForTheShaderWarmUp()
    {
        // Each look has its own number; an unknown pattern draws plain and an unlit surface has no highlights.
        var seen = new HashSet<int>();
        // Each of the five patterns has four looks without highlights and two lit ones with them,
        // so 5 * 6 = 30 distinct numbers.
        for (var p = 0; p <= 4; p++)
            foreach (var unlit in new[] { false, true })
                foreach (var transparent in new[] { false, true })
                {
                    seen.Add(Material.LookIndex((MaterialPattern)p, unlit, specular: false, transparent));
                    if (!unlit)
                        seen.Add(Material.LookIndex((MaterialPattern)p, unlit, specular: true, transparent));
                }
        Assert.Equal(30, seen.Count);
        Assert.All(seen, i => Assert.InRange(i, 0, Material.LookCount - 1));
        Assert.Equal(Material.LookIndex(MaterialPattern.None, false, true, false), Material.LookIndex((MaterialPattern)42, false, true, false));
        Assert.Equal(Material.LookIndex(MaterialPattern.Grid, true, false, true), Material.LookIndex(MaterialPattern.Grid, true, true, true));

        // A look reached by changing a material counts as soon as the change is made, and so does a copy's.
        var m = new Material(Color.Gray) { Specular = 0f };
        // One bit per look in a 64-bit mask.
        Assert.NotEqual(0, Material.LooksSeen & (1L << m.Look));
        m.Pattern = MaterialPattern.Stripes;
        m.Transparent = true;
        Assert.NotEqual(0, Material.LooksSeen & (1L << Material.LookIndex(MaterialPattern.Stripes, false, false, true)));
        var copy = m.Clone();
        Assert.Equal(m.Look, copy.Look);
    }
}
