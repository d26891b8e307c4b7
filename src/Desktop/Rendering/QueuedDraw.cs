namespace Ironyard.Desktop.Rendering;

/// <summary>
/// One opaque draw waiting in the <see cref="DrawQueue"/>: what to draw (a merged static batch, one
/// moving renderer, or a run of instances), how far it is (squared), which of the frame's lights reach
/// it, and the shader build and material it needs (draws close together in depth are grouped by those).
/// Floors (ground layers) go last, in the order they were added.
/// </summary>
public readonly record struct QueuedDraw(QueuedDrawKind Kind, int Batch, int First, int Count, uint LightMask, float Distance, int ProgramKey = 0, int MaterialId = 0, bool Floor = false)
{
    /// <summary>Position in the queue when added; breaks ties between equal distances.</summary>
    public int Order { get; init; }
}
