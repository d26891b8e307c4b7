namespace Ironyard.Game.Scenes.Environments;

/// <summary>The primitive a prop is drawn as. Sizes are full edge lengths in the prop's own frame.</summary>
public enum PropKind
{
    /// <summary>A box of Size.X by Size.Y by Size.Z.</summary>
    Box,

    /// <summary>A cylinder along its local Y: Size.X is the diameter, Size.Y the length.</summary>
    Cylinder,

    /// <summary>A sphere (or an ellipsoid when the sizes differ; its collider is the largest sphere inside).</summary>
    Sphere,

    /// <summary>A capsule along its local Y: Size.X is the diameter, Size.Y the length caps included.</summary>
    Capsule,

    /// <summary>A cone along its local Y, base down: Size.X is the base diameter, Size.Y the height.</summary>
    Cone,

    /// <summary>A flat rectangle facing local up, Size.X by Size.Z; its collider is a thin slab beneath it.</summary>
    Plane,

    /// <summary>
    /// A wedge: Size.X wide, rising Size.Y over a run of Size.Z. Low edge at local +Z, high edge at local
    /// -Z (the prop's forward), so a ramp with yaw 0 climbs towards -Z.
    /// </summary>
    Ramp,
}
