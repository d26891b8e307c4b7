namespace Ironyard.Engine.Rendering;

/// <summary>Static geometry of one material (and one chunk of the map) merged into a world-space mesh.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material material, Mesh mesh, int sourceCount)
    {
        Material = material;
        Mesh = mesh;
        SourceCount = sourceCount;
    }

    public Material Material { get; }

    /// <summary>Vertices already in world space: draw it with the identity matrix.</summary>
    public Mesh Mesh { get; }

    public BoundingBox Bounds => Mesh.Bounds;

    /// <summary>How many renderers went into it.</summary>
    public int SourceCount { get; }

    public override string ToString() => $"{Material.Name}: {SourceCount} renderers, {Mesh.VertexCount} vertices";
}
