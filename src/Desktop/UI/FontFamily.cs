namespace Ironyard.Desktop.UI;

/// <summary>
/// One style (regular or bold) at a few pixel heights. Text is drawn from the smallest atlas at
/// least as big as asked and scaled down, which stays sharp; past the biggest it is scaled up.
/// </summary>
public sealed class FontFamily : IDisposable
{
    /// <summary>Pixel heights the atlases are made at.</summary>
    public static readonly int[] Heights = [16, 24, 36, 56, 96];

    /// <summary>Heights from this one up are baked with <see cref="GlyphSet.BuildDisplay"/> only.</summary>
    public const int DisplayFrom = 56;

    /// <summary>
    /// DejaVu Sans from ascender to descender is 1.164 em (raylib sizes fonts by that span, the UI
    /// sizes text by the em).
    /// </summary>
    public const float DejaVuEmToPixel = 2384f / 2048f;

    private readonly FontFace[] _faces;

    private FontFamily(FontFace[] faces, float emToPixel, bool isFallback)
    {
        _faces = faces;
        EmToPixel = emToPixel;
        IsFallback = isFallback;
    }

    /// <summary>Pixel height of the atlases per unit of font size.</summary>
    public float EmToPixel { get; }

    /// <summary>Whether this is raylib's built-in font standing in for a missing file.</summary>
    public bool IsFallback { get; }

    public int FaceCount => _faces.Length;

    public FontFace Face(int i) => _faces[i];

    /// <summary>
    /// Loads the file at every height, the big ones with <paramref name="displayCodepoints"/> (all of
    /// <paramref name="codepoints"/> when null); null when the file is missing or unreadable.
    /// </summary>
    public static FontFamily? Load(string path, int[] codepoints, int[]? displayCodepoints = null)
    {
        var faces = new List<FontFace>(Heights.Length);
        foreach (var h in Heights)
        {
            var face = FontFace.Load(path, h, h >= DisplayFrom && displayCodepoints is not null ? displayCodepoints : codepoints);
            if (face is null)
            {
                foreach (var f in faces)
                    f.Dispose();
                return null;
            }
            faces.Add(face);
        }
        return new FontFamily(faces.ToArray(), DejaVuEmToPixel, isFallback: false);
    }

    /// <summary>raylib's built-in font, for when the shipped fonts are missing.</summary>
    public static FontFamily Fallback() => new([FontFace.Default()], 1f, isFallback: true);

    /// <summary>The face to draw text of this pixel height from.</summary>
    public FontFace Pick(float pixelHeight) => _faces[PickAt(pixelHeight)];

    /// <summary>
    /// The face to draw <paramref name="codepoint"/> from at this pixel height: the picked face when
    /// it has the character, else the biggest smaller one that does (scaled up), else the picked one
    /// (which then draws its box). <paramref name="index"/> is the glyph's index in the face, or -1.
    /// </summary>
    public FontFace Pick(float pixelHeight, int codepoint, out int index)
    {
        var at = PickAt(pixelHeight);
        index = _faces[at].GlyphIndex(codepoint);
        if (index >= 0)
            return _faces[at];
        for (var i = at - 1; i >= 0; i--)
        {
            var smaller = _faces[i].GlyphIndex(codepoint);
            if (smaller >= 0)
            {
                index = smaller;
                return _faces[i];
            }
        }
        return _faces[at];
    }

    private int PickAt(float pixelHeight)
    {
        for (var i = 0; i < _faces.Length; i++)
            if (_faces[i].PixelHeight >= pixelHeight - 0.5f)
                return i;
        return _faces.Length - 1;
    }

    /// <summary>Index into <see cref="Heights"/> that <see cref="Pick(float)"/> chooses (for tests and the overlay).</summary>
    public static int PickIndex(float pixelHeight)
    {
        for (var i = 0; i < Heights.Length; i++)
            if (Heights[i] >= pixelHeight - 0.5f)
                return i;
        return Heights.Length - 1;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
            f.Dispose();
    }
}
