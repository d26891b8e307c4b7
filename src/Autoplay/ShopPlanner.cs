using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;

namespace Ironyard.Autoplay;

/// <summary>
/// How a sensible player spends cash between missions: first the assault rifle (the best rounds
/// per second for the money; a couple of armour upgrades while saving for it), then, with the rifle
/// in hand, whatever buys the most: armour and the rifle's damage mostly, a bigger magazine now and
/// then. It reads the shop's prices and the stored values, so the plan follows the player's own store.
/// </summary>
internal static class ShopPlanner
{
    /// <summary>The primary gun a player saves for.</summary>
    public const int Rifle = 2;

    private const int ArmourWhileSaving = 2;

    /// <summary>The next purchase with the cash in the store, or None when nothing worth it is affordable.</summary>
    public static (ShopItem Item, int Gun) Next(ISettingsStore store, int[] prices, MainMenuManager.UpgradeWeapon?[] upgrades)
    {
        var cash = store.GetInt(StoredKeys.totalcash);
        var armour = Math.Max(1, store.GetInt(StoredKeys.Armour));
        var armourPrice = store.GetInt(StoredKeys.ArmourPrice);
        var armourBought = (armour - MainMenuManager.FirstArmour) / MainMenuManager.ArmourIncrease;
        if (!Owns(store, Rifle) && (uint)Rifle < (uint)prices.Length)
        {
            if (prices[Rifle] <= cash)
                return (ShopItem.Gun, Rifle);
            if (armourBought < ArmourWhileSaving && armourPrice > 0 && armourPrice <= cash)
                return (ShopItem.Armour, Rifle);
            return (ShopItem.None, 0);
        }
        var gun = Primary(store);
        var record = (uint)gun < (uint)upgrades.Length ? upgrades[gun] : null;

        // Gain per cash: the share one upgrade adds to what the player has now, weighted by how much it
        // decides a fight (hit points and damage most, a longer magazine less).
        var best = ShopItem.None;
        var bestValue = 0.0;
        Consider(ShopItem.Armour, 1.0 * MainMenuManager.ArmourIncrease / armour, armourPrice);
        if (record is not null)
        {
            var damage = Math.Max(1, store.GetInt(StoredKeys.Damage(gun)));
            Consider(ShopItem.Damage, 1.0 * (int)record.DamageIncreasefactor / damage, store.GetInt(StoredKeys.DamagePrice(gun)));
            var magazine = Math.Max(1, store.GetInt(StoredKeys.MagSize(gun)));
            Consider(ShopItem.Magazine, 0.25 * (int)record.MagzineIncreaseFactor / magazine, store.GetInt(StoredKeys.MagPrice(gun)));
        }
        return (best, gun);

        void Consider(ShopItem item, double gain, int price)
        {
            if (price <= 0 || price > cash || gain <= 0)
                return;
            var value = gain / price;
            if (value > bestValue)
            {
                bestValue = value;
                best = item;
            }
        }
    }

    /// <summary>The primary gun to take: the rifle once owned, else the starting gun.</summary>
    public static int Primary(ISettingsStore store) => Owns(store, Rifle) ? Rifle : 0;

    /// <summary>The sniper gun to take: the starting bolt rifle.</summary>
    public const int Sniper = MainMenuManager.FirstSniperGun;

    private static bool Owns(ISettingsStore store, int gun) => store.GetInt(StoredKeys.Guns(gun)) != 0;
}
