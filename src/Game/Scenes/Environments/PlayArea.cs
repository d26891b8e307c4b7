using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The rectangle (on the ground plane, X and Z) the player can never leave: the perimeter walls stand
/// inside it, so anything that crosses its edge has gone through a wall.
/// </summary>
public readonly record struct PlayArea(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);

    public bool Contains(Vector3 point) => point.X >= MinX && point.X <= MaxX && point.Z >= MinZ && point.Z <= MaxZ;

    /// <summary>How far a ray on the ground plane runs before it leaves the rectangle (0 when it starts outside).</summary>
    public float ExitDistance(Vector3 origin, Vector3 direction)
    {
        if (!Contains(origin))
            return 0f;
        var t = float.PositiveInfinity;
        if (direction.X > 1e-9f) t = MathF.Min(t, (MaxX - origin.X) / direction.X);
        if (direction.X < -1e-9f) t = MathF.Min(t, (MinX - origin.X) / direction.X);
        if (direction.Z > 1e-9f) t = MathF.Min(t, (MaxZ - origin.Z) / direction.Z);
        if (direction.Z < -1e-9f) t = MathF.Min(t, (MinZ - origin.Z) / direction.Z);
        return t;
    }
}
