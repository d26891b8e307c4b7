using Raylib_cs;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// One build of the lighting shader (see <see cref="LitVariant"/>) with its uniform locations. The
/// renderer draws through it directly (bind, set what changed, draw the vertex array): raylib's
/// DrawMesh re-sends every matrix and texture per call, which is most of a draw's cost on a
/// software renderer. Frame values (camera, sun, fog) are sent the first time a frame uses the
/// build; material values and the light list only when they differ from what the build already holds.
/// </summary>
public sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mvp, _model;
    private readonly int _baseColor, _emission, _specular, _patternColor, _patternScale;
    private readonly int _viewPos, _sunDirection, _sunColor, _ambientSky, _ambientGround, _lightCount, _lightPosition, _lightColor;
    private readonly int _fogColor, _fogParams;
    private readonly int _baked, _occlusionRect, _occlusionHeights;
    private readonly Vector4[] _lightPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] _lightColors = new Vector3[ShaderSources.MaxPointLights];
    private int _lastMaterialId = -1;
    private int _lastMaterialVersion = -1;
    private long _frame = -1;
    private uint _lightMask;
    private PointLightSet? _lights;
    private bool _inWorldSpace;

    public LitProgram(LitVariant variant, bool baked = true)
    {
        Variant = variant;
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(variant.Instanced, baked), ShaderSources.LitFragment(variant, baked));
        IsValid = Raylib.IsShaderValid(_shader);
        InstanceLocation = variant.Instanced && IsValid ? Raylib.GetShaderLocationAttrib(_shader, "instanceTransform") : -1;
        _mvp = Location("mvp");
        _model = Location("matModel");

        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _specular = Location("specular");
        _patternColor = Location("patternColor");
        _patternScale = Location("patternScale");
        _viewPos = Location("viewPos");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _lightCount = Location("lightCount");
        _lightPosition = Location("lightPosInvRange2");
        _lightColor = Location("lightColor");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
        _baked = Location("baked");
        _occlusionRect = Location("occlusionRect");
        _occlusionHeights = Location("occlusionHeights");
        // The baked light map sits on texture unit 2 (see BakedLight.Bind).
        SetInt(Location("occlusionMap"), 2);
    }

    public LitVariant Variant { get; }

    /// <summary>False when the driver refused the shader.</summary>
    public bool IsValid { get; }

    /// <summary>First attribute slot of the per-instance matrix (four in a row); -1 for the single-mesh builds.</summary>
    public int InstanceLocation { get; }

    /// <summary>Makes this the program the next draws use.</summary>
    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>
    /// For geometry already in world space, and for instanced draws: mvp is the view-projection.
    /// Sent only when a lone mesh's matrices replaced it since. Call after <see cref="Use"/>.
    /// </summary>
    public void SetWorldSpace(in Matrix4x4 viewProjection)
    {
        if (_inWorldSpace)
            return;
        _inWorldSpace = true;
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, viewProjection);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Identity);
    }

    /// <summary>
    /// Puts everything drawn next outside the view (a zero mvp: every corner lands on w = 0 and is
    /// clipped), for draws that only make the driver build its code. Call after <see cref="Use"/>.
    /// </summary>
    public void SetOutOfSight()
    {
        _inWorldSpace = false;
        var zero = default(Matrix4x4);
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, zero);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, zero);
    }

    /// <summary>For one mesh with its own model matrix (raylib layout). Call after <see cref="Use"/>.</summary>
    public void SetModel(in Matrix4x4 viewProjection, in Matrix4x4 model)
    {
        _inWorldSpace = false;
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, viewProjection * model);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, model);
    }

    /// <summary>Camera, sun, ambient and fog, sent once per frame number; also forgets what it sent last frame.</summary>
    public void SetFrame(long frameNumber, in FrameLighting frame, PointLightSet lights, BakedLight? baked = null)
    {
        if (frameNumber == _frame)
            return;
        _frame = frameNumber;
        var bakedOn = baked is { Ready: true };
        SetInt(_baked, bakedOn ? 1 : 0);
        if (bakedOn)
        {
            SetVec4(_occlusionRect, baked!.OcclusionRect);
            var heights = baked.OcclusionHeights;
            if (_occlusionHeights >= 0)
                Raylib.SetShaderValue(_shader, _occlusionHeights, &heights, ShaderUniformDataType.Vec2);
        }
        SetVec3(_viewPos, frame.ViewPosition);
        SetVec3(_sunDirection, frame.SunDirection);
        SetVec3(_sunColor, frame.SunColor);
        SetVec3(_ambientSky, frame.AmbientSky);
        SetVec3(_ambientGround, frame.AmbientGround);
        SetVec3(_fogColor, frame.FogColor);
        SetVec3(_fogParams, frame.FogParams);
        _lights = lights;
        // The lights moved and a new frame may follow a scene change that reused ids: resend both.
        _lightMask = uint.MaxValue;
        _lastMaterialId = -1;
        _inWorldSpace = false;
    }

    /// <summary>Sends the lights of the frame's set picked by <paramref name="mask"/> (bit i for light i), in the set's order.</summary>
    public void SetLights(uint mask)
    {
        if (mask == _lightMask || _lights is null)
            return;
        _lightMask = mask;
        var count = 0;
        for (var i = 0; i < _lights.Count; i++)
        {
            if ((mask & (1u << i)) == 0)
                continue;
            var r = _lights.Range(i);
            _lightPositions[count] = new Vector4(_lights.Position(i), 1f / (r * r));
            _lightColors[count] = _lights.Color(i);
            count++;
        }
        if (count == 0)
        {
            // A build with lamps looks at the first slot at least once: make it a lamp that adds nothing.
            _lightPositions[0] = new Vector4(0f, 0f, 0f, 1f);
            _lightColors[0] = Vector3.Zero;
        }
        SetInt(_lightCount, count);
        if (_lightPosition >= 0 && _lightColor >= 0)
        {
            var slots = Math.Max(count, 1);
            fixed (Vector4* p = _lightPositions)
                Raylib.SetShaderValueV(_shader, _lightPosition, p, ShaderUniformDataType.Vec4, slots);
            fixed (Vector3* c = _lightColors)
                Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec3, slots);
        }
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
