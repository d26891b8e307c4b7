namespace Ironyard.Engine.UI;

/// <summary>
/// The strings that markup and line breaks cut out of labels, kept per thread and handed out again
/// for the same characters: a panel shown again in the next mission, or a page of the menu opened
/// again, lays its wrapped and coloured pieces out without making a string. Bounded; when full it
/// starts over, so a session of ever-new texts cannot grow it without end.
/// </summary>
internal static class TextPieces
{
    private const int MaxEntries = 1024;
    private const int MaxLength = 160;

    [ThreadStatic] private static HashSet<string>? t_set;
    [ThreadStatic] private static HashSet<string>.AlternateLookup<ReadOnlySpan<char>> t_lookup;

    /// <summary>Makes this thread's set now (the game's thread, at start-up).</summary>
    public static void Prepare()
    {
        if (t_set is not null)
            return;
        t_set = new HashSet<string>(MaxEntries, StringComparer.Ordinal);
        t_lookup = t_set.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>A string with exactly these characters; the same one as last time when it is still kept.</summary>
    public static string Get(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty)
            return string.Empty;
        if (chars.Length > MaxLength)
            return new string(chars);
        Prepare();
        if (t_lookup.TryGetValue(chars, out var kept))
            return kept;
        if (t_set!.Count >= MaxEntries)
            t_set.Clear();
        var made = new string(chars);
        t_set!.Add(made);
        return made;
    }
}
