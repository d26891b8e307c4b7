using Ironyard.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// One build of the lighting shader (single meshes, or instanced) with its uniform locations. The
/// renderer draws through it directly (bind, set what changed, draw the vertex array): raylib's
/// DrawMesh re-sends every matrix and texture per call, which is most of a draw's cost on a
/// software renderer. Frame values (camera, sun, lights, fog) are set once a frame; material values
/// only when the material drawn changes.
/// </summary>
public sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mvp, _model;
    private readonly int _baseColor, _emission, _specular, _unlit, _pattern, _patternColor, _patternScale;
    private readonly int _viewPos, _sunDirection, _sunColor, _ambientSky, _ambientGround, _lightCount, _lightPosRange, _lightColor;
    private readonly int _fogMode, _fogColor, _fogParams;
    private readonly Vector4[] _lightPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] _lightColors = new Vector3[ShaderSources.MaxPointLights];
    private int _lastMaterialId = -1;
    private int _lastMaterialVersion = -1;

    public LitProgram(bool instanced)
    {
        Instanced = instanced;
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced), ShaderSources.LitFragment);
        IsValid = Raylib.IsShaderValid(_shader);
        InstanceLocation = instanced && IsValid ? Raylib.GetShaderLocationAttrib(_shader, "instanceTransform") : -1;
        _mvp = Location("mvp");
        _model = Location("matModel");

        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _specular = Location("specular");
        _unlit = Location("unlit");
        _pattern = Location("pattern");
        _patternColor = Location("patternColor");
        _patternScale = Location("patternScale");
        _viewPos = Location("viewPos");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _lightCount = Location("lightCount");
        _lightPosRange = Location("lightPosRange");
        _lightColor = Location("lightColor");
        _fogMode = Location("fogMode");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
    }

    public bool Instanced { get; }

    /// <summary>False when the driver refused the shader.</summary>
    public bool IsValid { get; }

    /// <summary>First attribute slot of the per-instance matrix (four in a row); -1 for the single-mesh build.</summary>
    public int InstanceLocation { get; }

    /// <summary>Makes this the program the next draws use.</summary>
    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>For geometry already in world space, and for instanced draws: mvp is the view-projection.</summary>
    public void SetWorldSpace(in Matrix4x4 viewProjection)
    {
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, viewProjection);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Identity);
    }

    /// <summary>For one mesh with its own model matrix (raylib layout).</summary>
    public void SetModel(in Matrix4x4 viewProjection, in Matrix4x4 model)
    {
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, viewProjection * model);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, model);
    }

    /// <summary>Camera, sun, ambient, point lights and fog for this frame.</summary>
    public void SetFrame(in FrameLighting frame, List<Light> pointLights)
    {
        SetVec3(_viewPos, frame.ViewPosition);
        SetVec3(_sunDirection, frame.SunDirection);
        SetVec3(_sunColor, frame.SunColor);
        SetVec3(_ambientSky, frame.AmbientSky);
        SetVec3(_ambientGround, frame.AmbientGround);
        SetInt(_fogMode, frame.FogMode);
        SetVec3(_fogColor, frame.FogColor);
        SetVec3(_fogParams, frame.FogParams);

        var count = Math.Min(pointLights.Count, ShaderSources.MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            var l = pointLights[i];
            _lightPositions[i] = new Vector4(l.SceneObject.Position, MathF.Max(0.01f, l.Range));
            _lightColors[i] = RaylibColors.ToVector3(l.Color) * l.Intensity;
        }
        SetInt(_lightCount, count);
        if (count > 0)
        {
            fixed (Vector4* p = _lightPositions)
                Raylib.SetShaderValueV(_shader, _lightPosRange, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = _lightColors)
                Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec3, count);
        }
        // A new frame may follow a scene change that reused ids: always resend the first material.
        _lastMaterialId = -1;
    }

    /// <summary>Sends a material's values unless they are the ones already in the shader.</summary>
    public void SetMaterial(EngineMaterial m)
    {
        if (m.Id == _lastMaterialId && m.Version == _lastMaterialVersion)
            return;
        _lastMaterialId = m.Id;
        _lastMaterialVersion = m.Version;
        var color = RaylibColors.ToVector4(m.Color);
        if (!m.Transparent)
            color.W = 1f;
        SetVec4(_baseColor, color);
        SetVec3(_emission, RaylibColors.ToVector3(m.EffectiveEmission));
        SetFloat(_specular, m.Specular);
        SetInt(_unlit, m.Unlit ? 1 : 0);
        SetInt(_pattern, (int)m.Pattern);
        SetVec3(_patternColor, RaylibColors.ToVector3(m.PatternColor));
        SetFloat(_patternScale, m.PatternScale);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    private int Location(string name) => IsValid ? Raylib.GetShaderLocation(_shader, name) : -1;

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetInt(int loc, int v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Int);
    }
}
