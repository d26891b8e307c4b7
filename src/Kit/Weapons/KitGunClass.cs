namespace Ironyard.Kit.Weapons;

/// <summary>The family a gun belongs to: decides its handling and which shot sound it uses.</summary>
public enum KitGunClass
{
    Pistol,
    Smg,
    AssaultRifle,
    Shotgun,
    SniperRifle,
    Carbine,
    MachineGun,
    Revolver,
}
