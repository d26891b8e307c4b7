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
    private readonly LitProgram _merged;
    private readonly LitProgram _instanced;
    private readonly SkyPass _sky;
    private readonly ParticlePass _particles;
    private readonly List<Light> _pointLights = new(ShaderSources.MaxPointLights);
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private bool _mergedInWorldSpace;

    public SceneRenderer()
    {
        _merged = new LitProgram(instanced: false);
        _instanced = new LitProgram(instanced: true);
        _sky = new SkyPass();
        _particles = new ParticlePass();
        // Slots 0 to 3 carry the meshes' own positions, texture coordinates, normals and colours:
        // a per-instance matrix landing there would overwrite them, so such a driver gets plain draws.
        InstancingEnabled = _instanced.InstanceLocation >= 4;
    }

    /// <summary>Whether repeated meshes are drawn instanced (false only with a driver that placed the instance matrix badly).</summary>
    public bool InstancingEnabled { get; }

    /// <summary>First attribute slot of the per-instance matrix, for the log.</summary>
    public int InstanceLocation => _instanced.InstanceLocation;

    /// <summary>False when a shader failed to build; the log says which.</summary>
    public bool ShadersValid => _merged.IsValid && _instanced.IsValid && _sky.IsValid && _particles.IsValid;

    public ViewTarget Target { get; } = new();

    public StaticGeometry Static => _static;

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
            _meshes.EndFrame();
            return false;
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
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
        _meshes.EndFrame();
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

        Raylib.ClearBackground(RaylibColors.ToRaylib(camera.ClearToSky ? env.SkyHorizon : camera.ClearColor with { A = 1f }));

        _static.Update(world);
        world.GetPointLights(eye, _pointLights);
        _merged.SetFrame(frame, _pointLights);
        _instanced.SetFrame(frame, _pointLights);
        _instanced.SetWorldSpace(viewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        _mergedInWorldSpace = false;
        DrawStatic(frustum, viewProjection, transparent: false, ref stats);
        DrawDynamic(world, frustum, viewProjection, transparent: false, ref stats);

        if (camera.ClearToSky)
        {
            // The sky goes behind what is already there: the depth test skips every covered pixel.
            Rlgl.DisableShader();
            Rlgl.DrawRenderBatchActive();
            FlatProjection(w, h);
            Rlgl.DisableDepthMask();
            _sky.Draw(w, h, view, projection, env, frame);
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            stats.DrawCalls++;
            stats.Triangles += 2;
        }

        // See-through surfaces last, over everything opaque, without hiding each other.
        Rlgl.DisableDepthMask();
        DrawStatic(frustum, viewProjection, transparent: true, ref stats);
        DrawDynamic(world, frustum, viewProjection, transparent: true, ref stats);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        var rotation = camera.SceneObject.Rotation;
        _particles.Draw(world.ParticleSystems, eye, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), frame, ref stats);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        FlatProjection(w, h);
        return stats;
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
        _merged.Dispose();
        _instanced.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        Target.Dispose();
    }

    private void DrawStatic(in Frustum frustum, in Matrix4x4 viewProjection, bool transparent, ref RenderStats stats)
    {
        for (var i = 0; i < _static.BatchCount; i++)
        {
            var batch = _static.Batch(i);
            var material = batch.Material;
            if (material.Transparent != transparent)
                continue;
            var gpu = _static.Mesh(i);
            if (gpu.IsEmpty)
                continue;
            if (!frustum.Intersects(batch.Bounds))
            {
                stats.Culled++;
                continue;
            }
            _merged.Use();
            if (!_mergedInWorldSpace)
            {
                _merged.SetWorldSpace(viewProjection);
                _mergedInWorldSpace = true;
            }
            _merged.SetMaterial(material);
            BeginSides(material);
            gpu.Draw();
            EndSides(material);
            stats.DrawCalls++;
            stats.StaticDraws++;
            stats.Triangles += gpu.Triangles;
        }
    }

    private void DrawDynamic(RenderWorld world, in Frustum frustum, in Matrix4x4 viewProjection, bool transparent, ref RenderStats stats)
    {
        var batches = world.DynamicBatches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var material = batch.Material;
            if (material.Transparent != transparent || batch.Count == 0)
                continue;
            var renderers = batch.Renderers;
            if (_instances.Length < renderers.Count)
                _instances = new Matrix4x4[Math.Max(renderers.Count, _instances.Length * 2)];
            var bounds = batch.Mesh.Bounds;
            var visible = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                var model = renderers[i].ModelMatrix;
                if (!frustum.Intersects(bounds.Transform(model)))
                {
                    stats.Culled++;
                    continue;
                }
                // Engine layout is the column order the GPU reads per instance.
                _instances[visible++] = model;
            }
            if (visible == 0)
                continue;
            var gpu = _meshes.Get(batch.Mesh);
            if (gpu.IsEmpty)
                continue;
            BeginSides(material);
            if (visible == 1 || !InstancingEnabled)
            {
                // One of a kind (or no instancing): a plain draw per renderer is cheaper than an instanced one.
                _merged.Use();
                _merged.SetMaterial(material);
                for (var i = 0; i < visible; i++)
                {
                    _merged.SetModel(viewProjection, RaylibMatrices.ToRaylib(_instances[i]));
                    gpu.Draw();
                    stats.DrawCalls++;
                }
                _mergedInWorldSpace = false;
            }
            else
            {
                _instanced.Use();
                _instanced.SetMaterial(material);
                fixed (Matrix4x4* models = _instances)
                    gpu.DrawInstanced(models, visible, _instanced.InstanceLocation);
                stats.DrawCalls++;
                stats.InstancedDraws++;
                stats.Instances += visible;
            }
            EndSides(material);
            stats.Triangles += gpu.Triangles * visible;
        }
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
