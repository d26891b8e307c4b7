/*
 * Runs the game once per listed mission to get its median frame time and a capture of its draws,
 * then times a plain raylib loop over that capture and prints both with their ratios. Run drives
 * this: GameRunner produces the capture, CapturedFrame loads it, and MeasureBare opens a window
 * and builds a BareScene in it. BareScene uploads meshes, light map and shaders up front, so that
 * its Measure method times drawing alone. Its GPU resources belong to the window, which therefore
 * has to open before the scene is built and close after it is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Ironyard.Bench.Window;
using Ironyard.Desktop.Rendering;
using Raylib_cs;

namespace Ironyard.Bench.Render;

/// <summary>
/// A real mission's frame against a bare raylib loop drawing the same geometry. The game runs a
/// mission uncapped in a window and records its last frame's draws (meshes, model matrices,
/// materials, lights, baked light map, camera: <c>--capture-draws</c>); this benchmark then opens its
/// own window and draws exactly those meshes with those transforms in a plain DrawMesh loop, no game,
/// no UI, no engine: once with the game's own lighting shader (same builds, same uniforms, the same
/// light map bound: what is left of the difference is our engine) and once with raylib's default
/// shader (no lighting at all: what the lighting costs). Needs a display and the Release game build.
/// </summary>
public sealed unsafe class RaylibBaselineBenchmark : IBenchmark
{
    public string Name => "raylib-baseline";

    public string Description => "a mission's uncapped frame vs a bare raylib loop drawing its captured meshes (same shader; default shader) (needs a display)";

    public void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("raylib-baseline: no DISPLAY; run it under tools/with-display");
            return;
        }
        var game = GameRunner.FindGame(args);
        if (game is null)
        {
            Console.WriteLine("raylib-baseline: no game binary; build it with `dotnet build -c Release src/Desktop` (or pass --game PATH)");
            return;
        }
        var quick = args.Contains("--quick");
        // The --frames option changes only the length of the mission; the bare loop's frame count
        // depends on --quick alone.
        var frames = GameRunner.IntOption(args, "--frames", quick ? 600 : 3600);
        var bareFrames = quick ? 300 : 1200;
        var seed = GameRunner.IntOption(args, "--seed", 1);
        // At least one window is needed: with none, the minimums below would stay at
        // double.MaxValue and the printed ratios would mean nothing.
        var bareWindows = Math.Max(1, GameRunner.IntOption(args, "--bare-windows", 3));
        // The player stands still by default, so every frame of the mission looks at what the capture holds.
        var autoplay = args.Contains("--autoplay");
        var missions = new[] { (Env: 1, Level: 6), (Env: 2, Level: 7) };

        Console.WriteLine($"mission: {frames} frames uncapped at 1280x720, {(autoplay ? "autopilot (the view moves: the capture is one of many)" : "scripted start, the player standing")}, seed {seed}; bare loop: {bareFrames} frames of the mission's last frame");
        Console.WriteLine($"bare: clear + one DrawMesh per captured draw (raylib's own matrices and material path, the game's light map bound), no sky, particles or UI, best of {bareWindows} fresh windows; ours: the whole game frame");
        Console.WriteLine();
        Console.WriteLine($"{"mission",-13} | {"draws",5} | {"ours p50",8} | {"bare same-shader",16} | {"ratio",6} | {"bare default",12} | {"ratio",6}");
        Console.WriteLine(new string('-', 84));
        foreach (var (env, level) in missions)
        {
            // The process id and the environment number keep the captures of parallel runs and of
            // the two missions apart.
            var capture = Path.Combine(Path.GetTempPath(), $"ironyard-draws-{Environment.ProcessId}-{env}.bin");
            try
            {
                var ours = GameRunner.Run(game, new GameRunner.Mission(env, level, frames, seed, autoplay, 0, 1280, 720), capture);
                // A run that gives no result or leaves no capture drops its mission from the
                // table; the finally block still runs on continue, and File.Delete accepts a file
                // that does not exist.
                if (ours is not { } mission || !File.Exists(capture))
                    continue;
                var frame = CapturedFrame.Load(capture);
                // A fresh window now and then draws the same loop at half speed for its whole life (seen on
                // 15 processors: 8.4 ms against 4.4 in the next window, the same capture): the bare loop gets
                // several windows and keeps its best, as the rounds inside one window do.
                double same = double.MaxValue, plain = double.MaxValue;
                var spread = new List<string>();
                for (var w = 0; w < bareWindows; w++)
                {
                    // Each call opens and closes its own window and uploads the whole capture
                    // again, so nothing on the GPU carries over from one sample to the next.
                    var (s, p) = MeasureBare(frame, bareFrames);
                    spread.Add(string.Create(CultureInfo.InvariantCulture, $"{s:0.00}/{p:0.00}"));
                    // The two minimums are kept separately, so the printed pair may come from
                    // different windows; the spread line shows which times belonged together.
                    same = Math.Min(same, s);
                    plain = Math.Min(plain, p);
                }
                // The ratio divides our median by the bare time: 4.40 ms against 4.00 ms prints
                // 1.10x, and a value below 1 means the game's frame was the faster one.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{$"{(env switch { 1 => "Industrial", 2 => "Dust", _ => $"env {env}" })} {level}",-13} | {frame.Draws.Count,5} | {mission.P50,8:0.00} | {same,16:0.00} | {mission.P50 / same,5:0.00}x | {plain,12:0.00} | {mission.P50 / plain,5:0.00}x"));
                Console.WriteLine($"{"",-13}   bare windows (same/default ms): {string.Join("  ", spread)}");
            }
            finally
            {
                File.Delete(capture);
            }
        }
        Console.WriteLine();
        Console.WriteLine("goal: ours within 1.1x of the bare loop with the same shader.");
    }

    private static (double Same, double Default) MeasureBare(CapturedFrame frame, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(frame.Width, frame.Height, "Ironyard raylib baseline");
        // Zero turns off raylib's frame limiter, which would otherwise wait inside EndDrawing and
        // so end up in the measured time.
        Raylib.SetTargetFPS(0);
        try
        {
            // Being declared inside the try, the scene is disposed before the finally block closes
            // the window, while the graphics context its unload calls need still exists.
            using var scene = new BareScene(frame);
            double same = double.MaxValue, plain = double.MaxValue;
            // Interleaved rounds, best median kept: other work on the machine only ever slows a round.
            for (var round = 0; round < 3; round++)
            {
                // Each round takes a third of the frames, 400 of 1200 or 100 of 300 with --quick,
                // and runs both shaders close together so that a slow spell on the machine is less
                // likely to hit just one of them.
                same = Math.Min(same, scene.Measure(frames / 3, litShader: true));
                plain = Math.Min(plain, scene.Measure(frames / 3, litShader: false));
            }
            return (same, plain);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The captured meshes uploaded as plain raylib meshes, drawn the way raylib's examples draw.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly CapturedFrame _frame;
        private readonly Raylib_cs.Mesh[] _meshes;
        /// <summary>
        /// Keyed by LitVariant.Key. Draws with the same key share one shader, and uniform values
        /// stay in a shader until overwritten, so Draw has to set every per-draw value each time.
        /// </summary>
        private readonly Dictionary<int, (Shader Shader, Raylib_cs.Material Material)> _lit = new();
        private Raylib_cs.Material _default;
        /// <summary>
        /// Stays at its default, with Id 0, when the capture has no light map; the other methods
        /// test Id to find out.
        /// </summary>
        private readonly Texture2D _bakedMap;
        /// <summary>
        /// Scratch arrays refilled for each lit draw to avoid allocating in the timed loop; only
        /// the first count entries are valid. A draw may select at most MaxPointLights lights, or
        /// the write runs past the end and throws.
        /// </summary>
        private readonly Vector4[] _lightPositions = new Vector4[ShaderSources.MaxPointLights];
        private readonly Vector3[] _lightColors = new Vector3[ShaderSources.MaxPointLights];

        public BareScene(CapturedFrame frame)
        {
            _frame = frame;
            _meshes = new Raylib_cs.Mesh[frame.Meshes.Count];
            for (var i = 0; i < _meshes.Length; i++)
                _meshes[i] = Upload(frame.Meshes[i]);
            _default = Raylib.LoadMaterialDefault();
            // The map has to be uploaded before the shaders are prepared, because SetFrameUniforms
            // reads its Id to decide the "baked" uniform.
            if (frame.BakedPixels is { } map)
                _bakedMap = UploadMap(map, frame.BakedSize);
            // Compiles one shader for each distinct variant in the capture, before timing starts,
            // so no compilation falls into a measured frame. Draw builds its key from the same
            // expression; the two have to change together, or its lookup throws for a missing key.
            foreach (var d in frame.Draws)
            {
                var variant = new LitVariant(d.Pattern, d.Unlit, d.SpecularOn, frame.Lighting.FogMode, false, !d.Unlit && d.LightMask != 0);
                if (_lit.ContainsKey(variant.Key))
                    continue;
                var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(false), ShaderSources.LitFragment(variant));
                var material = Raylib.LoadMaterialDefault();
                material.Shader = shader;
                SetFrameUniforms(shader);
                _lit[variant.Key] = (shader, material);
            }
        }

        public double Measure(int frames, bool litShader)
        {
            var times = new double[frames];
            var clear = new Raylib_cs.Color((byte)(_frame.ClearColor.X * 255), (byte)(_frame.ClearColor.Y * 255), (byte)(_frame.ClearColor.Z * 255), (byte)255);
            // The 30 frames with a negative index are a warm-up: they are drawn in full, but their
            // times are not stored.
            for (var f = -30; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                // Flushes whatever raylib has batched before the matrices are replaced, so it is
                // not drawn with the captured camera. BeginDrawing resets the model-view matrix,
                // which is why the camera is set again in each frame.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(_frame.Projection);
                Rlgl.SetMatrixModelView(_frame.View);
                Rlgl.EnableDepthTest();
                // The light map on unit 2 for the whole frame, as the game binds it.
                if (litShader && _bakedMap.Id != 0)
                {
                    Rlgl.ActiveTextureSlot(2);
                    Rlgl.EnableTexture(_bakedMap.Id);
                    // Back to unit 0, so that later texture calls do not land on unit 2 and
                    // replace the light map.
                    Rlgl.ActiveTextureSlot(0);
                }
                // The captured order is kept, since transparent draws blend over whatever has been
                // drawn before them.
                foreach (var d in _frame.Draws)
                    Draw(d, litShader);
                // The last draw may have left depth writes or culling off. Depth writes matter
                // most: OpenGL does not clear the depth buffer while they are disabled, so the
                // next frame would start with this frame's depths.
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndDrawing();
                // The time runs from before BeginDrawing to after EndDrawing, so it includes the
                // buffer swap as well as the draw calls.
                if (f >= 0)
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            // The median of the sorted times, the upper middle one for an even count: index 200 of
            // 400. A few stalled frames hardly move it.
            return times[frames / 2];
        }

        private void Draw(in CapturedDraw d, bool litShader)
        {
            // Both states are set explicitly for each draw, so none inherits them from the one
            // before. Transparent draws still test depth but do not write it, and so do not hide
            // what is drawn behind them later.
            if (d.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            if (d.Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            if (!litShader)
            {
                // Raylib's default shader multiplies by the colour of map 0, so the base colour
                // goes there as bytes, with fractions cut off: 0.5 becomes 127. The one default
                // material is overwritten for each draw.
                _default.Maps[0].Color = new Raylib_cs.Color((byte)(d.BaseColor.X * 255), (byte)(d.BaseColor.Y * 255), (byte)(d.BaseColor.Z * 255), (byte)(d.BaseColor.W * 255));
                Raylib.DrawMesh(_meshes[d.Mesh], _default, d.Model);
                return;
            }
            var (shader, material) = _lit[new LitVariant(d.Pattern, d.Unlit, d.SpecularOn, _frame.Lighting.FogMode, false, !d.Unlit && d.LightMask != 0).Key];
            Set(shader, "baseColor", d.BaseColor);
            Set(shader, "emission", d.Emission);
            Set(shader, "specular", d.Specular);
            Set(shader, "patternColor", d.PatternColor);
            Set(shader, "patternScale", d.PatternScale);
            // Packs the lights chosen by the mask to the front of the arrays. With mask 0b1010,
            // lights 1 and 3 land in slots 0 and 1 and count ends at 2. The w component holds the
            // inverse square of the range, so a range of 10 gives 0.01.
            var count = 0;
            for (var i = 0; i < _frame.Lights.Count; i++)
            {
                if ((d.LightMask & (1u << i)) == 0)
                    continue;
                var l = _frame.Lights[i];
                _lightPositions[count] = new Vector4(l.Position, 1f / (l.Range * l.Range));
                _lightColors[count++] = l.Color;
            }
            // Sent even when it is zero, so that a count left by an earlier draw with this shader
            // cannot remain. Raylib ignores a value whose uniform location is -1, which covers
            // variants that lack the uniform.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), &count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector4* p = _lightPositions)
                    Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightPosInvRange2"), p, ShaderUniformDataType.Vec4, count);
                fixed (Vector3* c = _lightColors)
                    Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColor"), c, ShaderUniformDataType.Vec3, count);
            }
            Raylib.DrawMesh(_meshes[d.Mesh], material, d.Model);
        }

        /// <summary>
        /// Sets what is the same for the whole capture, once per shader at set-up; uniforms keep
        /// their values between frames, so Measure need not send them again.
        /// </summary>
        private void SetFrameUniforms(Shader shader)
        {
            var baked = _bakedMap.Id != 0 ? 1 : 0;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "baked"), &baked, ShaderUniformDataType.Int);
            // The sampler has to name the same texture unit that Measure binds the map to. The
            // default material has no texture in its map 2, so DrawMesh leaves that unit alone.
            var unit = 2;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "occlusionMap"), &unit, ShaderUniformDataType.Int);
            if (baked != 0)
            {
                Set(shader, "occlusionRect", _frame.OcclusionRect);
                var heights = _frame.OcclusionHeights;
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "occlusionHeights"), &heights, ShaderUniformDataType.Vec2);
            }
            var f = _frame.Lighting;
            Set(shader, "viewPos", f.ViewPosition);
            Set(shader, "sunDirection", f.SunDirection);
            Set(shader, "sunColor", f.SunColor);
            Set(shader, "ambientSky", f.AmbientSky);
            Set(shader, "ambientGround", f.AmbientGround);
            Set(shader, "fogColor", f.FogColor);
            Set(shader, "fogParams", f.FogParams);
        }

        /// <summary>
        /// The parameter is a copy on the stack, so its address can be taken without pinning. The
        /// three overloads look the location up by name on each call, and for per-draw values that
        /// cost is part of the lit timing.
        /// </summary>
        private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);

        private static void Set(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec4);

        private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Float);

        private static Texture2D UploadMap(byte[] pixels, int size)
        {
            fixed (byte* p = pixels)
            {
                // The image only borrows the pinned managed array, which must hold size * size * 4
                // bytes. The texture gets its own copy on the GPU, and the image must not be
                // passed to UnloadImage, which would free memory raylib did not allocate.
                var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                // Clamping keeps bilinear filtering at one edge from blending in texels of the
                // opposite edge.
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                return texture;
            }
        }

        private static Raylib_cs.Mesh Upload((Vector3[] Positions, Vector3[] Normals, byte[] Colors, int[] Indices) m)
        {
            // Indexed like the game's own upload while 16-bit indices reach; loose triangles past that.
            var indexed = m.Positions.Length <= ushort.MaxValue;
            // A mesh of 70000 vertices and 300000 indices is too big for 16-bit indices, so it
            // becomes 300000 separate vertices; the triangle count is 100000 either way.
            var n = indexed ? m.Positions.Length : m.Indices.Length;
            // The buffers come from raylib's allocator because UnloadMesh frees them with its
            // counterpart. Math.Max keeps an empty mesh from asking for zero bytes.
            var mesh = new Raylib_cs.Mesh
            {
                VertexCount = n,
                TriangleCount = m.Indices.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(1, n) * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(1, n) * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(Math.Max(1, n) * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(Math.Max(1, n) * 4)),
            };
            for (var i = 0; i < n; i++)
            {
                // When indexed, vertices are copied one to one; otherwise each index is resolved
                // here and shared vertices are duplicated.
                var v = indexed ? i : m.Indices[i];
                var p = m.Positions[v];
                var q = m.Normals[v];
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
                mesh.TexCoords[i * 2] = 0f; mesh.TexCoords[i * 2 + 1] = 0f;
                for (var k = 0; k < 4; k++)
                    mesh.Colors[i * 4 + k] = m.Colors[v * 4 + k];
            }
            // For loose triangles Indices stays null, which makes raylib draw the vertices in
            // sequence.
            if (indexed)
            {
                mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, m.Indices.Length) * sizeof(ushort)));
                for (var i = 0; i < m.Indices.Length; i++)
                    mesh.Indices[i] = (ushort)m.Indices[i];
            }
            // Passed by reference because UploadMesh writes the GPU buffer ids into the struct;
            // the copy returned afterwards is the one that can be drawn and unloaded. False asks
            // for static buffers.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        /// <summary>
        /// Needs the window to be open still, since the unload calls go to its graphics context.
        /// </summary>
        public void Dispose()
        {
            foreach (var mesh in _meshes)
                Raylib.UnloadMesh(mesh);
            foreach (var (shader, material) in _lit.Values)
            {
                var m = material;
                // UnloadMaterial also unloads a custom shader held by the material, so the handle
                // is cleared in a copy first and the shader is freed just once, by UnloadShader
                // below.
                m.Shader = default;
                Raylib.UnloadMaterial(m);
                Raylib.UnloadShader(shader);
            }
            Raylib.UnloadMaterial(_default);
            if (_bakedMap.Id != 0)
                Raylib.UnloadTexture(_bakedMap);
        }
    }
}
