using System.Diagnostics;
using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Light worked out once when a level's static world is merged, so play pays one filtered texture
/// read a pixel. The static world is drawn twice into depth targets, once from the sun and once from
/// straight above; from the two, a top-down light map is made: the ambient occlusion of the ground at
/// the foot of walls and under props (how far the height around a point stands over it), the
/// ground's height, and how high the sun's shadow of buildings, cranes, containers and walls reaches
/// over that ground (which is also how far up a facing wall it climbs). Rebuilt when the merged world
/// or the sun changes; about 0.2 s for a level, so nothing is kept on disk.
/// </summary>
public sealed unsafe class BakedLight : IDisposable
{
    /// <summary>Side of the sun's map in texels.</summary>
    public const int SunMapSize = 1024;

    /// <summary>Side of the light map in texels.</summary>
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
    private Texture2D _occlusion;
    private int _bakedVersion = int.MinValue;
    private Vector3 _bakedSun;

    /// <summary>True once the light map is there for the current level.</summary>
    public bool Ready { get; private set; }

    /// <summary>World to the sun's map (raylib layout; xy and depth in -1..1).</summary>
    public Matrix4x4 SunMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>The occlusion map's ground rectangle: x, z of its corner and 1/width, 1/depth.</summary>
    public Vector4 OcclusionRect { get; private set; }

    /// <summary>The heights the light map's green channel 0 and 1 stand for: lowest y and span.</summary>
    public Vector2 OcclusionHeights { get; private set; }

    public uint OcclusionMapId => _occlusion.Id;

    /// <summary>Milliseconds the last bake took.</summary>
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
        var sunDepth = ReadDepth(sunTarget, out var sunSize);

        // Straight down, for the height of the static world at every point of the ground.
        var down = TopDownMatrix(min, max);
        var heightTarget = DrawDepth(geometry, down, OcclusionMapSize);
        var depth = ReadDepth(heightTarget, out var size);
        var range = max.Y - min.Y + 1f;
        var height = new float[depth.Length];
        // The camera sat 1 m over the top and looked down through range metres, depth 0..1 near to far.
        for (var i = 0; i < height.Length; i++)
            height[i] = max.Y + 1f - Math.Clamp(depth[i], 0f, 1f) * range;

