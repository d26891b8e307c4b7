namespace Ironyard.Engine.UI;

/// <summary>
/// Font metrics for text layout. The desktop sets one backed by its real font; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Sizes and results are in window pixels.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a stretch of text on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Height of one line of text at a font size.</summary>
    float LineHeight(float fontSize);
}
