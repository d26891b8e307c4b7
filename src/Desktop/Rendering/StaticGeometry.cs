using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged into a few world-space meshes (one per material and map
/// chunk) and uploaded once; rebuilt only when <see cref="RenderWorld.StaticVersion"/> moves.
/// </summary>
public sealed class StaticGeometry : IDisposable
{
    /// <summary>Side of a map chunk in metres: big enough for few draws, small enough to cull behind the camera.</summary>
    public const float ChunkSize = 32f;

    private readonly List<StaticBatch> _batches = new();
    private readonly List<GpuMesh> _meshes = new();
    private int _version = int.MinValue;
    private RenderWorld? _world;

    public int BatchCount => _batches.Count;

    /// <summary>Times the merged geometry was rebuilt (a rebuild every frame would be a bug).</summary>
    public int Rebuilds { get; private set; }

    public StaticBatch Batch(int i) => _batches[i];

    public GpuMesh Mesh(int i) => _meshes[i];

    /// <summary>Brings the merged meshes up to date with the world; cheap when nothing changed.</summary>
    public void Update(RenderWorld world)
    {
        var version = world.StaticVersion;
        if (ReferenceEquals(world, _world) && version == _version)
            return;
        _world = world;
        _version = version;
        Release();
        StaticBatcher.Build(world.StaticRenderers, _batches, StaticBatcher.DefaultMaxVertices, ChunkSize);
        foreach (var batch in _batches)
            _meshes.Add(GpuMesh.Upload(batch.Mesh));
        Rebuilds++;
    }

    public void Dispose() => Release();

    private void Release()
    {
        foreach (var m in _meshes)
            m.Dispose();
        _meshes.Clear();
        _batches.Clear();
    }
}
