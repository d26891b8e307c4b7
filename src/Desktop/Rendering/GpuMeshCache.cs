using Ironyard.Engine.Rendering;
using EngineMesh = Ironyard.Engine.Rendering.Mesh;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Uploaded copies of the engine's shared meshes, by mesh id. A mesh nobody has drawn for a while
/// and that no batch of the world holds any more (its scene is gone) is let go, so loading level
/// after level does not fill the GPU.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before it is unloaded.</summary>
    public const int IdleFrames = 600;

    /// <summary>Frames between two looks for meshes to let go.</summary>
    public const int SweepFrames = 120;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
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

    /// <summary>
    /// Uploads the mesh of every batch not up yet. Called when the world's batches change, which is
    /// mostly while a level loads: a bomb, a zone's flag or a wave's soldiers first seen in play then
    /// cost no upload on the frame they come into view.
    /// </summary>
    public void Upload(IReadOnlyList<RenderBatch> batches)
    {
        for (var b = 0; b < batches.Count; b++)
            Get(batches[b].Mesh);
    }

    /// <summary>
    /// Once a frame: counts frames and every so often unloads what has gone unused. The meshes of
    /// <paramref name="live"/> (the world's batches, which last as long as their scene) stay however
    /// long they go unseen: a zone behind the player or a wave not yet sent would otherwise be
    /// unloaded, and uploaded again the moment it came back into view.
    /// </summary>
    public void EndFrame(IReadOnlyList<RenderBatch>? live = null)
    {
        _frame++;
        if (_frame % SweepFrames != 0)
            return;
        if (live is not null)
        {
            for (var b = 0; b < live.Count; b++)
                if (_meshes.TryGetValue(live[b].Mesh.Id, out var kept))
                    kept.LastUsedFrame = _frame;
        }
        // Removing while walking a dictionary is allowed, and needs no list of the expired.
        foreach (var (id, gpu) in _meshes)
        {
            if (_frame - gpu.LastUsedFrame <= IdleFrames)
                continue;
            gpu.Dispose();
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
