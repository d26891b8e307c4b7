using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;

namespace Ironyard.Autoplay;

/// <summary>
/// Finds the way through the menu into the next mission with its buttons: the profile form (kept as
/// it is), play, the environment, the highest unlocked level (turning pages to it), the gun shop
/// (spending the cash as <see cref="ShopPlanner"/> says, and taking the best guns owned), the loadout's start.
/// </summary>
internal sealed class MenuPilot
{
    private const float ButtonPause = 0.35f;

    // A shop that does not answer as expected is left after this many presses in one menu visit.
    private const int ShopPressLimit = 80;

    private readonly Runtime _rt;
    private double _nextPress;
    private MainMenuManager? _visit;
    private bool _shopDone;
    private int _shopPresses;
    // The place the shop was opened for: 1 primary, 2 sniper, 0 not opened by us.
    private int _place;

    public MenuPilot(Runtime rt) => _rt = rt;

    /// <summary>The environment to play, 1 or 2.</summary>
    public int Environment { get; set; } = 1;

    public string Activity { get; private set; } = "menu";

    /// <summary>Spend the cash in the gun shop before each mission (off: start with the loadout as it is).</summary>
    public bool Shopping { get; set; } = true;

    public void Act(MainMenuManager menu)
    {
        if (_rt.Clock.UnscaledTime < _nextPress)
            return;
        if (!ReferenceEquals(menu, _visit))
        {
            // A new menu start: the cash of the missions since is there to spend.
            _visit = menu;
            _shopDone = !Shopping;
            _shopPresses = 0;
            _place = 0;
        }
        if (Shown(menu.LoadingPanel))
        {
            Activity = "loading";
            return;
        }
        if (Shown(menu.ProfilePanel))
        {
            Activity = "profile";
            Press("30");
        }
        else if (Shown(menu.GunSelectionPanel))
        {
            Activity = "gun shop";
            Shop(menu);
        }
        else if (Shown(menu.MultipleGunspanel))
        {
            Activity = "loadout";
            Loadout(menu);
        }
        else if (Shown(menu.LevelsPanel))
        {
            Activity = "levels";
            PickLevel(menu);
        }
        else if (Shown(menu.Environmentpanel))
        {
            Activity = "environments";
            Press(Environment == 2 ? "21" : "20");
        }
        else if (Shown(menu.MainMenuPanel))
        {
            Activity = "main menu";
            Press("1");
        }
        else
        {
            // Somewhere else (a shop, the settings, a notice): back out.
            Activity = "backing out";
            Press("6");
        }
    }

    // ---- the gun shop -------------------------------------------------------------------------

    // The loadout: into the shop while there is something to buy or a better gun to take, then start.
    private void Loadout(MainMenuManager menu)
    {
        var store = _rt.Services.Store;
        if (!_shopDone && _shopPresses < ShopPressLimit)
        {
            var (item, gun) = ShopPlanner.Next(store, menu.GunsPrices, menu.upgradeWeapon);
            var primary = ShopPlanner.Primary(store);
            if (item != ShopItem.None || MainMenuManager.SelectedGunNumber != primary)
            {
                // Armour is on every gun's upgrade panel; the primary gun's will do.
                var sniperPlace = item is ShopItem.Gun or ShopItem.Damage or ShopItem.Magazine && MainMenuManager.IsSniperGroup(gun);
                _place = sniperPlace ? 2 : 1;
                ShopPress(sniperPlace ? "34" : "33");
                return;
            }
            if (MainMenuManager.SelectedSniperGunNumber != ShopPlanner.Sniper && store.GetInt(StoredKeys.Guns(ShopPlanner.Sniper)) != 0)
            {
                _place = 2;
                ShopPress("34");
                return;
            }
            _shopDone = true;
        }
        Press("8");
    }

