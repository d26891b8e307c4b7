namespace Ironyard.Engine.Rendering;

/// <summary>
/// Merges static renderers into a few world-space meshes: one per material, per map chunk, per
/// vertex limit. The renderer calls it when <see cref="RenderWorld.StaticVersion"/> changes and then
/// draws a whole environment in a few dozen calls, culling chunk by chunk.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Most vertices one draw takes with 16-bit indices.</summary>
    public const int DefaultMaxVertices = 65535;

    /// <summary>
    /// Builds the batches into <paramref name="results"/> (cleared first). <paramref name="chunkSize"/>
    /// splits the map into square cells on XZ so the renderer can skip the ones out of view; 0 keeps one
    /// chunk. A single mesh over the vertex limit gets a batch of its own.
    /// </summary>
    public static void Build(IReadOnlyList<MeshRenderer> renderers, List<StaticBatch> results, int maxVertices = DefaultMaxVertices, float chunkSize = 0f)
    {
        results.Clear();
        maxVertices = Math.Max(3, maxVertices);
        var chunked = float.IsFinite(chunkSize) && chunkSize > 0f;

        // Group first so every group's order is the order the renderers were listed in.
        var groups = new Dictionary<(int Material, int X, int Z), List<MeshRenderer>>();
        var order = new List<(int, int, int)>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is null || r.Mesh.VertexCount == 0)
                continue;
            var (cx, cz) = (0, 0);
            if (chunked)
            {
                var c = r.WorldBounds.Center;
                cx = (int)MathF.Floor(c.X / chunkSize);
                cz = (int)MathF.Floor(c.Z / chunkSize);
            }
            var key = (r.Material.Id, cx, cz);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshRenderer>();
                groups[key] = list;
                order.Add(key);
            }
            list.Add(r);
        }

        var builder = new MeshBuilder();
        foreach (var key in order)
        {
            var list = groups[key];
            var material = list[0].Material!;
            var sources = 0;
            foreach (var r in list)
            {
                var mesh = r.Mesh!;
                if (sources > 0 && builder.VertexCount + mesh.VertexCount > maxVertices)
                {
                    results.Add(new StaticBatch(material, builder.Build("Static " + material.Name), sources));
                    builder.Clear();
                    sources = 0;
                }
                builder.Append(mesh, r.ModelMatrix);
                sources++;
            }
            if (sources > 0)
                results.Add(new StaticBatch(material, builder.Build("Static " + material.Name), sources));
            builder.Clear();
        }
    }
}
