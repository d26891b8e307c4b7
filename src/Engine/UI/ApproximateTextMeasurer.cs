using System.Globalization;

namespace Ironyard.Engine.UI;

/// <summary>
/// Fixed-advance metrics: every character (text element, so an emoji counts once) is
/// <see cref="Advance"/> font sizes wide. Close enough to lay out without a font, and exact to
/// reason about in tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Width of one character in font sizes.</summary>
    public float Advance { get; init; } = 0.5f;

    /// <summary>Extra width of bold characters in font sizes.</summary>
    public float BoldExtra { get; init; } = 0.05f;

    /// <summary>Line height in font sizes.</summary>
    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var n = 0;
        while (!text.IsEmpty)
        {
            var len = StringInfo.GetNextTextElementLength(text);
            text = text[Math.Max(1, len)..];
            n++;
        }
        return n * fontSize * (Advance + (bold ? BoldExtra : 0f));
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
