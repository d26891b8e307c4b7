namespace Ironyard.Engine.Physics;

/// <summary>Where a ray (or swept sphere) met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null only in a default value, never after a query reported a hit).</summary>
    public Collider Collider { get; }

    /// <summary>The point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the ray the hit lies.</summary>
    public float Distance { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The body the collider belongs to, if any (the enemy's root for a hit on its arm).</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance:0.###})";
}
