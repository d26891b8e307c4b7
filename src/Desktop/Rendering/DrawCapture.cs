using Ironyard.Engine.Services;
using EngineMaterial = Ironyard.Engine.Rendering.Material;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Everything one frame's 3D view drew, in the order it drew it: the camera, the frame's lighting,
/// every mesh (vertex data included) and every draw with its model matrix, material values and the
/// lights it was given. The raylib-baseline benchmark replays it in a bare raylib loop, so our frame
/// can be held against raylib drawing exactly the same thing. Made only when asked for
/// (<c>--capture-draws FILE</c>), so it may allocate.
/// </summary>
public sealed class DrawCapture
{
    /// <summary>First bytes of a capture file, with its format version.</summary>
    public const string Magic = "IYDRAWS2";

    private readonly List<EngineMesh> _meshes = new();
    /// <summary>
    /// Maps each mesh to its position in _meshes, so the two must be filled and cleared together.
    /// Lookup is by object identity: two separate meshes with equal contents get two entries.
    /// </summary>
    private readonly Dictionary<EngineMesh, int> _meshIndex = new(ReferenceEqualityComparer.Instance);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>View and projection in raylib's layout.</summary>
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector4 ClearColor { get; private set; }
    public FrameLighting Lighting { get; private set; }
    /// <summary>
    /// Set from outside and left alone by BeginFrame, so the value carries over when the same
    /// object captures another frame.
    /// </summary>
    public bool Sky { get; set; }

    /// <summary>The baked light map the lit draws read (RGBA, <see cref="BakedSize"/> square), or null when the frame was drawn in flat light.</summary>
    public byte[]? BakedPixels { get; private set; }
    public int BakedSize { get; private set; }
    public Vector4 OcclusionRect { get; private set; }
    public Vector2 OcclusionHeights { get; private set; }

    public void SetBaked(byte[] pixels, int size, Vector4 occlusionRect, Vector2 occlusionHeights)
    {
        BakedPixels = pixels;
        BakedSize = size;
        OcclusionRect = occlusionRect;
        OcclusionHeights = occlusionHeights;
    }

    public List<CapturedLight> Lights { get; } = new();
    public List<CapturedDraw> Draws { get; } = new();
    public IReadOnlyList<EngineMesh> Meshes => _meshes;

    public void BeginFrame(int width, int height, in Matrix4x4 view, in Matrix4x4 projection, Vector4 clearColor, in FrameLighting lighting, PointLightSet lights)
    {
        Width = width;
        Height = height;
        View = view;
        Projection = projection;
        ClearColor = clearColor;
        Lighting = lighting;
        Lights.Clear();
        for (var i = 0; i < lights.Count; i++)
            Lights.Add(new CapturedLight(lights.Position(i), lights.Range(i), lights.Color(i)));
        // Draws and both mesh collections are emptied together, because a draw's index means
        // nothing without the mesh list it was made against.
        Draws.Clear();
        _meshes.Clear();
        _meshIndex.Clear();
    }

    /// <summary>Records one draw; <paramref name="model"/> in raylib's layout (identity for merged geometry).</summary>
    public void Add(EngineMesh mesh, in Matrix4x4 model, EngineMaterial m, LitVariant variant, uint lightMask)
    {
        // A mesh is stored on first use and shared afterwards: drawing A, B, A gives indices 0, 1,
        // 0 and two stored meshes.
        if (!_meshIndex.TryGetValue(mesh, out var index))
        {
            index = _meshes.Count;
            _meshes.Add(mesh);
            _meshIndex[mesh] = index;
        }
        var color = RaylibColors.ToVector4(m.Color);
        // Opaque materials get full alpha whatever their colour says, so a stored alpha below 1
        // occurs only on transparent draws.
        if (!m.Transparent)
            color.W = 1f;
        Draws.Add(new CapturedDraw(index, model, variant.Pattern, variant.Unlit, variant.Specular, color, RaylibColors.ToVector3(m.EffectiveEmission),
            m.Specular, RaylibColors.ToVector3(m.PatternColor), m.PatternScale, lightMask, m.Transparent, m.DoubleSided));
    }

    /// <summary>Writes the capture; false, with a log line, when the file could not be written.</summary>
    public bool Save(string path, ILog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // The stream is closed before success is logged, so an error while flushing still
            // reaches the catch and returns false. An existing file is overwritten.
            using (var stream = File.Create(path))
                Write(new BinaryWriter(stream));
            log.Info($"draw capture written: {path} ({Draws.Count} draws of {_meshes.Count} meshes)");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"could not write the draw capture to {path}: {ex.Message}");
            return false;
        }
    }

    public void Write(BinaryWriter w)
    {
        w.Write(Magic);
        w.Write(Width);
        w.Write(Height);
        WriteMatrix(w, View);
        WriteMatrix(w, Projection);
        WriteVector(w, ClearColor);
        var f = Lighting;
        WriteVector(w, f.ViewPosition);
        WriteVector(w, f.SunDirection);
        WriteVector(w, f.SunColor);
        WriteVector(w, f.AmbientSky);
        WriteVector(w, f.AmbientGround);
        w.Write(f.FogMode);
        WriteVector(w, f.FogColor);
        WriteVector(w, f.FogParams);
        w.Write(Sky);
        w.Write(BakedPixels is not null);
        if (BakedPixels is not null)
        {
            WriteVector(w, OcclusionRect);
            w.Write(OcclusionHeights.X);
            w.Write(OcclusionHeights.Y);
            w.Write(BakedSize);
            w.Write(BakedPixels);
        }
        w.Write(Lights.Count);
        foreach (var l in Lights)
        {
            WriteVector(w, l.Position);
            w.Write(l.Range);
            WriteVector(w, l.Color);
        }
        w.Write(_meshes.Count);
        foreach (var mesh in _meshes)
        {
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            w.Write(positions.Length);
            for (var i = 0; i < positions.Length; i++)
            {
                WriteVector(w, positions[i]);
                WriteVector(w, i < normals.Length ? normals[i] : Vector3.UnitY);
                var c = colors.Length == positions.Length ? colors[i] : Engine.Rendering.Color.White;
                w.Write(RaylibColors.ToByte(c.R));
                w.Write(RaylibColors.ToByte(c.G));
                w.Write(RaylibColors.ToByte(c.B));
                w.Write(RaylibColors.ToByte(c.A));
            }
            var indices = mesh.Indices;
            w.Write(indices.Length);
            for (var i = 0; i < indices.Length; i++)
                w.Write((uint)indices[i] < (uint)positions.Length ? indices[i] : 0);
        }
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write(d.Mesh);
            WriteMatrix(w, d.Model);
            w.Write(d.Pattern);
            w.Write(d.Unlit);
            w.Write(d.SpecularOn);
            WriteVector(w, d.BaseColor);
            WriteVector(w, d.Emission);
            w.Write(d.Specular);
            WriteVector(w, d.PatternColor);
            w.Write(d.PatternScale);
            w.Write(d.LightMask);
            w.Write(d.Transparent);
            w.Write(d.DoubleSided);
        }
    }

    private static void WriteMatrix(BinaryWriter w, in Matrix4x4 m)
    {
        // Row by row, M11, M12, M13, M14, then M21 and so on: 16 floats, 64 bytes.
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                w.Write(m[r, c]);
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void WriteVector(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }
}
