namespace Ironyard.Sdk;

/// <summary>
/// The SDK log lines already made, per thread, by their characters: the same line twice is one string.
/// Bounded; when full it starts over.
/// </summary>
internal static class SdkLines
{
    private const int MaxEntries = 256;
    private const int MaxLength = 400;

    [ThreadStatic] private static char[]? t_buffer;
    [ThreadStatic] private static HashSet<string>? t_lines;

    /// <summary>Where a line is put together (a longer one borrows a bigger buffer for itself).</summary>
    public static char[] Buffer => t_buffer ??= new char[512];

    /// <summary>The prefixed line for a plain message.</summary>
    public static string Line(string message)
    {
        var prefix = SdkLog.Prefix;
        var length = prefix.Length + message.Length;
        if (length > MaxLength)
            return prefix + message;
        var buffer = Buffer;
        prefix.CopyTo(buffer);
        message.CopyTo(buffer.AsSpan(prefix.Length));
        return Get(buffer.AsSpan(0, length));
    }

    /// <summary>The prefixed line for a plain message, in the kept buffer (false for one too long for it).</summary>
    public static bool TryCompose(string message, out ReadOnlySpan<char> line)
    {
        var prefix = SdkLog.Prefix;
        var length = prefix.Length + message.Length;
        var buffer = Buffer;
        if (length > buffer.Length)
        {
            line = default;
            return false;
        }
        prefix.CopyTo(buffer);
        message.CopyTo(buffer.AsSpan(prefix.Length));
        line = buffer.AsSpan(0, length);
        return true;
    }

    public static string Get(ReadOnlySpan<char> line)
    {
        if (line.Length > MaxLength)
            return new string(line);
        var lines = t_lines ??= new HashSet<string>(MaxEntries, StringComparer.Ordinal);
        var lookup = lines.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(line, out var kept))
            return kept;
        if (lines.Count >= MaxEntries)
            lines.Clear();
        var made = new string(line);
        lines.Add(made);
        return made;
    }
}
