using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironyard.Engine.Storage;

/// <summary>
/// The settings file: {"version":1,"generation":N,"ints":{..},"strings":{..},"utf16":[..]}.
/// JSON cannot carry a lone surrogate, so any key or text that is not well-formed UTF-16 goes to
/// "utf16" as base64 of its UTF-16LE code units; everything else stays readable by hand.
/// </summary>
internal static class SettingsFileFormat
{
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

    public static void Write(SettingsTable table, long generation, List<string> keyScratch, IBufferWriter<byte> output)
    {
        keyScratch.Clear();
        foreach (var pair in table)
            keyScratch.Add(pair.Key);
        // Sorted so that two saves of the same values give the same bytes and diffs stay readable.
        keyScratch.Sort(StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteNumber("generation", generation);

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

        long generation = 0;
        if (root.TryGetProperty("generation", out var generationElement)
            && (generationElement.ValueKind != JsonValueKind.Number || !generationElement.TryGetInt64(out generation)))
        {
            problem = "has a save counter that is not a whole number";
            return false;
        }

        var table = new SettingsTable();
        var skipped = 0;
        string? firstSkipped = null;

        void Skip(string key)
        {
            skipped++;
            firstSkipped ??= key;
        }

        if (!TryGetSection(root, "ints", JsonValueKind.Object, out var ints, out problem)
            || !TryGetSection(root, "strings", JsonValueKind.Object, out var strings, out problem)
            || !TryGetSection(root, "utf16", JsonValueKind.Array, out var raw, out problem))
            return false;

        if (ints.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in ints.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var number)
                    || !table.TryAdd(property.Name, SettingValue.FromInt(number)))
                    Skip(property.Name);
            }
        }

        if (strings.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in strings.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String
                    || !table.TryAdd(property.Name, SettingValue.FromText(property.Value.GetString()!)))
                    Skip(property.Name);
            }
        }

        if (raw.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in raw.EnumerateArray())
            {
                if (!TryReadRawEntry(entry, out var key, out var value))
                {
                    Skip("(utf16 entry)");
                    continue;
                }
                if (!table.TryAdd(key, value))
                    Skip(key);
            }
        }

        snapshot = new SettingsSnapshot(table, generation, skipped, firstSkipped);
        problem = "";
        return true;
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
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    private static SettingValue Lookup(SettingsTable table, string key)
    {
        table.TryGetValue(key, out var value);
        return value;
    }

    private static bool TryGetSection(JsonElement root, string name, JsonValueKind kind, out JsonElement section, out string problem)
    {
        problem = "";
        if (!root.TryGetProperty(name, out section) || section.ValueKind == JsonValueKind.Null)
        {
            section = default;
            return true;
        }
        if (section.ValueKind == kind)
            return true;
        problem = $"has a \"{name}\" section of the wrong shape ({section.ValueKind})";
        return false;
    }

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
            bytes[2 * i] = (byte)text[i];
            bytes[(2 * i) + 1] = (byte)(text[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    private static bool TryDecodeUtf16(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String || !element.TryGetBytesFromBase64(out var bytes) || bytes.Length % 2 != 0)
            return false;
        text = string.Create(bytes.Length / 2, bytes, static (chars, source) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = (char)(source[2 * i] | (source[(2 * i) + 1] << 8));
        });
        return true;
    }
}
