namespace Ironyard.Game.Menu;

/// <summary>
/// The menu's hand-over to a mission: the chosen level, environment and guns with their upgrades, the
/// reward of a video in progress, where the menu opens next. One per game process (in
/// <see cref="GameProcessState"/>); the scenes and the data reach it under <see cref="MainMenuManager"/>'s
/// static names, and no scene load resets it.
/// </summary>
public sealed class HandOver
{
    /// <summary>A gun number that is no gun: the menu replaces it, a mission opened directly turns it into 8.</summary>
    public const int NoGunChosen = 90;

    /// <summary>Level number chosen in the menu, counted from 1; 0 = none chosen.</summary>
    public int currentLevelFromMainMenu;

    /// <summary>Gun number of the chosen primary gun (90 = none yet).</summary>
    public int SelectedGunNumber = NoGunChosen;

    /// <summary>Gun number of the chosen sniper gun.</summary>
    public int SelectedSniperGunNumber;

    /// <summary>Environment: 1 = Industrial, 2 = Dust, 0 = none chosen.</summary>
    public int SelectedEnv;

    public int MagzineSize;
    public int MagzineSize2;
    public int DamageAmount;
    public int DamageAmount2;

    /// <summary>The player's armour; when not 0 it becomes the player's hit points.</summary>
    public int ArmorAmount;

    public int RangeOfWeapon;
    public int RangeOfWeapon2;

    /// <summary>What the rewarded video in progress pays: a <see cref="Ads.RewardCode"/> (0 to 3).</summary>
    public int RewardedAdRewardInt;

    /// <summary>When true the next menu start opens the level list of <see cref="SelectedEnv"/>.</summary>
    public bool IsToLevelMenu;

    /// <summary>Set by the desktop from --dev: only then does the test-cash button show and work.</summary>
    public bool DeveloperMode;

    /// <summary>The current process's hand-over.</summary>
    public static HandOver Current => GameProcessState.Current.HandOver;
}
