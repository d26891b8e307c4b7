using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine.Services;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Menu;

/// <summary>
/// The gun shop's records from Data/guns.json: each gun's name, price and upgrade record, by gun
/// number. A file that can't be read or doesn't check out is reported in one line naming the gun and
/// the field, and the shop opens with the built-in table instead, so a bad edit never costs a player
/// their guns or stops the menu.
/// </summary>
public sealed class GunShopData
{
    public const string FileName = "guns.json";

    /// <summary>The shop always has ten guns: the kit has ten models and the groups are fixed numbers.</summary>
    public const int GunCount = KitGunCatalog.Count;

    // Caps that keep a typo (an extra zero or three) from breaking prices and the stored integers.
    private const int MaxPrice = 10_000_000;
    private const float MaxValue = 100_000f;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    // Prices of the built-in table, by gun number; the two starting guns are free.
    private static readonly int[] BuiltinPrices = [0, 2500, 6000, 4500, 0, 8000, 15000, 20000, 12000, 3500];

    private GunShopData(string[] names, int[] prices, MainMenuManager.UpgradeWeapon[] upgrades, bool isBuiltin)
    {
        GunNames = names;
        GunsPrices = prices;
        Upgrades = upgrades;
        IsBuiltin = isBuiltin;
    }

    public string[] GunNames { get; }

    public int[] GunsPrices { get; }

    public MainMenuManager.UpgradeWeapon[] Upgrades { get; }

