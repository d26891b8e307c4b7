namespace Ironyard.Desktop.Rendering;

/// <summary>What a <see cref="QueuedDraw"/> refers to.</summary>
public enum QueuedDrawKind : byte
{
    /// <summary>A merged static batch (Batch is its index).</summary>
    Static,

    /// <summary>One moving renderer of a dynamic batch; First is its matrix in the frame's instance list.</summary>
    Single,

    /// <summary>Count instances of a dynamic batch from First in the frame's instance list, in one call.</summary>
    Instanced,
}
