namespace Ironyard.Game.Menu;

/// <summary>The menu scene's button names and the operation each one asks for: the one table of them.</summary>
public static class MenuButtons
{
    private static readonly Dictionary<string, MenuOperation> ByName = new(StringComparer.Ordinal)
    {
        ["1"] = MenuOperation.OpenEnvironments,
        ["2"] = MenuOperation.Nothing,
        ["3"] = MenuOperation.OpenStorePage,
        ["4"] = MenuOperation.SoundOff,
        ["5"] = MenuOperation.SoundOn,
        ["6"] = MenuOperation.Back,
        ["7"] = MenuOperation.OpenSettings,
        ["8"] = MenuOperation.StartWithLoadout,
        ["9"] = MenuOperation.StartFromLevelList,
        ["10"] = MenuOperation.Quit,
        ["11"] = MenuOperation.PickLevel,
        ["12"] = MenuOperation.NextGun,
        ["13"] = MenuOperation.PreviousGun,
        ["14"] = MenuOperation.ShowGun,
        ["15"] = MenuOperation.BuyGun,
        ["16"] = MenuOperation.CloseNotEnoughCash,
        ["17"] = MenuOperation.GiveTestCash,
        ["18"] = MenuOperation.ResetProgress,
        ["19"] = MenuOperation.Nothing,
        ["20"] = MenuOperation.ChooseIndustrial,
        ["21"] = MenuOperation.ChooseDust,
        ["22"] = MenuOperation.OpenWeaponUpgrade,
        ["23"] = MenuOperation.UpgradeMagazine,
        ["24"] = MenuOperation.UpgradeDamage,
        ["25"] = MenuOperation.UpgradeArmour,
        ["26"] = MenuOperation.UpgradeRange,
        ["27"] = MenuOperation.Share,
        ["28"] = MenuOperation.OfferVideoForCash,
        ["29"] = MenuOperation.PayVideoCash,
        ["30"] = MenuOperation.SaveProfile,
        ["31"] = MenuOperation.OpenProfile,
        ["33"] = MenuOperation.ChangePrimaryGun,
        ["34"] = MenuOperation.ChangeSniperGun,
        ["35"] = MenuOperation.ConfirmGun,
        ["36"] = MenuOperation.OpenLifetimeStats,
        ["37"] = MenuOperation.Nothing,
        ["38"] = MenuOperation.Nothing,
        ["39"] = MenuOperation.Nothing,
    };

    private static readonly Dictionary<MenuOperation, string> NameByOperation = Reverse();

    /// <summary>The operation of the button called <paramref name="name"/>; false for a name the menu does not know.</summary>
    public static bool TryGet(string name, out MenuOperation operation) => ByName.TryGetValue(name, out operation);

    /// <summary>The name of the button that asks for <paramref name="operation"/> (the first, for <see cref="MenuOperation.Nothing"/>).</summary>
    public static string NameOf(MenuOperation operation) => NameByOperation[operation];

    /// <summary>Every button name the menu knows.</summary>
    public static IEnumerable<string> Names => ByName.Keys;

    private static Dictionary<MenuOperation, string> Reverse()
    {
        var reverse = new Dictionary<MenuOperation, string>();
        foreach (var (name, operation) in ByName)
            reverse.TryAdd(operation, name);
        return reverse;
    }
}
