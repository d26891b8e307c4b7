/*
 * Drives the loadout and the gun shop by button presses and checks what reaches the store, the
 * static fields of MainMenuManager and the panels. InLoadout seeds the cash and the two chosen
 * guns, builds the menu and opens the loadout. From there 33 and 34 open the shop for the primary
 * and the sniper place, 12 and 13 browse forward and back, 15 buys, 35 confirms, 22 opens the
 * upgrades and 6 leaves. SelectedGunNumber follows the gun on show in either shop, so several
 * tests check that it returns to the primary gun afterwards.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class GunShopTests
{
    /// <summary>
    /// The store is filled before the menu is built, so that the menu starts with these guns. The
    /// defaults 0 and 4 are the two guns priced at nothing.
    /// </summary>
    private static MenuWorld InLoadout(int cash = 0, int primary = 0, int sniper = 4)
    {
        var store = MenuWorld.ReturningPlayer(cash);
        store.SetInt(StoredKeys.selGun, primary);
        store.SetInt(StoredKeys.selGunSniper, sniper);
        var world = new MenuWorld(store);
        world.OpenLoadout();
        return world;
    }

    /// <summary>
    /// Presses the button the given number of times and returns the gun selected after each press.
    /// Every step also compares the selected number with the gun on show, so the two cannot drift
    /// apart unnoticed.
    /// </summary>
    private static List<int> Walk(MenuWorld world, string button, int presses)
    {
        var shown = new List<int>();
        for (var i = 0; i < presses; i++)
        {
            world.Press(button);
            shown.Add(MainMenuManager.SelectedGunNumber);
            Assert.Equal(MainMenuManager.SelectedGunNumber, world.ShownGun());
        }
        return shown;
    }

    [Fact]
    public void The_sniper_place_browses_only_the_sniper_group()
    {
        var world = InLoadout();
        world.Press("34");
        Assert.Equal(4, world.ShownGun());
        // The sniper group is 4, 7 and 8. Forward from 4 gives 7, 8 and then 4 again; back from 4
        // wraps to 8 and then 7.
        Assert.Equal([7, 8, 4], Walk(world, "12", 3));
        Assert.Equal([8, 7], Walk(world, "13", 2));
    }

    /// <summary>
    /// Forward from 3 passes over 4 to 5, from 6 passes over 7 and 8 to 9, and from 9 wraps to 0.
    /// Back from 0 wraps to 9 and then passes over 8 and 7 to 6.
    /// </summary>
    [Theory]
    [InlineData(3, "12", new[] { 5, 6, 9, 0 })]
    [InlineData(6, "12", new[] { 9, 0, 1 })]
    [InlineData(0, "13", new[] { 9, 6, 5, 3 })]
    public void The_primary_place_steps_over_the_sniper_group(int from, string button, int[] expected)
    {
        var world = InLoadout(primary: from);
        world.Press("33");
        Assert.Equal(from, world.ShownGun());
        Assert.Equal(expected, Walk(world, button, expected.Length));
    }

    [Fact]
    public void Before_a_place_is_picked_browsing_skips_nothing()
    {
        var world = InLoadout(primary: 3);
        // Neither 33 nor 34 has been pressed, so no group applies and the step from 3 lands on 4,
        // a sniper gun. Four steps back reach 0 and the fifth wraps to 9.
        world.Menu.OnButtonClick("12");
        Assert.Equal(4, MainMenuManager.SelectedGunNumber);
        world.Menu.OnButtonClick("13");
        world.Menu.OnButtonClick("13");
        world.Menu.OnButtonClick("13");
        world.Menu.OnButtonClick("13");
        Assert.Equal(0, MainMenuManager.SelectedGunNumber);
        world.Menu.OnButtonClick("13");
        Assert.Equal(9, MainMenuManager.SelectedGunNumber);
    }

    [Fact]
    public void An_owned_gun_can_be_chosen_and_upgraded_and_one_not_owned_only_bought()
    {
        var world = InLoadout();
        var menu = world.Menu;
        world.Press("33");
        Assert.Equal("Selected", world.PriceText);
        // For an owned gun both of these children are hidden and the text reads "Selected". For
        // one not owned, as below, both show and the text is the price.
        Assert.False(menu.PriceAndLock!.GetChild(0).ActiveSelf);
        Assert.False(menu.PriceAndLock.GetChild(1).ActiveSelf);
        // The order is next, buy, upgrade. Owning the gun swaps the buy button for the other two.
        Assert.Equal((true, false, true), (menu.GunsNextBtn!.ActiveSelf, menu.GunsBuyBtn!.ActiveSelf, menu.GunUpgradeBtn!.ActiveSelf));
        Assert.Equal(menu.GunNames[0], menu.GunNameTxt!.Text);

        world.Press("12");
        Assert.Equal(menu.GunsPrices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), world.PriceText);
        Assert.True(menu.PriceAndLock.GetChild(0).ActiveSelf);
        Assert.True(menu.PriceAndLock.GetChild(1).ActiveSelf);
        Assert.Equal((false, true, false), (menu.GunsNextBtn.ActiveSelf, menu.GunsBuyBtn.ActiveSelf, menu.GunUpgradeBtn.ActiveSelf));
        Assert.Equal(menu.GunNames[1], menu.GunNameTxt.Text);
    }

    [Fact]
    public void A_gun_priced_at_exactly_the_cash_can_be_bought_and_the_cash_becomes_zero()
    {
        var world = InLoadout();
        var price = world.Menu.GunsPrices[1];
        // The loadout was opened with no cash, so the purchase succeeds only if it goes by the
        // stored amount and not by one remembered from the opening.
        world.Store.SetInt(StoredKeys.totalcash, price);
        world.Press("33");
        world.Press("12");
        world.Press("15");

        Assert.Equal(1, world.Int(StoredKeys.Guns(1)));
        Assert.Equal(0, world.Int(StoredKeys.totalcash));
        // The purchase is saved at once, so gun and payment are not left waiting for a later save.
        Assert.False(world.Store.HasUnsavedChanges);
        Assert.Equal("0", world.Menu.TotalCashTxt!.Text);
        Assert.Equal("Selected", world.PriceText);
        // Buying does not choose it.
        Assert.Equal(0, world.Int(StoredKeys.selGun));
    }

    [Fact]
    public void Too_little_cash_for_a_gun_shows_the_notice_and_changes_nothing()
    {
        var world = InLoadout();
        var price = world.Menu.GunsPrices[1];
        // One short of the price, the closest case that must be refused.
        world.Store.SetInt(StoredKeys.totalcash, price - 1);
        world.Press("33");
        world.Press("12");
        world.Press("15");

        Assert.Equal(0, world.Int(StoredKeys.Guns(1)));
        Assert.Equal(price - 1, world.Int(StoredKeys.totalcash));
        Assert.Contains("cash: gun number: 1", world.Log.Lines);
        Assert.True(MenuWorld.Open(world.Menu.NotEnoughCashPnl));
        world.Press("16");
        Assert.False(MenuWorld.Open(world.Menu.NotEnoughCashPnl));
    }

    [Fact]
    public void Confirming_a_sniper_gun_keeps_the_primary_and_stores_both()
    {
        var world = InLoadout(primary: 2, sniper: 4);
        var menu = world.Menu;
        // Gun 8 is marked as owned so that it can be confirmed. Two presses of 12 reach it: 4, 7,
        // 8.
        world.Store.SetInt(StoredKeys.Guns(8), 1);
        world.Press("34");
        world.Press("12");
        world.Press("12");
        Assert.Equal(8, world.ShownGun());
        world.Press("35");

        // While the sniper shop was open this number followed the browsing up to 8. Confirming
        // moves the 8 to the sniper field and puts the primary gun, 2, back here; otherwise the
        // mission would get the sniper gun in both places.
        Assert.Equal(2, MainMenuManager.SelectedGunNumber);
        Assert.Equal(8, MainMenuManager.SelectedSniperGunNumber);
        Assert.Equal(2, world.Int(StoredKeys.selGun));
        Assert.Equal(8, world.Int(StoredKeys.selGunSniper));
        Assert.True(MenuWorld.Open(menu.MultipleGunspanel));
        Assert.False(MenuWorld.Open(menu.GunSelectionPanel));
        Assert.Equal(menu.GunNames[2], menu.Gun1NameTxt!.Text);
        Assert.Equal(menu.GunNames[8], menu.Gun2NameTxt!.Text);
        // Each parent holds a model for all ten guns, and just the chosen one may be active.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i == 2, menu.PrimaryGunsParent!.GetChild(i).ActiveSelf);
            Assert.Equal(i == 8, menu.SniperGunsParent!.GetChild(i).ActiveSelf);
        }
    }

    [Fact]
    public void Leaving_the_sniper_shop_without_choosing_changes_neither_gun()
    {
        var world = InLoadout(primary: 2, sniper: 4);
        world.Press("34");
        world.Press("12");
        // Browsing had moved the selected number from 4 to 7. Leaving with 6 must drop that and
        // bring back primary 2 and sniper 4.
        world.Press("6");

        Assert.Equal(2, MainMenuManager.SelectedGunNumber);
        Assert.Equal(4, MainMenuManager.SelectedSniperGunNumber);
        Assert.True(MenuWorld.Open(world.Menu.MultipleGunspanel));
    }

    [Fact]
    public void Leaving_the_primary_shop_before_the_sniper_place_was_used_falls_back_to_gun_zero()
    {
        var world = InLoadout(primary: 2);
        world.Press("33");
        world.Press("12");
        world.Press("6");
        // Browsing went from 2 to 3, and leaving ends on neither of them but on 0. In the test
        // above the sniper place was in use, and there leaving returns to 2.
        Assert.Equal(0, MainMenuManager.SelectedGunNumber);
    }

    [Fact]
    public void Armour_upgrades_add_100_while_the_panel_promises_75_and_the_price_grows_by_half()
    {
        var world = InLoadout(cash: 100_000);
        var menu = world.Menu;
        world.Press("33");
        world.Press("22");
        Assert.True(MenuWorld.Open(menu.WeaponUpgradePanel));
        Assert.Equal(("300 >> <color=orange>375</color>", "200"), Row(menu.ArmourUpgrade!));

        world.Press("25");
        Assert.Equal(400, world.Int(StoredKeys.Armour));
        Assert.Equal(("400 >> <color=orange>475</color>", "300"), Row(menu.ArmourUpgrade!));
        Assert.Equal(100_000 - 200, world.Int(StoredKeys.totalcash));
        Assert.Equal("99800", menu.TotalCashTxt!.Text);
        Assert.False(world.Store.HasUnsavedChanges);

        var prices = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            world.Press("25");
            prices.Add(world.Int(StoredKeys.ArmourPrice));
        }
        // The first purchase took the price from 200 to 300. Each further one adds half, rounded
        // down: 450, 675, 1012 (from 1012.5), 1518. Five purchases of 100 bring the armour from
        // 300 to 800.
        Assert.Equal([450, 675, 1012, 1518], prices);
        Assert.Equal(800, world.Int(StoredKeys.Armour));
    }

    [Fact]
    public void Gun_upgrades_add_the_whole_part_of_the_increase_to_the_gun_on_show_only()
    {
        var world = InLoadout(cash: 100_000, primary: 2);
        var menu = world.Menu;
        // A fractional increase makes the rounding visible: 4.5 must add 4, both in the promised
        // figure and in the stored magazine size.
        menu.upgradeWeapon[2].MagzineIncreaseFactor = 4.5f;
        world.Store.SetInt(StoredKeys.Guns(2), 1);
        var mag = world.Int(StoredKeys.MagSize(2));
        var magPrice = world.Int(StoredKeys.MagPrice(2));
        var damage = world.Int(StoredKeys.Damage(2));
        var range = world.Int(StoredKeys.Range(2));
        world.Press("33");
        world.Press("22");
        Assert.Equal(($"{mag} >> <color=orange>{mag + 4}</color>", magPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)), Row(menu.MagzineUpgrade!));

        // Buys the three gun upgrades once each; armour, on button 25, is left out.
        world.Press("23");
        world.Press("24");
        world.Press("26");

        Assert.Equal(mag + 4, world.Int(StoredKeys.MagSize(2)));
        Assert.Equal(magPrice + magPrice / 2, world.Int(StoredKeys.MagPrice(2)));
        Assert.Equal(damage + (int)menu.upgradeWeapon[2].DamageIncreasefactor, world.Int(StoredKeys.Damage(2)));
        Assert.Equal(range + (int)menu.upgradeWeapon[2].RangeIncreasefactor, world.Int(StoredKeys.Range(2)));
        // Gun 0 still has the magazine size of its table record, so the upgrade went to gun 2
        // alone.
        Assert.Equal((int)menu.upgradeWeapon[0].CurrentMagzineSize, world.Int(StoredKeys.MagSize(0)));
    }

    [Fact]
    public void An_upgrade_costing_the_cash_exactly_is_bought_and_one_costing_more_is_refused()
    {
        // 200 is the first armour price, so the first purchase leaves exactly 0. The next one
        // costs 300 and must leave armour, price and cash as they are.
        var world = InLoadout(cash: 200);
        world.Press("33");
        world.Press("22");
        world.Press("25");
        Assert.Equal((400, 0), (world.Int(StoredKeys.Armour), world.Int(StoredKeys.totalcash)));
        Assert.False(MenuWorld.Open(world.Menu.NotEnoughCashpanel));

        world.Press("25");
        Assert.Equal((400, 300, 0), (world.Int(StoredKeys.Armour), world.Int(StoredKeys.ArmourPrice), world.Int(StoredKeys.totalcash)));
        Assert.True(MenuWorld.Open(world.Menu.NotEnoughCashpanel));
        // The notice goes by itself.
        world.RunFor(2f);
        Assert.False(MenuWorld.Open(world.Menu.NotEnoughCashpanel));
    }

    [Fact]
    public void Starting_from_the_loadout_hands_the_chosen_guns_and_the_armour_to_the_mission()
    {
        var world = InLoadout(primary: 2, sniper: 7);
        var store = world.Store;
        store.SetInt(StoredKeys.Armour, 475);
        store.SetInt(StoredKeys.MagSize(2), 34);
        store.SetInt(StoredKeys.Damage(2), 25);
        store.SetInt(StoredKeys.Range(2), 165);
        store.SetInt(StoredKeys.MagSize(7), 6);
        store.SetInt(StoredKeys.Damage(7), 165);
        store.SetInt(StoredKeys.Range(7), 650);
        // The stored choice is overwritten after the menu has taken in gun 2. Finding 2 in the
        // store again after the start shows that starting writes the current choice back.
        store.SetInt(StoredKeys.selGun, 0);

        world.Press("8");
        Assert.Equal(475, MainMenuManager.ArmorAmount);
        // The plain fields carry the primary gun, 2, and those ending in 2 carry the sniper gun,
        // 7.
        Assert.Equal((34, 25, 165), (MainMenuManager.MagzineSize, MainMenuManager.DamageAmount, MainMenuManager.RangeOfWeapon));
        Assert.Equal((6, 165, 650), (MainMenuManager.MagzineSize2, MainMenuManager.DamageAmount2, MainMenuManager.RangeOfWeapon2));
        Assert.Equal(2, world.Int(StoredKeys.selGun));
        Assert.True(MenuWorld.Open(world.Menu.LoadingPanel));
        Assert.False(MenuWorld.Open(world.Menu.MultipleGunspanel));
        Assert.Equal(1, MainMenuManager.currentLevelFromMainMenu);

        // The mission is loaded about a second after the press: at 0.9 s the menu scene is still
        // active, and at 1.1 s the mission is.
        world.RunFor(0.9f);
        Assert.Equal(1, world.Runtime.ActiveScene.BuildIndex);
        world.RunFor(0.2f);
        Assert.Equal(MenuWorld.MissionScene, world.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Starting_straight_from_the_level_list_hands_nothing_over()
    {
        var world = InLoadout();
        world.Press("6");
        world.Menu.OnButtonClick("9");
        // Stored armour starts at 300, so 0 here shows that the loadout's values were not copied.
        Assert.Equal(0, MainMenuManager.ArmorAmount);
        Assert.True(MenuWorld.Open(world.Menu.LoadingPanel));
        world.RunFor(1.1f);
        Assert.Equal(MenuWorld.MissionScene, world.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_shop_stage_and_its_camera_are_up_only_while_the_shop_is()
    {
        var world = InLoadout();
        // The stage is the first child of the showroom root. It is the child that gets switched on
        // and off, so the test reads that and not the root.
        var stage = world.Runtime.ActiveScene.Roots.First(r => r.Name == "GunShowroom").GetChild(0);
        Assert.False(stage.ActiveSelf);
        world.Press("33");
        world.Tick();
        Assert.True(stage.ActiveSelf);
        world.Press("6");
        world.Tick();
        Assert.False(stage.ActiveSelf);
    }

    /// <summary>
    /// Child 0 of an upgrade row holds the "now &gt;&gt; next" text and child 1 the price.
    /// </summary>
    private static (string values, string price) Row(Ironyard.Engine.SceneObject row) =>
        (row.GetChild(0).GetComponent<UIText>()!.Text, row.GetChild(1).GetComponent<UIText>()!.Text);
}
