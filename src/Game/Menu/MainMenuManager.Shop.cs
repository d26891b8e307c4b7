/*
 * Runs the gun shop around SelectedGunNumber, the gun on show. Browse moves that number and
 * ShowGunOnShow redraws the shop from the store, where a nonzero Guns key marks an owned gun.
 * Buying and upgrading both let GunShopRules.TryPay decide first, write the new cash and goods
 * only when it succeeds, and then refresh the labels. Prices, upgrade records and models are all
 * found by gun number, so these lists must keep the same order.
 */
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Menu;

// The gun shop: browsing, buying and the upgrades of the gun on show.
public partial class MainMenuManager
{
    /// <summary>What one armour upgrade adds.</summary>
    public const int ArmourIncrease = 100;

    /// <summary>What the upgrade panel promises for the next armour upgrade (it adds more).</summary>
    public const int ArmourPreviewIncrease = 75;

    /// <summary>
    /// Shown for any owned gun on show, whether or not it is the one chosen for the loadout.
    /// </summary>
    public const string OwnedPriceText = "Selected";

    private UIText? _priceLabel;

    /// <summary>Guns 4, 7 and 8: what the sniper place takes.</summary>
    public static bool IsSniperGroup(int n) => GunShopRules.IsSniperGroup(n);

    /// <summary>Guns 0, 1, 2, 3, 5, 6 and 9: what the primary place takes.</summary>
    public static bool IsPrimaryGroup(int n) => GunShopRules.IsPrimaryGroup(n);

    /// <summary>Fills the upgrade panel for the gun on show: current and next value, and the price.</summary>
    public void updateWeaponUpgradetext()
    {
        var store = Services.Store;
        var s = SelectedGunNumber;
        // A gun without a record leaves its three rows unfilled, while the armour row below is
        // still written.
        var record = (uint)s < (uint)upgradeWeapon.Length ? upgradeWeapon[s] : null;
        if (record is not null)
        {
            // The cast drops any fraction of the factor, so the preview adds whole numbers only.
            FillUpgradeRow(MagzineUpgrade, store.GetInt(StoredKeys.MagSize(s)), (int)record.MagzineIncreaseFactor, store.GetInt(StoredKeys.MagPrice(s)));
            FillUpgradeRow(DamageUpgrade, store.GetInt(StoredKeys.Damage(s)), (int)record.DamageIncreasefactor, store.GetInt(StoredKeys.DamagePrice(s)));
            FillUpgradeRow(RangeUpgrade, store.GetInt(StoredKeys.Range(s)), (int)record.RangeIncreasefactor, store.GetInt(StoredKeys.RangePrice(s)));
        }
        FillUpgradeRow(ArmourUpgrade, store.GetInt(StoredKeys.Armour), ArmourPreviewIncrease, store.GetInt(StoredKeys.ArmourPrice));
    }

    /// <summary>
    /// Steps to another gun and, while it belongs to the other place, presses the same row again
    /// through Perform. When filling the primary place, landing on 4 leads to a second step from
    /// there, and so on until a primary gun is reached.
    /// </summary>
    private void Browse(int step, MenuOperation row)
    {
        var count = GunCount;
        if (count == 0)
        {
            Services.Log.Warn("gun shop: no guns to browse");
            return;
        }
        var s = GunShopRules.Browse(SelectedGunNumber, step, count);
        SelectedGunNumber = s;
        if ((ChangingGun == 1 && IsSniperGroup(s)) || (ChangingGun == 2 && IsPrimaryGroup(s)))
        {
            // The depth counts nested presses and may reach the number of guns. Past that the
            // search gives up with a warning, and each return takes its press off again, so the
            // next browse starts from 0.
            if (_skipDepth < count)
            {
                _skipDepth++;
                Perform(row);
                _skipDepth--;
            }
            else
            {
                Services.Log.Warn($"gun shop: no gun for this place among the {count} guns; stopped on gun {s}");
            }
        }
        // Nested calls have already moved SelectedGunNumber on, so after a skip this draws the
        // final gun and not the one passed over.
        Perform(MenuOperation.ShowGun);
    }

    private void ShowGunOnShow()
    {
        var s = SelectedGunNumber;
        if (GunNameTxt is not null)
            GunNameTxt.Text = GunName(s);
        if (AllGunsparent is not null)
            for (var i = 0; i < AllGunsparent.ChildCount; i++)
                AllGunsparent.GetChild(i).SetActive(i == s);

        var store = Services.Store;
        // Owned guns can be chosen and upgraded, others only bought, so the three buttons switch
        // together.
        if (store.GetInt(StoredKeys.Guns(s)) != 0)
        {
            SetPriceLabel(OwnedPriceText);
            SetPriceChildren(false);
            Show(GunsNextBtn);
            Hide(GunsBuyBtn);
            Show(GunUpgradeBtn);
        }
        else
        {
            PriceLabel?.SetNumber(GunPrice(s));
            SetPriceChildren(true);
            Hide(GunsNextBtn);
            Show(GunsBuyBtn);
            Hide(GunUpgradeBtn);
        }
        ShowGunStats(s);
    }

