/*
 * Opens the settings panel from the menu and checks key rebinding and the widgets. OpenSettings
 * supplies the world and the panel; a test then presses named buttons, sends keys or sets widget
 * values, and compares the panel's texts with its Settings object and the store. Rebinding takes
 * two steps: a press makes the panel listen, and the next key ends the listening.
 */
using Ironyard.Engine.Input;
using Ironyard.Game.Menu;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Tests.Menu;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Starts from a returning player's store and opens the panel with button "7". Settings is
    /// checked here so that callers can use it without a null check.
    /// </summary>
    private static (MenuWorld world, SettingsPanel panel) OpenSettings()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.Press("7");
        var panel = world.Runtime.FindFirst<SettingsPanel>()!;
        Assert.NotNull(panel.Settings);
        return (world, panel);
    }

    [Fact]
    public void A_binding_row_takes_the_next_key_and_keeps_it()
    {
        var (world, panel) = OpenSettings();
        // Row buttons are named "Bind" plus the enum member's name, so renaming a BindingAction
        // member changes which button is looked up.
        world.Press("Bind" + BindingAction.Reload);
        Assert.Equal(BindingAction.Reload, panel.ListeningFor);
        Assert.True(panel.ListeningPrompt!.ActiveSelf);
        Assert.Equal("PRESS A KEY FOR RELOAD", panel.ListeningText!.Text);

        world.Key(KeyCode.T);
        world.Tick();
        Assert.Null(panel.ListeningFor);
        Assert.False(panel.ListeningPrompt.ActiveSelf);
        Assert.Equal(KeyCode.T, panel.Settings!.Bindings.KeyFor(BindingAction.Reload));
        Assert.Equal("T", world.Store.GetString(SettingKeys.Binding(BindingAction.Reload)));
        // The key labels are indexed by the enum's numeric value, so their order must follow
        // BindingAction.
        Assert.Equal("T", panel.BindingKeyTexts[(int)BindingAction.Reload].Text);
        Assert.DoesNotContain("Assign button name or number", world.Log.Lines);

        // A key another action holds swaps the two.
        world.Press("Bind" + BindingAction.Jump);
        world.Key(KeyCode.T);
        world.Tick();
        // Reload held T and Jump held Space. Giving T to Jump hands Space to Reload, so neither
        // action ends up without a key.
        Assert.Equal((KeyCode.T, KeyCode.Space), (panel.Settings.Bindings.KeyFor(BindingAction.Jump), panel.Settings.Bindings.KeyFor(BindingAction.Reload)));
        Assert.Equal("Space", panel.BindingKeyTexts[(int)BindingAction.Reload].Text);
        Assert.Equal("T was Reload; Reload is now Space", panel.BindingNotice!.Text);
        Assert.Contains("settings: T was Reload; Reload is now Space", world.Log.Lines);

        world.Press("ResetKeys");
        Assert.True(panel.Settings.Bindings.IsDefault);
        // Half a second beyond NoticeSeconds is enough for the notice to clear itself.
        world.RunFor(SettingsPanel.NoticeSeconds + 0.5f);
        Assert.Equal(string.Empty, panel.BindingNotice.Text);
        Assert.Equal("R", panel.BindingKeyTexts[(int)BindingAction.Reload].Text);
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_and_leaves_the_panel_open()
    {
        var (world, panel) = OpenSettings();
        world.Press("Bind" + BindingAction.Fire);
        world.Key(KeyCode.Escape);
        world.Tick();

        Assert.Null(panel.ListeningFor);
        Assert.Equal(KeyCode.MouseLeft, panel.Settings!.Bindings.KeyFor(BindingAction.Fire));
        // Escape would normally close something in the menu; while the panel listens, it must end
        // the listening only.
        Assert.True(MenuWorld.Open(world.Menu.SettingPanel));
        // Keyboard navigation has to be on once listening ends, or the menu could no longer be
        // worked by keys.
        Assert.True(world.UI.KeyboardNavigation);

        // Enter binds too: it must not press the row again.
        world.Press("Bind" + BindingAction.Fire);
        world.Key(KeyCode.Enter);
        world.Tick();
        Assert.Equal(KeyCode.Enter, panel.Settings.Bindings.KeyFor(BindingAction.Fire));
        Assert.Null(panel.ListeningFor);
    }

    [Fact]
    public void Widgets_change_the_settings_and_open_on_what_is_stored()
    {
        var (world, panel) = OpenSettings();
        // Sliders hold steps, not final values: 15 x 0.05 = 0.75 render scale, 25 x 0.1 = 2.5
        // sensitivity and 10 x 0.05 = 0.5 volume. Field of view is taken as it is.
        panel.RenderScaleSlider!.Value = 15f;
        panel.FieldOfViewSlider!.Value = 90f;
        panel.SensitivitySlider!.Value = 25f;
        panel.MusicSlider!.Value = 10f;
        panel.InvertYToggle!.IsOn = true;
        panel.PaletteDropdown!.Value = (int)CrosshairPalette.HighContrast;

        var s = panel.Settings!;
        Assert.Equal((0.75f, 90, 2.5f, 0.5f, true, CrosshairPalette.HighContrast),
            (s.RenderScale, s.FieldOfView, s.MouseSensitivity, s.MusicVolume, s.InvertY, s.CrosshairPalette));
        Assert.Equal(("75%", "90°", "2.5x", "50%"), (panel.RenderScaleValue!.Text, panel.FieldOfViewValue!.Text, panel.SensitivityValue!.Text, panel.MusicValue!.Text));
        // The render scale must reach the screen service at once, without closing the panel.
        Assert.Equal(0.75f, world.Runtime.Services.Screen.QualityScale);

        // A second world over the same store shares nothing else with the first, so its widgets
        // must be set from stored values, converted back into slider steps.
        var again = new MenuWorld(world.Store);
        again.Press("7");
        var reopened = again.Runtime.FindFirst<SettingsPanel>()!;
        Assert.Equal((15f, 90f, true), (reopened.RenderScaleSlider!.Value, reopened.FieldOfViewSlider!.Value, reopened.InvertYToggle!.IsOn));
        Assert.Equal("High contrast", reopened.PaletteDropdown!.CaptionText);
    }
}
