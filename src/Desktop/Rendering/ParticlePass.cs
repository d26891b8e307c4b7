/*
 * Expands particles into textured-corner quads on the CPU and draws them through one shared mesh.
 * The constructor loads the shader and fills the parts of the mesh that stay the same, its corner
 * coordinates and indices. Draw sets the frame's uniforms, then for each non-empty system has
 * WriteQuad fill the mesh's CPU arrays, uploads the used stretch and draws it. Since batches reuse
 * the same arrays from slot 0, each must be uploaded and drawn before the next is written. The
 * first Draw with a valid shader also runs WarmUp.
 */
using Ironyard.Engine.Effects;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibMaterial = Raylib_cs.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads, one draw per system: the quads are built on the CPU straight
/// into one reusable GPU mesh (positions and colours re-sent, corners and indices fixed), so a
/// storm of rain costs a buffer update and a draw, not a call per drop.
/// </summary>
public sealed unsafe class ParticlePass : IDisposable
{
    /// <summary>Most quads one draw takes (16-bit indices).</summary>
    public const int Capacity = 16383;

    private readonly Shader _shader;
    private RaylibMaterial _material;
    private Raylib_cs.Mesh _mesh;
    private readonly int _viewPos, _fogMode, _fogColor, _fogParams, _additive;
    /// <summary>
    /// Set by WarmUp, so the extra draws happen once per pass object.
    /// </summary>
    private bool _warm;

