namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The builds of the lighting shader, made the first time a material needs one and kept for the
/// life of the renderer (a level uses a dozen or so). <see cref="Prepare"/> builds a level's set up
/// front, so a first sight of a material does not stall a frame on the shader compiler.
/// </summary>
public sealed class LitPrograms : IDisposable
{
    private readonly LitProgram?[] _byKey = new LitProgram?[LitVariant.KeyCount];
    private readonly List<LitProgram> _all = new();

    /// <summary>Builds made so far.</summary>
    public int Count => _all.Count;

    /// <summary>False once any build failed to compile.</summary>
    public bool AllValid { get; private set; } = true;

    /// <summary>
    /// Builds with the baked light's lookups compiled in. Off, they are left out altogether (the
    /// software renderer would pay for the extra varyings and the branch on every pixel); changing it
    /// drops the builds made so far.
    /// </summary>
    public bool Baked
    {
        get => _baked;
        set
        {
            if (value == _baked)
                return;
            _baked = value;
            Dispose();
        }
    }

    private bool _baked = true;

    public LitProgram Get(LitVariant variant)
    {
        var key = variant.Key;
        var program = _byKey[key];
        if (program is null)
        {
            program = new LitProgram(variant, _baked);
            AllValid &= program.IsValid;
            _byKey[key] = program;
            _all.Add(program);
        }
        return program;
    }

    /// <summary>Makes sure the build exists, without drawing.</summary>
    public void Prepare(LitVariant variant) => Get(variant);

    public void Dispose()
    {
        foreach (var p in _all)
            p.Dispose();
        _all.Clear();
        Array.Clear(_byKey);
    }
}
