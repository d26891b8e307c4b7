/*
 * Builds the gun shop, which frames the 3D showroom with a band above and below, and the upgrade
 * panel laid over its right side. Both methods store their panels, texts and buttons in
 * MainMenuManager, which shows, hides and fills them. BuildShop has to run before BuildShowroom,
 * because the showroom is given the GunSelectionPanel stored here. Buttons are told apart by their
 * number names, and price labels, icons and upgrade values by child position, so neither can be
 * changed freely.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Device;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes.Menu;

// The gun shop over the showroom, and the upgrade panel over the shop.
public static partial class MenuScene
{
    private static void BuildShop(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        // No backdrop: the gun turns in the middle of the window, seen through the panel.
        var panel = Ui.Group(scene, canvas, "GunSelectionPanel");
        // The band runs from 64 to 182. The name takes 14 to 64 within it and the stats 70 to 98,
        // so a taller name line would push into the stats.
        var top = Band(scene, panel, "TopBand", UIAnchor.StretchTop, new Vector2(0f, 64f), 118f, 0.6f).SceneObject;
        var name = Label(scene, top, "GunNameTxt", "", 40f, UIAnchor.StretchTop, new Vector2(0f, 14f), new Vector2(-200f, 50f), HorizontalAlignment.Center, bold: true, color: Heading);
        FitLine(name, 20f);
        var stats = Label(scene, top, "GunStatsTxt", "", 19f, UIAnchor.StretchTop, new Vector2(0f, 70f), new Vector2(-200f, 28f), HorizontalAlignment.Center, color: Ui.Muted);
        stats.RichText = false;

        // The name, not the icon, decides what a press does, so "13" has to stay with the left
        // arrow and "12" with the right.
        Button(scene, panel, "13", "", UIAnchor.Left, new Vector2(36f, 0f), new Vector2(80f, 80f), icon: "arrowleft");
        Button(scene, panel, "12", "", UIAnchor.Right, new Vector2(-36f, 0f), new Vector2(80f, 80f), icon: "arrowright");
        // Sits 12 units above the bottom band, which is 170 high; a change to that height must be
        // carried over here.
        Label(scene, panel, "DragHint", "Drag to turn", 16f, UIAnchor.Bottom, new Vector2(0f, -182f), new Vector2(300f, 22f), HorizontalAlignment.Center, color: Ui.Muted);

        var bottom = Band(scene, panel, "BottomBand", UIAnchor.StretchBottom, Vector2.Zero, 170f, 0.6f).SceneObject;
        // The price label; child 0 (lock) and 1 (coin) show only for a gun not yet owned.
        var price = Label(scene, bottom, "PriceAndLock", MainMenuManager.OwnedPriceText, 32f, UIAnchor.Top, new Vector2(0f, 14f), new Vector2(124f, 44f), HorizontalAlignment.Center, bold: true, color: CashGreen);
        // Created before the coin to be child 0. Both icons hang left of the label's own box, the
        // lock from -80 to -48 and the coin from -40 to -10, so the price can stay centred.
        var lockIcon = Ui.Icon(scene, price.SceneObject, "Lock", "lock", new Color(1f, 1f, 1f, 0.9f));
        lockIcon.Rect.Anchor(UIAnchor.Left, new Vector2(-80f, 0f), new Vector2(32f, 32f));
        var coin = Ui.Icon(scene, price.SceneObject, "Coin", "cash", CashGreen);
        coin.Rect.Anchor(UIAnchor.Left, new Vector2(-40f, 0f), new Vector2(30f, 30f));

        // Buy and choose have the same place and size, so only one may be visible at a time.
        // Upgrade stands beside them: its left edge is at 250 - 105 = 145, 15 units past their
        // right edge at 130.
        var buy = Button(scene, bottom, "15", "BUY", UIAnchor.Bottom, new Vector2(0f, -26f), new Vector2(260f, 62f), accent: true, icon: "cash", fontSize: 28f);
        var choose = Button(scene, bottom, "35", "CHOOSE", UIAnchor.Bottom, new Vector2(0f, -26f), new Vector2(260f, 62f), accent: true, icon: "check", fontSize: 28f);
        var upgrade = Button(scene, bottom, "22", "UPGRADE", UIAnchor.Bottom, new Vector2(250f, -30f), new Vector2(210f, 54f), icon: "arrowup");
        BackButton(scene, bottom);

        // A child of the shop panel, so it disappears with the shop. It has its own focus on OK,
        // apart from the shop's.
        var notice = Ui.Screen(scene, panel, "NotEnoughCashPnl", new Color(0f, 0f, 0f, 0.55f));
        var card = Ui.CenterCard(scene, notice, "Card", new Vector2(460f, 210f)).SceneObject;
        Label(scene, card, "Title", "NOT ENOUGH CASH", 30f, UIAnchor.StretchTop, new Vector2(0f, 22f), new Vector2(0f, 40f), HorizontalAlignment.Center, bold: true, color: Ui.Danger);
        Label(scene, card, "Text", "Win missions, or watch a video for +1000.", 19f, UIAnchor.StretchTop, new Vector2(0f, 70f), new Vector2(0f, 28f), HorizontalAlignment.Center, color: Ui.Muted);
        var ok = Button(scene, card, "16", "OK", UIAnchor.Bottom, new Vector2(0f, -24f), new Vector2(180f, 52f), accent: true, icon: "check");
        Focus(notice, ok);
        notice.SetActive(false);

        // Both overlapping buttons are candidates, since which of them is showing depends on the
        // gun.
        Focus(panel, choose, buy);
        menu.GunSelectionPanel = panel;
        menu.GunNameTxt = name;
        menu.GunStatsTxt = stats;
        // The object is stored rather than the text, because the lock and coin are reached as its
        // children.
        menu.PriceAndLock = price.SceneObject;
        menu.GunsBuyBtn = buy.SceneObject;
        // This field holds the CHOOSE button, not the right arrow.
        menu.GunsNextBtn = choose.SceneObject;
        menu.GunUpgradeBtn = upgrade.SceneObject;
        menu.NotEnoughCashPnl = notice;
    }

    private static void BuildUpgrades(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        // Opaque: the gun turning behind it must not show through the numbers.
        var card = Ui.Panel(scene, canvas, "WeaponUpgradePanel", Ui.Card with { A = 1f });
        // The right inset of 130 leaves the shop's next arrow uncovered: that button reaches 116
        // units in from the edge.
        card.Rect.Anchor(UIAnchor.Right, new Vector2(-130f, 30f), new Vector2(560f, 436f));
        card.OutlineWidth = 1.5f;
        card.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.45f);
        var o = card.SceneObject;
        Label(scene, o, "Title", "UPGRADES", 30f, UIAnchor.TopLeft, new Vector2(28f, 18f), new Vector2(300f, 40f), bold: true, color: Ui.Amber);
        // Shares the name "6" with the back buttons, so closing the panel is handled as going
        // back.
        Button(scene, o, "6", "", UIAnchor.TopRight, new Vector2(-16f, 16f), new Vector2(44f, 44f), icon: "close");

        // Rows are 72 high and 80 apart, the last ending at 388. The numbers "23" to "26" name
        // each row's buy button and so tell the controller which upgrade was bought.
        menu.MagzineUpgrade = UpgradeRow(scene, o, "MagzineUpgrade", "MAGAZINE", "bullet", "23", 76f);
        menu.DamageUpgrade = UpgradeRow(scene, o, "DamageUpgrade", "DAMAGE", "target", "24", 156f);
        menu.ArmourUpgrade = UpgradeRow(scene, o, "ArmourUpgrade", "ARMOUR", "shield", "25", 236f);
        menu.RangeUpgrade = UpgradeRow(scene, o, "RangeUpgrade", "RANGE", "crosshair", "26", 316f);

        // Hides itself again after a moment, as a phone's notice would.
        var notice = Ui.Panel(scene, o, "NotEnoughCashpanel", new Color(0.5f, 0.1f, 0.08f, 0.95f));
        notice.Rect.Anchor(UIAnchor.StretchBottom, new Vector2(0f, -14f), new Vector2(-40f, 38f));
        var text = Label(scene, notice.SceneObject, "Text", "NOT ENOUGH CASH", 20f, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, HorizontalAlignment.Center, bold: true);
        var animator = text.SceneObject.AddComponent<Animator>();
        animator.AddState("pop", AnimationClips.PopIn(0.2f));
        // The animator is on the text, while AutoDisable is on the panel around it. State and
        // layer come from AutoDisable's own constants so that the fade is registered under the
        // names that class defines.
        animator.AddState(AutoDisable.ClosingState, AnimationClips.FadeOut(0.2f), AutoDisable.ClosingLayer);
        notice.SceneObject.AddComponent(new AutoDisable { AutoSetActiveFalse = 1.8f });
        notice.SceneObject.SetActive(false);

        // Has to follow the rows, because it looks up the buy button inside the first one.
        Focus(o, menu.MagzineUpgrade.GetComponentInChildren<UIButton>());
        menu.WeaponUpgradePanel = o;
        menu.NotEnoughCashpanel = notice.SceneObject;
    }

    /// <summary>Child 0 the values, child 1 the price, then the caption, the coin and the button.</summary>
    private static SceneObject UpgradeRow(Scene scene, SceneObject parent, string name, string caption, string icon, string button, float y)
    {
        // Values and price are created first to hold indexes 0 and 1, though the caption is drawn
        // above the values. Anything new belongs after them.
        var row = Ui.Panel(scene, parent, name, Slot);
        row.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, y), new Vector2(-40f, 72f));
        var o = row.SceneObject;
        Label(scene, o, "Values", "", 24f, UIAnchor.TopLeft, new Vector2(66f, 31f), new Vector2(220f, 32f), bold: true);
        // Measured from the right edge, the button takes 14 to 174, the price 196 to 292 and the
        // coin 296 to 322. A wider price box would run under the coin.
        Label(scene, o, "Price", "", 22f, UIAnchor.Right, new Vector2(-196f, 0f), new Vector2(96f, 30f), HorizontalAlignment.Right, bold: true, color: CashGreen);
        Label(scene, o, "Caption", caption, 16f, UIAnchor.TopLeft, new Vector2(66f, 8f), new Vector2(220f, 22f), bold: true, color: Ui.Muted);
        var coin = Ui.Icon(scene, o, "Coin", "cash", CashGreen);
        coin.Rect.Anchor(UIAnchor.Right, new Vector2(-296f, 0f), new Vector2(26f, 26f));
        var picture = Ui.Icon(scene, o, "Icon", icon, Ui.Amber);
        picture.Rect.Anchor(UIAnchor.Left, new Vector2(14f, 0f), new Vector2(40f, 40f));
        Button(scene, o, button, "BUY", UIAnchor.Right, new Vector2(-14f, 0f), new Vector2(160f, 50f), accent: true, icon: "arrowup", fontSize: 20f);
        return o;
    }
}