    public ParticlePass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        IsValid = Raylib.IsShaderValid(_shader);
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogMode = Raylib.GetShaderLocation(_shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _additive = Raylib.GetShaderLocation(_shader, "additive");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        var vertices = Capacity * 4;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. They stay
        // allocated after the upload, as WriteQuad keeps writing to them.
        _mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = Capacity * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort))),
        };
        // Corners go round the quad, split into triangles 0-1-2 and 0-2-3. Quad 2 owns vertices 8
        // to 11 and gets indices 8, 9, 10, 8, 10, 11. The last quad, 16382, starts at 65528 and
        // ends at 65531, which still fits a ushort.
        for (var q = 0; q < Capacity; q++)
        {
            var uv = _mesh.TexCoords + q * 8;
            uv[0] = 0f; uv[1] = 0f;
            uv[2] = 1f; uv[3] = 0f;
            uv[4] = 1f; uv[5] = 1f;
            uv[6] = 0f; uv[7] = 1f;
            var idx = _mesh.Indices + q * 6;
            var v = (ushort)(q * 4);
            idx[0] = v; idx[1] = (ushort)(v + 1); idx[2] = (ushort)(v + 2);
            idx[3] = v; idx[4] = (ushort)(v + 2); idx[5] = (ushort)(v + 3);
        }
        // True asks for dynamic buffers, since positions and colours are rewritten for each batch.
        Raylib.UploadMesh(ref _mesh, true);
    }

    public bool IsValid { get; }

    /// <summary>Draws every live particle system; adds what it drew to <paramref name="stats"/>.</summary>
    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp, in FrameLighting frame, ref RenderStats stats)
    {
        // Comes before the empty check, so the warm-up is done on the first call even when no
        // system exists yet.
        if (IsValid && !_warm)
            WarmUp();
        if (!IsValid || systems.Count == 0)
            return;
        var eye = frame.ViewPosition;
        SetVec3(_viewPos, eye);
        var fog = frame.FogMode;
        Raylib.SetShaderValue(_shader, _fogMode, &fog, ShaderUniformDataType.Int);
        SetVec3(_fogColor, frame.FogColor);
        SetVec3(_fogParams, frame.FogParams);

        // Quads show whichever way their corners wind, and they write no depth, so overlapping
        // particles do not cut each other out.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Count == 0)
                continue;
            var additive = system.Blend == ParticleBlend.Additive ? 1 : 0;
            Raylib.SetShaderValue(_shader, _additive, &additive, ShaderUniformDataType.Int);
            Rlgl.SetBlendMode(additive != 0 ? BlendMode.Additive : BlendMode.Alpha);

            var positions = system.Positions;
            var velocities = system.Velocities;
            var colors = system.Colors;
            var sizes = system.Sizes;
            var stretch = system.VelocityStretch;
            var done = 0;
            // A system beyond Capacity takes several draws: 20000 particles go out as 16383 and
            // then 3617. The other arrays are read at the same index as positions, so they must be
            // at least as long.
            while (done < positions.Length)
            {
                var n = Math.Min(Capacity, positions.Length - done);
                for (var i = 0; i < n; i++)
                {
                    var k = done + i;
                    WriteQuad(i, positions[k], velocities[k], sizes[k], colors[k], stretch, cameraPosition, cameraRight, cameraUp);
                }
                // Buffer 0 holds positions (three floats a corner) and buffer 3 colours (four
                // bytes a corner). Only the first n quads are sent.
                Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 4 * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4 * 4, 0);
                // A struct copy that shares the buffers: lowering its triangle count hides stale
                // quads past n and leaves _mesh at full size.
                var partial = _mesh;
                partial.TriangleCount = n * 2;
                Raylib.DrawMesh(partial, _material, Matrix4x4.Identity);
                stats.DrawCalls++;
                stats.Triangles += n * 2;
                stats.Particles += n;
                done += n;
            }
        }
        // Leaves alpha blending, depth writes and culling on for whatever draws next, whatever was
        // set before.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One draw in each blend state with a quad folded to a point (nothing is filled), so the software
    /// renderer has built the code for both before the first spark or raindrop needs it.
    /// </summary>
    private void WarmUp()
    {
        _warm = true;
        for (var k = 0; k < 12; k++)
            _mesh.Vertices[k] = 0f;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, 12 * sizeof(float), 0);
        var quad = _mesh;
        quad.TriangleCount = 2;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var blend in new[] { BlendMode.Alpha, BlendMode.Additive })
        {
            Rlgl.SetBlendMode(blend);
            Raylib.DrawMesh(quad, _material, Matrix4x4.Identity);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // Detached first, so that UnloadMaterial does not free the shader that UnloadShader frees
        // next.
        _material.Shader = default;
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_mesh);
    }

    /// <summary>
    /// Writes slot i of the CPU arrays only; the caller uploads. Both shapes give corners in the
    /// order the constructor's coordinates and indices expect.
    /// </summary>
    private void WriteQuad(int i, Vector3 p, Vector3 velocity, float size, Engine.Rendering.Color color, float stretch, Vector3 eye, Vector3 right, Vector3 up)
    {
        // A negative size becomes zero, which folds the quad to no area.
        var half = MathF.Max(0f, size) * 0.5f;
        Vector3 a, b, c, d;
        var speed = velocity.Length();
        if (stretch > 0f && speed > 1e-3f)
        {
            // A streak: long along the motion, facing the camera across it.
            var along = velocity / speed;
            // Perpendicular to both the motion and the line of sight. That product vanishes when
            // the particle flies straight at or away from the eye, so the camera's right stands in
            // rather than dividing by almost zero.
            var side = Vector3.Cross(along, p - eye);
            var sideLength = side.Length();
            side = sideLength > 1e-6f ? side / sideLength * half : right * half;
            var head = p + along * half;
            // The tail trails further with speed: size 0.2, speed 10 and stretch 0.05 put the head
            // 0.1 ahead and the tail 0.6 behind.
            var tail = p - along * (half + speed * stretch);
            a = tail - side;
            b = head - side;
            c = head + side;
            d = tail + side;
        }
        else
        {
            var r = right * half;
            var u = up * half;
            a = p - r - u;
            b = p + r - u;
            c = p + r + u;
            d = p - r + u;
        }
        // Twelve floats and sixteen colour bytes per quad, so slot 3 starts at float 36 and byte
        // 48.
        var v = _mesh.Vertices + i * 12;
        v[0] = a.X; v[1] = a.Y; v[2] = a.Z;
        v[3] = b.X; v[4] = b.Y; v[5] = b.Z;
        v[6] = c.X; v[7] = c.Y; v[8] = c.Z;
        v[9] = d.X; v[10] = d.Y; v[11] = d.Z;
        var col = _mesh.Colors + i * 16;
        var r8 = RaylibColors.ToByte(color.R);
        var g8 = RaylibColors.ToByte(color.G);
        var b8 = RaylibColors.ToByte(color.B);
        var a8 = RaylibColors.ToByte(color.A);
        for (var k = 0; k < 4; k++)
        {
            col[k * 4] = r8;
            col[k * 4 + 1] = g8;
            col[k * 4 + 2] = b8;
            col[k * 4 + 3] = a8;
        }
    }

    private void SetVec3(int loc, Vector3 v)
    {
        // A location is -1 when the shader has no such uniform; the value is then skipped.
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }
}
