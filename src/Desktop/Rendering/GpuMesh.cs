using Raylib_cs;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// An engine mesh uploaded to the GPU once. Every vertex gets a colour (white when the mesh has
/// none) so the shader never depends on raylib's default-attribute state. Meshes past 16-bit
/// indices are uploaded as loose triangles instead of failing.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private const int MatrixBytes = InstanceBuffer.MatrixBytes;

    private Raylib_cs.Mesh _mesh;
    private bool _loaded;

    private GpuMesh(Raylib_cs.Mesh mesh, int triangles)
    {
        _mesh = mesh;
        Triangles = triangles;
        Indexed = mesh.Indices != null;
        _loaded = true;
    }

    public Raylib_cs.Mesh Mesh => _mesh;

    public int Triangles { get; }

    /// <summary>Frame this mesh was last drawn on (the cache lets long-unused ones go).</summary>
    public long LastUsedFrame { get; set; }

    public bool IsEmpty => Triangles == 0;

    /// <summary>Drawn through its index list (false for the rare mesh past 65535 vertices).</summary>
    public bool Indexed { get; }

    /// <summary>Draws the mesh once with whatever shader and uniforms are set.</summary>
    public void Draw()
    {
        if (Triangles == 0 || !Rlgl.EnableVertexArray(_mesh.VaoId))
            return;
        if (Indexed)
            Rlgl.DrawVertexArrayElements(0, Triangles * 3, null);
        else
            Rlgl.DrawVertexArray(0, _mesh.VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies, one per model matrix, reading the matrices from
    /// <paramref name="instances"/> starting at <paramref name="first"/> (engine layout, which is the
    /// column order the GPU reads) into the shader's per-instance matrix at <paramref name="location"/>.
    /// The frame's instances all live in one buffer, uploaded once: rewriting a buffer that a draw of
    /// the same frame still reads makes the software renderer finish everything queued first.
    /// </summary>
    public void DrawInstanced(InstanceBuffer instances, int first, int count, int location)
    {
        if (Triangles == 0 || count <= 0 || location < 0 || instances.Id == 0)
            return;
        if (!Rlgl.EnableVertexArray(_mesh.VaoId))
            return;
        Rlgl.EnableVertexBuffer(instances.Id);
        for (uint column = 0; column < 4; column++)
        {
            var at = (uint)location + column;
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, 0x1406 /* GL_FLOAT */, false, MatrixBytes, first * MatrixBytes + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        if (Indexed)
            Rlgl.DrawVertexArrayElementsInstanced(0, Triangles * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, _mesh.VertexCount, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Copies the engine mesh into raylib's memory and uploads it.</summary>
    public static GpuMesh Upload(EngineMesh source)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        var colors = source.Colors;
        var indices = source.Indices;
        var vertexCount = positions.Length;
        var triangles = indices.Length / 3;
        if (vertexCount == 0 || triangles == 0)
            return new GpuMesh(default, 0);

        var indexed = vertexCount <= ushort.MaxValue;
        var drawn = indexed ? vertexCount : triangles * 3;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = drawn,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(drawn * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(drawn * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(drawn * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(drawn * 4)),
        };

        var uvs = source.UVs;
        for (var i = 0; i < drawn; i++)
        {
            // Loose triangles read their vertex through the index list; indices out of range draw vertex 0.
            var v = indexed ? i : Clamp(indices[i], vertexCount);
            WriteVertex(mesh, i, positions[v], v < normals.Length ? normals[v] : Vector3.UnitY,
                v < uvs.Length ? uvs[v] : Vector2.Zero, colors.Length == vertexCount ? colors[v] : Engine.Rendering.Color.White);
        }

        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            for (var i = 0; i < triangles * 3; i++)
                mesh.Indices[i] = (ushort)Clamp(indices[i], vertexCount);
        }

        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, triangles);
    }

    public void Dispose()
    {
        if (!_loaded)
            return;
        _loaded = false;
        if (Triangles > 0)
            Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }

    private static void WriteVertex(in Raylib_cs.Mesh mesh, int i, Vector3 p, Vector3 n, Vector2 uv, Engine.Rendering.Color c)
    {
        mesh.Vertices[i * 3] = p.X;
        mesh.Vertices[i * 3 + 1] = p.Y;
        mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3] = n.X;
        mesh.Normals[i * 3 + 1] = n.Y;
        mesh.Normals[i * 3 + 2] = n.Z;
        mesh.TexCoords[i * 2] = uv.X;
        mesh.TexCoords[i * 2 + 1] = uv.Y;
        mesh.Colors[i * 4] = RaylibColors.ToByte(c.R);
        mesh.Colors[i * 4 + 1] = RaylibColors.ToByte(c.G);
        mesh.Colors[i * 4 + 2] = RaylibColors.ToByte(c.B);
        mesh.Colors[i * 4 + 3] = RaylibColors.ToByte(c.A);
    }

    private static int Clamp(int index, int count) => (uint)index < (uint)count ? index : 0;
}
