using System.Runtime.CompilerServices;

namespace Ironyard.Sdk;

/// <summary>
/// Builds one SDK log line from an interpolated string into a buffer kept per thread, as the plain
/// interpolation would write it (current culture, enums by name) but without a string per piece;
/// <see cref="Finish"/> gives the line's string (the one kept from last time when it is the same line).
/// Nothing is built while no log is attached.
/// </summary>
[InterpolatedStringHandler]
internal ref struct SdkLine
{
    private DefaultInterpolatedStringHandler _inner;

    public SdkLine(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = SdkProcess.Log is not null;
        _inner = enabled ? new DefaultInterpolatedStringHandler(literalLength + SdkLog.Prefix.Length, formattedCount, null, SdkLines.Buffer) : default;
        if (enabled)
            _inner.AppendLiteral(SdkLog.Prefix);
    }

    public void AppendLiteral(string text) => _inner.AppendLiteral(text);

    public void AppendFormatted(string? text) => _inner.AppendFormatted(text);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    // The general path boxes a float on its way to the formatter; written here straight, same text.
    public void AppendFormatted(float value, string? format)
    {
        Span<char> text = stackalloc char[64];
        if (value.TryFormat(text, out var written, format, null))
            _inner.AppendFormatted((ReadOnlySpan<char>)text[..written]);
        else
            _inner.AppendFormatted(value, format);
    }

    /// <summary>The line as a string; the builder is done with after this.</summary>
    public string Finish()
    {
        var line = SdkLines.Get(_inner.Text);
        _inner.Clear();
        return line;
    }
}
