/*
 * Times two ways of drawing the same grid of boxes and prints median frame times, draw calls and
 * triangles. Run opens one window and uses it in turn for BareLoop.Measure, which issues plain
 * raylib draws, and for MeasureOurs, which sets up a fresh engine runtime whose scene comes from
 * BuildScene, then steps and renders it. Both sides take box placement, box size and camera from
 * the same static members, so a change there moves both together. Best reduces the rounds of an
 * engine case to one Result for Row or RowOurs to print. The window must be open before either
 * side is constructed and must outlive both.
 */
using System.Diagnostics;
using Ironyard.Desktop.Rendering;
using Ironyard.Desktop.Windowing;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Raylib_cs;
using EngineColor = Ironyard.Engine.Rendering.Color;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Bench.Render;

/// <summary>
/// The 3D renderer against a bare raylib loop drawing the same boxes (one DrawMesh per box with a
/// small lit shader), in one window, at the same size and camera. Then the same boxes as static
/// level geometry, which should cost nearly the same whatever their number, and a scene padded with
/// idle objects, which should cost nothing extra. Needs a display: run it under with-display.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public string Name => "render";

    public string Description => "renderer vs a bare raylib loop for 100/1000 boxes; static and idle-object scaling (needs a display)";

    public void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var frames = quick ? 60 : 240;
        var log = new MemoryLog();
        using (var start = WindowStart.Begin(log, null, out _))
        {
            if (start is null)
            {
                Console.WriteLine($"render: cannot open a window ({string.Join("; ", log.Lines)}); run it under tools/with-display");
                return;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "Ironyard render benchmark");
        }
        // Zero means no frame cap. With a target set, EndDrawing would wait out the rest of each
        // frame and the medians would show the cap instead of the work.
        Raylib.SetTargetFPS(0);
        try
        {
            // Both are declared inside the try so that they are disposed before the finally block
            // closes the window: their GPU resources need the graphics context that goes away with
            // it.
            using var bare = new BareLoop();
            using var renderer = new SceneRenderer();
            Console.WriteLine($"window {Width}x{Height}, {frames} measured frames per case (median frame time; lower is better)");
            Console.WriteLine("bare: one DrawMesh per box, lit shader, cleared background. ours: the game's renderer; 'plain' clears like bare, 'sky' adds the sky pass.");
            Console.WriteLine();
            Console.WriteLine($"{"case",-46} | {"N",5} | {"ours ms",8} | {"bare ms",8} | {"ratio",6} | {"draws",5} | {"tris",7}");
            Console.WriteLine(new string('-', 102));
            // Each case runs in several rounds, interleaved, and keeps its best median: other work on a
            // shared machine only ever makes a round slower.
            var rounds = quick ? 1 : 3;
            foreach (var n in new[] { 100, 1000 })
            {
                // The lowest time wins, so this starts at a value that loses to any measurement.
                // The Result variables start as default instead, which Best takes as empty.
                var bareMs = double.MaxValue;
                Result plain = default, unique = default, merged = default, sky = default;
                for (var round = 0; round < rounds; round++)
                {
                    // The bare loop knows neither BoxKind nor sky, so one figure per n is the
                    // divisor for all four rows below.
                    bareMs = Math.Min(bareMs, bare.Measure(n, frames));
                    plain = Best(plain, MeasureOurs(renderer, n, BoxKind.Moving, frames, sky: false));
                    unique = Best(unique, MeasureOurs(renderer, n, BoxKind.MovingUnique, frames, sky: false));
                    merged = Best(merged, MeasureOurs(renderer, n, BoxKind.Static, frames, sky: false));
                    sky = Best(sky, MeasureOurs(renderer, n, BoxKind.Moving, frames, sky: true));
                }
                Row("moving boxes, one material, plain", n, plain, bareMs);
                Row("moving boxes, a material each, plain", n, unique, bareMs);
                Row("static boxes (merged), plain", n, merged, bareMs);
                Row("moving boxes, one material, sky", n, sky, bareMs);
            }
            Console.WriteLine();
            Console.WriteLine("how cost grows with N, ours only (sky on):");
            Console.WriteLine($"{"case",-46} | {"N",5} | {"ours ms",8} | {"draws",5} | {"tris",7}");
            Console.WriteLine(new string('-', 84));
            foreach (var n in new[] { 100, 1000, 4000 })
            {
                Result merged = default, separate = default;
                for (var round = 0; round < rounds; round++)
                {
                    merged = Best(merged, MeasureOurs(renderer, n, BoxKind.Static, frames, sky: true));
                    separate = Best(separate, MeasureOurs(renderer, n, BoxKind.MovingUnique, frames, sky: true));
                }
                RowOurs("static boxes (merged level geometry)", n, merged);
                RowOurs("moving boxes, a material each (separate draws)", n, separate);
            }
            foreach (var idle in new[] { 0, 10_000 })
            {
                Result r = default;
                for (var round = 0; round < rounds; round++)
                    r = Best(r, MeasureOurs(renderer, 100, BoxKind.Moving, frames, sky: true, idle));
                // The N column carries the idle count here. The box count stays at 100, so the two
                // rows differ only in the idle objects.
                RowOurs($"100 moving boxes + {idle} idle objects", idle, r);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// BuildScene reads this twice: MovingUnique gives each box its own material, Static sets the
    /// isStatic flag, and Moving does neither.
    /// </summary>
    private enum BoxKind { Moving, MovingUnique, Static }

    /// <summary>
    /// Ms is the median frame time of one MeasureOurs call and Stats the renderer's counters after
    /// its last frame. A default value, with Ms 0, stands for "nothing measured yet".
    /// </summary>
    private readonly record struct Result(double Ms, RenderStats Stats);

    /// <summary>
    /// Ms 0 marks the empty start value, so the first round is taken whatever its time. Rounds of
    /// 4.2, 3.9 and 4.5 ms leave 3.9, and the stats stay with the round they came from.
    /// </summary>
    private static Result Best(Result best, Result next) => best.Ms == 0 || next.Ms < best.Ms ? next : best;

    /// <summary>
    /// A ratio above 1 means the engine is slower: 3.0 ms against 2.0 ms prints 1.50x.
    /// </summary>
    private static void Row(string name, int n, Result ours, double bareMs) =>
        Console.WriteLine($"{name,-46} | {n,5} | {ours.Ms,8:0.00} | {bareMs,8:0.00} | {ours.Ms / bareMs,5:0.00}x | {ours.Stats.DrawCalls,5} | {ours.Stats.Triangles,7}");

    private static void RowOurs(string name, int n, Result ours) =>
        Console.WriteLine($"{name,-46} | {n,5} | {ours.Ms,8:0.00} | {ours.Stats.DrawCalls,5} | {ours.Stats.Triangles,7}");

    /// <summary>Where box i of n stands: a square grid in front of the camera, all of it in view.</summary>
    public static Vector3 BoxPosition(int i, int n)
    {
        // The side is rounded up so that n boxes fit, leaving the last rows short or empty when n
        // is not a square. For n = 1000 it is 32 and the spacing 1.25; for n = 100 it is 10 and 4.
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var spacing = 40f / side;
        var x = i % side;
        var z = i / side;
        // Columns are centred on x = 0 and rows run away from the camera along negative z. With n
        // = 100, box 0 stands at (-18, 0.5, -4) and box 99 at (18, 0.5, -40).
        return new Vector3((x - side / 2f + 0.5f) * spacing, 0.5f, -(z + 0.5f) * spacing - 2f);
    }

    /// <summary>
    /// At most 1, else 0.6 of the grid spacing: 1 for 100 boxes, 0.75 for 1000, 0.375 for 4000. A
    /// cube turned about its vertical axis spans at most 0.85 of the spacing at that ratio, so
    /// neighbours don't touch.
    /// </summary>
    public static float BoxSize(int n) => MathF.Min(1f, 40f / MathF.Ceiling(MathF.Sqrt(n)) * 0.6f);

    public static Vector3 CameraPosition => new(0f, 14f, 12f);

    public static Vector3 CameraTarget => new(0f, 0f, -18f);

    private static Result MeasureOurs(SceneRenderer renderer, int n, BoxKind kind, int frames, bool sky, int idle = 0)
    {
        var runtime = new Runtime(EngineServices.Headless(seed: 1));
        runtime.RegisterScene(0, "Bench", scene => BuildScene(scene, n, kind, sky, idle));
        runtime.LoadSceneNow(0);
        var world = runtime.Render();
        var times = new double[frames];
        // Frames -30 to -1 run in full but are not recorded, which keeps first-use costs such as
        // JIT compilation and uploads out of the median.
        for (var f = -30; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            // A fixed step keeps simulated time independent of how fast the machine draws. The
            // step and EndFrame lie inside the timed span, so the figure covers the engine's whole
            // frame and not just its drawing.
            runtime.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(world, Width, Height, Width, Height);
            Raylib.EndDrawing();
            runtime.EndFrame();
            if (f >= 0)
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // The upper middle of the sorted times: with 60 frames this is index 30, the 31st
        // smallest.
        return new Result(times[frames / 2], world.Stats);
    }

    private static void BuildScene(Scene scene, int n, BoxKind kind, bool sky, int idle)
    {
        var world = scene.Runtime.Render();
        var sun = scene.CreateObject("Sun");
        // BareLoop's constructor uses the same angles for its sun; change both or the two sides
        // are lit differently.
        sun.Rotation = MathUtil.Euler(-50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });
        var camera = scene.CreateObject("Camera");
        camera.Position = CameraPosition;
        camera.LookAt(CameraTarget);
        // The field of view matches the 60 in BareLoop.Measure, and the clear colour is close to
        // the one used there.
        camera.AddComponent(new Camera { FieldOfView = 60f, FarClip = 500f, ClearToSky = sky, ClearColor = new EngineColor(0.47f, 0.59f, 0.75f) });

        var shared = world.ColorMaterial(new EngineColor(0.7f, 0.55f, 0.35f));
        var size = new Vector3(BoxSize(n));
        for (var i = 0; i < n; i++)
        {
            // The separate materials all have the shared one's colour, so the two moving cases
            // differ in material identity and not in looks.
            var material = kind == BoxKind.MovingUnique ? new EngineMaterial(new EngineColor(0.7f, 0.55f, 0.35f), "Box " + i) : shared;
            var r = Shapes.Create(scene, "Box", BoxPosition(i, n), Engine.Rendering.Mesh.UnitBox, material, size, isStatic: kind == BoxKind.Static);
            r.SceneObject.Rotation = MathUtil.Euler(0f, i * 7f, 0f);
        }
        for (var i = 0; i < idle; i++)
            scene.CreateObject("Idle " + i);
    }

    /// <summary>The baseline: raylib as its own examples use it, one DrawMesh per box with a per-pixel sun.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// raylib finds these attributes and matrices, and colDiffuse in the fragment shader, by
        /// their default names. Renaming one breaks the link without a compile error.
        /// </summary>
        private const string Vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matNormal;
            out vec3 fragNormal;
            void main() { fragNormal = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;

        /// <summary>
        /// sunDirection is the way the light travels, hence the minus sign. A face turned from the
        /// sun keeps 0.35 of its colour and one facing it squarely gets 0.35 + 0.65 = 1.
        /// </summary>
        private const string Fragment = """
            #version 330
            in vec3 fragNormal;
            uniform vec4 colDiffuse;
            uniform vec3 sunDirection;
            out vec4 finalColor;
            void main()
            {
                vec3 n = normalize(fragNormal);
                float d = max(dot(n, -sunDirection), 0.0);
                finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), 1.0);
            }
            """;

        private readonly Shader _shader;
        /// <summary>
        /// Not readonly, because Dispose assigns to its Shader field.
        /// </summary>
        private Raylib_cs.Material _material;
        private Raylib_cs.Mesh _cube;

        public BareLoop()
        {
            _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // Map 0 is the diffuse map, whose colour raylib passes to the shader as colDiffuse.
            // The bytes approximate the engine material: 0.7 * 255 is about 178.
            _material.Maps[0].Color = new Raylib_cs.Color(178, 140, 90, 255);
            var sun = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(-50f, 30f, 0f)));
            // Set once, since a uniform keeps its value in the shader program from frame to frame.
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDirection"), &sun, ShaderUniformDataType.Vec3);
            _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        }

        public double Measure(int n, int frames)
        {
            var camera = new Camera3D(CameraPosition, CameraTarget, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var transforms = new Matrix4x4[n];
            var size = BoxSize(n);
            // The matrices are built before the clock starts, so the timed loop holds little more
            // than the draw calls.
            for (var i = 0; i < n; i++)
            {
                // System.Numerics multiplies row vectors, so the product reads left to right:
                // scale, turn, then move. Another order would scale or swing the box's position
                // too.
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, i * 7f, 0f)) * Matrix4x4.CreateTranslation(BoxPosition(i, n));
                // raylib expects the translation in the fourth column, whereas System.Numerics
                // keeps it in the fourth row.
                transforms[i] = Matrix4x4.Transpose(model);
            }
            var times = new double[frames];
            for (var f = -30; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 150, 190, 255));
                Raylib.BeginMode3D(camera);
                for (var i = 0; i < n; i++)
                    Raylib.DrawMesh(_cube, _material, transforms[i]);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (f >= 0)
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[frames / 2];
        }

        public void Dispose()
        {
            // UnloadMaterial also unloads a custom shader still attached to the material.
            // Detaching it first leaves UnloadShader as the one call that frees it.
            _material.Shader = default;
            Raylib.UnloadMaterial(_material);
            Raylib.UnloadShader(_shader);
            Raylib.UnloadMesh(_cube);
        }
    }
}
