using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Uploaded copies of the engine's shared meshes, by mesh id. A mesh nobody has drawn for a while
/// (its scene is gone) is let go, so loading level after level does not fill the GPU.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before it is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly List<int> _expired = new();
    private long _frame;

    public int Count => _meshes.Count;

    /// <summary>Uploads happened since start-up (the debug overlay shows churn).</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            gpu = GpuMesh.Upload(mesh);
            _meshes[mesh.Id] = gpu;
            Uploads++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Once a frame: counts frames and every so often unloads what has gone unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        _expired.Clear();
        foreach (var (id, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > IdleFrames)
                _expired.Add(id);
        foreach (var id in _expired)
        {
            _meshes[id].Dispose();
            _meshes.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
            gpu.Dispose();
        _meshes.Clear();
    }
}
