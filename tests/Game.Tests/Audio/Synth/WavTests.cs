/*
 * Tests the WAV writer and reader against each other and against files put together byte by byte.
 * Round trips cover the formats the writer produces. The helpers Format, Chunk and Build assemble
 * the rest: layouts such as 24-bit and float, and broken files that the reader must refuse with a
 * reason. The helpers check nothing themselves, so a test can combine them into an invalid file.
 */
using System.Buffers.Binary;
using Ironyard.Game.Audio.Synth;

namespace Ironyard.Game.Tests.Audio.Synth;

public class WavTests
{
    [Theory]
    [InlineData(16, 1, 44100)]
    [InlineData(16, 2, 22050)]
    [InlineData(8, 1, 11025)]
    public void Written_files_read_back_the_same(int bits, int channels, int rate)
    {
        // Samples are interleaved, so this is 500 frames for any channel count.
        var samples = new float[channels * 500];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.05f) * 0.9f;
        // Both ends of the range replace the first two sine values, because full scale is where
        // rounding or overflow would show.
        samples[0] = 1f;
        samples[1] = -1f;
        var original = new SoundData("tone", rate, channels, samples);

        var bytes = WavWriter.Encode(original, bits);
        Assert.True(WavReader.TryRead(bytes, "tone", out var read, out var error), error);

        Assert.Equal(rate, read!.SampleRate);
        Assert.Equal(channels, read.Channels);
        Assert.Equal(samples.Length, read.Samples.Length);
        // The tolerance is two quantization steps: 2/128 for 8 bits and 2/32768 for 16 bits.
        var step = bits == 8 ? 1f / 64 : 1f / 16384;
        for (var i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - read.Samples[i]) <= step, $"sample {i}: {samples[i]} became {read.Samples[i]}");
    }

    [Fact]
    public void Out_of_range_and_broken_samples_are_clamped_when_written()
    {
        var bytes = WavWriter.Encode(new SoundData("x", 8000, 1, [2f, -3f, float.NaN]));
        Assert.True(WavReader.TryRead(bytes, "x", out var read, out _));
        // 2 is clamped to 1 and stored as 32767, which reads back over 32768. The negative side
        // stops at -32767, so clipping is symmetric, and NaN becomes silence.
        Assert.Equal(32767 / 32768f, read!.Samples[0]);
        Assert.Equal(-32767 / 32768f, read.Samples[1]);
        Assert.Equal(0f, read.Samples[2]);
    }

    [Fact]
    public void Extra_chunks_are_skipped_and_24_bit_and_float_decode()
    {
        // A LIST chunk of odd size (so padded) before the data, as editors like to write.
        var list = Chunk("LIST", [1, 2, 3]);
        // Samples are little-endian: 00 00 40 is 0x400000 = 4194304, and divided by 2^23 = 8388608
        // that is 0.5. 00 00 C0 is the same amount below zero.
        var pcm24 = Build(Format(1, 1, 8000, 24), list, Chunk("data", [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]));
        Assert.True(WavReader.TryRead(pcm24, "a", out var a, out var errorA), errorA);
        Assert.Equal([0.5f, -0.5f], a!.Samples);

        var floats = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), float.NaN);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(8), 7f);
        // Format 3 is IEEE float. The file itself holds NaN and 7, so the reader must turn them
        // into 0 and 1 on its own.
        var f32 = Build(Format(3, 1, 8000, 32), Chunk("data", floats));
        Assert.True(WavReader.TryRead(f32, "b", out var b, out var errorB), errorB);
        Assert.Equal([0.25f, 0f, 1f], b!.Samples);
    }

    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        var good = WavWriter.Encode(new SoundData("x", 22050, 1, new float[100]));
        var data = Chunk("data", new byte[8]);
        // Each row holds a label, the bytes and a part of the expected error text. In "half a
        // frame", 6 bytes of 16-bit stereo at 4 bytes a frame make one and a half frames.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "too short" },
            { "not riff", "RIFX0000WAVEfmt "u8.ToArray(), "not a RIFF" },
            { "truncated data", good[..150], "truncated" },
            { "truncated header", good[..30], "truncated" },
            { "no data chunk", Build(Format(1, 1, 8000, 16)), "no data chunk" },
            { "data before format", Build(data), "before the format" },
            { "compressed", Build(Format(2, 1, 8000, 4), data), "not supported" },
            { "no channels", Build(Format(1, 0, 8000, 16), data), "channels" },
            { "silly rate", Build(Format(1, 1, 5, 16), data), "sample rate" },
            { "12-bit", Build(Format(1, 1, 8000, 12), data), "not supported" },
            { "half a frame", Build(Format(1, 2, 8000, 16), Chunk("data", new byte[6])), "whole number" },
            { "empty data", Build(Format(1, 1, 8000, 16), Chunk("data", [])), "empty" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        var ok = WavReader.TryRead(bytes, what, out var sound, out var error);

        Assert.False(ok);
        Assert.Null(sound);
        // Checks only for a fragment, so the rest of the message can be reworded.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Unreadable_paths_are_an_error_not_an_exception()
    {
        // The folder does not exist, so opening the file fails, and that must come back as false
        // with a message.
        Assert.False(WavReader.TryReadFile("/nonexistent/folder/x.wav", "x", out _, out var error));
        Assert.Contains("cannot read", error);
    }

    /// <summary>
    /// Builds the 16-byte format chunk; the values go in unchecked so that the broken cases can
    /// pass zero channels or 12 bits.
    /// </summary>
    private static byte[] Format(ushort format, ushort channels, uint rate, ushort bits)
    {
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), rate);
        // Bytes per frame: 2 channels of 16 bits give 4, and at 22050 Hz the byte rate written
        // next is 88200.
        var align = (ushort)(channels * bits / 8);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        return Chunk("fmt ", body);
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte after it. A body of
        // 3 takes 4 bytes, but the size field still says 3, and a reader has to skip the pad
        // itself.
        var padded = body.Length + (body.Length & 1);
        var chunk = new byte[8 + padded];
        for (var i = 0; i < 4; i++)
            chunk[i] = (byte)id[i];
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    private static byte[] Build(params byte[][] chunks)
    {
        // The chunks are joined in the order given, which lets a test leave one out or put the
        // data before the format.
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own 8-byte header but counts the 4 bytes of "WAVE": a
        // 24-byte format chunk and a 16-byte data chunk give 44 in a file of 52 bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }
}
