/*
 * Builds the widgets of the menu's landing panel, the bar across the top, two yes-or-no questions
 * and the loading screen. Each Build method creates its objects under the given canvas, then
 * stores the ones the menu needs later in fields of MainMenuManager, so these methods have to run
 * before the manager reads those fields. Presses travel by name: the string given to a button,
 * such as "31", is what the scene's button handler hears, so renaming a button changes what it
 * does. Offsets and sizes are design units, with y growing downwards.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes.Menu;

// The main panel, the top bar, the exit question, the reset question and the loading screen.
public static partial class MenuScene
{
    /// <summary>
    /// Two buttons here are named "31", the PROFILE row and the profile card, so both reach the
    /// handler as the same press. QUIT is "6", a name that STAY and NO in the two questions also
    /// carry; a change to how "6" is handled touches all three.
    /// </summary>
    private static void BuildMainMenu(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var panel = Ui.Group(scene, canvas, "MainMenuPanel");

        // A dark column down the left keeps the buttons readable over the yard.
        var column = Ui.Panel(scene, panel, "Column", new Color(0.02f, 0.025f, 0.035f, 0.74f), rounded: false);
        // On a stretched axis the size is added to the parent's own, so 400 by 0 means 400 wide
        // and exactly as tall as the panel.
        column.Rect.Anchor(UIAnchor.StretchLeft, Vector2.Zero, new Vector2(400f, 0f));
        var edge = Ui.Panel(scene, column.SceneObject, "Edge", new Color(1f, 0.68f, 0.2f, 0.55f), rounded: false);
        edge.Rect.Anchor(UIAnchor.StretchRight, Vector2.Zero, new Vector2(2f, 0f));
        edge.RaycastTarget = false;

        var col = column.SceneObject;
        Label(scene, col, "Title", "IRONYARD", 56f, UIAnchor.TopLeft, new Vector2(40f, 86f), new Vector2(340f, 72f), bold: true, color: Ui.Amber);
        Label(scene, col, "Tagline", "Hold the yard. Clear the town.", 19f, UIAnchor.TopLeft, new Vector2(42f, 156f), new Vector2(340f, 28f), color: Ui.Muted);

        // y is the top edge of the next row, and each step is the row's height plus a gap. PLAY at
        // 206 is 62 high, so adding 78 leaves 16 free before PROFILE at 284. Steps of 58 then put
        // STATISTICS at 342, SETTINGS at 400, RATE and SHARE at 458 and QUIT at 516, ending at
        // 564. A taller row needs a larger step after it.
        var y = 206f;
        var play = Button(scene, col, "1", "PLAY", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(320f, 62f), accent: true, icon: "play", fontSize: 30f);
        y += 78f;
        Button(scene, col, "31", "PROFILE", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(320f, 48f), icon: "star");
        y += 58f;
        Button(scene, col, "36", "STATISTICS", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(320f, 48f), icon: "trophy");
        y += 58f;
        Button(scene, col, "7", "SETTINGS", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(320f, 48f), icon: "gear");
        y += 58f;
        Button(scene, col, "3", "RATE", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(155f, 44f), icon: "star", fontSize: 20f);
        // RATE and SHARE split one row of 320: 40 to 195 and 205 to 360, with 10 between them.
        Button(scene, col, "27", "SHARE", UIAnchor.TopLeft, new Vector2(205f, y), new Vector2(155f, 44f), icon: "plus", fontSize: 20f);
        y += 58f;
        Button(scene, col, "6", "QUIT", UIAnchor.TopLeft, new Vector2(40f, y), new Vector2(320f, 48f), icon: "close");
        // Measured up from the bottom edge, hence the minus signs: the hint ends 8 above the strip
        // that BannerClearance keeps free.
        Label(scene, col, "Hint", "Mouse, keys or gamepad  ·  Esc goes back", 15f, UIAnchor.BottomLeft, new Vector2(42f, -BannerClearance - 8f), new Vector2(340f, 22f), color: Ui.Muted);

        // The profile card, top right; pressing it opens the form.
        var card = Button(scene, panel, "31", "", UIAnchor.TopRight, new Vector2(-24f, 84f), new Vector2(380f, 112f), face: Ui.Card);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.35f);
        var badge = Ui.Icon(scene, card.SceneObject, "Badge", "shield", Ui.Amber);
        badge.Rect.Anchor(UIAnchor.Left, new Vector2(16f, 0f), new Vector2(60f, 60f));
        // The text column starts at 92, which is 16 past the badge (16 + 60), and its width of 272
        // stops 16 short of the card's edge at 380.
        var name = Label(scene, card.SceneObject, "ShowName", "Cap. " + MainMenuManager.DefaultName, 26f, UIAnchor.TopLeft, new Vector2(92f, 14f), new Vector2(272f, 34f), bold: true);
        FitLine(name, 16f);
        var genderAge = Label(scene, card.SceneObject, "ShowGenderAndAge", "", 18f, UIAnchor.TopLeft, new Vector2(92f, 50f), new Vector2(272f, 24f), color: Ui.Muted);
        FitLine(genderAge, 12f);
        Label(scene, card.SceneObject, "IdCaption", "ID", 16f, UIAnchor.TopLeft, new Vector2(92f, 78f), new Vector2(30f, 22f), bold: true, color: Ui.Amber);
        var id = Label(scene, card.SceneObject, "ShowID", "", 18f, UIAnchor.TopLeft, new Vector2(122f, 78f), new Vector2(200f, 22f), color: Ui.Muted);

        var dev = Button(scene, panel, "17", "DEV: TEST CASH", UIAnchor.BottomRight, new Vector2(-24f, -22f), new Vector2(230f, 44f), icon: "coin", fontSize: 18f, face: DangerFace);

        Focus(panel, play);
        // The manager gets the labels themselves, so it can rewrite the profile text in place
        // without searching the scene by name.
        menu.MainMenuPanel = panel;
        menu.ShowName = name;
        menu.ShowGenderAndAge = genderAge;
        menu.ShowID = id;
        menu.DevCashBtn = dev.SceneObject;
    }

    /// <summary>
    /// The bar is laid out from both ends. At the design width of 1280 the experience group ends at
    /// 296 + 150 = 446, and the cash icon, leftmost of the money group, starts at 1280 - 564 - 30 =
    /// 686. Offsets on the right side are negative and reach to a widget's right edge, so widening
    /// one money widget means moving those to its left.
    /// </summary>
    private static void BuildTopBar(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var bar = Ui.Panel(scene, canvas, "UpperbarPanel", new Color(0.02f, 0.025f, 0.035f, 0.9f), rounded: false);
        bar.Rect.Anchor(UIAnchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f));
        var o = bar.SceneObject;
        var line = Ui.Panel(scene, o, "Line", new Color(1f, 0.68f, 0.2f, 0.5f), rounded: false);
        line.Rect.Anchor(UIAnchor.StretchBottom, Vector2.Zero, new Vector2(0f, 2f));
        line.RaycastTarget = false;

        // Experience: the level in a badge, the bar and the numbers beside it.
        var badge = Ui.Panel(scene, o, "LevelBadge", Ui.Amber);
        badge.Rect.Anchor(UIAnchor.Left, new Vector2(16f, 0f), new Vector2(48f, 48f));
        // Half of the 48 unit side, which rounds the square into a circle.
        badge.CornerRadius = 24f;
        var level = Label(scene, badge.SceneObject, "CurrentXPLevelTxt", "0", 24f, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, HorizontalAlignment.Center, bold: true, color: new Color(0.08f, 0.06f, 0.03f));
        // A level with more digits shrinks from 24 towards 12 to stay inside the badge.
        level.BestFit = true;
        level.MinFontSize = 12f;
        Label(scene, o, "XpCaption", "EXPERIENCE", 14f, UIAnchor.Left, new Vector2(76f, -12f), new Vector2(200f, 18f), bold: true, color: Ui.Muted);
        var sliderObject = scene.CreateObject("XPSlider", o);
        // A slider used as a gauge: with no dragging, navigation, handle or pointer hits, its
        // value moves only when code sets it.
        var slider = sliderObject.AddComponent(new UISlider
        {
            WholeNumbers = true,
            Draggable = false,
            Navigable = false,
            HandleSize = 0f,
            FillColor = Ui.Amber,
            RaycastTarget = false,
        });
        slider.Color = new Color(1f, 1f, 1f, 0.12f);
        slider.CornerRadius = 4f;
        slider.Rect.Anchor(UIAnchor.Left, new Vector2(76f, 10f), new Vector2(210f, 10f));
        var xp = Label(scene, o, "CurrentAndTargetXpTxt", "0/50", 18f, UIAnchor.Left, new Vector2(296f, 10f), new Vector2(150f, 24f), bold: true);

        // Money, from the right: sound, gold, cash with the free-cash video.
        var on = Button(scene, o, "4", "", UIAnchor.Right, new Vector2(-16f, 0f), new Vector2(48f, 48f), icon: "speaker");
        // Sits exactly on top of button "4", so only one of the two should be active at a time.
        // Neither is hidden here; both go to the menu as SoundOnBtn and SoundOffBtn.
        var off = Button(scene, o, "5", "", UIAnchor.Right, new Vector2(-16f, 0f), new Vector2(48f, 48f), icon: "speakeroff");
        var gold = Ui.Icon(scene, o, "GoldIcon", "coin", GoldYellow);
        gold.Rect.Anchor(UIAnchor.Right, new Vector2(-214f, 0f), new Vector2(30f, 30f));
        var goldText = Label(scene, o, "TotalGoldTxt", "0", 24f, UIAnchor.Right, new Vector2(-82f, 0f), new Vector2(128f, 34f), bold: true, color: GoldYellow);
        var video = Button(scene, o, "28", "+1000", UIAnchor.Right, new Vector2(-262f, 0f), new Vector2(124f, 44f), icon: "play", fontSize: 18f, face: new Color(0.18f, 0.42f, 0.2f, 0.97f));
        var cash = Ui.Icon(scene, o, "CashIcon", "cash", CashGreen);
        cash.Rect.Anchor(UIAnchor.Right, new Vector2(-564f, 0f), new Vector2(30f, 30f));
        var cashText = Label(scene, o, "TotalCashTxt", "0", 24f, UIAnchor.Right, new Vector2(-398f, 0f), new Vector2(160f, 34f), bold: true, color: CashGreen);
        cashText.BestFit = true;
        cashText.MinFontSize = 14f;
        _ = video;

        menu.UpperbarPanel = o;
        menu.CurrentXPLevelTxt = level;
        menu.XPSlider = slider;
        menu.CurrentAndTargetXpTxt = xp;
        menu.SoundOnBtn = on.SceneObject;
        menu.SoundOffBtn = off.SceneObject;
        menu.TotalCashTxt = cashText;
        menu.TotalGoldTxt = goldText;
    }

    /// <summary>
    /// The two buttons are centred around the card's middle: QUIT spans -205 to -15 and STAY 15 to
    /// 205, inside a card that reaches 260 to each side.
    /// </summary>
    private static void BuildExit(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var (screen, card) = ScreenWithCard(scene, canvas, "ExitPanel", new Vector2(520f, 230f), Vector2.Zero, "LEAVE THE YARD?");
        Label(scene, card, "Text", "Your progress is saved.", 20f, UIAnchor.StretchTop, new Vector2(0f, 74f), new Vector2(0f, 30f), HorizontalAlignment.Center, color: Ui.Muted);
        Button(scene, card, "10", "QUIT", UIAnchor.Bottom, new Vector2(-110f, -26f), new Vector2(190f, 54f), icon: "close", face: DangerFace);
        var stay = Button(scene, card, "6", "STAY", UIAnchor.Bottom, new Vector2(110f, -26f), new Vector2(190f, 54f), accent: true, icon: "back");
        // The harmless answer gets the focus, so leaving takes a deliberate move to QUIT.
        Focus(screen, stay);
        menu.ExitPanel = screen;
    }

    private static void BuildResetQuestion(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var (screen, card) = ScreenWithCard(scene, canvas, "ResetConfirmPanel", new Vector2(600f, 280f), Vector2.Zero, "RESET ALL PROGRESS?");
        var text = Label(scene, card, "Text",
            "Cash, guns, upgrades, unlocked levels, statistics, your profile and your settings are deleted. This cannot be undone.",
            19f, UIAnchor.StretchTop, new Vector2(0f, 70f), new Vector2(-60f, 80f), HorizontalAlignment.Center, color: Ui.Muted);
        // The warning is too long for one line. It wraps inside 540 units, the card's 600 less 60,
        // and has 80 of height before the buttons begin at 200.
        text.Wrap = true;
        Button(scene, card, "18", "YES, RESET", UIAnchor.Bottom, new Vector2(-120f, -26f), new Vector2(210f, 54f), icon: "close", face: DangerFace);
        var no = Button(scene, card, "6", "NO", UIAnchor.Bottom, new Vector2(120f, -26f), new Vector2(210f, 54f), accent: true, icon: "back");
        // NO is focused for the same reason as STAY, and it matters more here because the reset
        // cannot be undone.
        Focus(screen, no);
        menu.ResetConfirmPanel = screen;
    }

    private static void BuildLoading(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var screen = Ui.Screen(scene, canvas, "LoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.97f));
        Label(scene, screen, "Text", "LOADING MISSION", 44f, UIAnchor.Center, new Vector2(0f, -30f), new Vector2(700f, 60f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        var barObject = scene.CreateObject("Bar", screen);
        var bar = barObject.AddComponent(new UIProgressBar { Min = 0f, Max = 1f, FillColor = Ui.Amber, CornerRadius = 4f });
        bar.Color = new Color(1f, 1f, 1f, 0.12f);
        bar.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 30f), new Vector2(420f, 10f));
        // The bar runs on time, not on measured loading: it takes its duration from the manager's
        // StartGameDelay, so changing that constant keeps the two in step.
        barObject.AddComponent(new TimedFill { Bar = bar, Duration = MainMenuManager.StartGameDelay });
        menu.LoadingPanel = screen;
    }

    /// <summary>One line that shrinks to fit and ends in "..." rather than spill: names can be anything.</summary>
    private static void FitLine(UIText text, float minSize)
    {
        // Wrapping has to be off, or a long name could break onto a second line instead of
        // shrinking. The size drops from the label's own to minSize first, for example 26 to 16
        // for ShowName, and only what still does not fit is cut.
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = minSize;
        text.Overflow = TextOverflow.Ellipsis;
        // What a player typed is shown as typed, never read as markup.
        text.RichText = false;
    }
}