    // One button a turn: browse to the gun the plan is about, buy it, open its upgrades, choose it.
    private void Shop(MainMenuManager menu)
    {
        if (Shown(menu.NotEnoughCashPnl))
        {
            // The plan thought it could pay: stop shopping for this visit.
            _shopDone = true;
            ShopPress("16");
            return;
        }
        var store = _rt.Services.Store;
        var upgrading = Shown(menu.WeaponUpgradePanel);
        if (_place == 0 || _shopDone || _shopPresses >= ShopPressLimit)
        {
            _shopDone = true;
            // Not opened by us, or done: out the way a player leaves (the close button, then choose
            // the owned gun on show, or back).
            var keep = !upgrading && _place != 0 && store.GetInt(StoredKeys.Guns(MainMenuManager.SelectedGunNumber)) != 0;
            Press(keep ? "35" : "6");
            return;
        }
        var (item, gun) = ShopPlanner.Next(store, menu.GunsPrices, menu.upgradeWeapon);
        var shown = MainMenuManager.SelectedGunNumber;
        if (upgrading)
        {
            var button = item switch
            {
                ShopItem.Armour => "25",
                ShopItem.Damage when gun == shown => "24",
                ShopItem.Magazine when gun == shown => "23",
                _ => null,
            };
            ShopPress(button ?? "6");
            return;
        }
        // The gun this place should end up with, or the gun to buy or upgrade next.
        var wanted = _place == 2 ? ShopPlanner.Sniper : ShopPlanner.Primary(store);
        if (item is ShopItem.Gun or ShopItem.Damage or ShopItem.Magazine && MainMenuManager.IsSniperGroup(gun) == (_place == 2))
            wanted = gun;
        if (shown != wanted)
        {
            ShopPress("12");
            return;
        }
        var owned = store.GetInt(StoredKeys.Guns(shown)) != 0;
        if (!owned)
        {
            if (item == ShopItem.Gun && gun == shown)
                ShopPress("15");
            else
                ShopPress("12");
            return;
        }
        if (item is ShopItem.Armour || item is ShopItem.Damage or ShopItem.Magazine && gun == shown)
        {
            ShopPress("22");
            return;
        }
        ShopPress("35");
    }

    private void ShopPress(string name)
    {
        _shopPresses++;
        if (_shopPresses >= ShopPressLimit)
            _rt.Services.Log.Warn($"autoplay: the gun shop took {_shopPresses} presses; leaving it as it is");
        Press(name);
    }

    private static bool Shown(SceneObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    // The highest unlocked level of the environment: its button on this page, or the page arrow toward it.
    private void PickLevel(MainMenuManager menu)
    {
        var grid = menu.LevelsBtnParent;
        if (grid is null)
            return;
        var target = Math.Max(1, _rt.Services.Store.GetInt(StoredKeys.UnlockedLevels(Environment)));
        var lowest = int.MaxValue;
        var highest = int.MinValue;
        for (var i = 0; i < grid.ChildCount; i++)
        {
            var child = grid.GetChild(i);
            var button = child.GetComponent<UIButton>();
            var label = child.ChildCount > 0 ? child.GetChild(0).GetComponent<UIText>() : null;
            if (button is null || label is null || !label.TryGetNumber(out var level))
                continue;
            lowest = Math.Min(lowest, level);
            highest = Math.Max(highest, level);
            if (level == target && button.IsInteractable)
            {
                Pressed(_rt.UI().Press(button));
                return;
            }
        }
        if (highest == int.MinValue)
            return;
        if (target > highest)
            Press("PageNext");
        else if (target < lowest)
            Press("PageBack");
        else
            // The level is on the page but locked (the store says otherwise): take the highest open one.
            PressHighestOpen(grid);
    }

    private void PressHighestOpen(SceneObject grid)
    {
        for (var i = grid.ChildCount - 1; i >= 0; i--)
        {
            if (grid.GetChild(i).GetComponent<UIButton>() is { IsInteractable: true } button)
            {
                Pressed(_rt.UI().Press(button));
                return;
            }
        }
    }

    private void Press(string name)
    {
        var ui = _rt.UI();
        if (ui.FindButton(name) is { IsOnScreen: true } button)
            Pressed(ui.Press(button));
    }

    private void Pressed(bool done)
    {
        if (done)
            _nextPress = _rt.Clock.UnscaledTime + ButtonPause;
    }
}
