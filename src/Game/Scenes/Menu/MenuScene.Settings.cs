/*
 * Builds the settings screen: one card with three columns for video, controls and sound, and key
 * bindings, plus a prompt that covers the window while a key is awaited. A SettingsPanel collects
 * the controls as SliderRow, ToggleRow and the binding loop create them, and is attached to the
 * screen only when its fields are filled. Current settings are not loaded here; sliders get only
 * their ranges and value texts start empty. Most presses go to that panel, while the reset
 * progress and back buttons carry names for the menu controller.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Scenes.Menu;

// The options: video and comfort, controls and sound, keys.
public static partial class MenuScene
{
    /// <summary>
    /// Columns start at 36, 430 and 824, so 350 leaves gaps of 44 between them and ends the last at
    /// 1174 in a card 1220 wide. A wider column needs new start positions too.
    /// </summary>
    private const float ColumnWidth = 350f;

    private static void BuildSettings(Scene scene, SceneObject canvas, MainMenuManager menu)
    {
        var (screen, card) = ScreenWithCard(scene, canvas, "SettingPanel", new Vector2(1220f, 610f), new Vector2(0f, 34f), "SETTINGS");
        // Stays a loose object while the rows below fill its fields; it joins the scene at the end
        // of the method.
        var options = new SettingsPanel();

        // Video and comfort.
        var x = 36f;
        Heading3(scene, card, "VideoHeading", "VIDEO", x);
        (options.RenderScaleSlider, options.RenderScaleValue) = SliderRow(scene, card, "RenderScale", "Render scale", x, 106f, 5f, 20f);
        (options.FieldOfViewSlider, options.FieldOfViewValue) = SliderRow(scene, card, "FieldOfView", "Field of view", x, 166f, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView);
        // Toggles are 30 high and placed 40 apart, while slider rows need 44 and are placed 60
        // apart. All y values are fixed, so a new row means moving those below it by hand.
        options.FullscreenToggle = ToggleRow(scene, card, "Fullscreen", "Fullscreen", x, 230f);
        options.VSyncToggle = ToggleRow(scene, card, "VSync", "Vertical sync", x, 270f);
        options.HeadBobToggle = ToggleRow(scene, card, "HeadBob", "Head bob", x, 310f);
        options.DamageIndicatorToggle = ToggleRow(scene, card, "DamageIndicator", "Damage direction", x, 350f);
        Label(scene, card, "PaletteCaption", "Crosshair colours", 19f, UIAnchor.TopLeft, new Vector2(x, 396f), new Vector2(ColumnWidth, 26f), color: Ui.Muted);
        var paletteObject = scene.CreateObject("Palette", card);
        // Only the control is made here; unlike the gender list in the profile form, it gets no
        // options in this method.
        options.PaletteDropdown = paletteObject.AddComponent(new UIDropdown { FontSize = 20f, ItemHeight = 32f });
        options.PaletteDropdown.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, 426f), new Vector2(ColumnWidth, 40f));
        options.CaptionsToggle = ToggleRow(scene, card, "Captions", "Radio captions", x, 484f);
        options.ShadowsToggle = ToggleRow(scene, card, "Shadows", "Sun shadows", x, 524f);

        // Controls and sound.
        x = 430f;
        Heading3(scene, card, "ControlsHeading", "CONTROLS & SOUND", x);
        (options.SensitivitySlider, options.SensitivityValue) = SliderRow(scene, card, "Sensitivity", "Mouse sensitivity", x, 106f, 1f, 50f);
        options.InvertYToggle = ToggleRow(scene, card, "InvertY", "Invert mouse Y", x, 170f);
        options.GamepadToggle = ToggleRow(scene, card, "Gamepad", "Gamepad", x, 210f);
        options.PauseOnFocusLossToggle = ToggleRow(scene, card, "PauseOnFocusLoss", "Pause when unfocused", x, 250f);
        (options.MusicSlider, options.MusicValue) = SliderRow(scene, card, "Music", "Music volume", x, 300f, 0f, 20f);
        (options.EffectsSlider, options.EffectsValue) = SliderRow(scene, card, "Effects", "Effects volume", x, 360f, 0f, 20f);
        // Behind a question: the first press only asks.
        Button(scene, card, "18", "RESET PROGRESS", UIAnchor.TopLeft, new Vector2(x, 430f), new Vector2(ColumnWidth, 44f), icon: "close", fontSize: 19f, face: DangerFace);

        // Keys.
        x = 824f;
        Heading3(scene, card, "KeysHeading", "KEYS", x);
        var count = KeyBindings.ActionCount;
        // Both arrays are indexed by the action's number, so entry i of each belongs to the same
        // action.
        options.BindingButtons = new UIButton[count];
        options.BindingKeyTexts = new UIText[count];
        for (var i = 0; i < count; i++)
        {
            // The cast relies on the actions being numbered from 0 to count - 1 without gaps; a
            // gap would give a row for an undefined action.
            var action = (BindingAction)i;
            var row = Ui.Button(scene, card, "Bind" + action, SettingsPanel.ActionLabel(action), fontSize: 16f);
            // Row 0 starts at 100 and row 3 at 175, with 2 units between rows. The reset button
            // and the notice follow from count, and the notice ends at 168 + count * 25: 17
            // actions reach 593 of the card's 610, 18 would run past it.
            row.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, 100f + i * 25f), new Vector2(ColumnWidth, 23f));
            row.Color = Slot;
            row.CornerRadius = 4f;
            // Keeps the press away from the scene's button handler, which works by names such as
            // "18". The row is reached through BindingButtons instead.
            row.CallsButtonHandler = false;
            row.Label!.Rect.Stretch(left: 10f);
            row.Label.AlignH = HorizontalAlignment.Left;
            row.Label.Bold = false;
            var key = Label(scene, row.SceneObject, "Key", "", 16f, UIAnchor.Right, new Vector2(-10f, 0f), new Vector2(150f, 22f), HorizontalAlignment.Right, bold: true, color: Ui.Amber);
            // Key names are shown literally, so a character such as < is not taken for markup.
            key.RichText = false;
            options.BindingButtons[i] = row;
            options.BindingKeyTexts[i] = key;
        }
        var reset = Ui.Button(scene, card, "ResetKeys", "RESET KEYS", fontSize: 17f);
        reset.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, 104f + count * 25f), new Vector2(ColumnWidth, 34f));
        reset.CallsButtonHandler = false;
        options.ResetBindingsButton = reset;
        // What a rebind did to the action that held the key ("W was Move forward; …").
        options.BindingNotice = Label(scene, card, "BindingNotice", "", 15f, UIAnchor.TopLeft, new Vector2(x, 144f + count * 25f), new Vector2(ColumnWidth, 24f), color: Ui.Amber);
        options.BindingNotice.RichText = false;

        // Top left of the card: its bottom corner is where the banner goes.
        var back = BackButton(scene, card);
        // Overrides the bottom-left place BackButton has just set. The name "6" stays, so the
        // press is handled like that of the other back buttons.
        back.Rect.Anchor(UIAnchor.TopLeft, new Vector2(24f, 18f), new Vector2(150f, 40f));

        // "Press a key" covers the whole window, so the click that binds a mouse button lands nowhere.
        var prompt = Ui.Screen(scene, screen, "ListeningPrompt", new Color(0f, 0f, 0f, 0.7f));
        var promptCard = Ui.CenterCard(scene, prompt, "Card", new Vector2(620f, 170f)).SceneObject;
        options.ListeningText = Label(scene, promptCard, "Text", "PRESS A KEY", 28f, UIAnchor.StretchTop, new Vector2(0f, 40f), new Vector2(-40f, 40f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        Label(scene, promptCard, "Hint", "Keyboard key or mouse button  ·  Esc or B to cancel", 18f, UIAnchor.StretchTop, new Vector2(0f, 100f), new Vector2(-40f, 28f), HorizontalAlignment.Center, color: Ui.Muted);
        options.ListeningPrompt = prompt;
        // Hidden until a rebind starts; left active, it would cover the settings as soon as they
        // open.
        prompt.SetActive(false);

        // Attached last so that the component enters the scene with its controls in place.
        // Attaching it earlier could let its start-up code meet null fields.
        screen.AddComponent(options);
        Focus(screen, options.RenderScaleSlider);
        menu.SettingPanel = screen;
    }

    /// <summary>
    /// The fixed y of 66 keeps the three column headings on one line, below the title and above the
    /// first rows at 100 or 106.
    /// </summary>
    private static void Heading3(Scene scene, SceneObject card, string name, string text, float x) =>
        Label(scene, card, name, text, 20f, UIAnchor.TopLeft, new Vector2(x, 66f), new Vector2(ColumnWidth, 26f), bold: true, color: Heading);

    /// <summary>
    /// Caption and value share the line at y, the value taking the last 90 units of the column, and
    /// the slider lies 32 below. For x = 36 the value box runs from 296 to 386. The value text is
    /// returned with the slider because nothing here links them.
    /// </summary>
    private static (UISlider slider, UIText value) SliderRow(Scene scene, SceneObject card, string name, string caption, float x, float y, float min, float max)
    {
        Label(scene, card, name + "Caption", caption, 19f, UIAnchor.TopLeft, new Vector2(x, y), new Vector2(ColumnWidth - 90f, 26f), color: Ui.Muted);
        var value = Label(scene, card, name + "Value", "", 19f, UIAnchor.TopLeft, new Vector2(x + ColumnWidth - 90f, y), new Vector2(90f, 26f), HorizontalAlignment.Right, bold: true);
        var o = scene.CreateObject(name + "Slider", card);
        // Whole numbers turn the range into steps: 5 to 20 gives 16 stops, 0 to 20 gives 21. Any
        // conversion to a real setting is left to the code that reads the slider.
        var slider = o.AddComponent(new UISlider { Min = min, Max = max, WholeNumbers = true, HandleSize = 18f, FillColor = Ui.Amber });
        slider.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, y + 32f), new Vector2(ColumnWidth, 12f));
        slider.CornerRadius = 4f;
        return (slider, value);
    }

    private static UIToggle ToggleRow(Scene scene, SceneObject card, string name, string caption, float x, float y)
    {
        var o = scene.CreateObject(name, card);
        var toggle = o.AddComponent(new UIToggle { CheckColor = Ui.Amber });
        // The toggle's rectangle spans the whole row, caption included; the label is its child and
        // starts 42 in to leave room for the box.
        toggle.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, 30f));
        var label = Ui.Text(scene, o, "Label", caption, 19f);
        label.Rect.Stretch(left: 42f);
        return toggle;
    }
}
