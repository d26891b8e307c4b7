namespace Ironyard.Game.Menu;

/// <summary>
/// Every key the game keeps in the settings store, in one place so no subsystem spells one its own way.
/// Per-gun keys append the gun number in plain decimal ("guns" + 4 = "guns4", "MagSize" + 12 = "MagSize12").
/// </summary>
public static class StoredKeys
{
    // Experience
    public const string TargetXP = "TargetXP";
    public const string CurrentXP = "CurrentXP";
    public const string LevelXP = "LevelXP";
    public const string addXP = "addXP";

    // Money
    public const string totalcash = "totalcash";
    public const string Gold = "Gold";

    // Guns and upgrades (prefixes; use the helpers below)
    public const string GunsPrefix = "guns";
    public const string MagSizePrefix = "MagSize";
    public const string MagPricePrefix = "MagPrice";
    public const string DamagePrefix = "Damage";
    public const string DamagePricePrefix = "DamagePrice";
    public const string RangePrefix = "Range";
    public const string RangePricePrefix = "RangePrice";
    public const string selGun = "selGun";
    public const string selGunSniper = "selGunSniper";
    public const string Armour = "Armour";
    public const string ArmourPrice = "ArmourPrice";

    // Levels unlocked per environment
    public const string levels1Indus = "levels1Indus";
    public const string levels2Dust = "levels2Dust";
    public const string levels = "levels";

    // Settings
    public const string sound = "sound";
    public const string autofire = "autofire";

    // Lifetime statistics
    public const string TotalKills = "TotalKills";
    public const string TotalHeadShots = "TotalHeadShots";
    public const string TotalBombDiffuse = "TotalBombDiffuse";
    public const string TotalAreaCapture = "TotalAreaCapture";

    // Profile
    public const string profile = "profile";
    public const string userid = "userid";
    public const string username = "username";
    public const string usergender = "usergender";

    // Device flags
    public const string DoNotShowAds = "DoNotShowAds";
    public const string LumenAdsOnly = "LumenAdsOnly";

    public static string Guns(int gun) => Keyed(s_guns, GunsPrefix, gun);
    public static string MagSize(int gun) => Keyed(s_magSize, MagSizePrefix, gun);
    public static string MagPrice(int gun) => Keyed(s_magPrice, MagPricePrefix, gun);
    public static string Damage(int gun) => Keyed(s_damage, DamagePrefix, gun);
    public static string DamagePrice(int gun) => Keyed(s_damagePrice, DamagePricePrefix, gun);
    public static string Range(int gun) => Keyed(s_range, RangePrefix, gun);
    public static string RangePrice(int gun) => Keyed(s_rangePrice, RangePricePrefix, gun);

    /// <summary>The unlocked-level key of an environment (1 Industrial, anything else Dust).</summary>
    public static string UnlockedLevels(int environment) => environment == 1 ? levels1Indus : levels2Dust;

    // The per-gun keys are read on every shop page and at every mission start: made once for the
    // guns there can be, joined on the spot only for a number past them.
    private const int KeyedGuns = 32;

    private static readonly string[] s_guns = Table(GunsPrefix);
    private static readonly string[] s_magSize = Table(MagSizePrefix);
    private static readonly string[] s_magPrice = Table(MagPricePrefix);
    private static readonly string[] s_damage = Table(DamagePrefix);
    private static readonly string[] s_damagePrice = Table(DamagePricePrefix);
    private static readonly string[] s_range = Table(RangePrefix);
    private static readonly string[] s_rangePrice = Table(RangePricePrefix);

    private static string[] Table(string prefix)
    {
        var keys = new string[KeyedGuns];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    private static string Keyed(string[] table, string prefix, int gun) =>
        (uint)gun < (uint)table.Length ? table[gun] : prefix + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
