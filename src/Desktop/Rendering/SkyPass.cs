/*
 * Paints the background of the 3D view by running a sky shader over one rectangle as large as the
 * target. The constructor builds the program and looks up its uniform locations once; Draw reuses
 * them to send camera, colours, sun and fog. If the program is not valid, Draw paints a gradient
 * that needs no shader. The instance owns the program until Dispose.
 */
using Ironyard.Engine.Rendering;
using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>The sky: one full-view rectangle whose shader works out each pixel's view ray.</summary>
public sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProjection, _viewPos, _top, _horizon, _ground, _sunDirection, _sunColor, _fogMode, _fogColor;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        IsValid = Raylib.IsShaderValid(_shader);
        _invViewProjection = Raylib.GetShaderLocation(_shader, "invViewProjection");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _ground = Raylib.GetShaderLocation(_shader, "skyGround");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _fogMode = Raylib.GetShaderLocation(_shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
    }

    public bool IsValid { get; }

    /// <summary>Fills the target (of the given size) with the sky seen through the camera matrices.</summary>
    public void Draw(int width, int height, in Matrix4x4 view, in Matrix4x4 projection, RenderEnvironment env, in FrameLighting frame)
    {
        if (!IsValid)
        {
            // No shader: a plain two-colour gradient still reads as a sky.
            Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibColors.ToRaylib(env.SkyTop), RaylibColors.ToRaylib(env.SkyHorizon));
            return;
        }

        // The vertex shader uses this inverse to find far-plane points and subtracts viewPos from
        // them, so matrices and view position must describe the same camera or the rays tilt.
        Raylib.SetShaderValueMatrix(_shader, _invViewProjection, RaylibMatrices.InverseViewProjection(view, projection));
        Set(_viewPos, frame.ViewPosition);
        Set(_top, RaylibColors.ToVector3(env.SkyTop));
        Set(_horizon, RaylibColors.ToVector3(env.SkyHorizon));
        Set(_ground, RaylibColors.ToVector3(env.SkyGround));
        Set(_sunDirection, frame.SunDirection);
        Set(_sunColor, frame.SunColor);
        var fog = frame.FogMode;
        Raylib.SetShaderValue(_shader, _fogMode, &fog, ShaderUniformDataType.Int);
        Set(_fogColor, frame.FogColor);

        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        // Ending the mode flushes the batched rectangle while the sky program is still bound.
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    /// <summary>
    /// The vector is a by-value parameter on the stack, so its address needs no pinning. A location
    /// of -1 means the linked program has no such uniform, and the value is skipped.
    /// </summary>
    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }
}
