namespace Ironyard.Engine.Rendering;

/// <summary>
/// The look of a scene around its geometry: sky gradient, fog and ambient light. Each scene starts
/// from these defaults (a clear grey day) and its builder sets what it wants.
/// </summary>
public sealed class RenderEnvironment
{
    private float _fogDensity = 0.02f;
    private float _fogStart = 30f;
    private float _fogEnd = 150f;
    private float _ambientIntensity = 1f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; } = new(0.33f, 0.52f, 0.78f);

    /// <summary>Sky colour at the horizon (the gradient runs from here to the top).</summary>
    public Color SkyHorizon { get; set; } = new(0.75f, 0.82f, 0.88f);

    /// <summary>Colour below the horizon, seen past the edge of the map.</summary>
    public Color SkyGround { get; set; } = new(0.35f, 0.34f, 0.32f);

    public FogMode Fog { get; set; } = FogMode.None;

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>For exponential fog.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>For linear fog: distance where fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>For linear fog: distance where everything is fog.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Light that reaches every surface, so shadowed sides are not pitch black.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public float AmbientIntensity
    {
        get => _ambientIntensity;
        set => _ambientIntensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>
    /// How much fog covers a surface at a distance: 0 clear, 1 all fog. The lighting shader does the
    /// same sum; this one is for gameplay (is that enemy visible through the murk?) and for tests.
    /// </summary>
    public float FogAmount(float distance)
    {
        if (!float.IsFinite(distance) || distance <= 0f)
            return 0f;
        switch (Fog)
        {
            case FogMode.Linear:
                if (_fogEnd <= _fogStart)
                    return distance >= _fogEnd ? 1f : 0f;
                return MathUtil.Clamp01((distance - _fogStart) / (_fogEnd - _fogStart));
            case FogMode.Exponential:
                return 1f - MathF.Exp(-_fogDensity * distance);
            default:
                return 0f;
        }
    }
}
