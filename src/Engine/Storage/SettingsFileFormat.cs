using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironyard.Engine.Storage;

/// <summary>
/// The settings file: {"version":1,"generation":N,"cleared":N,"ints":{..},"strings":{..},"utf16":[..]}.
/// JSON cannot carry a lone surrogate, so any key or text that is not well-formed UTF-16 goes to
/// "utf16" as base64 of its UTF-16LE code units; everything else stays readable by hand.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>
    /// TryRead accepts only this exact number, so raising it makes existing files unreadable unless
    /// the old version gets its own branch there.
    /// </summary>
    public const int Version = 1;

    /// <summary>A settings file of ours is a few kilobytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Players do edit this file by hand; a stray comment or trailing comma should not throw their progress out.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // A comparer would be wrapped in a new delegate at every sort.
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>The JSON writer <see cref="Write"/> takes: made once and kept, as it is an object of some size.</summary>
    public static Utf8JsonWriter NewWriter(IBufferWriter<byte> output) => new(output, WriterOptions);

    /// <param name="cleared">The first save after the last time every key was deleted; 0 for never.</param>
    /// <param name="writer">Made by <see cref="NewWriter"/> for <paramref name="output"/>; left ready for the next call.</param>
    public static void Write(SettingsTable table, long generation, long cleared, List<string> keyScratch, Utf8JsonWriter writer, IBufferWriter<byte> output)
    {
        keyScratch.Clear();
        foreach (var pair in table)
            keyScratch.Add(pair.Key);
        // Sorted so that two saves of the same values give the same bytes and diffs stay readable.
        keyScratch.Sort(Ordinal);

        // Whatever an earlier call left half written (it threw) is forgotten.
        writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteNumber("generation", generation);
        // Keys only ever disappear all at once; saying when lets a load tell a reset from a damaged file.
        if (cleared > 0)
            writer.WriteNumber("cleared", cleared);

        var needsRaw = false;
        writer.WriteStartObject("ints");
        foreach (var key in keyScratch)
        {
            var value = Lookup(table, key);
            if (value.IsText)
                continue;
            if (!IsWellFormed(key))
            {
                needsRaw = true;
                continue;
            }
            writer.WriteNumber(key, value.Number);
        }
        writer.WriteEndObject();

        writer.WriteStartObject("strings");
        foreach (var key in keyScratch)
        {
            var value = Lookup(table, key);
            if (value.Text is not { } text)
                continue;
            if (!IsWellFormed(key) || !IsWellFormed(text))
            {
                needsRaw = true;
                continue;
            }
            writer.WriteString(key, text);
        }
        writer.WriteEndObject();

        if (needsRaw)
        {
            writer.WriteStartArray("utf16");
            foreach (var key in keyScratch)
            {
                var value = Lookup(table, key);
                var keyOk = IsWellFormed(key);
                if (value.Text is { } text)
                {
                    if (keyOk && IsWellFormed(text))
                        continue;
                    writer.WriteStartObject();
                    writer.WriteString("key", EncodeUtf16(key));
                    writer.WriteString("text", EncodeUtf16(text));
                    writer.WriteEndObject();
                }
                else if (!keyOk)
                {
                    writer.WriteStartObject();
                    writer.WriteString("key", EncodeUtf16(key));
                    writer.WriteNumber("int", value.Number);
                    writer.WriteEndObject();
                }
            }
            writer.WriteEndArray();
        }

        writer.WriteEndObject();
        writer.Flush();
        output.Write("\n"u8);
    }

    /// <summary>Reads a whole file's bytes; on failure <paramref name="problem"/> says why, in words for the log.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out SettingsSnapshot? snapshot, out string problem)
    {
        snapshot = null;
        // Editors on some systems put a byte order mark in front.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
            return false;
        }

        using (document)
        {
            try
            {
                return TryReadDocument(document.RootElement, out snapshot, out problem);
            }
            catch (InvalidOperationException)
            {
                // GetString and property names decode UTF-8 lazily: a bad byte inside a string only shows up here.
                snapshot = null;
                problem = "holds text that is not valid UTF-8";
                return false;
            }
        }
    }

    private static bool TryReadDocument(JsonElement root, out SettingsSnapshot? snapshot, out string problem)
    {
        snapshot = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "does not hold a settings object";
            return false;
        }
        if (!root.TryGetProperty("version", out var versionElement) || versionElement.ValueKind != JsonValueKind.Number
            || !versionElement.TryGetInt64(out var version))
        {
            problem = "has no format version";
            return false;
        }
        if (version > Version)
        {
            problem = $"was written in a newer format (version {version}) than this build reads ({Version})";
            return false;
        }
        if (version < Version)
        {
            problem = $"has an unknown format version ({version})";
            return false;
        }
        if (!TryGetCounter(root, "generation", out var generation) || !TryGetCounter(root, "cleared", out var cleared))
        {
            problem = "has a save counter that is not a whole number";
            return false;
        }

        var read = new Reading();
        foreach (var member in root.EnumerateObject())
        {
            if (!KnownMembers.Contains(member.Name))
                read.Misshapen($"has an unknown section \"{member.Name}\"");
        }

        if (TryGetSection(root, "ints", JsonValueKind.Object, ref read, out var ints))
        {
            foreach (var property in ints.EnumerateObject())
            {
                if (!TryGetName(property, ref read, out var name))
                    continue;
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var number)
                    || !read.Table.TryAdd(name, SettingValue.FromInt(number)))
                    read.Skip(name);
            }
        }

        if (TryGetSection(root, "strings", JsonValueKind.Object, ref read, out var strings))
        {
            foreach (var property in strings.EnumerateObject())
            {
                if (!TryGetName(property, ref read, out var name))
                    continue;
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    read.Skip(name);
                    continue;
                }
                if (!TryGetText(property.Value, out var text))
                {
                    read.Misshapen("holds text that is not valid UTF-8");
                    read.Skip(name);
                    continue;
                }
                if (!read.Table.TryAdd(name, SettingValue.FromText(text)))
                    read.Skip(name);
            }
        }

        // Written only when some key or text is not well-formed UTF-16, so its absence is no damage.
        if (root.TryGetProperty("utf16", out var raw))
        {
            if (raw.ValueKind != JsonValueKind.Array)
            {
                read.Misshapen($"has a \"utf16\" section of the wrong shape ({raw.ValueKind})");
            }
            else
            {
                foreach (var entry in raw.EnumerateArray())
                {
                    if (!TryReadRawEntry(entry, out var key, out var value))
                    {
                        read.Skip("(utf16 entry)");
                        continue;
                    }
                    if (!read.Table.TryAdd(key, value))
                        read.Skip(key);
                }
            }
        }

        snapshot = new SettingsSnapshot(read.Table, generation, cleared, read.SkippedKeys, read.Shape);
        problem = "";
        return true;
    }

    private static readonly HashSet<string> KnownMembers = new(StringComparer.Ordinal) { "version", "generation", "cleared", "ints", "strings", "utf16" };

    private static bool TryGetCounter(JsonElement root, string name, out long value)
    {
        value = 0;
        return !root.TryGetProperty(name, out var element)
            || (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value) && value >= 0);
    }

    private static bool TryGetName(JsonProperty property, ref Reading read, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // A bad byte in a key: the key itself is lost, so the file is damaged, not merely holding a bad value.
            name = "";
            read.Misshapen("holds a key that is not valid UTF-8");
            read.Skip("(key that is not valid UTF-8)");
            return false;
        }
    }

    private static bool TryGetText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Both sections are always written, so a missing one means the file was damaged (a flipped byte in a name
    /// reads as a missing section plus an unknown one).
    /// </summary>
    private static bool TryGetSection(JsonElement root, string name, JsonValueKind kind, ref Reading read, out JsonElement section)
    {
        if (!root.TryGetProperty(name, out section))
        {
            read.Misshapen($"has no \"{name}\" section");
            return false;
        }
        if (section.ValueKind == kind)
            return true;
        read.Misshapen($"has a \"{name}\" section of the wrong shape ({section.ValueKind})");
        return false;
    }

    /// <summary>What a read collects: the values, the keys it had to leave out, and the first sign of damage.</summary>
    private struct Reading()
    {
        public SettingsTable Table = new();
        public List<string> SkippedKeys = new();
        public string? Shape;

        public void Skip(string key) => SkippedKeys.Add(key);

        public void Misshapen(string problem) => Shape ??= problem;
    }

    /// <summary>True unless the text holds a surrogate without its partner.</summary>
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                // Steps over the low half of a valid pair, which the next turn would otherwise
                // reject as lone. For 'a', D83D, DE00 the index goes 0, 1, 3 and the result is
                // true; DE00 alone gives false.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A miss would come back as the integer 0, which is why Write passes only keys it has just
    /// taken from the same table.
    /// </summary>
    private static SettingValue Lookup(SettingsTable table, string key)
    {
        table.TryGetValue(key, out var value);
        return value;
    }

    /// <summary>
    /// When an entry has both "text" and "int", the text decides: if it does not decode, the entry
    /// fails without trying the integer.
    /// </summary>
    private static bool TryReadRawEntry(JsonElement entry, out string key, out SettingValue value)
    {
        key = "";
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("key", out var keyElement) || !TryDecodeUtf16(keyElement, out key))
            return false;
        if (entry.TryGetProperty("text", out var textElement))
        {
            if (!TryDecodeUtf16(textElement, out var text))
                return false;
            value = SettingValue.FromText(text);
            return true;
        }
        if (entry.TryGetProperty("int", out var intElement) && intElement.ValueKind == JsonValueKind.Number
            && intElement.TryGetInt32(out var number))
        {
            value = SettingValue.FromInt(number);
            return true;
        }
        return false;
    }

    private static string EncodeUtf16(string text)
    {
        // Code units by hand: Encoding.Unicode would swap lone surrogates for U+FFFD.
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            // Low byte first, whatever the machine's own byte order: D83D is stored as 3D, D8.
            bytes[2 * i] = (byte)text[i];
            bytes[(2 * i) + 1] = (byte)(text[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    private static bool TryDecodeUtf16(JsonElement element, out string text)
    {
        text = "";
        // An odd byte count would leave half a code unit, so it is refused rather than cut short.
        if (element.ValueKind != JsonValueKind.String || !element.TryGetBytesFromBase64(out var bytes) || bytes.Length % 2 != 0)
            return false;
        text = string.Create(bytes.Length / 2, bytes, static (chars, source) =>
        {
            // Reverses EncodeUtf16: 3D | (D8 << 8) gives D83D again, with no check for pairs, so
            // lone surrogates survive the round trip.
            for (var i = 0; i < chars.Length; i++)
                chars[i] = (char)(source[2 * i] | (source[(2 * i) + 1] << 8));
        });
        return true;
    }
}
