using Ironyard.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Draws the render world from its main camera into the view target: sky, merged static geometry,
/// moving renderers instanced by (mesh, material), see-through geometry, then particles. Culls
/// against the camera's frustum and writes what the frame cost into <see cref="RenderWorld.Stats"/>.
/// Nothing here allocates once the meshes are uploaded and the scratch buffers have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly StaticGeometry _static = new();
    private readonly BakedLight _baked = new();
    private readonly LitPrograms _programs = new();
    private readonly SkyPass _sky;
    private readonly ParticlePass _particles;
    private readonly List<Light> _pointLights = new(ShaderSources.MaxPointLights);
    private readonly PointLightSet _lights = new();
    private readonly DrawQueue _opaque = new();
    private readonly ShaderWarmup _warmup = new();
    private readonly InstanceBuffer _instanceBuffer = new();
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private uint[] _instanceMasks = new uint[256];
    private float[] _instanceDistances = new float[256];
    private InstanceSlot[] _slots = new InstanceSlot[64];
    private int _instanceCount;
    private long _frameNumber;
    private int _preparedStaticVersion = int.MinValue;
    private RenderWorld? _uploadedWorld;
    private int _uploadedBatches;
    private int _fogMode;

    public SceneRenderer()
    {
        var probe = _programs.Get(new LitVariant(0, false, true, 0, true));
        _programs.Get(new LitVariant(0, false, true, 0, false));
        _sky = new SkyPass();
        _particles = new ParticlePass();
        InstanceLocation = probe.InstanceLocation;
        // Slots 0 to 3 carry the meshes' own positions, texture coordinates, normals and colours:
        // a per-instance matrix landing there would overwrite them, so such a driver gets plain draws.
        InstancingEnabled = InstanceLocation >= 4;
    }

    /// <summary>Whether repeated meshes are drawn instanced (false only with a driver that placed the instance matrix badly).</summary>
    public bool InstancingEnabled { get; }

    /// <summary>First attribute slot of the per-instance matrix, for the log.</summary>
    public int InstanceLocation { get; }

    /// <summary>False when a shader failed to build; the log says which.</summary>
    public bool ShadersValid => _programs.AllValid && _sky.IsValid && _particles.IsValid;

    /// <summary>Builds of the lighting shader made so far (one per material look in use).</summary>
    public int ProgramCount => _programs.Count;

    public ViewTarget Target { get; } = new();

    /// <summary>When set, the next frame drawn is recorded into it (then it is let go): see <see cref="DrawCapture"/>.</summary>
    public DrawCapture? Capture { get; set; }

    private DrawCapture? _capture;

    public StaticGeometry Static => _static;

    /// <summary>Where the shader warm-up reports that a level's builds are all made (the host's log).</summary>
    public Action<string>? WarmupLog { get; set; }

    /// <summary>The warm-up of the current level's shader builds.</summary>
    public ShaderWarmup Warmup => _warmup;

    /// <summary>Sun shadows and ambient occlusion baked at level load (off: the flat light of before).</summary>
    public bool BakedLightEnabled
    {
        get => _programs.Baked;
        set => _programs.Baked = value;
    }

    public BakedLight Baked => _baked;

    public GpuMeshCache Meshes => _meshes;

    /// <summary>
    /// Draws the world at the render size: straight into the window when that is the window's own
    /// size, otherwise into the view target, which is then stretched over the window. Call between
    /// BeginDrawing and EndDrawing, before the UI. Returns false when there is no camera (nothing
    /// is drawn and the UI is all there is to see).
    /// </summary>
    public bool Render(RenderWorld world, int width, int height, int windowWidth, int windowHeight)
    {
        var camera = world.MainCamera;
        if (camera is null)
        {
            world.Stats = default;
            _meshes.EndFrame(world.DynamicBatches);
            return false;
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // A new level's static world is merged here, on its first frame (behind the briefing), and its
        // light baked on a worker from it; the view is drawn in flat light for the few frames that takes.
        var rebuilds = _static.Rebuilds;
        _static.Update(world);
        if (_static.Rebuilds != rebuilds && _static.BatchCount > 0)
            WarmupLog?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"renderer: static world merged into {_static.BatchCount} pieces in {_static.LastBuildMilliseconds:0.0} ms"));
        if (BakedLightEnabled)
        {
            if (_baked.Update(_static, FrameLighting.From(world.Environment, world.Sun, Vector3.Zero).SunDirection) && _baked.Ready)
                WarmupLog?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"renderer: sun shadows and ground occlusion baked in {_baked.LastBakeMilliseconds:0} ms"));
        }
        if (!ReferenceEquals(world, _uploadedWorld) || world.BatchesVersion != _uploadedBatches)
        {
            // The level's batches are made while it loads: their meshes go up now, behind the briefing.
            _uploadedWorld = world;
            _uploadedBatches = world.BatchesVersion;
            _meshes.Upload(world.DynamicBatches);
        }
        var direct = width == windowWidth && height == windowHeight;
        if (!direct)
        {
            Target.EnsureSize(width, height);
            Raylib.BeginTextureMode(Target.Texture);
        }
        var stats = DrawView(world, camera, width, height);
        if (!direct)
        {
            Raylib.EndTextureMode();
            Target.Present(windowWidth, windowHeight);
        }
        world.Stats = stats;
        _meshes.EndFrame(world.DynamicBatches);
        return true;
    }

    private RenderStats DrawView(RenderWorld world, Camera camera, int w, int h)
    {
        var stats = default(RenderStats);
        var aspect = (float)w / h;
        var view = RaylibMatrices.View(camera.ViewMatrix);
        var projection = RaylibMatrices.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var viewProjection = projection * view;
        var frustum = camera.GetFrustum(aspect);
        var eye = camera.SceneObject.Position;
        var env = world.Environment;
        var frame = FrameLighting.From(env, world.Sun, eye);
        _frameNumber++;
        _fogMode = frame.FogMode;

        var clear = camera.ClearToSky ? env.SkyHorizon : camera.ClearColor with { A = 1f };
        Raylib.ClearBackground(RaylibColors.ToRaylib(clear));

        _static.Update(world);
        PrepareStaticPrograms();
        world.GetPointLights(eye, _pointLights);
        _lights.Fill(_pointLights);
        _capture = Capture;
        Capture = null;
        _capture?.BeginFrame(w, h, view, projection, RaylibColors.ToVector4(clear), frame, _lights);
        if (_capture is not null && BakedLightEnabled && _baked.ReadMap(out var mapSize) is { } map)
            _capture.SetBaked(map, mapSize, _baked.OcclusionRect, _baked.OcclusionHeights);

        // Work out everything the frame draws before drawing any of it, so the instance matrices go
        // up in one piece.
        _opaque.Clear();
        _instanceCount = 0;
        MakeRoom(world);
        QueueStatic(frustum, eye, ref stats);
        QueueDynamic(world, frustum, eye, transparent: false, ref stats);
        var transparentSlots = QueueDynamic(world, frustum, eye, transparent: true, ref stats);
        _opaque.Sort();
        if (_instanceCount > 0)
        {
            fixed (Matrix4x4* models = _instances)
                _instanceBuffer.Upload(models, _instanceCount);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        if (BakedLightEnabled)
            _baked.Bind();
        _warmup.Track(_static.Rebuilds, _fogMode, InstancingEnabled);
        _warmup.Run(_programs, transparent: false, InstanceLocation, WarmupLog);
        DrawOpaque(world, viewProjection, frame, ref stats);

        if (camera.ClearToSky)
        {
            // The sky goes behind what is already there: the depth test skips every covered pixel.
            Rlgl.DisableShader();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _sky.Draw(w, h, view, projection, env, frame);
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            stats.DrawCalls += 2;
            stats.Triangles += SkyPass.Columns * SkyPass.Rows * 2 + 2;
            if (_capture is not null)
                _capture.Sky = true;
        }

        // See-through surfaces last, over everything opaque, without hiding each other.
        Rlgl.DisableDepthMask();
        _warmup.Run(_programs, transparent: true, InstanceLocation, WarmupLog);
        DrawStaticTransparent(frustum, viewProjection, frame, ref stats);
        DrawDynamicTransparent(world, viewProjection, frame, transparentSlots, ref stats);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        var rotation = camera.SceneObject.Rotation;
        _particles.Draw(world.ParticleSystems, eye, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), frame, ref stats);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        FlatProjection(w, h);
        _capture = null;
        return stats;
    }

    /// <summary>Where a dynamic batch's visible instances sit in the frame's instance list.</summary>
    private readonly record struct InstanceSlot(int Batch, int First, int Count, uint LightMask);

    /// <summary>A freshly merged level gets its shader builds compiled now rather than on first sight.</summary>
    private void PrepareStaticPrograms()
    {
        if (_static.Rebuilds == _preparedStaticVersion)
            return;
        _preparedStaticVersion = _static.Rebuilds;
        for (var i = 0; i < _static.BatchCount; i++)
        {
            // Lamps or none: which one a piece needs depends on where the player stands.
            _programs.Prepare(LitVariant.For(_static.Material(i), _fogMode, instanced: false, pointLit: false));
            _programs.Prepare(LitVariant.For(_static.Material(i), _fogMode, instanced: false, pointLit: true));
        }
    }

    private void QueueStatic(in Frustum frustum, Vector3 eye, ref RenderStats stats)
    {
        for (var i = 0; i < _static.BatchCount; i++)
        {
            if (_static.Material(i).Transparent || _static.Mesh(i).IsEmpty)
                continue;
            var bounds = _static.Bounds(i);
            if (!frustum.Intersects(bounds))
            {
                stats.Culled++;
                continue;
            }
            var material = _static.Material(i);
            var mask = _lights.MaskFor(bounds);
            _opaque.Add(new QueuedDraw(QueuedDrawKind.Static, i, 0, 1, mask, DrawQueue.DistanceSquared(eye, bounds),
                LitVariant.For(material, _fogMode, instanced: false, pointLit: mask != 0).Key, material.Id, StaticGeometry.IsFloor(bounds)));
        }
    }

    /// <summary>
    /// Culls the moving renderers and writes the visible ones' matrices into the frame's instance
    /// list, grouped by the lights that reach them. Opaque ones go into the queue; see-through ones
    /// are listed in slots (returned: how many) and drawn later in batch order.
    /// </summary>
    private int QueueDynamic(RenderWorld world, in Frustum frustum, Vector3 eye, bool transparent, ref RenderStats stats)
    {
        var slots = 0;
        var batches = world.DynamicBatches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var material = batch.Material;
            if (material.Transparent != transparent || batch.Count == 0)
                continue;
            var renderers = batch.Renderers;
            EnsureInstances(_instanceCount + renderers.Count);
            var bounds = batch.Mesh.Bounds;
            var first = _instanceCount;
            for (var i = 0; i < renderers.Count; i++)
            {
                var model = renderers[i].ModelMatrix;
                var box = bounds.Transform(model);
                if (!frustum.Intersects(box))
                {
                    stats.Culled++;
                    continue;
                }
                _instances[_instanceCount] = model;
                _instanceMasks[_instanceCount] = _lights.MaskFor(box);
                _instanceDistances[_instanceCount] = DrawQueue.DistanceSquared(eye, box);
                _instanceCount++;
            }
            var visible = _instanceCount - first;
            if (visible == 0 || _meshes.Get(batch.Mesh).IsEmpty)
            {
                _instanceCount = first;
                continue;
            }
            if (transparent)
            {
                // See-through instances keep their order (they blend over each other), lit by every
                // light that reaches any of them.
                var union = 0u;
                for (var k = first; k < first + visible; k++)
                    union |= _instanceMasks[k];
                if (slots == _slots.Length)
                    Array.Resize(ref _slots, slots * 2);
                _slots[slots++] = new InstanceSlot(b, first, visible, union);
                continue;
            }
            GroupByLights(first, visible);

            // Each run of instances lit by the same lights is one draw (one of a kind: a plain draw,
            // which is cheaper than an instanced one; no instancing: plain draws all the way).
            var start = first;
            while (start < first + visible)
            {
                var mask = _instanceMasks[start];
                var end = start + 1;
                var nearest = _instanceDistances[start];
                while (end < first + visible && _instanceMasks[end] == mask)
                {
                    nearest = MathF.Min(nearest, _instanceDistances[end]);
                    end++;
                }
                var run = end - start;
                if (run > 1 && InstancingEnabled)
                {
                    var instancedKey = LitVariant.For(material, _fogMode, instanced: true, pointLit: mask != 0).Key;
                    _opaque.Add(new QueuedDraw(QueuedDrawKind.Instanced, b, start, run, mask, nearest, instancedKey, material.Id));
                }
                else
                {
                    var singleKey = LitVariant.For(material, _fogMode, instanced: false, pointLit: mask != 0).Key;
                    for (var k = start; k < end; k++)
                        _opaque.Add(new QueuedDraw(QueuedDrawKind.Single, b, k, 1, mask, _instanceDistances[k], singleKey, material.Id));
                }
                start = end;
            }
        }
        return slots;
    }

    /// <summary>Sorts a stretch of the instance list by light mask (insertion sort: a batch's visible instances are few, and mostly in order already).</summary>
    private void GroupByLights(int first, int count)
    {
        for (var i = first + 1; i < first + count; i++)
        {
            var mask = _instanceMasks[i];
            if (_instanceMasks[i - 1] <= mask)
                continue;
            var model = _instances[i];
            var distance = _instanceDistances[i];
            var j = i - 1;
            while (j >= first && _instanceMasks[j] > mask)
            {
                _instances[j + 1] = _instances[j];
                _instanceMasks[j + 1] = _instanceMasks[j];
                _instanceDistances[j + 1] = _instanceDistances[j];
                j--;
            }
            _instances[j + 1] = model;
            _instanceMasks[j + 1] = mask;
            _instanceDistances[j + 1] = distance;
        }
    }

    /// <summary>
    /// Room for the most the frame can queue: every static piece, and every renderer the batches hold
    /// room for (those reserved for waves, marks and tracers included). A crowd or a stretch of the
    /// yard seen for the first time mid-fight then grows no list.
    /// </summary>
    private void MakeRoom(RenderWorld world)
    {
        var batches = world.DynamicBatches;
        var renderers = 0;
        for (var b = 0; b < batches.Count; b++)
            renderers += batches[b].Capacity;
        EnsureInstances(renderers);
        _opaque.EnsureCapacity(_static.BatchCount + renderers);
        if (_slots.Length < batches.Count)
            Array.Resize(ref _slots, Math.Max(batches.Count, _slots.Length * 2));
    }

    private void EnsureInstances(int count)
    {
        if (_instances.Length >= count)
            return;
        var size = Math.Max(count, _instances.Length * 2);
        Array.Resize(ref _instances, size);
        Array.Resize(ref _instanceMasks, size);
        Array.Resize(ref _instanceDistances, size);
    }

    private LitProgram Program(EngineMaterial material, bool instanced, uint lightMask, in FrameLighting frame)
    {
        var program = _programs.Get(LitVariant.For(material, _fogMode, instanced, pointLit: lightMask != 0));
        program.SetFrame(_frameNumber, frame, _lights, BakedLightEnabled ? _baked : null);
        program.Use();
        program.SetMaterial(material);
        program.SetLights(lightMask);
        return program;
    }

    /// <summary>
    /// How many opaque draws go to the renderer before it is told to start on them. A software
    /// renderer draws nothing until it is flushed, so a frame sent in one piece costs all of its
    /// sending and then all of its pixels; sent in thirds, the renderer's threads fill the first
    /// third while the rest is still being sent (on eight processors 1 to 1.5 ms of a 7 to 9 ms
    /// frame). More pieces cost more than they win, and a GPU driver takes a flush in its stride.
    /// </summary>
    public static int OpaquePart(int draws) => draws < MinDrawsToSplit ? int.MaxValue : (draws + OpaqueParts - 1) / OpaqueParts;

    private const int OpaqueParts = 3;
    private const int MinDrawsToSplit = 48;

    private void DrawOpaque(RenderWorld world, in Matrix4x4 viewProjection, in FrameLighting frame, ref RenderStats stats)
    {
        var batches = world.DynamicBatches;
        var part = OpaquePart(_opaque.Count);
        for (var q = 0; q < _opaque.Count; q++)
        {
            if (q > 0 && q % part == 0)
                GlState.Flush();
            ref readonly var draw = ref _opaque[q];
            if (draw.Kind == QueuedDrawKind.Static)
            {
                var material = _static.Material(draw.Batch);
                var gpu = _static.Mesh(draw.Batch);
                var program = Program(material, instanced: false, draw.LightMask, frame);
                program.SetWorldSpace(viewProjection);
                BeginSides(material);
                gpu.Draw();
                EndSides(material);
                _capture?.Add(_static.Source(draw.Batch), Matrix4x4.Identity, material, program.Variant, draw.LightMask);
                stats.DrawCalls++;
                stats.StaticDraws++;
                stats.Triangles += gpu.Triangles;
                continue;
            }

            var dynamic = batches[draw.Batch];
            var mesh = _meshes.Get(dynamic.Mesh);
            DrawDynamicRun(mesh, dynamic.Material, draw.Kind == QueuedDrawKind.Instanced, draw.First, draw.Count, draw.LightMask, viewProjection, frame, ref stats);
            CaptureRun(dynamic, draw.First, draw.Count, draw.LightMask);
        }
    }

    private void DrawDynamicRun(GpuMesh gpu, EngineMaterial material, bool instanced, int first, int count, uint lightMask, in Matrix4x4 viewProjection, in FrameLighting frame, ref RenderStats stats)
    {
        BeginSides(material);
        if (instanced)
        {
            var program = Program(material, instanced: true, lightMask, frame);
            program.SetWorldSpace(viewProjection);
            gpu.DrawInstanced(_instanceBuffer, first, count, InstanceLocation);
            stats.DrawCalls++;
            stats.InstancedDraws++;
            stats.Instances += count;
        }
        else
        {
            var program = Program(material, instanced: false, lightMask, frame);
            for (var i = first; i < first + count; i++)
            {
                program.SetModel(viewProjection, RaylibMatrices.ToRaylib(_instances[i]));
                gpu.Draw();
                stats.DrawCalls++;
            }
        }
        EndSides(material);
        stats.Triangles += gpu.Triangles * count;
    }

    private void CaptureRun(Engine.Rendering.RenderBatch batch, int first, int count, uint lightMask)
    {
        if (_capture is null)
            return;
        var variant = LitVariant.For(batch.Material, _fogMode, instanced: false, pointLit: lightMask != 0);
        for (var i = first; i < first + count; i++)
            _capture.Add(batch.Mesh, RaylibMatrices.ToRaylib(_instances[i]), batch.Material, variant, lightMask);
    }

    private void DrawStaticTransparent(in Frustum frustum, in Matrix4x4 viewProjection, in FrameLighting frame, ref RenderStats stats)
    {
        for (var i = 0; i < _static.BatchCount; i++)
        {
            var material = _static.Material(i);
            if (!material.Transparent)
                continue;
            var gpu = _static.Mesh(i);
            if (gpu.IsEmpty)
                continue;
            var bounds = _static.Bounds(i);
            if (!frustum.Intersects(bounds))
            {
                stats.Culled++;
                continue;
            }
            var mask = _lights.MaskFor(bounds);
            var program = Program(material, instanced: false, mask, frame);
            program.SetWorldSpace(viewProjection);
            BeginSides(material);
            gpu.Draw();
            EndSides(material);
            _capture?.Add(_static.Source(i), Matrix4x4.Identity, material, program.Variant, mask);
            stats.DrawCalls++;
            stats.StaticDraws++;
            stats.Triangles += gpu.Triangles;
        }
    }

    private void DrawDynamicTransparent(RenderWorld world, in Matrix4x4 viewProjection, in FrameLighting frame, int slots, ref RenderStats stats)
    {
        var batches = world.DynamicBatches;
        for (var s = 0; s < slots; s++)
        {
            var slot = _slots[s];
            var batch = batches[slot.Batch];
            var instanced = slot.Count > 1 && InstancingEnabled;
            DrawDynamicRun(_meshes.Get(batch.Mesh), batch.Material, instanced, slot.First, slot.Count, slot.LightMask, viewProjection, frame, ref stats);
            CaptureRun(batch, slot.First, slot.Count, slot.LightMask);
        }
    }

    /// <summary>Back to the flat, top-left-origin projection raylib's 2D drawing expects.</summary>
    private static void FlatProjection(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _static.Dispose();
        _baked.Dispose();
        _warmup.Dispose();
        _programs.Dispose();
        _instanceBuffer.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        Target.Dispose();
    }

    private static void BeginSides(EngineMaterial m)
    {
        if (m.DoubleSided)
            Rlgl.DisableBackfaceCulling();
    }

    private static void EndSides(EngineMaterial m)
    {
        if (m.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }
}
