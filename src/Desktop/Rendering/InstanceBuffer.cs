using Raylib_cs;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The model matrices of every instanced draw of a frame, in one GPU buffer sent once per frame
/// (each draw reads its own stretch of it). The buffer only grows.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    public const int MatrixBytes = 64;

    private int _capacity;

    /// <summary>The GL buffer, 0 until the first upload.</summary>
    public uint Id { get; private set; }

    /// <summary>Replaces the contents with <paramref name="count"/> matrices.</summary>
    public void Upload(Matrix4x4* models, int count)
    {
        if (count <= 0)
            return;
        if (Id == 0 || count > _capacity)
        {
            if (Id != 0)
                Rlgl.UnloadVertexBuffer(Id);
            _capacity = Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)count));
            Id = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
        }
        Rlgl.UpdateVertexBuffer(Id, models, count * MatrixBytes, 0);
    }

    public void Dispose()
    {
        if (Id != 0)
            Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
        _capacity = 0;
    }
}
