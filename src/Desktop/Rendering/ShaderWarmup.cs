using System.Diagnostics;
using Ironyard.Engine.Rendering;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Makes every build of the lighting shader a level can need before play needs it. The software
/// renderer compiles a program's machine code the first time it draws with it (and again for each
/// blend and depth-write state), which takes tens of milliseconds: a hitch the first time an enemy, a
/// tracer or a see-through pane came into view. When a level's world is merged, every look any
/// material of the game has had so far (<see cref="EngineMaterial.LooksSeen"/>) gets its builds (single
/// and instanced, with and without lamps) drawn once in its own state, opaque or see-through, with
/// the corners out of sight so no pixel changes, a few per frame within a time budget while the
/// briefing is up. A look first made later (a material built on the spot) is warmed the same way.
/// </summary>
public sealed unsafe class ShaderWarmup : IDisposable
{
    /// <summary>Time the warm-up may take out of one frame, in ms (one build always goes, however long it takes).</summary>
    public const double FrameBudgetMs = 10;

    private readonly List<LitVariant> _opaque = new();
    private readonly List<LitVariant> _transparent = new();
    private readonly InstanceBuffer _instance = new();
    private GpuMesh? _triangle;
    private int _nextOpaque, _nextTransparent;
    private int _fog = -1;
    private int _static = int.MinValue;
    private long _looks;
    private bool _instancing;
    private long _started;
    private int _frames;
    private bool _reported;

    /// <summary>Builds not yet drawn.</summary>
    public int Pending => _opaque.Count - _nextOpaque + _transparent.Count - _nextTransparent;

    /// <summary>Build and state pairs queued since the level began (a build opaque and see-through looks share counts twice).</summary>
    public int Total => _opaque.Count + _transparent.Count;

    /// <summary>Starts over when the level or its fog changes, adds the builds of looks new since; cheap otherwise.</summary>
    public void Track(int staticVersion, int fogMode, bool instancing)
    {
        var looks = EngineMaterial.LooksSeen;
        if (staticVersion != _static || fogMode != _fog || instancing != _instancing)
        {
            _static = staticVersion;
            _fog = fogMode;
            _instancing = instancing;
            _looks = 0;
            _opaque.Clear();
            _transparent.Clear();
            _nextOpaque = _nextTransparent = 0;
            _frames = 0;
            _reported = false;
            _started = Stopwatch.GetTimestamp();
        }
        if (looks == _looks)
            return;
        var added = looks & ~_looks;
        _looks = looks;
        for (var look = 0; look < EngineMaterial.LookCount; look++)
        {
            if ((added & (1L << look)) != 0)
                Queue(look);
        }
        if (Pending > 0)
            _reported = false;
    }

    /// <summary>
    /// Draws waiting builds of one state (<paramref name="transparent"/>: the caller has switched depth
    /// writes off) until the frame's budget is spent; call it where the frame's draws of that state go.
    /// </summary>
    public void Run(LitPrograms programs, bool transparent, int instanceLocation, Action<string>? report = null)
    {
        var list = transparent ? _transparent : _opaque;
        ref var next = ref transparent ? ref _nextTransparent : ref _nextOpaque;
        if (next >= list.Count)
            return;
        if (!transparent || _nextOpaque >= _opaque.Count)
            _frames++;
        var start = Stopwatch.GetTimestamp();
        var triangle = Triangle();
        while (next < list.Count)
        {
            var variant = list[next++];
            var program = programs.Get(variant);
            program.Use();
            program.SetOutOfSight();
            if (variant.Instanced)
                triangle.DrawInstanced(_instance, 0, 1, instanceLocation);
            else
                triangle.Draw();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= FrameBudgetMs)
                break;
        }
        if (Pending == 0 && !_reported)
        {
            _reported = true;
            report?.Invoke($"renderer: {Total} lighting build and state pairs ready in {Stopwatch.GetElapsedTime(_started).TotalMilliseconds:0} ms over {_frames} frames");
        }
    }

    public void Dispose()
    {
        _triangle?.Dispose();
        _instance.Dispose();
    }

    private void Queue(int look)
    {
        var transparent = (look & 1) != 0;
        var specular = (look & 2) != 0;
        var unlit = (look & 4) != 0;
        var pattern = look >> 3;
        var list = transparent ? _transparent : _opaque;
        for (var instanced = 0; instanced <= (_instancing ? 1 : 0); instanced++)
        {
            list.Add(new LitVariant(pattern, unlit, specular, _fog, instanced == 1, false));
            if (!unlit)
                list.Add(new LitVariant(pattern, unlit, specular, _fog, instanced == 1, true));
        }
    }

    private GpuMesh Triangle()
    {
        if (_triangle is not null)
            return _triangle;
        var builder = new MeshBuilder();
        builder.AddTriangle(builder.AddVertex(Vector3.Zero, Vector3.UnitZ), builder.AddVertex(Vector3.UnitX, Vector3.UnitZ), builder.AddVertex(Vector3.UnitY, Vector3.UnitZ));
        _triangle = GpuMesh.Upload(builder.Build("warm-up triangle"));
        var identity = Matrix4x4.Identity;
        _instance.Upload(&identity, 1);
        return _triangle;
    }
}
