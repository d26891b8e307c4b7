/*
 * Holds the string keys that clips are looked up by, and sorts them into lists that decide how
 * each clip is treated. SoundLibrary loads the names in Voices from WAV files, makes Voices and
 * Effects ready in Preload, composes Music on a worker thread, and registers All with the engine.
 * A new constant therefore has to go into one of the three source lists as well: outside them it
 * is neither preloaded nor registered, and a voice is not looked for on disk.
 */
using Ironyard.Kit;

namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// Every clip the game asks for, by the name it asks with. The kit's own clips (shots, reloads, steps,
/// impacts) keep their names in <see cref="KitSounds"/>; they are repeated here only by reference.
/// </summary>
public static class SoundNames
{
    /// <summary>
    /// For the voices the value is also the file name: SoundLibrary.VoicePath appends ".wav", so
    /// "LetsGo" is read from LetsGo.wav. Change a value only together with its file, letter for
    /// letter, or the line plays as a blip.
    /// </summary>
    public const string LetsGo = "LetsGo";
    public const string AllClear = "AllClear";
    public const string BombIsPresendInTheLevel = "BombIsPresendInTheLevel";
    public const string CovermeIMReloading = "CovermeIMReloading";
    public const string IMDefusingBomb = "IMDefusingBomb";
    public const string BombDefused = "BombDefused";
    public const string HeadshotSound = "HeadshotSound";

    public const string HeadshotThakEffect = "HeadshotThakEffect";
    /// <summary>
    /// Takes its value from the kit at compile time, so a rename there carries over on the next
    /// build.
    /// </summary>
    public const string ShotPistol = KitSounds.ShotPistol;
    public const string ShotRifle = KitSounds.ShotRifle;
    public const string ShotShotgun = KitSounds.ShotShotgun;
    public const string ShotSniper = KitSounds.ShotSniper;
    public const string ShotSmg = KitSounds.ShotSmg;
    public const string Reload = KitSounds.Reload;
    public const string DryFire = KitSounds.DryFire;
    public const string ImpactConcrete = KitSounds.ImpactConcrete;
    public const string ImpactMetal = KitSounds.ImpactMetal;
    public const string ImpactFlesh = KitSounds.ImpactFlesh;
    public const string ImpactWood = KitSounds.ImpactWood;
    public const string ImpactSand = KitSounds.ImpactSand;
    public const string WeaponSwitch = KitSounds.WeaponSwitch;
    /// <summary>
    /// An effect, distinct from the voice HeadshotSound; names are compared ordinally, so case
    /// matters.
    /// </summary>
    public const string HeadShot = KitSounds.HeadShot;
    public const string HitConfirm = KitSounds.HitConfirm;
    public const string KillConfirm = KitSounds.KillConfirm;
    /// <summary>
    /// The footsteps are literals, so a change to the kit's names does not reach them.
    /// </summary>
    public const string Footstep0 = "Footstep_0";
    public const string Footstep1 = "Footstep_1";
    public const string Footstep2 = "Footstep_2";
    public const string Footstep3 = "Footstep_3";
    public const string Jump = KitSounds.Jump;
    public const string Land = KitSounds.Land;
    public const string ButtonClick = "ButtonClick";
    public const string PlayerHurt = KitSounds.PlayerHurt;
    public const string PlayerDeath = KitSounds.PlayerDeath;
    public const string NpcPain = KitSounds.NpcPain;
    public const string NpcDeath = KitSounds.NpcDeath;
    public const string Pickup = KitSounds.Pickup;
    public const string Explosion = "Explosion";
    public const string BombBeep = "BombBeep";
    public const string CaptureTick = "CaptureTick";

    /// <summary>
    /// SoundLibrary recognises music by asking MusicRecipes, not the Music list, so a name must be
    /// known to both.
    /// </summary>
    public const string MusicMenu = "Music_Menu";
    public const string MusicMission = "Music_Mission";

    /// <summary>The soldier's radio lines: WAV files we speak with espeak-ng (tools/voices).</summary>
    public static readonly IReadOnlyList<string> Voices =
    [
        LetsGo, AllClear, BombIsPresendInTheLevel, CovermeIMReloading, IMDefusingBomb, BombDefused, HeadshotSound,
    ];

    /// <summary>Made in code by <see cref="EffectRecipes"/>.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        HeadshotThakEffect, ShotPistol, ShotRifle, ShotShotgun, ShotSniper, ShotSmg, Reload, DryFire,
        ImpactConcrete, ImpactMetal, ImpactFlesh, ImpactWood, ImpactSand, WeaponSwitch, HeadShot,
        Footstep0, Footstep1, Footstep2, Footstep3, Jump, Land, ButtonClick, PlayerHurt, PlayerDeath, NpcPain,
        NpcDeath, Pickup, Explosion, BombBeep, CaptureTick, HitConfirm, KillConfirm,
    ];

    /// <summary>Loops composed in code by <see cref="MusicRecipes"/>.</summary>
    public static readonly IReadOnlyList<string> Music = [MusicMenu, MusicMission];

    /// <summary>
    /// Must stay below the three lists: static fields initialise in textual order, and spreading
    /// one that is still null would throw when the class is first used.
    /// </summary>
    public static readonly IReadOnlyList<string> All = [.. Voices, .. Effects, .. Music];

    /// <summary>The footsteps in order, for picking one at random per step.</summary>
    public static readonly IReadOnlyList<string> Footsteps = [Footstep0, Footstep1, Footstep2, Footstep3];
}
