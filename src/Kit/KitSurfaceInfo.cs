using Ironyard.Engine;

namespace Ironyard.Kit;

/// <summary>
/// Marks what an object is made of, for impacts. Put it on the object with the collider or on one
/// of its parents; objects without it count as concrete (objects tagged "enemy" as metal).
/// </summary>
public sealed class KitSurfaceInfo : Component
{
    public KitSurface surface = KitSurface.Concrete;

    public KitSurfaceInfo()
    {
    }

    public KitSurfaceInfo(KitSurface surface) => this.surface = surface;
}
