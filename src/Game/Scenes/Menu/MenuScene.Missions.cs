/*
 * Builds the three screens a player passes on the way to a mission: the choice of ground, the
 * paged grid of levels and the loadout with its two gun slots. Each Build method makes a
 * full-window screen, fills it, picks what gets the focus and hands the screen to MainMenuManager
 * along with the parts it updates. Most buttons report to the scene's button handler by name; the
 * two page arrows call the manager directly. The level grid also depends on the order of children
 * inside each button, which LockedLevelNotice reads.
 */
using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes.Menu;

// The road into a mission: environment, level list, loadout.
public static partial class MenuScene
{
    private static void BuildEnvironments(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var screen = Ui.Screen(scene, canvas, "Environmentpanel", Screen);
        Label(scene, screen, "Title", "CHOOSE YOUR GROUND", 40f, UIAnchor.Top, new Vector2(0f, 96f), new Vector2(900f, 50f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        // The cards are 440 wide and centred at -250 and 250, so they span -470 to -30 and 30 to
        // 470 with 60 between them.
        var industrial = EnvironmentCard(scene, screen, "20", "INDUSTRIAL", "The freight yard by the docks: container stacks, cranes and long sight lines.", "flag", -250f);
        EnvironmentCard(scene, screen, "21", "DUST", "A sun-baked town: narrow streets, rooftops and close corners.", "target", 250f);
        BackButton(scene, screen);
        Focus(screen, industrial);
        menu.Environmentpanel = screen;
    }

    /// <summary>
    /// Starts from the plain button recipe and rearranges it from top to bottom within 320 units:
    /// icon 34 to 154, title 170 to 214, description 224 to 294. The icon is a child of its own
    /// because the recipe would draw one in the middle of the button.
    /// </summary>
    private static UIButton EnvironmentCard(Scene scene, SceneObject parent, string name, string title, string text, string icon, float x)
    {
        var card = Ui.Button(scene, parent, name, title, fontSize: 34f);
        card.Rect.Anchor(UIAnchor.Center, new Vector2(x, 20f), new Vector2(440f, 320f));
        card.Color = Slot;
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.45f);
        // Ui.Button adds a label only for non-empty text, so the title must not be empty here. The
        // recipe stretches the label over the whole button; this moves it to a strip under the
        // icon.
        card.Label!.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 170f), new Vector2(0f, 44f));
        var picture = Ui.Icon(scene, card.SceneObject, "Icon", icon, Ui.Amber);
        picture.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 34f), new Vector2(120f, 120f));
        var about = Label(scene, card.SceneObject, "About", text, 18f, UIAnchor.StretchTop, new Vector2(0f, 224f), new Vector2(-60f, 70f), HorizontalAlignment.Center, color: Ui.Muted);
        about.Wrap = true;
        // Top alignment starts both descriptions at the same height, even if one needs fewer
        // lines.
        about.AlignV = VerticalAlignment.Top;
        return card;
    }

    private static void BuildLevels(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var screen = Ui.Screen(scene, canvas, "LevelsPanel", Screen);
        var title = Label(scene, screen, "Title", "CHOOSE A LEVEL", 36f, UIAnchor.Top, new Vector2(0f, 100f), new Vector2(900f, 50f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        Label(scene, screen, "Hint", "Win the highest unlocked level to open the next.", 18f, UIAnchor.Top, new Vector2(0f, 150f), new Vector2(900f, 26f), HorizontalAlignment.Center, color: Ui.Muted);

        var grid = scene.CreateObject("LevelsBtnParent", screen);
        // The rect fits five columns and two rows exactly: 5 x 150 + 4 x 20 = 830 and 2 x 120 + 20
        // = 260. More than ten buttons would run out of it towards the notice below.
        grid.AddComponent<UIRect>().Anchor(UIAnchor.Center, new Vector2(0f, 30f), new Vector2(830f, 260f));
        grid.AddComponent(new UIGridLayout { Columns = 5, CellSize = new Vector2(150f, 120f), CellSpacing = new Vector2(20f, 20f) });
        var levelButtons = new UISelectable?[LevelsPerPage];
        // The level buttons share the name "11", so the name alone does not say which level was
        // pressed.
        for (var i = 0; i < LevelsPerPage; i++)
        {
            // Child 0 the number, 1 the lock, 2 the mark of the highest unlocked level.
            var button = Ui.Button(scene, grid, "11", (i + 1).ToString(CultureInfo.InvariantCulture), fontSize: 44f);
            button.Color = Slot;
            button.OutlineWidth = 1f;
            button.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
            // Creation order sets the child index. Ui.Button has already made the number label as
            // child 0, and LockedLevelNotice parses that text as the level, so an icon created
            // before it would silence the notice.
            var lockIcon = Ui.Icon(scene, button.SceneObject, "Lock", "lock", new Color(1f, 1f, 1f, 0.85f));
            lockIcon.Rect.Anchor(UIAnchor.TopRight, new Vector2(-10f, 10f), new Vector2(28f, 28f));
            var mark = Ui.Icon(scene, button.SceneObject, "Highest", "star", Ui.Amber);
            mark.Rect.Anchor(UIAnchor.TopLeft, new Vector2(10f, 10f), new Vector2(28f, 28f));
            levelButtons[i] = button;
        }

        var back = Button(scene, screen, "PageBack", "", UIAnchor.Center, new Vector2(-500f, 30f), new Vector2(72f, 72f), icon: "arrowleft");
        var next = Button(scene, screen, "PageNext", "", UIAnchor.Center, new Vector2(500f, 30f), new Vector2(72f, 72f), icon: "arrowright");
        // The page arrows are no rows of the button table: they turn the page themselves.
        back.CallsButtonHandler = false;
        next.CallsButtonHandler = false;
        // Only the direction is passed on; the manager keeps track of the page.
        back.Clicked += _ => menu.TurnPage(-1);
        next.Clicked += _ => menu.TurnPage(+1);
        BackButton(scene, screen);

        // The line is centred at 196 and so starts at 181, clear of the grid, which ends at 30 +
        // 130 = 160.
        var locked = Label(scene, screen, "LockedNotice", "", 22f, UIAnchor.Center, new Vector2(0f, 196f), new Vector2(700f, 30f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        // Placed on the screen object so that it works with the screen and clears its text
        // whenever the screen is activated. It reads the number shown on the button, not the
        // button's position: a locked 12 gives "Win level 11 to unlock".
        screen.AddComponent(new LockedLevelNotice { Levels = grid, Notice = locked });

        // The whole page is offered for focus because a locked button is not interactable, so one
        // fixed choice might be a button that cannot be pressed.
        Focus(screen, levelButtons);
        menu.LevelsPanel = screen;
        menu.LevelsBtnParent = grid;
        menu.LevelsTitleTxt = title;
    }

    private static void BuildLoadout(Scene scene, SceneObject canvas, MainMenuManager menu, GunShopData guns)
    {
        var screen = Ui.Screen(scene, canvas, "MultipleGunspanel", Screen);
        Label(scene, screen, "Title", "LOADOUT", 40f, UIAnchor.Top, new Vector2(0f, 80f), new Vector2(600f, 50f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        // Caption and number meet around the middle: the right-aligned caption ends at -6 and the
        // left-aligned number starts at 6.
        Label(scene, screen, "LevelCaption", "LEVEL", 22f, UIAnchor.Top, new Vector2(-66f, 134f), new Vector2(120f, 30f), HorizontalAlignment.Right, bold: true, color: Ui.Muted);
        var level = Label(scene, screen, "LoadoutLevelTxt", "1", 26f, UIAnchor.Top, new Vector2(66f, 132f), new Vector2(120f, 34f), bold: true);

        // Both slots get a picture for each gun in the shop data, so a gun has the same child
        // index in either slot.
        var (primaryParent, primaryName) = GunSlot(scene, screen, "PRIMARY", "33", -240f, guns.GunNames.Length);
        var (sniperParent, sniperName) = GunSlot(scene, screen, "SNIPER", "34", 240f, guns.GunNames.Length);
        var start = Button(scene, screen, "8", "START MISSION", UIAnchor.Bottom, new Vector2(0f, -34f), new Vector2(380f, 66f), accent: true, icon: "play", fontSize: 28f);
        BackButton(scene, screen);

        Focus(screen, start);
        menu.MultipleGunspanel = screen;
        menu.PrimaryGunsParent = primaryParent;
        menu.SniperGunsParent = sniperParent;
        menu.Gun1NameTxt = primaryName;
        menu.Gun2NameTxt = sniperName;
        menu.LoadoutLevelTxt = level;
    }

    /// <summary>
    /// Returns the parent of the pictures and the name label, which the caller stores in the menu
    /// for that slot. changeButton is the name the handler hears when CHANGE is pressed.
    /// </summary>
    private static (SceneObject pictures, UIText name) GunSlot(Scene scene, SceneObject parent, string caption, string changeButton, float x, int gunCount)
    {
        var card = Ui.Panel(scene, parent, caption + "Slot", Slot);
        card.Rect.Anchor(UIAnchor.Center, new Vector2(x, 0f), new Vector2(420f, 330f));
        card.OutlineWidth = 1.5f;
        card.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.35f);
        var o = card.SceneObject;
        Label(scene, o, "Caption", caption, 20f, UIAnchor.StretchTop, new Vector2(0f, 16f), new Vector2(0f, 26f), HorizontalAlignment.Center, bold: true, color: Ui.Muted);

        // The caption doubles as the switch for the object's name: anything but exactly "PRIMARY"
        // becomes the sniper parent, so rewording the caption on screen would also rename this
        // object.
        var pictures = scene.CreateObject(caption == "PRIMARY" ? "PrimaryGunsParent" : "SniperGunsParent", o);
        pictures.AddComponent<UIRect>().Anchor(UIAnchor.Top, new Vector2(0f, 50f), new Vector2(360f, 150f));
        for (var n = 0; n < gunCount; n++)
        {
            var picture = Ui.Icon(scene, pictures, "Gun " + n.ToString(CultureInfo.InvariantCulture), GunIcon(n), new Color(0.92f, 0.93f, 0.95f));
            picture.Rect.Stretch();
            // The pictures lie on top of each other in one 360 by 150 box, so they start switched
            // off and the slot stays empty until one is activated. Child n is gun n, an order that
            // must follow GunNames.
            picture.SceneObject.SetActive(false);
        }
        var name = Label(scene, o, "Name", "", 26f, UIAnchor.StretchTop, new Vector2(0f, 206f), new Vector2(-40f, 34f), HorizontalAlignment.Center, bold: true);
        FitLine(name, 14f);
        Button(scene, o, changeButton, "CHANGE", UIAnchor.Bottom, new Vector2(0f, -20f), new Vector2(200f, 48f), icon: "gun");
        return (pictures, name);
    }
}
