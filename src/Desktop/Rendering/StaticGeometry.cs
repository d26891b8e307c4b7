using Ironyard.Engine.Rendering;
using EngineMaterial = Ironyard.Engine.Rendering.Material;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged into a few world-space meshes (one per material and map
/// chunk) and uploaded once; rebuilt only when <see cref="RenderWorld.StaticVersion"/> moves. A merged
/// mesh much wider than a chunk (the ground, long road markings) is cut along the chunk grid, so it
/// culls and takes its lamps piece by piece like everything else.
/// </summary>
public sealed class StaticGeometry : IDisposable
{
    /// <summary>Side of a map chunk in metres: big enough for few draws, small enough to cull behind the camera.</summary>
    public const float ChunkSize = 32f;

    /// <summary>Side of the cells a wide mesh is cut into (finer cells only added draws when tried).</summary>
    public const float SplitCellSize = ChunkSize;

    /// <summary>A merged mesh wider than this many chunks (on x or z) is cut along the chunk grid...</summary>
    public const float SplitAboveChunks = 1.5f;

    /// <summary>...when it holds a triangle at least this big (m²): the ground, not a long thin road line, which covers few pixels.</summary>
    public const float LargeTriangleArea = ChunkSize * ChunkSize * 0.5f;

    private readonly List<StaticBatch> _batches = new();
    private readonly List<Piece> _pieces = new();
    private readonly Dictionary<(int X, int Z), MeshBuilder> _cells = new();
    private int _version = int.MinValue;
    private RenderWorld? _world;
    private ulong _signature;
    private int _nextBuildId;

    // The build the world left for an empty one (the menu's yard hidden while the shop is up), kept
    // whole so its coming back costs nothing: no merge, no upload, no new light.
    private List<Piece>? _parkedPieces;
    private ulong _parkedSignature;
    private int _parkedBuildId;

    // The scene the current build's renderers belong to: only a world of a scene still loaded is set aside.
    private Ironyard.Engine.Scene? _builtScene;
    private Ironyard.Engine.Scene? _parkedScene;

    public int BatchCount => _pieces.Count;

    /// <summary>Times the merged geometry was rebuilt (a rebuild every frame would be a bug).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Which merged world is up: a new number for each build, the old one again when a set-aside build comes back.</summary>
    public int BuildId { get; private set; }

    /// <summary>The build set aside for its return (see <see cref="Update"/>), or 0 when none is.</summary>
    public int ParkedBuildId => _parkedPieces is null ? 0 : _parkedBuildId;

    /// <summary>Milliseconds the last merge and upload took.</summary>
    public double LastBuildMilliseconds { get; private set; }

    public EngineMaterial Material(int i) => _pieces[i].Material;

    public BoundingBox Bounds(int i) => _pieces[i].Bounds;

    public GpuMesh Mesh(int i) => _pieces[i].Gpu;

    /// <summary>The merged mesh as built (world space), for draw captures.</summary>
    public Engine.Rendering.Mesh Source(int i) => _pieces[i].Source;

    /// <summary>Brings the merged meshes up to date with the world; cheap when nothing changed.</summary>
    public void Update(RenderWorld world)
    {
        var version = world.StaticVersion;
        if (ReferenceEquals(world, _world) && version == _version)
            return;
        _world = world;
        _version = version;
        var signature = Signature(world.StaticRenderers);
        if (signature == _signature && Rebuilds > 0)
            return;
        if (_parkedPieces is not null && signature == _parkedSignature)
        {
            // The world that was set aside is back: swap it in for the empty one.
            var back = _parkedPieces;
            var backId = _parkedBuildId;
            var backScene = _parkedScene;
            _parkedPieces = null;
            Release();
            _pieces.AddRange(back);
            _signature = signature;
            BuildId = backId;
            _builtScene = backScene;
            return;
        }
        if (_pieces.Count > 0 && world.StaticRenderers.Count == 0 && _builtScene is { IsUnloaded: false })
        {
            // Everything static went away at once and its scene is still loaded (hidden, not
            // unloaded): keep it for its return.
            ReleaseParked();
            _parkedPieces = new List<Piece>(_pieces);
            _parkedSignature = _signature;
            _parkedBuildId = BuildId;
            _parkedScene = _builtScene;
            _pieces.Clear();
        }
        else
        {
            Release();
            ReleaseParked();
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        StaticBatcher.Build(world.StaticRenderers, _batches, StaticBatcher.DefaultMaxVertices, ChunkSize);
        foreach (var batch in _batches)
        {
            if (!NeedsSplit(batch.Bounds) || !HasLargeTriangle(batch.Mesh, LargeTriangleArea))
            {
                _pieces.Add(new Piece(batch.Material, batch.Bounds, GpuMesh.Upload(batch.Mesh), batch.Mesh));
                continue;
            }
            MeshCellSplitter.Split(batch.Mesh, SplitCellSize, _cells);
            foreach (var (_, builder) in _cells)
            {
                var mesh = builder.Build(batch.Mesh.Name);
                _pieces.Add(new Piece(batch.Material, mesh.Bounds, GpuMesh.Upload(mesh), mesh));
            }
            _cells.Clear();
        }
        _batches.Clear();
        Rebuilds++;
        _builtScene = world.StaticRenderers.Count > 0 ? world.StaticRenderers[0].SceneObject.Scene : null;
        _signature = signature;
        BuildId = ++_nextBuildId;
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// What the merge would come out of, as one number: each static renderer with its mesh, material
    /// and placement, in any order (the list's order shifts as renderers leave and come back).
    /// </summary>
    public static ulong Signature(IReadOnlyList<MeshRenderer> renderers)
    {
        ulong sum = (ulong)renderers.Count * 0x9E3779B97F4A7C15UL;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var h = (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
            h = Mix(h ^ ((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh) << 32));
            h = Mix(h ^ (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Material));
            h = Mix(h ^ ((ulong)(uint)r.SceneObject.TransformVersion << 17));
            sum += h;
        }
        return sum;
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>
    /// A ground layer: low and wide (the ground box, slabs, road markings). Layers lie a centimetre
    /// apart, so they keep the order they were built in; and as little stands below them, they go
    /// after everything that stands on them and can hide them.
    /// </summary>
    public static bool IsFloor(in BoundingBox bounds)
    {
        var size = bounds.Size;
        return size.Y <= 1.1f && MathF.Max(size.X, size.Z) >= 4f;
    }

    /// <summary>True for a box wider than <see cref="SplitAboveChunks"/> chunks on x or z.</summary>
    public static bool NeedsSplit(in BoundingBox bounds)
    {
        var size = bounds.Size;
        var limit = ChunkSize * SplitAboveChunks;
        return size.X > limit || size.Z > limit;
    }

    /// <summary>True when some triangle of the mesh has at least <paramref name="area"/> square metres.</summary>
    public static bool HasLargeTriangle(Engine.Rendering.Mesh mesh, float area)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var twice = area * 2f;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            if ((uint)idx[i] >= (uint)p.Length || (uint)idx[i + 1] >= (uint)p.Length || (uint)idx[i + 2] >= (uint)p.Length)
                continue;
            var a = p[idx[i]];
            if (Vector3.Cross(p[idx[i + 1]] - a, p[idx[i + 2]] - a).Length() >= twice)
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        Release();
        ReleaseParked();
    }

    private void ReleaseParked()
    {
        if (_parkedPieces is null)
            return;
        foreach (var p in _parkedPieces)
            p.Gpu.Dispose();
        _parkedPieces = null;
        _parkedScene = null;
    }

    private void Release()
    {
        foreach (var p in _pieces)
            p.Gpu.Dispose();
        _pieces.Clear();
        _batches.Clear();
    }

    private readonly record struct Piece(EngineMaterial Material, BoundingBox Bounds, GpuMesh Gpu, Engine.Rendering.Mesh Source);
}
