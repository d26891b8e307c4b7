namespace Ironyard.Kit.Weapons;

/// <summary>
/// The ten guns of the kit, by gun number. The arena hands them all to the player; a game uses them
/// as the defaults it upgrades. Numbers 4, 7 and 8 are the sniper rifles.
/// </summary>
public static class KitGunCatalog
{
    public const int Count = 10;

    // Handling is tuned against a 100 hit-point soldier: a rifle kills in 4 to 5 body shots,
    // a bolt rifle in one to the head, a shotgun up close in one blast.
    private static readonly KitGunStats[] Guns =
    [
        new(0, "P9 Sidearm", KitGunClass.Pistol, 12, 60, 18f, 60f, 400f, false, 1, 1.4f, KitSounds.ShotPistol, 1.2f, 0.9f, 4f, 1.3f, 55f, false),
        new(1, "Wasp SMG", KitGunClass.Smg, 30, 150, 12f, 70f, 900f, true, 1, 1.8f, KitSounds.ShotSmg, 1.8f, 0.35f, 5f, 1.0f, 55f, false),
        new(2, "AR-7 Assault Rifle", KitGunClass.AssaultRifle, 30, 150, 22f, 150f, 650f, true, 1, 2.2f, KitSounds.ShotRifle, 1.3f, 0.3f, 4.5f, 1.5f, 50f, false),
        new(3, "Breacher 12 Shotgun", KitGunClass.Shotgun, 8, 40, 14f, 40f, 70f, false, 8, 0.55f, KitSounds.ShotShotgun, 1.5f, 0.5f, 4f, 5.5f, 60f, false, RoundsPerReload: 1, PelletSpread: 4f),
        new(4, "Kestrel Bolt Rifle", KitGunClass.SniperRifle, 5, 30, 90f, 400f, 45f, false, 1, 3.0f, KitSounds.ShotSniper, 3.5f, 1.5f, 6f, 6.5f, 18f, true),
        new(5, "K4 Carbine", KitGunClass.Carbine, 30, 150, 20f, 120f, 750f, true, 1, 2.0f, KitSounds.ShotRifle, 1.4f, 0.28f, 4.5f, 1.3f, 50f, false),
        new(6, "Anvil LMG", KitGunClass.MachineGun, 100, 300, 20f, 150f, 700f, true, 1, 4.5f, KitSounds.ShotRifle, 2.2f, 0.2f, 5.5f, 1.2f, 50f, false),
        new(7, "Longbow .50 Heavy Sniper", KitGunClass.SniperRifle, 5, 20, 150f, 600f, 40f, false, 1, 3.8f, KitSounds.ShotSniper, 4f, 2f, 7f, 9f, 12f, true),
        new(8, "Ranger Marksman Rifle", KitGunClass.SniperRifle, 10, 50, 60f, 350f, 200f, false, 1, 2.6f, KitSounds.ShotSniper, 2.5f, 0.8f, 5f, 3.5f, 26f, true),
        new(9, "Bulldog Revolver", KitGunClass.Revolver, 6, 36, 40f, 60f, 150f, false, 1, 2.8f, KitSounds.ShotPistol, 1.5f, 1.4f, 5f, 4.5f, 55f, false),
    ];

    /// <summary>The stats of a gun number; a number outside 0 to 9 falls back to the pistol.</summary>
    public static KitGunStats Get(int gunNumber) => (uint)gunNumber < (uint)Guns.Length ? Guns[gunNumber] : Guns[0];

    public static bool IsValid(int gunNumber) => (uint)gunNumber < (uint)Guns.Length;

    public static ReadOnlySpan<KitGunStats> All => Guns;
}