        var metresPerTexel = (max.X - min.X) / size;
        var occlusion = OcclusionField(height, size, size, Math.Max(1, (int)MathF.Round(OcclusionRadius / MathF.Max(metresPerTexel, 1e-3f))));
        var shadowTop = ShadowTops(height, size, min, max, Matrix4x4.Transpose(SunMatrix), sun, sunDepth, sunSize);
        SoftenShadowTops(shadowTop, height, size);
        var lo = min.Y - 1f;
        var image = PackImage(occlusion, height, shadowTop, size, lo);
        _occlusion = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_occlusion, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_occlusion, TextureWrap.Clamp);
        OcclusionRect = new Vector4(min.X, min.Z, 1f / MathF.Max(max.X - min.X, 1e-3f), 1f / MathF.Max(max.Z - min.Z, 1e-3f));
        OcclusionHeights = new Vector2(lo, GroundSpan);
        Ready = _occlusion.Id != 0;
        LastBakeMilliseconds = watch.Elapsed.TotalMilliseconds;

        // The bake's working arrays are tens of megabytes of large objects. A level load, behind the
        // briefing, is the moment to hand them back, rather than carry them through play until the
        // next full collection happens to come.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return true;
    }

    /// <summary>Binds the light map to texture unit 2 for the lighting programs.</summary>
    public void Bind()
    {
        if (!Ready)
            return;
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
        if (_occlusion.Id != 0)
            Raylib.UnloadTexture(_occlusion);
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
    internal static Matrix4x4 LightMatrix(Vector3 min, Vector3 max, Vector3 sun)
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

    // A depth target read back as depths 0..1, rows as the texture holds them (v from 0 up). The
    // target is let go as soon as its pixels are out, and they are decoded in place rather than
    // copied again, so a bake never holds more than one big picture of the world at a time.
    private static float[] ReadDepth(RenderTexture2D target, out int size)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        size = image.Width;
        var n = image.Width * image.Height;
        var depth = new float[n];
        var copied = image.Format != PixelFormat.UncompressedR8G8B8A8;
        var colors = copied ? Raylib.LoadImageColors(image) : (Raylib_cs.Color*)image.Data;
        for (var i = 0; i < n; i++)
        {
            var c = colors[i];
            depth[i] = c.R / 255f + c.G / 65025f + c.B / 16581375f;
        }
        if (copied)
            Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return depth;
    }

    /// <summary>
    /// For each column of the ground, the height up to which the sun does not reach it: walking up
    /// from the surface in steps, a point is in shadow while the sun's map holds something nearer the
    /// sun. Open ground gets a height just under its surface (lit); the ground in a wall's shadow gets
    /// the height where the shadow ends, which is also how far up a wall facing that ground the shadow
    /// climbs. One filtered read of this per pixel gives soft shadow edges for free.
    /// </summary>
    internal static float[] ShadowTops(float[] height, int size, Vector3 min, Vector3 max, in Matrix4x4 sunToClip, Vector3 sun,
        float[] sunDepth, int sunSize)
    {
        const float Step = 0.25f;
        var tops = new float[height.Length];
        var cell = (max.X - min.X) / size;
        var towardSun = -sun * 0.3f;
        var m = sunToClip;
        for (var j = 0; j < size; j++)
        {
            // Texture row j covers z from min (row 0) upward, as the shader reads it.
            var z = min.Z + (j + 0.5f) * cell;
            for (var i = 0; i < size; i++)
            {
                var x = min.X + (i + 0.5f) * cell;
                var g = height[(size - 1 - j) * size + i];
                var top = g - 0.5f;
                var limit = MathF.Min(max.Y, g + 40f);
                for (var y = g + 0.1f; y <= limit; y += Step)
                {
                    var p = new Vector3(x, y, z) + towardSun;
                    var c = Vector4.Transform(new Vector4(p, 1f), m);
                    var u = (c.X * 0.5f + 0.5f) * sunSize;
                    var v = (c.Y * 0.5f + 0.5f) * sunSize;
                    if (u < 0f || v < 0f || u >= sunSize || v >= sunSize)
                        break;
                    var d = c.Z * 0.5f + 0.5f;
                    if (d <= sunDepth[(int)v * sunSize + (int)u] + 1e-4f)
                        break;
                    top = y + Step * 0.5f;
                }
                tops[(size - 1 - j) * size + i] = top;
            }
        }
        return tops;
    }

    /// <summary>
    /// Smooths the shadow's top as a height over each texel's own ground, held to a few metres first
    /// (a tall shadow would bleed onto its neighbours): two passes of a 3-texel box each way, so the
    /// texel steps of a shadow's edge on the ground blur into a soft, straight line.
    /// </summary>
    internal static void SoftenShadowTops(float[] tops, float[] height, int size)
    {
        var rise = new float[tops.Length];
        var scratch = new float[tops.Length];
        for (var i = 0; i < tops.Length; i++)
            rise[i] = Math.Clamp(tops[i] - height[i], -0.5f, 3f);
        for (var pass = 0; pass < 2; pass++)
        {
            Box(rise, scratch, size, 1, size);
            Box(scratch, rise, size, size, 1);
        }
        for (var i = 0; i < tops.Length; i++)
            tops[i] = height[i] + rise[i];
    }

    // A 3-wide box along one axis (step 1: rows, step size: columns), clamped at the edges.
    private static void Box(float[] from, float[] to, int size, int step, int lineStep)
    {
        for (var line = 0; line < size; line++)
        {
            var start = line * lineStep;
            for (var k = 0; k < size; k++)
            {
                float sum = 0f;
                for (var d = -1; d <= 1; d++)
                    sum += from[start + Math.Clamp(k + d, 0, size - 1) * step];
                to[start + k * step] = sum * (1f / 3f);
            }
        }
    }

    /// <summary>Metres of ground height the light map's green channel spans (higher tops saturate).</summary>
    public const float GroundSpan = 32f;

    /// <summary>Metres of shadow over the ground the blue channel spans, from <see cref="ShadowBelow"/> under it.</summary>
    public const float ShadowSpan = 3.5f;

    public const float ShadowBelow = 0.5f;

    // The light map: red is the occlusion, green the ground's height over lo (fine steps: a coarse
    // one shows as blocks along a shadow's edge), blue the shadow's top over that ground; rows flipped
    // to run from the map's low z up.
    private static Image PackImage(float[] occlusion, float[] height, float[] shadowTop, int size, float lo)
    {
        var data = (Raylib_cs.Color*)Raylib.MemAlloc((uint)(size * size * 4));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var src = (size - 1 - y) * size + x;
                var r = (byte)Math.Clamp((int)(occlusion[src] * 255f), 0, 255);
                var g = (byte)Math.Clamp((int)MathF.Round((height[src] - lo) / GroundSpan * 255f), 0, 255);
                var b = (byte)Math.Clamp((int)MathF.Round((shadowTop[src] - height[src] + ShadowBelow) / ShadowSpan * 255f), 0, 255);
                data[y * size + x] = new Raylib_cs.Color(r, g, b, (byte)255);
            }
        }
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
