using Ironyard.Engine.Audio;

namespace Ironyard.Kit;

/// <summary>
/// Clip names the kit plays. The game's sound library provides clips under these names; a missing
/// clip is simply silent.
/// </summary>
public static class KitSounds
{
    public const string ShotPistol = "Shot_Pistol";
    public const string ShotRifle = "Shot_Rifle";
    public const string ShotShotgun = "Shot_Shotgun";
    public const string ShotSniper = "Shot_Sniper";
    public const string ShotSmg = "Shot_Smg";
    public const string Reload = "Reload";
    public const string DryFire = "DryFire";
    public const string WeaponSwitch = "WeaponSwitch";
    public const string PlayerHurt = "PlayerHurt";
    public const string PlayerDeath = "PlayerDeath";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string Pickup = "Pickup";
    public const string HeadShot = "HeadShot";
    public const string NpcPain = "NpcPain";
    public const string NpcDeath = "NpcDeath";
    public const string ImpactConcrete = "Impact_Concrete";
    public const string ImpactMetal = "Impact_Metal";
    public const string ImpactFlesh = "Impact_Flesh";
    public const string ImpactWood = "Impact_Wood";
    public const string ImpactSand = "Impact_Sand";

    /// <summary>The tick in the player's ear when a round of his strikes an enemy.</summary>
    public const string HitConfirm = "HitConfirm";

    /// <summary>The tick of a killing hit.</summary>
    public const string KillConfirm = "KillConfirm";

    // Rough lengths, for a stand-alone run where no game registered its sound library.
    private static readonly (string Name, float Seconds)[] Defaults =
    [
        (ShotPistol, 0.4f), (ShotRifle, 0.5f), (ShotShotgun, 0.8f), (ShotSniper, 1.2f), (ShotSmg, 0.3f),
        (Reload, 1.5f), (DryFire, 0.15f), (WeaponSwitch, 0.3f), (PlayerHurt, 0.4f), (PlayerDeath, 1.5f),
        (Jump, 0.3f), (Land, 0.3f), (Pickup, 0.5f), (HeadShot, 0.6f), (NpcPain, 0.5f), (NpcDeath, 1.2f),
        (ImpactConcrete, 0.3f), (ImpactMetal, 0.4f), (ImpactFlesh, 0.3f), (ImpactWood, 0.3f), (ImpactSand, 0.3f),
        (HitConfirm, 0.08f), (KillConfirm, 0.2f),
    ];

    /// <summary>Registers every kit clip that the game has not registered already.</summary>
    public static void RegisterDefaults(AudioClips clips)
    {
        foreach (var (name, seconds) in Defaults)
            if (!clips.Contains(name))
                clips.Register(name, seconds);
    }
}
