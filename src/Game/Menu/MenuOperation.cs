namespace Ironyard.Game.Menu;

/// <summary>
/// What the menu can be asked to do. The scene's buttons keep their numbers as names ("1" to "39",
/// which the <c>--script</c>, the bot and the tests use); <see cref="MenuButtons"/> maps each to one of
/// these once, and code asks for the operation by name.
/// </summary>
public enum MenuOperation
{
    /// <summary>A button whose own panel does the work (the toggles, the drop-downs); the click sounds, nothing else.</summary>
    Nothing,
    OpenEnvironments,
    OpenStorePage,
    SoundOff,
    SoundOn,
    Back,
    OpenSettings,
    StartWithLoadout,
    StartFromLevelList,
    Quit,
    PickLevel,
    NextGun,
    PreviousGun,
    ShowGun,
    BuyGun,
    CloseNotEnoughCash,
    GiveTestCash,
    ResetProgress,
    ChooseIndustrial,
    ChooseDust,
    OpenWeaponUpgrade,
    UpgradeMagazine,
    UpgradeDamage,
    UpgradeArmour,
    UpgradeRange,
    Share,
    OfferVideoForCash,
    PayVideoCash,
    SaveProfile,
    OpenProfile,
    ChangePrimaryGun,
    ChangeSniperGun,
    ConfirmGun,
    OpenLifetimeStats,
}
