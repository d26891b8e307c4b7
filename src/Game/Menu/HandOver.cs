namespace Ironyard.Game.Menu;

/// <summary>Initial values of the menu-to-mission hand-over, in one place for the process reset.</summary>
public static class HandOver
{
    /// <summary>A gun number that is no gun: the menu replaces it, a mission opened directly turns it into 8.</summary>
    public const int NoGunChosen = 90;

    /// <summary>Puts every hand-over static back to its value at process start.</summary>
    public static void Reset()
    {
        MainMenuManager.currentLevelFromMainMenu = 0;
        MainMenuManager.SelectedGunNumber = NoGunChosen;
        MainMenuManager.SelectedSniperGunNumber = 0;
        MainMenuManager.SelectedEnv = 0;
        MainMenuManager.MagzineSize = 0;
        MainMenuManager.MagzineSize2 = 0;
        MainMenuManager.DamageAmount = 0;
        MainMenuManager.DamageAmount2 = 0;
        MainMenuManager.ArmorAmount = 0;
        MainMenuManager.RangeOfWeapon = 0;
        MainMenuManager.RangeOfWeapon2 = 0;
        MainMenuManager.RewardedAdRewardInt = 0;
        MainMenuManager.IsToLevelMenu = false;
        MainMenuManager.Instance = null;
        MainMenuManager.DeveloperMode = false;
    }
}
