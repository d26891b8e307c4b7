/*
 * Checks how the gun shop's table is read from JSON: the shipped file, a good table, tables
 * refused as a whole, and tables in which one bad record is replaced. The helpers build the JSON
 * text with one value changed at a time, and Ten puts the record under test at index 2 among
 * ordinary ones. Parse returns null with an error when the table as a whole is unusable, and
 * reports a single bad record through the problems list. Load turns a refused or missing file into
 * the built-in guns and one log line.
 */
using Ironyard.Engine.Services;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class GunShopDataTests
{
    /// <summary>
    /// The price and the upgrade go in as raw JSON without quotes, so a caller can pass a negative
    /// number or a whole object.
    /// </summary>
    private static string Gun(string name = "Test gun", string price = "100", string? upgrade = null) =>
        $"{{ \"Name\": \"{name}\", \"Price\": {price}, \"Upgrade\": {upgrade ?? Upgrade()} }}";

    /// <summary>
    /// The numbers are passed as text so that a test can write forms such as 30.5 or 1e30 exactly
    /// as a file would hold them. The key spellings have to match those the parser expects, because
    /// an unknown key makes it refuse the table.
    /// </summary>
    private static string Upgrade(string mag = "12", string magUp = "2", string damage = "18") =>
        $"{{ \"CurrentMagzineSize\": {mag}, \"MagzineIncreaseFactor\": {magUp}, \"InitialMagzinePrice\": 150, " +
        $"\"DamageValue\": {damage}, \"DamageIncreasefactor\": 3, \"InitialDamagePrice\": 200, " +
        "\"RangeValue\": 60, \"RangeIncreasefactor\": 8, \"InitialRangePrice\": 150 }";

    private static string Shop(params string[] guns) => "{ \"Guns\": [" + string.Join(",", guns) + "] }";

    /// <summary>
    /// The argument replaces the record at index 2, the third one. The others are named "Gun 0" to
    /// "Gun 9" by index, which lets a test tell a record kept from the file from a replaced one.
    /// </summary>
    private static string[] Ten(string? third = null)
    {
        var guns = Enumerable.Range(0, 10).Select(i => Gun("Gun " + i)).ToArray();
        if (third is not null)
            guns[2] = third;
        return guns;
    }

    [Fact]
    public void The_shipped_shop_has_ten_guns_with_usable_records_and_two_free_starters()
    {
        var log = new MemoryLog();
        var shop = GunShopData.LoadDefault(log);

        Assert.Empty(log.Lines);
        Assert.False(shop.IsBuiltin);
        Assert.Equal(10, shop.GunNames.Length);
        Assert.Equal((0, 0), (shop.GunsPrices[0], shop.GunsPrices[4]));
        // An increase below 1 would sell nothing, since the shop adds only the whole part of it.
        Assert.All(shop.Upgrades, u => Assert.True(u.CurrentMagzineSize >= 1 && u.MagzineIncreaseFactor >= 1 && u.InitialMagzinePrice > 0));
        Assert.Equal(shop.GunNames.Length, shop.GunNames.Distinct().Count());
    }

    [Fact]
    public void The_shipped_shop_sells_the_kits_guns_by_the_kits_names_and_handling()
    {
        var shop = GunShopData.LoadDefault(new MemoryLog());
        for (var n = 0; n < 10; n++)
        {
            var kit = Ironyard.Kit.Weapons.KitGunCatalog.Get(n);
            var u = shop.Upgrades[n];
            // Damage and range are compared with the kit's values rounded down, so a kit damage of
            // 18.7 would have to be 18 in the shop. The magazine must match exactly.
            Assert.Equal((kit.Name, (float)kit.Magazine, MathF.Floor(kit.Damage), MathF.Floor(kit.Range)),
                (shop.GunNames[n], u.CurrentMagzineSize, u.DamageValue, u.RangeValue));
        }
        // A record without them sells the kit's; one with them sells its own.
        var bare = GunShopData.Parse(Shop(Ten("{ \"Price\": 7, \"Upgrade\": { \"MagzineIncreaseFactor\": 2, \"InitialMagzinePrice\": 1, " +
            "\"DamageIncreasefactor\": 3, \"InitialDamagePrice\": 1, \"RangeIncreasefactor\": 8, \"InitialRangePrice\": 1 } }")), out var error);
        Assert.Null(error);
        var rifle = Ironyard.Kit.Weapons.KitGunCatalog.Get(2);
        // Record 2 leaves out its name and magazine size and gets the kit's gun 2 for both, while
        // record 3 keeps the name it gives itself.
        Assert.Equal((rifle.Name, (float)rifle.Magazine, "Gun 3"), (bare!.GunNames[2], bare.Upgrades[2].CurrentMagzineSize, bare.GunNames[3]));
    }

    [Fact]
    public void A_good_table_reads_field_for_field()
    {
        // The fractions 30.5 and 4.5 show that sizes and increases are not rounded on reading;
        // rounding comes later, when an upgrade is bought.
        var shop = GunShopData.Parse(Shop(Ten(Gun("AR", "6000", Upgrade(mag: "30.5", magUp: "4.5")))), out var error);
        Assert.Null(error);
        var u = shop!.Upgrades[2];
        Assert.Equal(("AR", 6000, 30.5f, 4.5f, 150, 18f, 200, 60f, 8f, 150),
            (shop.GunNames[2], shop.GunsPrices[2], u.CurrentMagzineSize, u.MagzineIncreaseFactor, u.InitialMagzinePrice,
             u.DamageValue, u.InitialDamagePrice, u.RangeValue, u.RangeIncreasefactor, u.InitialRangePrice));
    }

    /// <summary>
    /// These spoil the whole table. An unknown key such as "Colour" belongs here even though it
    /// sits in a single record: it counts as malformed JSON, not as one bad gun.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "{ \"Guns\": [ ", "malformed gun shop" },
        { "{ }", "no \"Guns\" array" },
        { Shop(Ten().Take(9).ToArray()), "lists 9 guns; it needs exactly 10" },
        { Shop(Ten("{ \"Name\": \"X\", \"Price\": 1, \"Upgrade\": " + Upgrade() + ", \"Colour\": 3 }")), "malformed gun shop" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_file_that_is_no_gun_shop_is_refused_with_a_line_that_says_where(string json, string expected)
    {
        Assert.Null(GunShopData.Parse(json, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each record goes in at index 2, and the expected text is a fragment of the problem line. The
    /// gun's name follows its number only where it could be read, so the blank name gives "gun 2:"
    /// alone. A missing MagzineIncreaseFactor is an error, whereas a missing CurrentMagzineSize is
    /// filled from the kit.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { Gun(name: " "), "gun 2: Name must be" },
        { Gun(price: "-5"), "gun 2 (Test gun): Price" },
        { Gun(upgrade: Upgrade(mag: "0")), "gun 2 (Test gun): Upgrade.CurrentMagzineSize must be from 1" },
        { Gun(upgrade: Upgrade(magUp: "0.5")), "Upgrade.MagzineIncreaseFactor must be from 1" },
        { Gun(upgrade: "{ \"CurrentMagzineSize\": 5 }"), "Upgrade.MagzineIncreaseFactor is missing" },
        { Gun(upgrade: Upgrade(damage: "1e30")), "Upgrade.DamageValue must be" },
        { "null", "gun 2 is null" },
    };

    /// <summary>One bad gun takes the built-in record alone; the other nine stay as the file has them.</summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_gun_record_is_replaced_alone_and_named(string gun, string expected)
    {
        var problems = new List<string>();

        var shop = GunShopData.Parse(Shop(Ten(gun)), out var error, problems);

        Assert.Null(error);
        var builtin = GunShopData.Builtin();
        Assert.Equal(builtin.GunNames[2], shop!.GunNames[2]);
        Assert.Equal(builtin.GunsPrices[2], shop.GunsPrices[2]);
        Assert.Equal("Gun 3", shop.GunNames[3]);
        // One line per bad record, even for the one whose Upgrade lacks several fields.
        var problem = Assert.Single(problems);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.EndsWith("gun 2 is sold as the built-in " + builtin.GunNames[2], problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_or_missing_file_falls_back_to_the_built_in_guns_with_one_log_line()
    {
        // The random name keeps test runs that share the temp folder from using the same file.
        var path = Path.Combine(Path.GetTempPath(), $"ironyard-guns-{Guid.NewGuid():N}.json");
        // Well-formed JSON with three guns, so the file is refused for its count and not for its
        // syntax.
        File.WriteAllText(path, Shop(Ten().Take(3).ToArray()));
        try
        {
            var log = new MemoryLog();
            var shop = GunShopData.Load(path, log);
            Assert.True(shop.IsBuiltin);
            Assert.Equal(10, shop.GunNames.Length);
            Assert.Single(log.Lines);
            Assert.Contains(path, log.Lines[0], StringComparison.Ordinal);

            var missing = GunShopData.Load(path + ".gone", log);
            Assert.True(missing.IsBuiltin);
            // The same log is used for both loads, so the missing file has added exactly one line
            // to the earlier one.
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            File.Delete(path);
        }
        var builtin = GunShopData.Builtin();
        Assert.All(builtin.Upgrades, u => Assert.True(u.CurrentMagzineSize >= 1 && u.MagzineIncreaseFactor >= 1 && u.DamageIncreasefactor >= 1 && u.RangeIncreasefactor >= 1));
        Assert.Equal((0, 0), (builtin.GunsPrices[0], builtin.GunsPrices[4]));
    }
}
