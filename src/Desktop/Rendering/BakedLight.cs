using System.Diagnostics;
using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Light worked out once when a level's static world is merged, so play pays one filtered texture
/// read a pixel. The merged static triangles are rasterised twice on the processor, into the sun's
/// depth and into the height seen from straight above (a software renderer's own targets and shader
/// would cost more memory than these few fields); from the two, a top-down light map is made: the ambient occlusion of the ground at
/// the foot of walls and under props (how far the height around a point stands over it), the
/// ground's height, and how high the sun's shadow of buildings, cranes, containers and walls reaches
/// over that ground (which is also how far up a facing wall it climbs). Rebuilt when the merged world
/// or the sun changes; about 0.2 s for a level, so nothing is kept on disk.
/// </summary>
public sealed unsafe class BakedLight : IDisposable
{
    /// <summary>Side of the sun's depth field in texels (used at load only).</summary>
    public const int SunMapSize = 1024;

    /// <summary>Side of the light map in texels.</summary>
    public const int OcclusionMapSize = 1024;

    /// <summary>Radius (metres) over which the ground looks for walls that hide the sky from it.</summary>
    public const float OcclusionRadius = 1.6f;

    /// <summary>How dark the ground gets at the foot of a tall wall (0 none, 1 black).</summary>
    public const float OcclusionStrength = 0.55f;

    private Texture2D _occlusion;
    private int _bakedBuild = int.MinValue;
    private Vector3 _bakedSun;
    private Task<BakeOutput?>? _pending;
    private CancellationTokenSource? _cancel;

    // The light of the build the world left last (the menu's yard while the shop is up), kept so its
    // coming back is a swap, not a fresh bake.
    private Parked _parked;

    /// <summary>True once the light map is there for the current level.</summary>
    public bool Ready { get; private set; }

    /// <summary>World to the sun's map (raylib layout; xy and depth in -1..1).</summary>
    public Matrix4x4 SunMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>The occlusion map's ground rectangle: x, z of its corner and 1/width, 1/depth.</summary>
    public Vector4 OcclusionRect { get; private set; }

    /// <summary>The heights the light map's green channel 0 and 1 stand for: lowest y and span.</summary>
    public Vector2 OcclusionHeights { get; private set; }

    public uint OcclusionMapId => _occlusion.Id;

    /// <summary>Milliseconds the last bake took on its worker.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>
    /// Keeps the light map in step with <paramref name="geometry"/>: a new world or sun starts a bake on
    /// a worker (the frame goes on in flat light), a finished one is uploaded here. True on the frame a
    /// fresh light map arrives. Call once a frame, outside any texture mode, on the window's thread.
    /// </summary>
    public bool Update(StaticGeometry geometry, Vector3 sunDirection)
    {
        if (geometry.BuildId != _bakedBuild || Vector3.DistanceSquared(sunDirection, _bakedSun) >= 1e-6f)
            Restart(geometry, sunDirection);
        if (_pending is not { IsCompleted: true } done)
            return false;
        _pending = null;
        _cancel?.Dispose();
        _cancel = null;
        var output = done.IsCompletedSuccessfully ? done.Result : null;
        if (output is null)
            return false;
        try
        {
            Upload(output);
        }
        finally
        {
            output.Free();
        }
        return Ready;
    }

    private void Restart(StaticGeometry geometry, Vector3 sunDirection)
    {
        var previous = (Build: _bakedBuild, Sun: _bakedSun);
        _bakedBuild = geometry.BuildId;
        _bakedSun = sunDirection;
        Abandon();
        if (_parked.Texture.Id != 0 && _parked.Build == _bakedBuild && Vector3.DistanceSquared(_parked.Sun, sunDirection) < 1e-6f)
        {
            // The world that was set aside is back: so is its light, as it was.
            var back = _parked;
            _parked = default;
            Release();
            Take(back);
            return;
        }
        if (Ready && geometry.ParkedBuildId == previous.Build && previous.Build != 0)
        {
            // The static world was set aside (hidden, not replaced): keep its light for its return.
            UnloadParked();
            _parked = new Parked(previous.Build, previous.Sun, _occlusion, SunMatrix, OcclusionRect, OcclusionHeights);
            _occlusion = default;
            Ready = false;
        }
        else
        {
            Release();
            UnloadParked();
        }
        var input = BakeInput.From(geometry, sunDirection);
        if (input is not null)
            Start(input);
    }