    private void BuyGunOnShow()
    {
        var s = SelectedGunNumber;
        // GunPrice shows 0 for a gun without a price; this check keeps such a gun from being
        // bought for that 0.
        if ((uint)s >= (uint)GunsPrices.Length)
        {
            Services.Log.Warn($"gun shop: gun {s} has no price; nothing bought");
            return;
        }
        var store = Services.Store;
        var price = GunsPrices[s];
        if (GunShopRules.TryPay(price, store.GetInt(StoredKeys.totalcash), out var cash))
        {
            // The ownership must be in the store before ShowGun, which reads it there to swap the
            // buy button for the choose button.
            store.SetInt(StoredKeys.Guns(s), 1);
            store.SetInt(StoredKeys.totalcash, cash);
            Perform(MenuOperation.ShowGun);
            store.Save();
            TotalCashTxt?.SetNumber(cash);
        }
        else
        {
            Services.Log.Info("cash: gun number: " + Decimal(s));
            Show(NotEnoughCashPnl);
        }
    }

    /// <summary>One upgrade purchase: value key V grows by f (a whole number), price key K by half.</summary>
    private void UpgradeStep(string valueKey, string priceKey, float increase)
    {
        var store = Services.Store;
        var price = store.GetInt(priceKey);
        // A refused payment returns before anything is written, so cash, value and price stay as
        // they were.
        if (!GunShopRules.TryPay(price, store.GetInt(StoredKeys.totalcash), out var cash))
        {
            Show(NotEnoughCashpanel);
            return;
        }
        // Works from the price just paid; the raised price is for the next upgrade.
        var (value, nextPrice) = GunShopRules.Upgrade(store.GetInt(valueKey), price, increase);
        store.SetInt(StoredKeys.totalcash, cash);
        store.SetInt(valueKey, value);
        store.SetInt(priceKey, nextPrice);
        store.Save();
        // The purchase shows in three places, namely the top bar, the upgrade panel and the gun's
        // statistics, and each is read again from the store.
        SetCurrency();
        updateWeaponUpgradetext();
        ShowGunStats(SelectedGunNumber);
    }

    /// <summary>
    /// The null result lets callers skip the purchase with a pattern match; the warning is logged
    /// here once for all of them.
    /// </summary>
    private UpgradeWeapon? UpgradeOf(int n)
    {
        if ((uint)n < (uint)upgradeWeapon.Length && upgradeWeapon[n] is { } record)
            return record;
        Services.Log.Warn($"gun shop: gun {n} has no upgrade record; nothing bought");
        return null;
    }

    private static void FillUpgradeRow(SceneObject? row, int current, int increase, int price)
    {
        if (row is null || row.ChildCount < 2)
            return;
        // With 30 and an increase of 5 the row reads 30 >> 35, the second number in orange. The
        // sum is clamped like the cash.
        if (row.GetChild(0).GetComponent<UIText>() is { } values)
            values.Text = Decimal(current) + " >> <color=orange>" + Decimal(AddClamped(current, increase)) + "</color>";
        row.GetChild(1).GetComponent<UIText>()?.SetNumber(price);
    }

    /// <summary>
    /// The label is looked up on first use and kept; while none is found, each use looks again.
    /// </summary>
    private UIText? PriceLabel => _priceLabel ??= PriceAndLock?.GetComponent<UIText>();

    private void SetPriceLabel(string text)
    {
        if (PriceLabel is { } label)
            label.Text = text;
    }

    private void SetPriceChildren(bool shown)
    {
        if (PriceAndLock is null)
            return;
        // Only the first two children belong to the price of a gun not yet owned; later ones are
        // left alone.
        for (var i = 0; i < 2 && i < PriceAndLock.ChildCount; i++)
            PriceAndLock.GetChild(i).SetActive(shown);
    }

    private int GunPrice(int n) => (uint)n < (uint)GunsPrices.Length ? GunsPrices[n] : 0;

    private void ShowGunStats(int s)
    {
        if (GunStatsTxt is null)
            return;
        var store = Services.Store;
        GunStatsTxt.Text = "MAGAZINE " + Decimal(store.GetInt(StoredKeys.MagSize(s)))
            + "    DAMAGE " + Decimal(store.GetInt(StoredKeys.Damage(s)))
            + "    RANGE " + Decimal(store.GetInt(StoredKeys.Range(s)));
    }
}
