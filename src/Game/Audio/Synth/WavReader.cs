/*
 * Turns the bytes of a WAV file into a SoundData with float samples, or into a message saying why
 * it could not. TryReadFile loads the bytes and hands them to TryRead, which walks the chunks,
 * remembers the format chunk and stops at the first data chunk. CheckFormat must pass before
 * Decode runs, because Decode relies on the sizes it has verified. Failures go through Fail,
 * leaving the sound null and the error filled in; on success the error is empty. The class keeps
 * no state between calls.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM at 8, 16, 24 or 32 bits and 32-bit float, any channel count and
/// rate, unknown chunks skipped. It never throws on bad bytes: it says what is wrong instead.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a longer format chunk whose real encoding is stored further in; TryRead swaps it for
    /// that code before CheckFormat sees it.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a file from disk; I/O trouble comes back as an error like any other.</summary>
    public static bool TryReadFile(string path, string name, [NotNullWhen(true)] out SoundData? sound, out string error)
    {
        sound = null;
        byte[] bytes;
        // Only the read is guarded, and only these exception types become an error; others still
        // reach the caller.
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read '{path}': {ex.Message}";
            return false;
        }
        return TryRead(bytes, name, out sound, out error);
    }

    public static bool TryRead(ReadOnlySpan<byte> bytes, string name, [NotNullWhen(true)] out SoundData? sound, out string error)
    {
        sound = null;
        // Twelve bytes hold "RIFF", a four-byte size and "WAVE". The size is not checked; the walk
        // is bounded by the real length instead.
        if (bytes.Length < 12)
            return Fail($"file is {bytes.Length} bytes, too short for a WAV header", out error);
        if (!bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail("not a RIFF/WAVE file", out error);

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        var haveFormat = false;
        var at = 12;
        // A chunk header takes eight bytes, so a shorter leftover at the end is ignored.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            var remaining = bytes.Length - body;
            // The unsigned size and the int are compared as long, so even a claim near 4 GB is
            // caught here. Past this check the size fits an int and the casts below cannot
            // overflow.
            if (size > remaining)
                return Fail($"'{ChunkName(id)}' chunk claims {size} bytes but only {remaining} remain (file truncated?)", out error);
            var chunk = bytes.Slice(body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    return Fail($"format chunk is {chunk.Length} bytes, needs 16", out error);
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Capped because a rate above int.MaxValue would turn negative in the cast;
                // CheckFormat then rejects the capped value as out of range.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 40)
                        return Fail("extensible format chunk is too short", out error);
                    // The sub-format identifier starts at byte 24, and its first two bytes carry
                    // the actual encoding.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return Fail("data chunk comes before the format chunk", out error);
                // Has to come before the remainder test below: it guarantees a blockAlign of at
                // least 1, so there is no division by zero.
                if (!CheckFormat(format, channels, rate, bits, blockAlign, out error))
                    return false;
                if (chunk.Length == 0)
                    return Fail("data chunk is empty", out error);
                // With 16-bit stereo a frame is 4 bytes, so 10 bytes of data would leave half a
                // frame and are refused.
                if (chunk.Length % blockAlign != 0)
                    return Fail($"data chunk of {chunk.Length} bytes is not a whole number of {blockAlign}-byte frames (file truncated?)", out error);
                sound = new SoundData(name, rate, channels, Decode(chunk, format, bits));
                error = "";
                return true;
            }
            // Chunks are padded to an even size.
            at = body + (int)size + (int)(size & 1);
        }
        return Fail(haveFormat ? "no data chunk (file truncated?)" : "no format chunk", out error);
    }

    private static bool CheckFormat(ushort format, int channels, int rate, int bits, int blockAlign, out string error)
    {
        if (format != FormatPcm && format != FormatFloat)
            return Fail($"encoding {format} is not supported (only PCM and 32-bit float)", out error);
        if (format == FormatPcm && bits is not (8 or 16 or 24 or 32))
            return Fail($"{bits}-bit PCM is not supported", out error);
        if (format == FormatFloat && bits != 32)
            return Fail($"{bits}-bit float is not supported", out error);
        if (channels is < 1 or > 8)
            return Fail($"{channels} channels is not supported", out error);
        if (rate is < 1000 or > 384000)
            return Fail($"sample rate {rate} Hz is out of range", out error);
        // For example, 2 channels of 16 bits need 2 * 16 / 8 = 4 bytes a frame.
        if (blockAlign != channels * bits / 8)
            return Fail($"frame size {blockAlign} does not match {channels} channels of {bits} bits", out error);
        error = "";
        return true;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, ushort format, int bits)
    {
        var bytesPer = bits / 8;
        // Counts samples over all channels, not frames; they stay interleaved as in the file.
        var samples = new float[data.Length / bytesPer];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Dividing by half the integer range maps samples into [-1, 1). 8-bit data is unsigned
            // with silence at 128, so 0 gives -1 and 255 about 0.992. For 24 bits, shifting up and
            // back down by 8 copies the sign bit: FF FF FF becomes -1, not 16777215. The float arm
            // must precede the last one, since both are 32 bits wide.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when format == FormatFloat => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    // A float file can hold anything; the mixer must only ever see numbers in range.
    private static float Clean(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    /// <summary>
    /// Unprintable bytes become '?', so a damaged id cannot put control characters into the error
    /// text.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Returning false lets a caller set the error and leave in one statement.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
