using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Weapons;

/// <summary>A gun as held in view.</summary>
/// <param name="Mesh">The whole gun as one mesh (barrel along -Z, hand at the origin).</param>
/// <param name="Muzzle">The barrel's tip in model space.</param>
/// <param name="SightHeight">Height of the sight line above the origin.</param>
/// <param name="AimDepth">How far in front of the eye the hand is when aiming down the sights.</param>
public readonly record struct KitGunModel(Mesh Mesh, Vector3 Muzzle, float SightHeight, float AimDepth)
{
    /// <summary>Where the gun sits while aimed: its sight line on the eye's axis.</summary>
    public Vector3 AimPosition => new(0f, -SightHeight, AimDepth);
}