    // Apart from Restart: the closure the worker takes would be made on every restart, even one with
    // nothing to bake (an empty world whose sun changes, as in the showroom behind an end panel).
    private void Start(BakeInput input)
    {
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        _pending = Task.Run(() => Bake(input, cancel.Token), cancel.Token);
    }

    private void UnloadParked()
    {
        if (_parked.Texture.Id != 0)
            Raylib.UnloadTexture(_parked.Texture);
        _parked = default;
    }

    private void Take(in Parked p)
    {
        _occlusion = p.Texture;
        SunMatrix = p.SunMatrix;
        OcclusionRect = p.Rect;
        OcclusionHeights = p.Heights;
        Ready = _occlusion.Id != 0;
    }

    // A bake for a world that is gone: stopped, and its picture freed whenever it ends.
    private void Abandon()
    {
        if (_pending is not { } running)
            return;
        _cancel?.Cancel();
        _pending = null;
        var cancel = _cancel;
        _cancel = null;
        running.ContinueWith(static (t, c) =>
        {
            if (t.IsCompletedSuccessfully)
                t.Result?.Free();
            ((CancellationTokenSource?)c)?.Dispose();
        }, cancel, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Upload(BakeOutput output)
    {
        var image = new Image { Data = output.Pixels, Width = output.Size, Height = output.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _occlusion = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_occlusion, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_occlusion, TextureWrap.Clamp);
        SunMatrix = output.SunMatrix;
        OcclusionRect = output.Rect;
        OcclusionHeights = output.Heights;
        LastBakeMilliseconds = output.Milliseconds;
        Ready = _occlusion.Id != 0;
    }

    /// <summary>
    /// The whole bake, on a worker: the fields live in native memory for the few tenths of a second
    /// they are needed and go back to the system at once, so a level's load leaves no large garbage
    /// behind for a collection to stop the game over.
    /// </summary>
    private static BakeOutput? Bake(BakeInput input, CancellationToken cancel)
    {
        var watch = Stopwatch.StartNew();
        var (min, max) = (input.Min, input.Max);
        var sun = input.Sun;
        var sunMatrix = LightMatrix(min, max, sun);
        var sunToClip = Matrix4x4.Transpose(sunMatrix);
        var sunSize = SunMapSize;
        var size = OcclusionMapSize;
        using var sunDepth = new NativeField(sunSize * sunSize);
        using var height = new NativeField(size * size);
        using var scratch = new NativeField(size * size);
        using var occlusion = new NativeField(size * size);
        using var shadowTop = new NativeField(size * size);
        sunDepth.Span.Fill(1f);
        height.Span.Fill(min.Y);
        foreach (var mesh in input.Meshes)
        {
            if (cancel.IsCancellationRequested)
                return null;
            RasterSun(mesh.Positions, mesh.Indices, sunToClip, sunDepth.Span, sunSize);
            RasterHeight(mesh.Positions, mesh.Indices, min, max, height.Span, size);
        }
        var metresPerTexel = (max.X - min.X) / size;
        OcclusionField(height.Span, size, size, Math.Max(1, (int)MathF.Round(OcclusionRadius / MathF.Max(metresPerTexel, 1e-3f))), scratch.Span, occlusion.Span);
        if (cancel.IsCancellationRequested)
            return null;
        ShadowTops(height.Span, size, min, max, sunToClip, sun, sunDepth.Span, sunSize, shadowTop.Span);
        SoftenShadowTops(shadowTop.Span, height.Span, size, scratch.Span);
        if (cancel.IsCancellationRequested)
            return null;
        var lo = min.Y - 1f;
        var pixels = PackImage(occlusion.Span, height.Span, shadowTop.Span, size, lo);
        return new BakeOutput(pixels, size, sunMatrix,
            new Vector4(min.X, min.Z, 1f / MathF.Max(max.X - min.X, 1e-3f), 1f / MathF.Max(max.Z - min.Z, 1e-3f)),
            new Vector2(lo, GroundSpan), watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>The light map's pixels (RGBA, <c>size</c> by <c>size</c>) read back from the renderer, for a draw capture; null before the first bake.</summary>
    public byte[]? ReadMap(out int size)
    {
        size = 0;
        if (!Ready)
            return null;
        var image = Raylib.LoadImageFromTexture(_occlusion);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != image.Height)
                return null;
            size = image.Width;
            var pixels = new byte[size * size * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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
        if (_pending is { } running)
        {
            _cancel?.Cancel();
            try { running.Wait(); } catch (AggregateException) { }
            if (running.IsCompletedSuccessfully)
                running.Result?.Free();
            _pending = null;
        }
        _cancel?.Dispose();
        _cancel = null;
        Release();
        UnloadParked();
    }

    private readonly record struct Parked(int Build, Vector3 Sun, Texture2D Texture, Matrix4x4 SunMatrix, Vector4 Rect, Vector2 Heights);

    /// <summary>What a bake reads, taken on the window's thread: the opaque merged meshes (never changed once built) and the box they fill.</summary>
    private sealed class BakeInput
    {
        public required Engine.Rendering.Mesh[] Meshes { get; init; }
        public Vector3 Min { get; init; }
        public Vector3 Max { get; init; }
        public Vector3 Sun { get; init; }

        public static BakeInput? From(StaticGeometry geometry, Vector3 sunDirection)
        {
            if (!WorldBounds(geometry, out var min, out var max))
                return null;
            var meshes = new List<Engine.Rendering.Mesh>(geometry.BatchCount);
            for (var i = 0; i < geometry.BatchCount; i++)
                if (!geometry.Material(i).Transparent)
                    meshes.Add(geometry.Source(i));
            var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
            return new BakeInput { Meshes = meshes.ToArray(), Min = min, Max = max, Sun = sun };
        }
    }

    /// <summary>A finished light map's pixels (native memory, freed once uploaded) and where it lies.</summary>
    private sealed class BakeOutput(Raylib_cs.Color* pixels, int size, Matrix4x4 sunMatrix, Vector4 rect, Vector2 heights, double milliseconds)
    {
        private Raylib_cs.Color* _pixels = pixels;

        public Raylib_cs.Color* Pixels => _pixels;
        public int Size { get; } = size;
        public Matrix4x4 SunMatrix { get; } = sunMatrix;
        public Vector4 Rect { get; } = rect;
        public Vector2 Heights { get; } = heights;
        public double Milliseconds { get; } = milliseconds;

        public void Free()
        {
            if (_pixels is null)
                return;
            System.Runtime.InteropServices.NativeMemory.Free(_pixels);
            _pixels = null;
        }
    }

    /// <summary>A field of floats in native memory, given back when disposed.</summary>
    private readonly struct NativeField : IDisposable
    {
        private readonly float* _data;
        private readonly int _length;

        public NativeField(int length)
        {
            _length = length;
            _data = (float*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length, sizeof(float));
        }

        public Span<float> Span => new(_data, _length);

        public void Dispose() => System.Runtime.InteropServices.NativeMemory.Free(_data);
    }

    // Each triangle into the sun's depth field (nearest kept), in its clip space.
    internal static void RasterSun(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx, in Matrix4x4 toClip, Span<float> depth, int size)
    {
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if ((uint)idx[t] >= (uint)p.Length || (uint)idx[t + 1] >= (uint)p.Length || (uint)idx[t + 2] >= (uint)p.Length)
                continue;
            var a = Vector4.Transform(new Vector4(p[idx[t]], 1f), toClip);
            var b = Vector4.Transform(new Vector4(p[idx[t + 1]], 1f), toClip);
            var c = Vector4.Transform(new Vector4(p[idx[t + 2]], 1f), toClip);
            Triangle(
                new Vector3((a.X * 0.5f + 0.5f) * size, (a.Y * 0.5f + 0.5f) * size, a.Z * 0.5f + 0.5f),
                new Vector3((b.X * 0.5f + 0.5f) * size, (b.Y * 0.5f + 0.5f) * size, b.Z * 0.5f + 0.5f),
                new Vector3((c.X * 0.5f + 0.5f) * size, (c.Y * 0.5f + 0.5f) * size, c.Z * 0.5f + 0.5f),
                depth, size, keepLow: true);
        }
    }

    // Each triangle into the top-down height field (highest kept): column x, row counted from the
    // map's high z down (the row order the shadow march and the packing read).
    internal static void RasterHeight(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx, Vector3 min, Vector3 max, Span<float> height, int size)
    {
        var cell = (max.X - min.X) / size;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if ((uint)idx[t] >= (uint)p.Length || (uint)idx[t + 1] >= (uint)p.Length || (uint)idx[t + 2] >= (uint)p.Length)
                continue;
            Triangle(Map(p[idx[t]], min, max, cell), Map(p[idx[t + 1]], min, max, cell), Map(p[idx[t + 2]], min, max, cell), height, size, keepLow: false);
        }
    }

    private static Vector3 Map(Vector3 v, Vector3 min, Vector3 max, float cell) => new((v.X - min.X) / cell, (max.Z - v.Z) / cell, v.Y);

    // Fills the cells whose centres the triangle (x, y in cells, z the value) covers, either winding.
    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Span<float> field, int size, bool keepLow)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-9f || !float.IsFinite(area))
            return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var inv = 1f / area;
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                var w2 = 1f - w0 - w1;
                if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f)
                    continue;
                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                ref var slot = ref field[y * size + x];
                if (keepLow ? z < slot : z > slot)
                    slot = z;
            }
        }
    }

    private void Release()
    {
        Ready = false;
        if (_occlusion.Id != 0)
            Raylib.UnloadTexture(_occlusion);
        _occlusion = default;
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
        var tops = new float[height.Length];
        ShadowTops(height, size, min, max, sunToClip, sun, sunDepth, sunSize, tops);
        return tops;
    }

    internal static void ShadowTops(ReadOnlySpan<float> height, int size, Vector3 min, Vector3 max, in Matrix4x4 sunToClip, Vector3 sun,
        ReadOnlySpan<float> sunDepth, int sunSize, Span<float> tops)
    {
        const float Step = 0.25f;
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
    }

    /// <summary>
    /// Smooths the shadow's top as a height over each texel's own ground, held to a few metres first
    /// (a tall shadow would bleed onto its neighbours): two passes of a 3-texel box each way, so the
    /// texel steps of a shadow's edge on the ground blur into a soft, straight line.
    /// </summary>
    internal static void SoftenShadowTops(float[] tops, float[] height, int size) =>
        SoftenShadowTops(tops, height, size, new float[tops.Length]);

    internal static void SoftenShadowTops(Span<float> tops, ReadOnlySpan<float> height, int size, Span<float> scratch)
    {
        var rise = tops;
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
    private static void Box(ReadOnlySpan<float> from, Span<float> to, int size, int step, int lineStep)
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
    private static Raylib_cs.Color* PackImage(ReadOnlySpan<float> occlusion, ReadOnlySpan<float> height, ReadOnlySpan<float> shadowTop, int size, float lo)
    {
        var data = (Raylib_cs.Color*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(size * size), (nuint)sizeof(Raylib_cs.Color));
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
        return data;
    }

    /// <summary>
    /// For each cell of a height field, how far the mean height within <paramref name="radius"/> cells
    /// stands over the cell, as 0..1 with 2.5 m as full, times <see cref="OcclusionStrength"/>. The mean
    /// is a box taken along the rows and then the columns (windows cut at the edges), so it needs one
    /// scratch field and no wide sums.
    /// </summary>
    public static float[] OcclusionField(float[] height, int w, int h, int radius)
    {
        var result = new float[w * h];
        OcclusionField(height, w, h, radius, new float[w * h], result);
        return result;
    }

    /// <summary>The same into <paramref name="result"/>, with <paramref name="scratch"/> (both w × h) for the rows' pass.</summary>
    public static void OcclusionField(ReadOnlySpan<float> height, int w, int h, int radius, Span<float> scratch, Span<float> result)
    {
        BoxMean(height, scratch, w, h, 1, w, radius);
        BoxMean(scratch, result, h, w, w, 1, radius);
        for (var i = 0; i < w * h; i++)
            result[i] = Math.Clamp((result[i] - height[i]) / 2.5f, 0f, 1f) * OcclusionStrength;
    }

    // The mean over a window of 2r + 1 along each of `lines` lines of `length` cells (cell k of line l
    // at l * lineStep + k * step), the window cut at the ends.
    private static void BoxMean(ReadOnlySpan<float> from, Span<float> to, int length, int lines, int step, int lineStep, int r)
    {
        for (var line = 0; line < lines; line++)
        {
            var start = line * lineStep;
            float sum = 0f;
            var count = 0;
            for (var k = 0; k <= Math.Min(r, length - 1); k++)
            {
                sum += from[start + k * step];
                count++;
            }
            for (var k = 0; k < length; k++)
            {
                to[start + k * step] = sum / count;
                var enter = k + r + 1;
                var leave = k - r;
                if (enter < length)
                {
                    sum += from[start + enter * step];
                    count++;
                }
                if (leave >= 0)
                {
                    sum -= from[start + leave * step];
                    count--;
                }
            }
        }
    }
}
