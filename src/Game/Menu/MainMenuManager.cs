using Ironyard.Engine;

namespace Ironyard.Game.Menu;

/// <summary>
/// The menu scene's controller. Its statics are the names of the hand-over between the menu and a
/// mission (<see cref="HandOver"/>), which lives for the whole game process; no scene load resets it.
/// </summary>
public partial class MainMenuManager : Behaviour
{
    /// <inheritdoc cref="HandOver.currentLevelFromMainMenu"/>
    public static int currentLevelFromMainMenu { get => HandOver.Current.currentLevelFromMainMenu; set => HandOver.Current.currentLevelFromMainMenu = value; }

    /// <inheritdoc cref="HandOver.SelectedGunNumber"/>
    public static int SelectedGunNumber { get => HandOver.Current.SelectedGunNumber; set => HandOver.Current.SelectedGunNumber = value; }

    /// <inheritdoc cref="HandOver.SelectedSniperGunNumber"/>
    public static int SelectedSniperGunNumber { get => HandOver.Current.SelectedSniperGunNumber; set => HandOver.Current.SelectedSniperGunNumber = value; }

    /// <inheritdoc cref="HandOver.SelectedEnv"/>
    public static int SelectedEnv { get => HandOver.Current.SelectedEnv; set => HandOver.Current.SelectedEnv = value; }

    /// <inheritdoc cref="HandOver.MagzineSize"/>
    public static int MagzineSize { get => HandOver.Current.MagzineSize; set => HandOver.Current.MagzineSize = value; }

    /// <inheritdoc cref="HandOver.MagzineSize2"/>
    public static int MagzineSize2 { get => HandOver.Current.MagzineSize2; set => HandOver.Current.MagzineSize2 = value; }

    /// <inheritdoc cref="HandOver.DamageAmount"/>
    public static int DamageAmount { get => HandOver.Current.DamageAmount; set => HandOver.Current.DamageAmount = value; }

    /// <inheritdoc cref="HandOver.DamageAmount2"/>
    public static int DamageAmount2 { get => HandOver.Current.DamageAmount2; set => HandOver.Current.DamageAmount2 = value; }

    /// <inheritdoc cref="HandOver.ArmorAmount"/>
    public static int ArmorAmount { get => HandOver.Current.ArmorAmount; set => HandOver.Current.ArmorAmount = value; }

    /// <inheritdoc cref="HandOver.RangeOfWeapon"/>
    public static int RangeOfWeapon { get => HandOver.Current.RangeOfWeapon; set => HandOver.Current.RangeOfWeapon = value; }

    /// <inheritdoc cref="HandOver.RangeOfWeapon2"/>
    public static int RangeOfWeapon2 { get => HandOver.Current.RangeOfWeapon2; set => HandOver.Current.RangeOfWeapon2 = value; }

    /// <inheritdoc cref="HandOver.RewardedAdRewardInt"/>
    public static int RewardedAdRewardInt { get => HandOver.Current.RewardedAdRewardInt; set => HandOver.Current.RewardedAdRewardInt = value; }

    /// <inheritdoc cref="HandOver.IsToLevelMenu"/>
    public static bool IsToLevelMenu { get => HandOver.Current.IsToLevelMenu; set => HandOver.Current.IsToLevelMenu = value; }

    /// <inheritdoc cref="HandOver.DeveloperMode"/>
    public static bool DeveloperMode { get => HandOver.Current.DeveloperMode; set => HandOver.Current.DeveloperMode = value; }

    /// <summary>The live menu controller.</summary>
    public static MainMenuManager? Instance { get => GameProcessState.Current.Menu; set => GameProcessState.Current.Menu = value; }
}
