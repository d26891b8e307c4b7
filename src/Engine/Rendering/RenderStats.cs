namespace Ironyard.Engine.Rendering;

/// <summary>What the last drawn frame cost; the desktop renderer fills it, the F3 overlay shows it.</summary>
public struct RenderStats
{
    /// <summary>Every draw submitted (merged meshes, instanced batches, single meshes, particle batches, sky).</summary>
    public int DrawCalls;

    public int Triangles;

    /// <summary>Draws of merged static geometry.</summary>
    public int StaticDraws;

    /// <summary>Instanced draws and the instances they carried.</summary>
    public int InstancedDraws;
    public int Instances;

    public int Particles;

    /// <summary>Renderers or static chunks skipped because they were outside the view.</summary>
    public int Culled;

    public override readonly string ToString() =>
        $"draws {DrawCalls} (static {StaticDraws}, instanced {InstancedDraws}/{Instances}), tris {Triangles}, particles {Particles}, culled {Culled}";
}
