/*
 * Turns float samples into a complete WAV image in memory, a 44-byte header followed by
 * little-endian PCM, which is then returned or saved to disk.
 */
using System.Buffers.Binary;

namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Writes plain PCM WAV (8 or 16 bits). For looking at our sounds in an editor, and for backends that
/// only load sounds from encoded bytes.
/// </summary>
public static class WavWriter
{
    public static byte[] Encode(SoundData sound, int bitsPerSample = 16)
    {
        if (bitsPerSample is not (8 or 16))
            throw new ArgumentOutOfRangeException(nameof(bitsPerSample), bitsPerSample, "only 8 or 16 bits are written");
        var channels = Math.Max(1, sound.Channels);
        var bytesPer = bitsPerSample / 8;
        // Samples.Length counts the values of all channels together, so 100 stereo frames at 16
        // bits are 200 values and 400 bytes.
        var dataBytes = sound.Samples.Length * bytesPer;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sound.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sound.SampleRate * channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);

        var data = span[44..];
        for (var i = 0; i < sound.Samples.Length; i++)
        {
            var x = sound.Samples[i];
            // NaN and both infinities become silence; finite values are clamped, which keeps the
            // casts below in range.
            x = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
            // 16-bit samples are signed, so -1 gives -32767; 8-bit ones are unsigned around 128,
            // so -1, 0 and 1 give 1, 128 and 255.
            if (bitsPerSample == 16)
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(x * 32767f));
            else
                data[i] = (byte)Math.Clamp((int)MathF.Round(x * 127f) + 128, 0, 255);
        }
        return bytes;
    }

    public static void Write(string path, SoundData sound, int bitsPerSample = 16)
    {
        // A bare file name has no folder part until it is made absolute.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(sound, bitsPerSample));
    }
}
