namespace Ironyard.Engine.Rendering;

/// <summary>
/// Shared, unchanging geometry: positions, normals, texture coordinates, optional vertex colours and
/// triangle indices. Many renderers point at one mesh; the desktop renderer uploads it once, keyed by
/// <see cref="Id"/>, and draws every renderer of the same mesh and material in one instanced call.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    private static readonly Lazy<Mesh> s_unitBox = new(() => Box(Vector3.One, "UnitBox"));
    private static readonly Lazy<Mesh> s_unitSphere = new(() => Sphere(0.5f, 16, "UnitSphere"));
    private static readonly Lazy<Mesh> s_unitCylinder = new(() => Cylinder(0.5f, 1f, 16, "UnitCylinder"));
    private static readonly Lazy<Mesh> s_unitCone = new(() => Cone(0.5f, 1f, 16, "UnitCone"));
    private static readonly Lazy<Mesh> s_unitPlane = new(() => Plane(1f, 1f, 1, "UnitPlane"));
    private static readonly Lazy<Mesh> s_unitQuad = new(() => Quad(1f, 1f, "UnitQuad"));

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[] _colors;
    private readonly int[] _indices;

    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        Bounds = ComputeBounds(positions);
    }

    /// <summary>Process-wide key: same id, same geometry. Used for GPU caching and instancing.</summary>
    public int Id { get; }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UVs => _uvs;

    /// <summary>One colour per vertex, or empty when the mesh has none (the material colour alone counts).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> Indices => _indices;

    public bool HasColors => _colors.Length > 0;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Bounds in the mesh's own space.</summary>
    public BoundingBox Bounds { get; }

    // ---- shared unit primitives: size 1, scaled by the renderer, so every box is one instanced mesh ----

    public static Mesh UnitBox => s_unitBox.Value;
    public static Mesh UnitSphere => s_unitSphere.Value;
    public static Mesh UnitCylinder => s_unitCylinder.Value;
    public static Mesh UnitCone => s_unitCone.Value;
    public static Mesh UnitPlane => s_unitPlane.Value;
    public static Mesh UnitQuad => s_unitQuad.Value;

    // ---- builders ------------------------------------------------------------------------------

    public static Mesh Box(Vector3 size, string name = "Box") =>
        new MeshBuilder().AddBox(Vector3.Zero, size).Build(name);

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, string name = "Sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments).Build(name);

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).Build(name);

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, string name = "Capsule") =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments).Build(name);

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cone") =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments).Build(name);

    /// <summary>A floor on XZ facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, string name = "Plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, depth, subdivisions).Build(name);

    /// <summary>A rectangle on XY facing +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad") =>
        new MeshBuilder().AddQuad(Vector3.Zero, width, height).Build(name);

    /// <summary>
    /// A mesh from raw triangles. With no indices, every three positions make a triangle. Shared
    /// vertices get smooth normals (area weighted); triangles with indices out of range are left out.
    /// </summary>
    public static Mesh FromTriangles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices = default, ReadOnlySpan<Color> colors = default, string name = "Mesh")
    {
        int[] idx;
        if (indices.IsEmpty)
        {
            idx = new int[positions.Length / 3 * 3];
            for (var i = 0; i < idx.Length; i++)
                idx[i] = i;
        }
        else
        {
            var kept = new List<int>(indices.Length);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a < (uint)positions.Length && (uint)b < (uint)positions.Length && (uint)c < (uint)positions.Length)
                {
                    kept.Add(a);
                    kept.Add(b);
                    kept.Add(c);
                }
            }
            idx = kept.ToArray();
        }

        var pos = positions.ToArray();
        var normals = new Vector3[pos.Length];
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Unnormalised cross product: bigger triangles weigh more in the shared normal.
            var n = Vector3.Cross(pos[idx[i + 1]] - pos[idx[i]], pos[idx[i + 2]] - pos[idx[i]]);
            normals[idx[i]] += n;
            normals[idx[i + 1]] += n;
            normals[idx[i + 2]] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        // Colours only count when there is one per vertex; a short list is a mistake we ignore.
        var cols = colors.Length == pos.Length ? colors.ToArray() : Array.Empty<Color>();
        return new Mesh(name, pos, normals, new Vector2[pos.Length], cols, idx);
    }

    private static BoundingBox ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
            return default;
        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return new BoundingBox(min, max);
    }

    public override string ToString() => $"{Name} #{Id} ({VertexCount} vertices, {TriangleCount} triangles)";
}
