namespace Ironyard.Engine.Rendering;

public static class RenderWorldExtensions
{
    /// <summary>The runtime's render world, made on first use.</summary>
    public static RenderWorld Render(this Runtime runtime) => runtime.GetOrAddSystem(static r => new RenderWorld(r));
}
