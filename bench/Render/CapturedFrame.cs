/*
 * Rebuilds one recorded frame from a binary stream that holds no field names or offsets, so the
 * order of the reads is the file format. Load checks the leading magic string, then takes the
 * header, lighting, optional light map, lights, meshes and draws in that sequence, with small
 * helpers for matrices and vectors. The lists keep the file's order because a draw refers to its
 * mesh by index and to its lights by bit position.
 */
using Ironyard.Desktop.Rendering;

namespace Ironyard.Bench.Render;

/// <summary>A <see cref="DrawCapture"/> file read back: camera, lighting, meshes and draws of one frame of the game.</summary>
internal sealed class CapturedFrame
{
    public int Width, Height;
    public Matrix4x4 View, Projection;
    public Vector4 ClearColor;
    public FrameLighting Lighting;
    public bool Sky;
    /// <summary>The baked light map the game's lit draws read (RGBA, square), or null for flat light.</summary>
    public byte[]? BakedPixels;
    public int BakedSize;
    public Vector4 OcclusionRect;
    public Vector2 OcclusionHeights;
    public readonly List<CapturedLight> Lights = new();
    public readonly List<(Vector3[] Positions, Vector3[] Normals, byte[] Colors, int[] Indices)> Meshes = new();
    public readonly List<CapturedDraw> Draws = new();

    public static CapturedFrame Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // The magic string is compared before anything else is read, so a file with another layout
        // is refused instead of being decoded into wrong numbers.
        if (r.ReadString() != DrawCapture.Magic)
            throw new InvalidDataException($"{path} is not a draw capture of this version");
        // C# evaluates initializers and arguments left to right, so the order written here has to
        // match the file; swapping two reads of equal size would mix up values without any error.
        var f = new CapturedFrame { Width = r.ReadInt32(), Height = r.ReadInt32(), View = ReadMatrix(r), Projection = ReadMatrix(r), ClearColor = ReadVector4(r) };
        f.Lighting = new FrameLighting(ReadVector3(r), ReadVector3(r), ReadVector3(r), ReadVector3(r), ReadVector3(r), r.ReadInt32(), ReadVector3(r), ReadVector3(r));
        f.Sky = r.ReadBoolean();
        // A flag says whether the light map block follows; without it BakedPixels stays null and
        // BakedSize 0. The pixels carry no length of their own: a size of 256 means 256 * 256 * 4
        // = 262144 bytes.
        if (r.ReadBoolean())
        {
            f.OcclusionRect = ReadVector4(r);
            f.OcclusionHeights = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.BakedSize = r.ReadInt32();
            f.BakedPixels = r.ReadBytes(f.BakedSize * f.BakedSize * 4);
        }
        var lights = r.ReadInt32();
        for (var i = 0; i < lights; i++)
            f.Lights.Add(new CapturedLight(ReadVector3(r), r.ReadSingle(), ReadVector3(r)));
        var meshes = r.ReadInt32();
        for (var m = 0; m < meshes; m++)
        {
            var n = r.ReadInt32();
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var colors = new byte[n * 4];
            for (var i = 0; i < n; i++)
            {
                positions[i] = ReadVector3(r);
                normals[i] = ReadVector3(r);
                r.Read(colors, i * 4, 4);
            }
            var indices = new int[r.ReadInt32()];
            for (var i = 0; i < indices.Length; i++)
                indices[i] = r.ReadInt32();
            f.Meshes.Add((positions, normals, colors, indices));
        }
        var draws = r.ReadInt32();
        for (var d = 0; d < draws; d++)
        {
            f.Draws.Add(new CapturedDraw(r.ReadInt32(), ReadMatrix(r), r.ReadInt32(), r.ReadBoolean(), r.ReadBoolean(), ReadVector4(r), ReadVector3(r),
                r.ReadSingle(), ReadVector3(r), r.ReadSingle(), r.ReadUInt32(), r.ReadBoolean(), r.ReadBoolean()));
        }
        return f;
    }

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        // Sixteen floats, row by row, with the column index changing fastest.
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
            for (var c = 0; c < 4; c++)
                m[row, c] = r.ReadSingle();
        return m;
    }

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
