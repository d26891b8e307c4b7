using Ironyard.Engine.Rendering;
using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The sky: a grid over the whole view whose points work out their own colour, and the sun's
/// sharp disc as a small square of its own. On a software renderer the sky's pixels were a tenth of
/// the frame's processor time when each one worked out its ray and colour; between the grid's points
/// a colour blends as smoothly as the gradient it stands for, and only the sun needs its pixels.
/// </summary>
public sealed unsafe class SkyPass : IDisposable
{
    /// <summary>Grid cells across and down: 40 by 36 pixels at 1280x720, finer than the glow around the sun.</summary>
    public const int Columns = 32, Rows = 20;

    /// <summary>How far from the sun's centre its disc still shows (under half a colour step beyond).</summary>
    public const float DiscHalfAngleDegrees = 7f;

    private readonly Shader _shader;
    private readonly Shader _disc;
    private readonly Raylib_cs.Mesh _grid;
    private Raylib_cs.Material _material;
    private readonly int _invViewProjection, _viewPos, _top, _horizon, _ground, _sunDirection, _sunColor, _fogMode, _fogColor;
    private readonly int _discViewPos, _discSunDirection, _discSunColor, _discFogMode;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _disc = Raylib.LoadShaderFromMemory(ShaderSources.SunDiscVertex, ShaderSources.SunDiscFragment);
        IsValid = Raylib.IsShaderValid(_shader) && Raylib.IsShaderValid(_disc);
        _invViewProjection = Raylib.GetShaderLocation(_shader, "invViewProjection");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _ground = Raylib.GetShaderLocation(_shader, "skyGround");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _fogMode = Raylib.GetShaderLocation(_shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _discViewPos = Raylib.GetShaderLocation(_disc, "viewPos");
        _discSunDirection = Raylib.GetShaderLocation(_disc, "sunDirection");
        _discSunColor = Raylib.GetShaderLocation(_disc, "sunColor");
        _discFogMode = Raylib.GetShaderLocation(_disc, "fogMode");
        _grid = MakeGrid();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public bool IsValid { get; }

    /// <summary>
    /// Fills what the opaque geometry left of the target (of the given size) with the sky seen
    /// through the camera matrices. Expects the depth test on, depth writes off and the 3D matrices set.
    /// </summary>
    public void Draw(int width, int height, in Matrix4x4 view, in Matrix4x4 projection, RenderEnvironment env, in FrameLighting frame)
    {
        if (!IsValid)
        {
            // No shader: a plain two-colour gradient still reads as a sky.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, height, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibColors.ToRaylib(env.SkyTop), RaylibColors.ToRaylib(env.SkyHorizon));
            Rlgl.DrawRenderBatchActive();
            return;
        }

        Raylib.SetShaderValueMatrix(_shader, _invViewProjection, RaylibMatrices.InverseViewProjection(view, projection));
        Set(_shader, _viewPos, frame.ViewPosition);
        Set(_shader, _top, RaylibColors.ToVector3(env.SkyTop));
        Set(_shader, _horizon, RaylibColors.ToVector3(env.SkyHorizon));
        Set(_shader, _ground, RaylibColors.ToVector3(env.SkyGround));
        Set(_shader, _sunDirection, frame.SunDirection);
        Set(_shader, _sunColor, frame.SunColor);
        var fog = frame.FogMode;
        Raylib.SetShaderValue(_shader, _fogMode, &fog, ShaderUniformDataType.Int);
        Set(_shader, _fogColor, frame.FogColor);
        Raylib.DrawMesh(_grid, _material, Matrix4x4.Identity);

        // The disc goes on every frame, behind the camera or not, so the renderer has its code from the first.
        Set(_disc, _discViewPos, frame.ViewPosition);
        Set(_disc, _discSunDirection, frame.SunDirection);
        Set(_disc, _discSunColor, frame.SunColor);
        Raylib.SetShaderValue(_disc, _discFogMode, &fog, ShaderUniformDataType.Int);
        DiscCorners(frame.ViewPosition, frame.SunDirection, out var a, out var b, out var c, out var d);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_disc);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The square the sun's disc is drawn in: around the point a few metres from the eye towards
    /// the sun, wide enough to hold <see cref="DiscHalfAngleDegrees"/> either side of its centre.
    /// (The depth is the far plane's whatever the distance.)
    /// </summary>
    public static void DiscCorners(Vector3 eye, Vector3 sunDirection, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        const float distance = 10f;
        var towards = -Vector3.Normalize(sunDirection);
        var side = MathF.Abs(towards.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(towards, side));
        var up = Vector3.Cross(right, towards);
        var half = distance * MathF.Tan(DiscHalfAngleDegrees * MathF.PI / 180f);
        var centre = eye + towards * distance;
        a = centre - (right + up) * half;
        b = centre + (right - up) * half;
        c = centre + (right + up) * half;
        d = centre - (right - up) * half;
    }

    /// <summary>The grid's points in clip space, corner to corner, two triangles a cell facing the camera.</summary>
    private static Raylib_cs.Mesh MakeGrid()
    {
        const int points = (Columns + 1) * (Rows + 1);
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = points,
            TriangleCount = Columns * Rows * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(points * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Columns * Rows * 6 * sizeof(ushort))),
        };
        for (var y = 0; y <= Rows; y++)
        {
            for (var x = 0; x <= Columns; x++)
            {
                var i = y * (Columns + 1) + x;
                mesh.Vertices[i * 3] = -1f + 2f * x / Columns;
                mesh.Vertices[i * 3 + 1] = -1f + 2f * y / Rows;
                mesh.Vertices[i * 3 + 2] = 1f;
            }
        }
        var k = 0;
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var p = (ushort)(y * (Columns + 1) + x);
                var q = (ushort)(p + Columns + 1);
                mesh.Indices[k++] = p;
                mesh.Indices[k++] = (ushort)(p + 1);
                mesh.Indices[k++] = (ushort)(q + 1);
                mesh.Indices[k++] = p;
                mesh.Indices[k++] = (ushort)(q + 1);
                mesh.Indices[k++] = q;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_grid);
        _material.Shader = default;
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_disc);
    }

    private static void Set(Shader shader, int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }
}
