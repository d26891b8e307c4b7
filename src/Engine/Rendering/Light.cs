namespace Ironyard.Engine.Rendering;

/// <summary>
/// A light. A directional one shines along its object's forward; a point one lights what is within
/// its range. Colour and intensity are read every frame, so blinking a lamp is just setting them.
/// </summary>
public sealed class Light : Component
{
    private RenderWorld? _world;
    private float _intensity = 1f;
    private float _range = 10f;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Distance in metres at which a point light has faded out.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Where a directional light shines (its object's forward).</summary>
    public Vector3 Direction => SceneObject.Forward;

    /// <summary>Whether the light adds anything at all (black or zero lights are skipped).</summary>
    public bool IsLit => IsLive && _intensity > 0f && (Color.R > 0f || Color.G > 0f || Color.B > 0f) && (Type == LightType.Directional || _range > 0f);

    protected internal override void OnAttached()
    {
        _world = Runtime.Render();
        _world.Refresh(this);
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _world?.Refresh(this);

    protected internal override void OnRemoved() => _world?.Refresh(this);
}
