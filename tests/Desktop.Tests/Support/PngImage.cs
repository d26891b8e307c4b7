/*
 * Turns a PNG on disk into a flat RGBA byte array that tests can sample pixel by pixel. Load
 * checks the signature, walks the chunks, joins the IDAT payloads and inflates them in one go;
 * Unfilter then undoes the per-row prediction and widens RGB to RGBA. The constructor is private,
 * so an instance comes only from Load, after the header has passed its checks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ironyard.Desktop.Tests.Support;

/// <summary>
/// Just enough PNG decoding to check the game's screenshots: 8-bit RGB or RGBA, not interlaced,
/// all five row filters. Anything else is rejected loudly rather than misread.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Row-major, four bytes per pixel: in a 960-wide image (2, 1) starts at (960 + 2) * 4 =
        // 3848. Keep x below Width, because x == Width lands on the first pixel of the next row.
        int i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int offset = Signature.Length;
        // A chunk opens with a 4-byte length and a 4-byte type, so fewer than 8 bytes left cannot
        // start another one.
        while (offset + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = Encoding.ASCII.GetString(file, offset + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(offset + 8, length);
            // 12 is the length, type and checksum fields at 4 bytes each; the checksum is stepped
            // over unread.
            offset += 12 + length;

            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8], colourType = data[9], interlace = data[12];
                if (bitDepth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
                {
                    throw new NotSupportedException($"PNG with bit depth {bitDepth}, colour type {colourType}, interlace {interlace}");
                }

                // Doubles as the sign that IHDR was seen: it stays 0 without one, which is tested
                // after the loop.
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split across IDAT chunks at any byte, so the pieces are
                // joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }

        if (channels == 0)
        {
            throw new InvalidDataException($"{path} has no IHDR chunk");
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: 960x540 RGBA gives (3840 + 1) *
        // 540 = 2,074,140 bytes. ReadExactly throws if the stream holds fewer.
        byte[] raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        byte[] current = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row; after that the
        // two buffers swap roles at each row's end.
        byte[] previous = new byte[stride];
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            for (int i = 0; i < stride; i++)
            {
                // The neighbour is the same channel of the pixel before, not the byte before, and
                // counts as 0 for the first pixel.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int value = raw[rowStart + 1 + i];
                // The cast to byte keeps sums modulo 256, as the filters require: 200 + 100
                // becomes 44. The average is taken in int, so left + up keeps its ninth bit.
                current[i] = filter switch
                {
                    0 => (byte)value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) >> 1)),
                    4 => (byte)(value + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"unknown PNG filter type {filter} on row {y}"),
                };
            }

            for (int x = 0; x < width; x++)
            {
                int target = ((y * width) + x) * 4;
                int source = x * channels;
                rgba[target] = current[source];
                rgba[target + 1] = current[source + 1];
                rgba[target + 2] = current[source + 2];
                rgba[target + 3] = channels == 4 ? current[source + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins. The tie order is part
    /// of the format.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
