using System.Globalization;

namespace Ironyard.Desktop.UI;

/// <summary>
/// A reusable line of text built from pieces (words, whole numbers, decimals) without making a
/// string: the overlays rebuild their numbers every frame and must not allocate doing it.
/// </summary>
public sealed class TextBuffer
{
    private readonly char[] _chars;
    private int _length;

    public TextBuffer(int capacity = 256)
    {
        _chars = new char[Math.Max(16, capacity)];
    }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public int Length => _length;

    public TextBuffer Clear()
    {
        _length = 0;
        return this;
    }

    /// <summary>Appends text; what does not fit is cut off (a line longer than the buffer is a bug, not a crash).</summary>
    public TextBuffer Append(ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, _chars.Length - _length);
        text[..n].CopyTo(_chars.AsSpan(_length));
        _length += n;
        return this;
    }

    public TextBuffer Append(char c)
    {
        if (_length < _chars.Length)
            _chars[_length++] = c;
        return this;
    }

    public TextBuffer Append(int value)
    {
        if (value.TryFormat(_chars.AsSpan(_length), out var written, default, CultureInfo.InvariantCulture))
            _length += written;
        return this;
    }

    /// <summary>A number with a fixed count of decimals (0 to 3).</summary>
    public TextBuffer Append(float value, int decimals)
    {
        if (!float.IsFinite(value))
            return Append("-");
        ReadOnlySpan<char> format = Math.Clamp(decimals, 0, 3) switch { 0 => "F0", 1 => "F1", 2 => "F2", _ => "F3" };
        if (value.TryFormat(_chars.AsSpan(_length), out var written, format, CultureInfo.InvariantCulture))
            _length += written;
        return this;
    }

    public override string ToString() => new(Span);
}
