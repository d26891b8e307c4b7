using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.World;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Mission;

// The crate panel: opening a crate the player stands at, taking its health and its rounds, the notice.
public partial class GameManager
{
    // ---- the crate ---------------------------------------------------------------------------------

    // The crate the player last reached, while it still lies about.
    private KitHealthPickup? CrateAtHand() =>
        BoxToPick is { IsDestroyed: false } box ? box.GetComponent<KitHealthPickup>() : null;

    private void OpenCrate()
    {
        SetShown(CrateOpenBtn, false);
        SetShown(CrateBoxToOpen, true);
        var crate = CrateAtHand();
        if (crate is null)
            return;
        OfferFromCrate(HealthAddBtn, crate.IsHealthPick, crate.HealthInt);
        OfferFromCrate(BulletsAddBtn, crate.IsBulletsPick, crate.BulletsInt);
        SetShown(EmptiedCrateMark(), crate.IsHealthPick && crate.IsBulletsPick);
    }

    private static void OfferFromCrate(SceneObject? button, bool taken, int amount)
    {
        if (taken)
        {
            SetShown(button, false);
            return;
        }
        SetShown(button, true);
        // The label's kept digits: the same text as the number's own, made once.
        ChildAt(button, 1)?.GetComponent<UIText>()?.SetNumber(amount);
    }

    private void TakeCrateHealth()
    {
        var crate = CrateAtHand();
        if (crate is null)
        {
            SetShown(HealthAddBtn, false);
            return;
        }
        FindFirst<KitPlayer>()?.HealPlayer(crate.HealthInt, false);
        crate.IsHealthPick = true;
        ShowItemNotice(HealthNotice(crate.HealthInt));
        SetShown(HealthAddBtn, false);
        if (crate.IsHealthPick && crate.IsBulletsPick)
            SetShown(EmptiedCrateMark(), true);
    }

    private void TakeCrateBullets()
    {
        var crate = CrateAtHand();
        if (crate is null)
        {
            SetShown(BulletsAddBtn, false);
            return;
        }
        // With empty hands the rounds go to the gun the mission knows, not into thin air.
        var weapon = FindFirst<KitWeapon>() ?? weaponBehavior;
        if (weapon is not null)
            weapon.ammo += crate.BulletsInt;
        crate.IsBulletsPick = true;
        ShowItemNotice(BulletsNotice(crate.BulletsInt));
        SetShown(BulletsAddBtn, false);
        if (crate.IsHealthPick && crate.IsBulletsPick)
            SetShown(EmptiedCrateMark(), true);
    }

    // A crate's amounts come from a short range: each notice is joined once and kept (the same words
    // either way; the text never changes once made, so games share them). The notices of the amounts
    // a crate can hold are made with the mission (PrepareCrateNotices), not at the first crate taken.
    private const int KeptNotices = 256;
    private static readonly string?[] s_healthNotices = new string?[KeptNotices];
    private static readonly string?[] s_bulletsNotices = new string?[KeptNotices];

    // Each is laid out ahead in the notice too, hidden as it is: a line the layout trims is cut now.
    private void PrepareCrateNotices()
    {
        var label = CrateItemCollected is { IsDestroyed: false } notice ? ChildAt(notice, 1)?.GetComponent<UIText>() : null;
        for (var amount = CrateContents.HealthFrom; amount < CrateContents.HealthEnd; amount++)
        {
            var text = HealthNotice(amount);
            label?.LayOutAhead(text);
        }
        for (var amount = CrateContents.BulletsFrom; amount < CrateContents.BulletsEnd; amount++)
        {
            var text = BulletsNotice(amount);
            label?.LayOutAhead(text);
        }
    }

    private static string HealthNotice(int amount)
    {
        if ((uint)amount >= KeptNotices)
            return "Health Added " + amount.ToString(CultureInfo.InvariantCulture) + "%";
        return s_healthNotices[amount] ??= "Health Added " + amount.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string BulletsNotice(int amount)
    {
        if ((uint)amount >= KeptNotices)
            return amount.ToString(CultureInfo.InvariantCulture) + " Bullets Added ";
        return s_bulletsNotices[amount] ??= amount.ToString(CultureInfo.InvariantCulture) + " Bullets Added ";
    }

    // Hidden first when it is up, so showing it again plays its animation from the start.
    private void ShowItemNotice(string text)
    {
        var notice = CrateItemCollected;
        if (notice is null || notice.IsDestroyed)
            return;
        if (notice.ActiveSelf)
            notice.SetActive(false);
        if (ChildAt(notice, 1)?.GetComponent<UIText>() is { } label)
            label.Text = text;
        notice.SetActive(true);
    }

    private SceneObject? EmptiedCrateMark() => ChildAt(ChildAt(CrateBoxToOpen, 0), 2);
}
