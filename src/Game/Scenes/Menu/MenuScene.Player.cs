/*
 * Builds the lifetime statistics screen and the profile form as objects under the shared menu
 * canvas. Build passes in the scene, the canvas and the MainMenuManager, and each method ends by
 * storing the finished screen and its live controls in the manager's fields. Texts start at "0" or
 * empty, since no player data is read or saved here. Some controls are found by child position and
 * others by object name, so creation order and names matter as much as layout.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes.Menu;

// The player's own panels: statistics and the profile form.
public static partial class MenuScene
{
    private static void BuildStats(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var (screen, card) = ScreenWithCard(scene, canvas, "LifeTimeStats", new Vector2(600f, 430f), new Vector2(0f, 20f), "LIFETIME STATISTICS");
        var rows = scene.CreateObject("LifeTimeStatsData", card);
        // The top inset of 80 clears the title, which ends at 58. That leaves 430 - 80 - 40 = 310
        // units, and four rows of 64 with three gaps of 12 take 292, so a fifth row would not fit.
        rows.AddComponent<UIRect>().Stretch(left: 40f, top: 80f, right: 40f, bottom: 40f);
        rows.AddComponent(new UILinearLayout(LayoutAxis.Vertical) { Spacing = 12f });
        // Rows in the order of the stored counts: head shots, kills, bombs, areas.
        StatRow(scene, rows, "HeadShots", "HEAD SHOTS", "skull");
        StatRow(scene, rows, "Kills", "ENEMIES DOWN", "target");
        StatRow(scene, rows, "Bombs", "BOMBS DEFUSED", "bomb");
        StatRow(scene, rows, "Areas", "AREAS CAPTURED", "flag");
        Focus(screen, BackButton(scene, screen));
        menu.LifeTimeStats = screen;
        menu.LifeTimeStatsData = rows;
    }

    /// <summary>Child 0 the caption, child 1 the count.</summary>
    private static void StatRow(Scene scene, SceneObject parent, string name, string caption, string icon)
    {
        // Caption and value are created before the icon to keep child indexes 0 and 1, even though
        // the icon is the leftmost thing in the row.
        var row = Ui.Panel(scene, parent, name, Slot);
        row.Rect.SizeDelta = new Vector2(0f, 64f);
        var o = row.SceneObject;
        Label(scene, o, "Caption", caption, 22f, UIAnchor.Left, new Vector2(70f, 0f), new Vector2(300f, 30f), bold: true, color: Ui.Muted);
        Label(scene, o, "Value", "0", 32f, UIAnchor.Right, new Vector2(-24f, 0f), new Vector2(200f, 40f), HorizontalAlignment.Right, bold: true, color: Heading);
        var picture = Ui.Icon(scene, o, "Icon", icon, Ui.Amber);
        picture.Rect.Anchor(UIAnchor.Left, new Vector2(18f, 0f), new Vector2(36f, 36f));
    }

    /// <summary>
    /// Each caption starts 8 units lower than the control beside it, which puts 28-unit text about
    /// level with the middle of a 46-unit box. Move the two together.
    /// </summary>
    private static void BuildProfile(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var (screen, card) = ScreenWithCard(scene, canvas, "ProfilePanel", new Vector2(620f, 500f), new Vector2(0f, 30f), "SOLDIER PROFILE");
        Label(scene, card, "IdCaption", "SERVICE ID", 18f, UIAnchor.TopLeft, new Vector2(50f, 78f), new Vector2(160f, 28f), bold: true, color: Ui.Muted);
        var id = Label(scene, card, "UserID", "", 24f, UIAnchor.TopLeft, new Vector2(220f, 76f), new Vector2(300f, 32f), bold: true, color: Heading);

        Label(scene, card, "NameCaption", "NAME", 18f, UIAnchor.TopLeft, new Vector2(50f, 136f), new Vector2(160f, 28f), bold: true, color: Ui.Muted);
        // The default name is only the placeholder, so an untouched field has empty text and the
        // hint below the form still holds.
        var name = Field(scene, card, "NameInputField", MainMenuManager.DefaultName, new Vector2(220f, 128f), new Vector2(350f, 46f));
        name.CharacterLimit = MainMenuManager.NameLimit;

        Label(scene, card, "AgeCaption", "AGE", 18f, UIAnchor.TopLeft, new Vector2(50f, 200f), new Vector2(160f, 28f), bold: true, color: Ui.Muted);
        var age = Field(scene, card, "AgeInputField", MainMenuManager.DefaultAge, new Vector2(220f, 192f), new Vector2(120f, 46f));
        age.ContentType = InputContentType.IntegerNumber;
        age.CharacterLimit = MainMenuManager.AgeLimit;
        // Digits only: the number field would also take a leading minus.
        age.TextChanged += text =>
        {
            // Every minus goes, wherever it stands: "-4-2" becomes "42". Setting the text without
            // notifying keeps this handler from triggering itself.
            if (text.Contains('-', StringComparison.Ordinal))
                age.SetTextWithoutNotify(text.Replace("-", string.Empty, StringComparison.Ordinal));
        };

        Label(scene, card, "GenderCaption", "GENDER", 18f, UIAnchor.TopLeft, new Vector2(50f, 264f), new Vector2(160f, 28f), bold: true, color: Ui.Muted);
        var genderObject = scene.CreateObject("GenderDropdown", card);
        var gender = genderObject.AddComponent(new UIDropdown { FontSize = 22f });
        gender.Rect.Anchor(UIAnchor.TopLeft, new Vector2(220f, 256f), new Vector2(220f, 46f));
        // Options keep the array's order: index 0 is Male, 1 Female, 2 Other. Reordering the array
        // changes what a chosen index means.
        gender.SetOptions(GenderOptions);

        var hint = Label(scene, card, "Hint", "Leave the name empty to serve as " + MainMenuManager.DefaultName + ".", 17f, UIAnchor.StretchTop, new Vector2(0f, 330f), new Vector2(-80f, 26f), HorizontalAlignment.Center, color: Ui.Muted);
        hint.Wrap = true;
        // The object name "30" is what the controller's table matches, so it must not be changed
        // as if it were a caption.
        var save = Button(scene, card, "30", "SAVE", UIAnchor.Bottom, new Vector2(0f, -28f), new Vector2(240f, 58f), accent: true, icon: "check", fontSize: 26f);

        // Enter in the name goes on to the age; Enter in the age, the last field, saves.
        name.Submitted += _ => age.Focus();
        // Presses the real button, so Enter and a click share one path and no second save routine
        // is needed.
        age.Submitted += _ => scene.Runtime.UI().Press(save);
        Focus(screen, name, save);
        menu.ProfilePanel = screen;
        menu.UserID = id;
        menu.NameInputField = name;
        menu.AgeInputField = age;
        menu.GenderDropdown = gender;
    }

    /// <summary>
    /// Anchors the box at the card's top left and leaves length and content type to the caller.
    /// </summary>
    private static UITextInput Field(Scene scene, SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var field = o.AddComponent(new UITextInput { Placeholder = placeholder, FontSize = 24f, Padding = 10f });
        field.Rect.Anchor(UIAnchor.TopLeft, position, size);
        field.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.4f);
        return field;
    }
}
