using System.Diagnostics;
using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Light worked out once when a level's static world is merged, so play pays only a few texture
/// reads: a map of what the sun sees (the static world drawn once from the sun, its depth kept) for
/// the shadows of buildings, cranes, containers and walls on everything, and a top-down map of
/// ambient occlusion for the ground at the foot of walls and under props (from the static world's
/// height, averaged over a metre or so around each point). Rebuilt when the merged world or the sun
/// changes.
/// </summary>
public sealed unsafe class BakedLight : IDisposable
{
    /// <summary>Side of the sun's map in texels.</summary>
    public const int SunMapSize = 2048;

    /// <summary>Side of the occlusion map in texels.</summary>
    public const int OcclusionMapSize = 1024;

    /// <summary>Radius (metres) over which the ground looks for walls that hide the sky from it.</summary>
    public const float OcclusionRadius = 1.6f;

    /// <summary>How dark the ground gets at the foot of a tall wall (0 none, 1 black).</summary>
    public const float OcclusionStrength = 0.55f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Depth in three bytes, so an ordinary colour target keeps it.
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            vec3 enc = fract(gl_FragCoord.z * vec3(1.0, 255.0, 65025.0));
            enc -= enc.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = vec4(enc, 1.0);
        }
        """;

    private Shader _depth;
    private int _depthMvp = -1;
    private bool _shaderTried;
    private Texture2D _sunMap;
    private Texture2D _occlusion;
    private int _bakedVersion = int.MinValue;
    private Vector3 _bakedSun;

    /// <summary>True once both maps are there for the current level.</summary>
    public bool Ready { get; private set; }

    /// <summary>World to the sun's map (raylib layout; xy and depth in -1..1).</summary>
    public Matrix4x4 SunMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>The occlusion map's ground rectangle: x, z of its corner and 1/width, 1/depth.</summary>
    public Vector4 OcclusionRect { get; private set; }

    /// <summary>The height the occlusion map's green channel 0 and 1 stand for: lowest y and range.</summary>
    public Vector2 OcclusionHeights { get; private set; }

    public uint SunMapId => _sunMap.Id;

    public uint OcclusionMapId => _occlusion.Id;

    /// <summary>Milliseconds the last bake took (logged at level load).</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>
    /// Bakes for <paramref name="geometry"/> unless it is already baked for that world and sun. Call
    /// outside any texture mode (it draws into its own targets).
    /// </summary>
    public bool Update(StaticGeometry geometry, Vector3 sunDirection)
    {
        if (geometry.Rebuilds == _bakedVersion && Vector3.DistanceSquared(sunDirection, _bakedSun) < 1e-6f)
            return false;
        _bakedVersion = geometry.Rebuilds;
        _bakedSun = sunDirection;
        Release();
        if (!EnsureShader() || !WorldBounds(geometry, out var min, out var max))
            return true;
        var watch = Stopwatch.StartNew();
        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        SunMatrix = LightMatrix(min, max, sun);
        var sunTarget = DrawDepth(geometry, SunMatrix, SunMapSize);
        _sunMap = sunTarget.Texture;
        Raylib.SetTextureFilter(_sunMap, TextureFilter.Point);
        Raylib.SetTextureWrap(_sunMap, TextureWrap.Clamp);
        Rlgl.UnloadFramebuffer(sunTarget.Id);

        // Straight down, for the height of the static world at every point of the ground.
        var down = TopDownMatrix(min, max);
        var heightTarget = DrawDepth(geometry, down, OcclusionMapSize);
        var heights = Raylib.LoadImageFromTexture(heightTarget.Texture);
        Raylib.UnloadRenderTexture(heightTarget);
        var occlusion = OcclusionImage(heights, min.Y, max.Y, (max.X - min.X) / OcclusionMapSize);
        Raylib.UnloadImage(heights);
        _occlusion = Raylib.LoadTextureFromImage(occlusion);
        Raylib.UnloadImage(occlusion);
        Raylib.SetTextureFilter(_occlusion, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_occlusion, TextureWrap.Clamp);
        OcclusionRect = new Vector4(min.X, min.Z, 1f / MathF.Max(max.X - min.X, 1e-3f), 1f / MathF.Max(max.Z - min.Z, 1e-3f));
        OcclusionHeights = new Vector2(min.Y, MathF.Max(max.Y - min.Y, 1e-3f));
        Ready = _sunMap.Id != 0 && _occlusion.Id != 0;
        LastBakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return true;
    }

    /// <summary>Binds the maps to texture units 1 and 2 for the lighting programs.</summary>
    public void Bind()
    {
        if (!Ready)
            return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_sunMap.Id);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(_occlusion.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        Release();
        if (_depth.Id != 0)
            Raylib.UnloadShader(_depth);
        _depth = default;
    }

    private void Release()
    {
        Ready = false;
        if (_sunMap.Id != 0)
            Raylib.UnloadTexture(_sunMap);
        if (_occlusion.Id != 0)
            Raylib.UnloadTexture(_occlusion);
        _sunMap = default;
        _occlusion = default;
    }

    private bool EnsureShader()
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            _depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            if (Raylib.IsShaderValid(_depth))
                _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
            else
                _depth = default;
        }
        return _depth.Id != 0;
    }

    private static bool WorldBounds(StaticGeometry geometry, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < geometry.BatchCount; i++)
        {
            if (geometry.Material(i).Transparent || geometry.Mesh(i).IsEmpty)
                continue;
            var b = geometry.Bounds(i);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (!(min.X < max.X && min.Z < max.Z && float.IsFinite(max.X - min.X + max.Z - min.Z)))
            return false;
        // A square ground rectangle keeps the occlusion texels square.
        var side = MathF.Max(max.X - min.X, max.Z - min.Z);
        var centre = (min + max) * 0.5f;
        min = new Vector3(centre.X - side * 0.5f, min.Y - 0.5f, centre.Z - side * 0.5f);
        max = new Vector3(centre.X + side * 0.5f, max.Y + 0.5f, centre.Z + side * 0.5f);
        return true;
    }

    // An orthographic view down the sun's rays that holds the whole box.
    private static Matrix4x4 LightMatrix(Vector3 min, Vector3 max, Vector3 sun)
    {
        var centre = (min + max) * 0.5f;
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - sun * 10f, centre, up);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var projection = GlOrtho(lo.X, hi.X, lo.Y, hi.Y, -hi.Z - 1f, -lo.Z + 1f);
        return RaylibMatrices.ToRaylib(view * projection);
    }

    private static Matrix4x4 TopDownMatrix(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        // Looking down with +x to the right and +z down the image, so texel (u, v) is (x, z).
        var view = Matrix4x4.CreateLookAt(new Vector3(centre.X, max.Y + 1f, centre.Z), new Vector3(centre.X, min.Y, centre.Z), -Vector3.UnitZ);
        var hx = (max.X - min.X) * 0.5f;
        var hz = (max.Z - min.Z) * 0.5f;
        var projection = GlOrtho(-hx, hx, -hz, hz, 0f, max.Y - min.Y + 1f);
        return RaylibMatrices.ToRaylib(view * projection);
    }

    // OpenGL's orthographic projection (depth -1 at near, 1 at far) for row vectors.
    private static Matrix4x4 GlOrtho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    private RenderTexture2D DrawDepth(StaticGeometry geometry, in Matrix4x4 matrix, int size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_depthMvp, matrix);
        for (var i = 0; i < geometry.BatchCount; i++)
        {
            if (!geometry.Material(i).Transparent)
                geometry.Mesh(i).Draw();
        }
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>
    /// The occlusion image from a top-down depth image: red is how much higher the world stands within
    /// <see cref="OcclusionRadius"/> than at the point (the foot of a wall is dark, open ground and
    /// roofs are not), green the point's own height over the map's range.
    /// </summary>
    internal static Image OcclusionImage(Image depth, float minY, float maxY, float metresPerTexel)
    {
        var w = depth.Width;
        var h = depth.Height;
        var colors = Raylib.LoadImageColors(depth);
        var height = new float[w * h];
        var range = maxY - minY + 1f;
        for (var i = 0; i < height.Length; i++)
        {
            var c = colors[i];
            var z = c.R / 255f + c.G / 65025f + c.B / 16581375f;
            // The camera sat 1 m over the top and looked down through range metres, depth 0..1 near to far.
            height[i] = maxY + 1f - Math.Clamp(z, 0f, 1f) * range;
        }
        Raylib.UnloadImageColors(colors);
        // The image comes back bottom row first.
        var occlusion = OcclusionField(height, w, h, Math.Max(1, (int)MathF.Round(OcclusionRadius / MathF.Max(metresPerTexel, 1e-3f))));
        var data = (Raylib_cs.Color*)Raylib.MemAlloc((uint)(w * h * 4));
        var span = MathF.Max(maxY - minY, 1e-3f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var src = (h - 1 - y) * w + x;
                var r = (byte)Math.Clamp((int)(occlusion[src] * 255f), 0, 255);
                var g = (byte)Math.Clamp((int)((height[src] - minY) / span * 255f), 0, 255);
                data[y * w + x] = new Raylib_cs.Color(r, g, (byte)0, (byte)255);
            }
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// For each cell of a height field, how far the mean height within <paramref name="radius"/> cells
    /// stands over the cell (a summed-area table keeps it linear in the cells), as 0..1 with 2.5 m as
    /// full, times <see cref="OcclusionStrength"/>.
    /// </summary>
    public static float[] OcclusionField(float[] height, int w, int h, int radius)
    {
        var sums = new double[(w + 1) * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            double row = 0;
            for (var x = 0; x < w; x++)
            {
                row += height[y * w + x];
                sums[(y + 1) * (w + 1) + x + 1] = sums[y * (w + 1) + x + 1] + row;
            }
        }
        var result = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Max(0, y - radius);
            var y1 = Math.Min(h, y + radius + 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Max(0, x - radius);
                var x1 = Math.Min(w, x + radius + 1);
                var total = sums[y1 * (w + 1) + x1] - sums[y0 * (w + 1) + x1] - sums[y1 * (w + 1) + x0] + sums[y0 * (w + 1) + x0];
                var mean = total / ((y1 - y0) * (x1 - x0));
                var rise = (float)(mean - height[y * w + x]);
                result[y * w + x] = Math.Clamp(rise / 2.5f, 0f, 1f) * OcclusionStrength;
            }
        }
        return result;
    }
}
