namespace Ironyard.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour, glow, lighting and blending flags, an optional procedural
/// pattern. Shared by every renderer that points at it; <see cref="Version"/> moves on each change so
/// the renderer knows when to re-read it. Values are read every frame, so a blinking light changes
/// its colour here without rebuilding any merged geometry.
/// </summary>
public sealed class Material
{
    private static int s_nextId;
    private static long s_looks;

    private Color _color;
    private Color _emission = Color.Black;
    private float _emissionStrength;
    private bool _unlit;
    private bool _transparent;
    private bool _doubleSided;
    private MaterialPattern _pattern;
    private Color _patternColor = Color.Black;
    private float _patternScale = 1f;
    private float _specular = 0.2f;

    public Material(Color color, string name = "Material")
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        _color = color;
        NoteLook();
    }

    /// <summary>Number of distinct looks (see <see cref="LookIndex"/>).</summary>
    public const int LookCount = 5 * 2 * 2 * 2;

    /// <summary>
    /// Every look any material of this process has had so far, one bit per <see cref="LookIndex"/>:
    /// the desktop renderer builds the shaders of all of them while a level's briefing is up,
    /// before any of them is first seen.
    /// </summary>
    public static long LooksSeen => Interlocked.Read(ref s_looks);

    /// <summary>
    /// What decides a material's shader: its pattern (an unknown one draws plain), lit or unlit,
    /// highlights or none, opaque or see-through; a number below <see cref="LookCount"/>.
    /// </summary>
    public static int LookIndex(MaterialPattern pattern, bool unlit, bool specular, bool transparent)
    {
        var p = (uint)pattern <= 4u ? (int)pattern : 0;
        return ((p * 2 + (unlit ? 1 : 0)) * 2 + (specular && !unlit ? 1 : 0)) * 2 + (transparent ? 1 : 0);
    }

    /// <summary>This material's look now.</summary>
    public int Look => LookIndex(_pattern, _unlit, _specular > 0f, _transparent);

    public Material()
        : this(Color.White)
    {
    }

    /// <summary>Process-wide key for batching; a copy gets a new one.</summary>
    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Bumped on every change of a value below.</summary>
    public int Version { get; private set; }

    /// <summary>Base colour; its alpha counts only when <see cref="Transparent"/> is set.</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Glow colour added on top of lighting (lamps, warning lights, screens).</summary>
    public Color Emission
    {
        get => _emission;
        set => Set(ref _emission, value);
    }

    /// <summary>Multiplier of <see cref="Emission"/>; 0 switches the glow off.</summary>
    public float EmissionStrength
    {
        get => _emissionStrength;
        set => Set(ref _emissionStrength, Sanitize(value, 0f, 0f, 100f));
    }

    /// <summary>The glow as the shader adds it.</summary>
    public Color EffectiveEmission => _emission * _emissionStrength;

    /// <summary>Drawn in its flat colour, ignoring lights (and the sky's fog stays on).</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Set(ref _unlit, value);
    }

    /// <summary>Alpha blended and drawn after the opaque geometry.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Set(ref _transparent, value);
    }

    /// <summary>No back-face culling (fences, flags, foliage cards).</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set => Set(ref _doubleSided, value);
    }

    public MaterialPattern Pattern
    {
        get => _pattern;
        set => Set(ref _pattern, value);
    }

    /// <summary>Second colour of the pattern.</summary>
    public Color PatternColor
    {
        get => _patternColor;
        set => Set(ref _patternColor, value);
    }

    /// <summary>Pattern cells per metre (world space, so merged and instanced geometry match).</summary>
    public float PatternScale
    {
        get => _patternScale;
        set => Set(ref _patternScale, Sanitize(value, 1f, 0.001f, 1000f));
    }

    /// <summary>Highlight strength 0 (chalk) to 1 (polished steel).</summary>
    public float Specular
    {
        get => _specular;
        set => Set(ref _specular, Sanitize(value, 0.2f, 0f, 1f));
    }

    /// <summary>A fresh copy with its own id, for a renderer that must look different from its siblings.</summary>
    public Material Clone(string? name = null) =>
        new Material(_color, name ?? Name + " (copy)")
        {
            _emission = _emission,
            _emissionStrength = _emissionStrength,
            _unlit = _unlit,
            _transparent = _transparent,
            _doubleSided = _doubleSided,
            _pattern = _pattern,
            _patternColor = _patternColor,
            _patternScale = _patternScale,
            _specular = _specular,
        }.Noted();

    private Material Noted()
    {
        NoteLook();
        return this;
    }

    private void NoteLook() => Interlocked.Or(ref s_looks, 1L << Look);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
        NoteLook();
    }

    private static float Sanitize(float v, float fallback, float min, float max) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    public override string ToString() => $"{Name} #{Id}";
}
