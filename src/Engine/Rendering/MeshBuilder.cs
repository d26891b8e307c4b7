namespace Ironyard.Engine.Rendering;

/// <summary>
/// Builds one mesh out of many parts: primitives placed, turned and coloured, other meshes, loose
/// triangles. Props (a gun, a crane, an arch) come out as a single mesh, so a single draw.
/// Triangles wind counter-clockwise seen from outside, as the renderer culls back faces.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    // The part being added: its transform, the matrix for its normals, and whether it mirrors.
    private Matrix4x4 _part = Matrix4x4.Identity;
    private Matrix4x4 _partNormals = Matrix4x4.Identity;
    private bool _partMirrors;
    private Color _partColor = Color.White;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Triangles left out because an index pointed outside the vertices.</summary>
    public int DroppedTriangles { get; private set; }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
        DroppedTriangles = 0;
        EndPart();
    }

    // ---- low level -----------------------------------------------------------------------------

    /// <summary>Adds one vertex in the builder's own space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default, Color? color = null)
    {
        _positions.Add(position);
        _normals.Add(SafeNormalize(normal));
        _uvs.Add(uv);
        if (color is { } c)
        {
            _hasColors = true;
            _colors.Add(c);
        }
        else
        {
            _colors.Add(Color.White);
        }
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices (counter-clockwise seen from its front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var n = _positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            DroppedTriangles++;
            return;
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/>; an optional colour paints it.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        BeginPart(transform, color);
        var baseIndex = _positions.Count;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.UVs;
        var col = mesh.Colors;
        for (var i = 0; i < pos.Length; i++)
        {
            // A part colour wins; otherwise the mesh keeps its own vertex colours.
            Color? c = color ?? (col.Length > 0 ? col[i] : null);
            Vertex(pos[i], nrm[i], uv[i], c);
        }
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
            Triangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        EndPart();
        return this;
    }

    // ---- primitives ----------------------------------------------------------------------------

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation = default, Color? color = null)
    {
        BeginPart(Place(center, size, rotation), color);
        // Each face: normal n and in-plane axes u, v with u x v = n, so the quad winds outward.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        EndPart();
        return this;

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var o = n * 0.5f;
            var a = Vertex(o - (u + v) * 0.5f, n, new Vector2(0, 0));
            var b = Vertex(o + (u - v) * 0.5f, n, new Vector2(1, 0));
            var c = Vertex(o + (u + v) * 0.5f, n, new Vector2(1, 1));
            var d = Vertex(o + (v - u) * 0.5f, n, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }

    /// <summary>A UV sphere; <paramref name="segments"/> around, half as many rings from pole to pole.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 16, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var rings = Math.Max(2, segments / 2);
        BeginPart(Place(center, new Vector3(radius), Quaternion.Identity), color);
        var first = _positions.Count;
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Vertex(n, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        Rings(first, 0, rings, segments);
        EndPart();
        return this;
    }

    /// <summary>An upright cylinder (along Y) centred on <paramref name="center"/>, with caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 16, Quaternion rotation = default, Color? color = null)
    {
        segments = Math.Max(3, segments);
        BeginPart(Place(center, new Vector3(radius, height, radius), rotation), color);
        var bottom = _positions.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            Vertex(n - Vector3.UnitY * 0.5f, n, new Vector2((float)j / segments, 0));
            Vertex(n + Vector3.UnitY * 0.5f, n, new Vector2((float)j / segments, 1));
        }
        for (var j = 0; j < segments; j++)
        {
            int b0 = bottom + 2 * j, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Triangle(b0, t0, b1);
            Triangle(t0, t1, b1);
        }
        Cap(0.5f, segments, up: true);
        Cap(-0.5f, segments, up: false);
        EndPart();
        return this;
    }

    /// <summary>A cone along Y: base ring at the bottom, tip at the top, centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments = 16, Quaternion rotation = default, Color? color = null)
    {
        segments = Math.Max(3, segments);
        BeginPart(Place(center, new Vector3(radius, height, radius), rotation), color);
        var first = _positions.Count;
        for (var j = 0; j <= segments; j++)
        {
            // Slope normal of a unit cone (radius 1, height 1); the part matrix fixes it for the real shape.
            var phi = 2f * MathF.PI * j / segments;
            var mid = 2f * MathF.PI * (j + 0.5f) / segments;
            var n = new Vector3(MathF.Cos(phi), 1f, MathF.Sin(phi));
            var tipN = new Vector3(MathF.Cos(mid), 1f, MathF.Sin(mid));
            Vertex(new Vector3(MathF.Cos(phi), -0.5f, MathF.Sin(phi)), n, new Vector2((float)j / segments, 0));
            Vertex(new Vector3(0f, 0.5f, 0f), tipN, new Vector2((j + 0.5f) / segments, 1));
        }
        for (var j = 0; j < segments; j++)
        {
            int b0 = first + 2 * j, tip = b0 + 1, b1 = b0 + 2;
            Triangle(b0, tip, b1);
        }
        Cap(-0.5f, segments, up: false);
        EndPart();
        return this;
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is the whole length, caps included.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 16, Quaternion rotation = default, Color? color = null)
    {
        segments = Math.Max(4, segments);
        radius = MathF.Abs(radius);
        var half = MathF.Max(0f, MathF.Abs(height) * 0.5f - radius);
        var hemi = Math.Max(1, segments / 4);
        BeginPart(Place(center, Vector3.One, rotation), color);
        var first = _positions.Count;
        // Top cap rings, then bottom cap rings; the gap between the two equators is the tube.
        for (var i = 0; i <= 2 * hemi + 1; i++)
        {
            var ring = i <= hemi ? i : i - 1;
            var theta = MathF.PI * 0.5f * ring / hemi;
            var lift = i <= hemi ? half : -half;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Vertex(n * radius + new Vector3(0f, lift, 0f), n, new Vector2((float)j / segments, (float)i / (2 * hemi + 1)));
            }
        }
        Rings(first, 0, 2 * hemi + 1, segments);
        EndPart();
        return this;
    }

    /// <summary>A flat floor on XZ facing +Y, split into a grid (more cells light better per vertex).</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int subdivisions = 1, Quaternion rotation = default, Color? color = null)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 256);
        BeginPart(Place(center, new Vector3(width, 1f, depth), rotation), color);
        var first = _positions.Count;
        var row = subdivisions + 1;
        for (var i = 0; i <= subdivisions; i++)
        {
            for (var j = 0; j <= subdivisions; j++)
            {
                var u = (float)j / subdivisions;
                var v = (float)i / subdivisions;
                Vertex(new Vector3(u - 0.5f, 0f, v - 0.5f), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var i = 0; i < subdivisions; i++)
        {
            for (var j = 0; j < subdivisions; j++)
            {
                var a = first + i * row + j;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                Triangle(a, c, b);
                Triangle(b, c, d);
            }
        }
        EndPart();
        return this;
    }

    /// <summary>A rectangle on XY facing +Z (signs, screens, billboards).</summary>
    public MeshBuilder AddQuad(Vector3 center, float width, float height, Quaternion rotation = default, Color? color = null)
    {
        BeginPart(Place(center, new Vector3(width, height, 1f), rotation), color);
        var a = Vertex(new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitZ, new Vector2(0, 0));
        var b = Vertex(new Vector3(0.5f, -0.5f, 0f), Vector3.UnitZ, new Vector2(1, 0));
        var c = Vertex(new Vector3(0.5f, 0.5f, 0f), Vector3.UnitZ, new Vector2(1, 1));
        var d = Vertex(new Vector3(-0.5f, 0.5f, 0f), Vector3.UnitZ, new Vector2(0, 1));
        Triangle(a, b, c);
        Triangle(a, c, d);
        EndPart();
        return this;
    }

    /// <summary>The finished mesh. The builder can be cleared and reused afterwards.</summary>
    public Mesh Build(string name = "Mesh") =>
        new(name,
            _positions.ToArray(),
            _normals.ToArray(),
            _uvs.ToArray(),
            _hasColors ? _colors.ToArray() : Array.Empty<Color>(),
            _indices.ToArray());

    // ---- helpers -------------------------------------------------------------------------------

    private static Matrix4x4 Place(Vector3 center, Vector3 scale, Quaternion rotation)
    {
        // default(Quaternion) is all zeros: treat it as "no rotation" so callers can leave it out.
        if (rotation == default)
            rotation = Quaternion.Identity;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(center);
    }

    private void BeginPart(Matrix4x4 transform, Color? color)
    {
        _part = transform;
        _partColor = color ?? Color.White;
        if (color is not null)
            _hasColors = true;
        _partMirrors = transform.GetDeterminant() < 0f;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        _partNormals = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    private void EndPart()
    {
        _part = Matrix4x4.Identity;
        _partNormals = Matrix4x4.Identity;
        _partMirrors = false;
        _partColor = Color.White;
    }

    private int Vertex(Vector3 local, Vector3 localNormal, Vector2 uv, Color? color = null)
    {
        _positions.Add(Vector3.Transform(local, _part));
        _normals.Add(SafeNormalize(Vector3.TransformNormal(localNormal, _partNormals)));
        _uvs.Add(uv);
        if (color is { } c)
        {
            _hasColors = true;
            _colors.Add(c);
        }
        else
        {
            _colors.Add(_partColor);
        }
        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        if (_partMirrors)
            AddTriangle(a, c, b);
        else
            AddTriangle(a, b, c);
    }

    // Joins rings of (segments + 1) vertices from ring `from` to ring `to`.
    private void Rings(int first, int from, int to, int segments)
    {
        var row = segments + 1;
        for (var i = from; i < to; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + i * row + j;
                var b = a + row;
                var c = a + 1;
                var d = b + 1;
                if (!Degenerate(a, c, b))
                    Triangle(a, c, b);
                if (!Degenerate(c, d, b))
                    Triangle(c, d, b);
            }
        }
    }

    // Pole slivers and the tube of a capsule too short to have one: no area, nothing to draw.
    private bool Degenerate(int a, int b, int c)
    {
        var ab = _positions[b] - _positions[a];
        var ac = _positions[c] - _positions[a];
        var cross = Vector3.Cross(ab, ac).LengthSquared();
        return cross <= 1e-12f * ab.LengthSquared() * ac.LengthSquared() || cross == 0f;
    }

    private void Cap(float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var ring = _positions.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var (s, c) = MathF.SinCos(phi);
            Vertex(new Vector3(c, y, s), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var j = 0; j < segments; j++)
        {
            if (up)
                Triangle(center, ring + j + 1, ring + j);
            else
                Triangle(center, ring + j, ring + j + 1);
        }
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.UnitY;
    }
}
