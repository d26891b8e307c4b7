namespace Ironyard.Engine.Rendering;

/// <summary>
/// Every moving renderer that shares a mesh and a material: the desktop renderer draws the lot in
/// one instanced call. Batches are kept up to date as renderers come and go, never rebuilt per frame.
/// </summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Members = new();

    /// <summary>The frame the last member left.</summary>
    internal long EmptySince;

    /// <summary>The scene of the last member or reservation: an empty batch goes when its scene does.</summary>
    internal Scene? Scene;

    /// <summary>Members room was asked for ahead of play (pooled marks, a gun's tracers).</summary>
    internal int Reserved;

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }

    public IReadOnlyList<MeshRenderer> Renderers => Members;

    public int Count => Members.Count;

    /// <summary>Renderers the batch holds room for (those reserved ahead of play included) before its list grows.</summary>
    public int Capacity => Members.Capacity;

    /// <summary>Writes the model matrices of the members into <paramref name="destination"/>; returns how many fitted.</summary>
    public int CopyModelMatrices(Span<Matrix4x4> destination)
    {
        var n = Math.Min(destination.Length, Members.Count);
        for (var i = 0; i < n; i++)
            destination[i] = Members[i].ModelMatrix;
        return n;
    }

    public override string ToString() => $"{Mesh.Name} x{Count} ({Material.Name})";
}
