/*
 * Checks the codepoint lists GlyphSet builds for the font atlases: the full one from Build and the
 * smaller one from BuildDisplay. The ordering test backs the others, since they look codepoints up
 * with Array.BinarySearch, which is only valid on ascending input.
 */
using System.Globalization;
using Ironyard.Desktop.UI;

namespace Ironyard.Desktop.Tests.UI;

public class GlyphSetTests
{
    /// <summary>
    /// Built once and shared by the tests, which only read it.
    /// </summary>
    private static readonly int[] Glyphs = GlyphSet.Build();

    [Fact]
    public void Codepoints_are_ascending_without_duplicates_or_invisible_controls()
    {
        // Strictly greater rules out disorder and duplicates in the same pass.
        for (var i = 1; i < Glyphs.Length; i++)
            Assert.True(Glyphs[i] > Glyphs[i - 1], $"0x{Glyphs[i]:X4} follows 0x{Glyphs[i - 1]:X4}");
        foreach (var cp in Glyphs)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(cp);
            Assert.NotEqual(UnicodeCategory.Control, category);
            Assert.NotEqual(UnicodeCategory.OtherNotAssigned, category);
        }
        Assert.DoesNotContain(0xAD, Glyphs); // soft hyphen: invisible, nothing to bake
    }

    [Theory]
    [InlineData("AZaz09 !?.,:;'\"()[]{}@#&%*+-=/\\_~")]
    [InlineData("éèêëàçñøåæœßÉÑÅ")] // Latin-1 and French, Spanish, Nordic, German
    [InlineData("ŁłŚśŹźŻżČčŠšŽžŐőŰűĞğİı")] // Central European and Turkish
    [InlineData("ΑΒΓΔΩαβγδωάέ")] // Greek
    [InlineData("АБВГДЖЯабвгджяЁёЇї")] // Cyrillic, Ukrainian letters included
    [InlineData("ƠơƯưẠạẾếỹ")] // Vietnamese
    [InlineData("–—‘’“”•…‰€£¥©®™←↑→↓−≤≥■▲●★♥✓✗�")] // punctuation and symbols the HUD uses
    public void Covers_the_scripts_players_write_their_names_in(string text)
    {
        // Runes join surrogate pairs into whole codepoints, and BinarySearch returns a negative
        // number for a missing one.
        foreach (var rune in text.EnumerateRunes())
            Assert.True(Array.BinarySearch(Glyphs, rune.Value) >= 0, $"'{rune}' (U+{rune.Value:X4}) is not in the glyph set");
    }
    [Fact]
    public void The_big_atlases_hold_a_subset_with_everything_headings_and_the_hud_draw()
    {
        var display = GlyphSet.BuildDisplay();
        // Integer division: 1001 glyphs would allow at most 499 in the big atlases.
        Assert.True(display.Length < Glyphs.Length / 2, $"{display.Length} of {Glyphs.Length}");
        foreach (var cp in display)
            Assert.True(Array.BinarySearch(Glyphs, cp) >= 0, $"U+{cp:X4} is baked big but not small: no smaller atlas to fall back on");
        // This searches the display list itself, so that list has to be ascending too.
        foreach (var rune in "AZaz09:%/+-–…€©✓✗●▲★".EnumerateRunes())
            Assert.True(Array.BinarySearch(display, rune.Value) >= 0, $"'{rune}' is missing from the big atlases");
    }
}
