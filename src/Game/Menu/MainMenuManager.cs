using Ironyard.Engine;

namespace Ironyard.Game.Menu;

/// <summary>
/// The menu scene's controller. Its statics are the hand-over between the menu and a mission: they
/// live for the whole process and no scene load resets them.
/// </summary>
public partial class MainMenuManager : Behaviour
{
    /// <summary>Level number chosen in the menu, counted from 1; 0 = none chosen.</summary>
    public static int currentLevelFromMainMenu;

    /// <summary>Gun number of the chosen primary gun (90 = none yet).</summary>
    public static int SelectedGunNumber = HandOver.NoGunChosen;

    /// <summary>Gun number of the chosen sniper gun.</summary>
    public static int SelectedSniperGunNumber;

    /// <summary>Environment: 1 = Industrial, 2 = Dust, 0 = none chosen.</summary>
    public static int SelectedEnv;

    public static int MagzineSize;
    public static int MagzineSize2;
    public static int DamageAmount;
    public static int DamageAmount2;

    /// <summary>The player's armour; when not 0 it becomes the player's hit points.</summary>
    public static int ArmorAmount;

    public static int RangeOfWeapon;
    public static int RangeOfWeapon2;

    /// <summary>Reward code of the rewarded video in progress (0 to 3).</summary>
    public static int RewardedAdRewardInt;

    /// <summary>When true the next menu start opens the level list of <see cref="SelectedEnv"/>.</summary>
    public static bool IsToLevelMenu;

    /// <summary>The live menu controller.</summary>
    public static MainMenuManager? Instance;
}
