using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A stretch of text in one style, as parsed from rich-text markup. <see cref="Color"/> null means
/// the widget's own colour; the size is <see cref="Size"/> (design units, null = the widget's font
/// size) times <see cref="SizeScale"/>.
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, float? Size, float SizeScale)
{
    public TextRun(string text) : this(text, null, false, false, null, 1f) { }

    /// <summary>Font size in design units for a widget whose own size is <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => (Size ?? baseSize) * SizeScale;

    public bool SameStyle(in TextRun other) =>
        Color == other.Color && Bold == other.Bold && Italic == other.Italic && Size == other.Size && SizeScale == other.SizeScale;
}