    /// <summary>True when this is the table built into the game (the file was missing or bad).</summary>
    public bool IsBuiltin { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static GunShopData LoadDefault(ILog log) => Load(DefaultPath, log);

    public static GunShopData Load(string path, ILog log)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot read the gun shop ({ex.Message}); using the built-in guns");
            return Builtin();
        }
        var problems = new List<string>();
        var data = Parse(json, out var error, problems);
        if (data is null)
        {
            log.Error($"{path}: {error}; using the built-in guns");
            return Builtin();
        }
        foreach (var problem in problems)
            log.Error($"{path}: {problem}");
        return data;
    }

    /// <summary>Parses and checks a shop table; null and a readable error when it is not usable.</summary>
    public static GunShopData? Parse(string json, out string? error) => Parse(json, out error, null);

    /// <summary>
    /// Parses and checks a shop table: null and <paramref name="error"/> when the file is not a gun shop; a gun
    /// whose record is out of bounds takes the built-in record alone, described in <paramref name="problems"/>.
    /// </summary>
    public static GunShopData? Parse(string json, out string? error, List<string>? problems)
    {
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, Options);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"line {line + 1}" : "unknown line";
            var at = string.IsNullOrEmpty(ex.Path) ? "" : $" at {ex.Path}";
            error = $"malformed gun shop ({where}{at}): {FirstSentence(ex.Message)}";
            return null;
        }
        if (model?.Guns is not { } guns)
        {
            error = "the gun shop has no \"Guns\" array";
            return null;
        }
        if (guns.Length != GunCount)
        {
            error = $"the gun shop lists {guns.Length} guns; it needs exactly {GunCount} (gun numbers 0 to {GunCount - 1})";
            return null;
        }

        var names = new string[GunCount];
        var prices = new int[GunCount];
        var upgrades = new MainMenuManager.UpgradeWeapon[GunCount];
        GunShopData? builtin = null;
        for (var n = 0; n < GunCount; n++)
        {
            var problem = Gun(n, guns[n], out names[n], out prices[n], out upgrades[n]);
            if (problem is null)
                continue;
            builtin ??= Builtin();
            problems?.Add($"{problem}; gun {n} is sold as the built-in {builtin.GunNames[n]}");
            names[n] = builtin.GunNames[n];
            prices[n] = builtin.GunsPrices[n];
            upgrades[n] = builtin.Upgrades[n];
        }
        error = null;
        return new GunShopData(names, prices, upgrades, isBuiltin: false);
    }

    /// <summary>Null when gun <paramref name="n"/>'s record is fit to sell; else which field is wrong and how.</summary>
    private static string? Gun(int n, GunModel? gun, out string name, out int price, out MainMenuManager.UpgradeWeapon upgrade)
    {
        name = "";
        price = 0;
        upgrade = default!;
        if (gun is null)
            return $"gun {n} is null";
        // The kit's catalog is where a gun's name and handling live; the shop may rename a gun, and
        // without a name or first-run values of its own it sells the kit's.
        var kit = KitGunCatalog.Get(n);
        var trimmed = gun.Name is null ? kit.Name : gun.Name.Trim();
        if (string.IsNullOrEmpty(trimmed) || trimmed.Length > 40)
            return $"gun {n}: Name must be 1 to 40 characters";
        var label = $"gun {n} ({trimmed})";
        if (gun.Price is not { } p || p < 0 || p > MaxPrice)
            return $"{label}: Price must be a whole number from 0 to {MaxPrice}";
        if (gun.Upgrade is not { } u)
            return $"{label}: Upgrade is missing";
        var magazine = u.CurrentMagzineSize ?? kit.Magazine;
        var damage = u.DamageValue ?? MathF.Floor(kit.Damage);
        var range = u.RangeValue ?? MathF.Floor(kit.Range);
        var problem =
            Amount(magazine, nameof(u.CurrentMagzineSize), 1f)
            ?? Amount(u.MagzineIncreaseFactor, nameof(u.MagzineIncreaseFactor), 1f)
            ?? Price(u.InitialMagzinePrice, nameof(u.InitialMagzinePrice))
            ?? Amount(damage, nameof(u.DamageValue), 1f)
            ?? Amount(u.DamageIncreasefactor, nameof(u.DamageIncreasefactor), 1f)
            ?? Price(u.InitialDamagePrice, nameof(u.InitialDamagePrice))
            ?? Amount(range, nameof(u.RangeValue), 1f)
            ?? Amount(u.RangeIncreasefactor, nameof(u.RangeIncreasefactor), 1f)
            ?? Price(u.InitialRangePrice, nameof(u.InitialRangePrice));
        if (problem is not null)
            return $"{label}: {problem}";
        name = trimmed;
        price = p;
        upgrade = new MainMenuManager.UpgradeWeapon
        {
            CurrentMagzineSize = magazine,
            MagzineIncreaseFactor = u.MagzineIncreaseFactor!.Value,
            InitialMagzinePrice = u.InitialMagzinePrice!.Value,
            DamageValue = damage,
            DamageIncreasefactor = u.DamageIncreasefactor!.Value,
            InitialDamagePrice = u.InitialDamagePrice!.Value,
            RangeValue = range,
            RangeIncreasefactor = u.RangeIncreasefactor!.Value,
            InitialRangePrice = u.InitialRangePrice!.Value,
        };
        return null;
    }

    /// <summary>
    /// The table the game falls back on: the kit's own guns with their handling as the first-run
    /// values, and upgrades of about a tenth each. A fresh copy every time (the menu may hold it).
    /// </summary>
    public static GunShopData Builtin()
    {
        var names = new string[GunCount];
        var prices = new int[GunCount];
        var upgrades = new MainMenuManager.UpgradeWeapon[GunCount];
        for (var n = 0; n < GunCount; n++)
        {
            var gun = KitGunCatalog.Get(n);
            names[n] = gun.Name;
            prices[n] = BuiltinPrices[n];
            var tier = 1 + prices[n] / 5000;
            upgrades[n] = new MainMenuManager.UpgradeWeapon
            {
                CurrentMagzineSize = gun.Magazine,
                MagzineIncreaseFactor = MathF.Max(1f, MathF.Floor(gun.Magazine / 6f)),
                InitialMagzinePrice = 150 * tier,
                DamageValue = MathF.Floor(gun.Damage),
                DamageIncreasefactor = MathF.Max(1f, MathF.Floor(gun.Damage / 8f)),
                InitialDamagePrice = 200 * tier,
                RangeValue = MathF.Floor(gun.Range),
                RangeIncreasefactor = MathF.Max(1f, MathF.Floor(gun.Range / 10f)),
                InitialRangePrice = 150 * tier,
            };
        }
        return new GunShopData(names, prices, upgrades, isBuiltin: true);
    }

    private static string? Amount(float? value, string field, float min)
    {
        if (value is not { } v)
            return $"Upgrade.{field} is missing";
        // Values become whole numbers in the store, so anything under 1 would buy nothing.
        if (!float.IsFinite(v) || v < min || v > MaxValue)
            return $"Upgrade.{field} must be from {min.ToString(CultureInfo.InvariantCulture)} to {MaxValue.ToString(CultureInfo.InvariantCulture)}, not {v.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    private static string? Price(int? value, string field)
    {
        if (value is not { } v)
            return $"Upgrade.{field} is missing";
        if (v < 0 || v > MaxPrice)
            return $"Upgrade.{field} must be from 0 to {MaxPrice}, not {v}";
        return null;
    }

    private static string FirstSentence(string message)
    {
        var dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot < 0 ? message : message[..(dot + 1)];
    }

    private sealed class FileModel
    {
        public GunModel?[]? Guns { get; set; }
    }

    private sealed class GunModel
    {
        public string? Name { get; set; }
        public int? Price { get; set; }
        public UpgradeModel? Upgrade { get; set; }
    }

    private sealed class UpgradeModel
    {
        public float? CurrentMagzineSize { get; set; }
        public float? MagzineIncreaseFactor { get; set; }
        public int? InitialMagzinePrice { get; set; }
        public float? DamageValue { get; set; }
        public float? DamageIncreasefactor { get; set; }
        public int? InitialDamagePrice { get; set; }
        public float? RangeValue { get; set; }
        public float? RangeIncreasefactor { get; set; }
        public int? InitialRangePrice { get; set; }
    }
}
