using System.Globalization;

namespace Ironyard.Desktop.UI;

/// <summary>
/// The characters baked into the font atlases: Latin (with Latin-1 and the Latin extensions), Greek,
/// Cyrillic, common punctuation, currency signs and the few symbols the HUD uses. A player's name can
/// hold anything; what is not here is drawn as a box.
/// </summary>
public static class GlyphSet
{
    private static readonly (int First, int Last)[] BasicLatin =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 supplement
    ];

    private static readonly (int First, int Last)[] OtherScripts =
    [
        (0x0100, 0x017F), // Latin extended A
        (0x0180, 0x024F), // Latin extended B
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x04FF), // Cyrillic
        (0x1E00, 0x1EFF), // Latin extended additional (Vietnamese and friends)
    ];

    private static readonly (int First, int Last)[] Symbols =
    [
        (0x2010, 0x205E), // punctuation: dashes, quotes, bullets, ellipsis, per mille
        (0x20A0, 0x20BF), // currency
        (0x2122, 0x2122), // trade mark
        (0x2190, 0x2195), // arrows
        (0x2212, 0x2212), // minus
        (0x2260, 0x2265), // not equal, less and greater or equal
        (0x25A0, 0x25A1), // squares
        (0x25B2, 0x25BC), // triangles
        (0x25C6, 0x25CF), // diamonds and circles
        (0x2605, 0x2606), // stars
        (0x2665, 0x2665), // heart
        (0x2713, 0x2717), // check and cross marks
        (0xFFFD, 0xFFFD), // replacement character
    ];

    private static readonly (int First, int Last)[] Ranges = [.. BasicLatin, .. OtherScripts, .. Symbols];

    // Big text is headings, numbers and the HUD: the full set at those heights would be atlases of
    // tens of megabytes each for letters nobody draws that large. A name in another script still
    // draws there, from a smaller atlas scaled up.
    private static readonly (int First, int Last)[] DisplayRanges = [.. BasicLatin, .. Symbols];

    /// <summary>Every codepoint to bake, ascending, without duplicates, control or unassigned characters.</summary>
    public static int[] Build() => Build(Ranges);

    /// <summary>The smaller set baked into the big atlases (<see cref="FontFamily.DisplayFrom"/> and up).</summary>
    public static int[] BuildDisplay() => Build(DisplayRanges);

    private static int[] Build((int First, int Last)[] ranges)
    {
        var result = new List<int>(1400);
        foreach (var (first, last) in ranges)
        {
            for (var cp = first; cp <= last; cp++)
            {
                var category = CharUnicodeInfo.GetUnicodeCategory(cp);
                if (category is UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate or UnicodeCategory.Format)
                    continue;
                result.Add(cp);
            }
        }
        result.Sort();
        // Ranges never overlap today; this keeps it that way if someone widens one.
        var write = 0;
        for (var i = 0; i < result.Count; i++)
            if (write == 0 || result[i] != result[write - 1])
                result[write++] = result[i];
        result.RemoveRange(write, result.Count - write);
        return result.ToArray();
    }
}
