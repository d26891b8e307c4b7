namespace Ironyard.Kit.Weapons;

/// <summary>
/// The ten guns of the kit, by gun number. The arena hands them all to the player; a game uses them
/// as the defaults it upgrades. Numbers 4, 7 and 8 are the sniper rifles.
/// </summary>
public static class KitGunCatalog
{
    public const int Count = 10;

    // Handling is tuned against a 100 hit-point soldier: a rifle kills in 4 to 5 body shots,
    // a bolt rifle in one to the head, a shotgun up close in one blast. This is the one list of the
    // guns' names and handling; the gun shop (Data/guns.json) adds only prices and upgrades.
    private static readonly KitGunStats[] Guns =
    [
        new(
            Index: 0, Name: "P9 Sidearm", Class: KitGunClass.Pistol,
            Magazine: 12, Reserve: 60, Damage: 18f, Range: 60f,
            RoundsPerMinute: 400f, Automatic: false, Pellets: 1, ReloadTime: 1.4f,
            ShotSound: KitSounds.ShotPistol,
            HipSpread: 1.2f, SpreadPerShot: 0.9f, MaxSpread: 4f, Recoil: 1.3f,
            ZoomFieldOfView: 55f, HasScope: false),
        new(
            Index: 1, Name: "Wasp SMG", Class: KitGunClass.Smg,
            Magazine: 30, Reserve: 150, Damage: 12f, Range: 70f,
            RoundsPerMinute: 900f, Automatic: true, Pellets: 1, ReloadTime: 1.8f,
            ShotSound: KitSounds.ShotSmg,
            HipSpread: 1.8f, SpreadPerShot: 0.35f, MaxSpread: 5f, Recoil: 1.0f,
            ZoomFieldOfView: 55f, HasScope: false),
        new(
            Index: 2, Name: "AR-7 Assault Rifle", Class: KitGunClass.AssaultRifle,
            Magazine: 30, Reserve: 150, Damage: 22f, Range: 150f,
            RoundsPerMinute: 650f, Automatic: true, Pellets: 1, ReloadTime: 2.2f,
            ShotSound: KitSounds.ShotRifle,
            HipSpread: 1.3f, SpreadPerShot: 0.3f, MaxSpread: 4.5f, Recoil: 1.5f,
            ZoomFieldOfView: 50f, HasScope: false),
        new(
            Index: 3, Name: "Breacher 12 Shotgun", Class: KitGunClass.Shotgun,
            Magazine: 8, Reserve: 40, Damage: 14f, Range: 40f,
            RoundsPerMinute: 70f, Automatic: false, Pellets: 8, ReloadTime: 0.55f,
            ShotSound: KitSounds.ShotShotgun,
            HipSpread: 1.5f, SpreadPerShot: 0.5f, MaxSpread: 4f, Recoil: 5.5f,
            ZoomFieldOfView: 60f, HasScope: false,
            RoundsPerReload: 1, PelletSpread: 4f),
        new(
            Index: 4, Name: "Kestrel Bolt Rifle", Class: KitGunClass.SniperRifle,
            Magazine: 5, Reserve: 30, Damage: 90f, Range: 400f,
            RoundsPerMinute: 45f, Automatic: false, Pellets: 1, ReloadTime: 3.0f,
            ShotSound: KitSounds.ShotSniper,
            HipSpread: 3.5f, SpreadPerShot: 1.5f, MaxSpread: 6f, Recoil: 6.5f,
            ZoomFieldOfView: 18f, HasScope: true),
        new(
            Index: 5, Name: "K4 Carbine", Class: KitGunClass.Carbine,
            Magazine: 30, Reserve: 150, Damage: 20f, Range: 120f,
            RoundsPerMinute: 750f, Automatic: true, Pellets: 1, ReloadTime: 2.0f,
            ShotSound: KitSounds.ShotRifle,
            HipSpread: 1.4f, SpreadPerShot: 0.28f, MaxSpread: 4.5f, Recoil: 1.3f,
            ZoomFieldOfView: 50f, HasScope: false),
        new(
            Index: 6, Name: "Anvil LMG", Class: KitGunClass.MachineGun,
            Magazine: 100, Reserve: 300, Damage: 20f, Range: 150f,
            RoundsPerMinute: 700f, Automatic: true, Pellets: 1, ReloadTime: 4.5f,
            ShotSound: KitSounds.ShotRifle,
            HipSpread: 2.2f, SpreadPerShot: 0.2f, MaxSpread: 5.5f, Recoil: 1.2f,
            ZoomFieldOfView: 50f, HasScope: false),
        new(
            Index: 7, Name: "Longbow .50 Heavy Sniper", Class: KitGunClass.SniperRifle,
            Magazine: 5, Reserve: 20, Damage: 150f, Range: 600f,
            RoundsPerMinute: 40f, Automatic: false, Pellets: 1, ReloadTime: 3.8f,
            ShotSound: KitSounds.ShotSniper,
            HipSpread: 4f, SpreadPerShot: 2f, MaxSpread: 7f, Recoil: 9f,
            ZoomFieldOfView: 12f, HasScope: true),
        new(
            Index: 8, Name: "Ranger Marksman Rifle", Class: KitGunClass.SniperRifle,
            Magazine: 10, Reserve: 50, Damage: 60f, Range: 350f,
            RoundsPerMinute: 200f, Automatic: false, Pellets: 1, ReloadTime: 2.6f,
            ShotSound: KitSounds.ShotSniper,
            HipSpread: 2.5f, SpreadPerShot: 0.8f, MaxSpread: 5f, Recoil: 3.5f,
            ZoomFieldOfView: 26f, HasScope: true),
        new(
            Index: 9, Name: "Bulldog Revolver", Class: KitGunClass.Revolver,
            Magazine: 6, Reserve: 36, Damage: 40f, Range: 60f,
            RoundsPerMinute: 150f, Automatic: false, Pellets: 1, ReloadTime: 2.8f,
            ShotSound: KitSounds.ShotPistol,
            HipSpread: 1.5f, SpreadPerShot: 1.4f, MaxSpread: 5f, Recoil: 4.5f,
            ZoomFieldOfView: 55f, HasScope: false),
    ];

    /// <summary>The stats of a gun number; a number outside 0 to 9 falls back to the pistol.</summary>
    public static KitGunStats Get(int gunNumber) => (uint)gunNumber < (uint)Guns.Length ? Guns[gunNumber] : Guns[0];

    public static bool IsValid(int gunNumber) => (uint)gunNumber < (uint)Guns.Length;

    public static ReadOnlySpan<KitGunStats> All => Guns;
}
