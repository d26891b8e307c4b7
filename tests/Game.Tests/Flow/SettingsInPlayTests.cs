/*
 * Checks that the player's stored options take effect inside a running mission: mouse, view,
 * sound, key bindings, gamepad and pausing on lost focus. StoreWith writes the options to an
 * in-memory store, FlowMission.Start builds the mission from it, and simulated input then shows
 * their effect on the player, the buttons or the game state. The last test changes an option
 * during a pause instead, where it counts only after the resume.
 */
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Tests.Flow;

public sealed class SettingsInPlayTests
{
    /// <summary>
    /// The settings object is dropped after the callback and only the store is returned, so this
    /// relies on the setters writing through to the store. The mission then loads its own settings
    /// from the same store.
    /// </summary>
    private static MemorySettingsStore StoreWith(Action<PlayerSettings> set)
    {
        var store = new MemorySettingsStore();
        set(PlayerSettings.Load(store, new MemoryLog()));
        return store;
    }

    /// <summary>
    /// Inactive objects are included because many buttons sit on panels that are hidden at the
    /// time. First throws when no button has the name, which fails the test.
    /// </summary>
    private static UIButton Button(FlowMission m, string name)
    {
        var buttons = new List<UIButton>();
        m.Runtime.FindAll(buttons, includeInactive: true);
        return buttons.First(b => b.Name == name);
    }

    /// <summary>
    /// Returns the displacement, not the path length. The step after the release lets the mission
    /// see the key go up, so that it does not carry over into the next hold.
    /// </summary>
    private static Vector3 Hold(FlowMission m, KeyCode key, float seconds)
    {
        var from = m.Player.SceneObject.Position;
        m.Input.ReportKey(key, true);
        m.RunFor(seconds);
        m.Input.ReportKey(key, false);
        m.Step();
        return m.Player.SceneObject.Position - from;
    }

    [Fact]
    public void Mouse_view_and_comfort_options_from_the_store_are_the_players_in_the_mission()
    {
        var store = StoreWith(s =>
        {
            s.MouseSensitivity = 0.5f;
            s.InvertY = true;
            s.FieldOfView = 90;
            s.HeadBob = false;
            s.EffectsVolume = 0.25f;
            s.DamageIndicator = false;
        });
        var m = FlowMission.Start(store: store);
        m.Begin();

        Assert.Equal(PlayerSettings.KitDegreesPerPixel * 0.5f, m.Player.mouseSensitivity, 5);
        Assert.True(m.Player.invertY);
        var screen = m.Runtime.Services.Screen;
        // The stored 90 is not used as it stands: the expected angle also depends on the screen's
        // width-to-height ratio, so it is computed from the current screen.
        Assert.Equal(PlayerSettings.EffectiveFov(90, screen.Width / (float)screen.Height), m.Player.fieldOfView, 3);
        Assert.False(m.Player.headBob);
        Assert.Equal(0.25f, m.Runtime.Audio().EffectsVolume, 3);
        var hud = m.Player.canvasObj!.GetComponent<Ironyard.Kit.Hud.KitHud>()!;
        // With the option off the HUD has no marker at all, rather than a hidden one.
        Assert.Null(hud.damageMarker);

    }

    [Fact]
    public void The_same_mouse_move_turns_by_the_sensitivity_and_invert_flips_the_pitch()
    {
        (float Yaw, float Pitch) Turn(float sensitivity, bool invert)
        {
            var m = FlowMission.Start(store: StoreWith(s =>
            {
                s.MouseSensitivity = sensitivity;
                s.InvertY = invert;
            }));
            m.Begin();
            // A few frames pass before the angles are read, so that the differences below hold
            // only the effect of the one mouse report.
            m.Step(3);
            var (yaw, pitch) = (m.Player.Yaw, m.Player.Pitch);
            m.Input.ReportMouse(Vector2.Zero, new Vector2(40f, -20f));
            m.Step();
            return (m.Player.Yaw - yaw, m.Player.Pitch - pitch);
        }

        var low = Turn(0.5f, invert: false);
        var high = Turn(2f, invert: false);
        var inverted = Turn(2f, invert: true);
        // Moving 40 pixels to the right lowers the yaw, hence the minus sign. Sensitivity scales
        // the turn linearly: 2 / 0.5 gives the ratio of 4 on the next line.
        Assert.Equal(-40f * PlayerSettings.KitDegreesPerPixel * 0.5f, low.Yaw, 2);
        Assert.Equal(4f, high.Yaw / low.Yaw, 2);
        // Without this, the inversion check below would also pass if the pitch had not moved at
        // all, as 0 equals -0.
        Assert.NotEqual(0f, high.Pitch);
        Assert.Equal(-high.Pitch, inverted.Pitch, 3);
    }

    [Fact]
    public void A_rebound_key_moves_the_player_and_the_old_one_does_nothing()
    {
        var store = StoreWith(s => s.Bindings.Bind(BindingAction.MoveForward, KeyCode.I));
        var m = FlowMission.Start(store: store);
        m.Begin();

        Assert.True(Hold(m, KeyCode.I, 0.5f).Length() > 1f);
        m.RunFor(1f); // come to a stop
        var moved = Hold(m, KeyCode.W, 0.5f).Length();
        // The tolerance of 1 cm leaves room for the last of the sliding, far below the metre that
        // the new key has to cover in the same time.
        Assert.True(moved < 0.01f, $"W moved the player {moved} m");
    }

    [Fact]
    public void Bound_keys_go_onto_the_mission_buttons_and_every_line_that_names_a_key()
    {
        var store = StoreWith(s =>
        {
            s.Bindings.Bind(BindingAction.Use, KeyCode.F);        // the auto-fire button's key
            s.Bindings.Bind(BindingAction.PrimaryGun, KeyCode.Alpha3);
            s.Bindings.Bind(BindingAction.Pause, KeyCode.K);
        });
        var m = FlowMission.Start(store: store);

        Assert.Equal(KeyCode.F, Button(m, "12").Hotkey);
        Assert.Equal("[F]", Button(m, "12").KeyHint);
        // One key cannot serve two buttons: giving F to Use takes it away from the auto-fire
        // button, which is left without a hotkey.
        Assert.Equal(KeyCode.None, Button(m, "9").Hotkey);
        Assert.Equal(KeyCode.Alpha3, Button(m, "17").Hotkey);
        Assert.Equal(KeyCode.K, Button(m, "6").Hotkey);
        // Escape goes on pausing whatever key is bound, so the hint names both.
        Assert.Equal("[K/Esc]", Button(m, "6").KeyHint);
        var texts = new List<UIText>();
        m.Runtime.FindAll(texts, includeInactive: true);
        var briefing = texts.First(t => t.Name == "Controls").Text;
        // Only the primary gun was rebound; the other keeps its 2, which gives 3/2.
        Assert.Contains("3/2 guns", briefing);
        Assert.Contains("F crate", briefing);
        Assert.Contains("K/Esc pause", briefing);
        Assert.DoesNotContain(texts, t => t.Text.Contains("grab it all", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy);

        m.Begin();
        m.Key(KeyCode.K);
        m.Step();
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gamepad_switch_decides_whether_the_pad_moves_and_switches_guns(bool gamepad)
    {
        var m = FlowMission.Start(store: StoreWith(s => s.GamepadEnabled = gamepad));
        m.Begin();
        var from = m.Player.SceneObject.Position;
        m.Input.GamepadMove = new Vector2(0f, 1f);
        m.RunFor(0.5f);
        m.Input.GamepadMove = Vector2.Zero;
        Assert.Equal(gamepad, Vector3.Distance(from, m.Player.SceneObject.Position) > 0.5f);

        m.Key(KeyBindings.GamepadButton(BindingAction.NextWeapon));
        // With the pad switched off the press must change nothing, so the primary gun stays in
        // hand.
        Assert.Equal(gamepad ? MainMenuManager.SelectedSniperGunNumber : MainMenuManager.SelectedGunNumber, m.Gm.CurrentSelectedGun);
    }

    [Fact]
    public void Next_and_previous_weapon_take_the_gun_not_in_hand()
    {
        var m = FlowMission.Start();
        m.Begin();
        var primary = MainMenuManager.SelectedGunNumber;
        var sniper = MainMenuManager.SelectedSniperGunNumber;

        // With two guns, next and previous both lead to the other one. Q, Q, Z and a scroll down
        // therefore give sniper, primary, sniper, primary.
        m.Key(KeyCode.Q);
        Assert.Equal(sniper, m.Gm.CurrentSelectedGun);
        m.Key(KeyCode.Q);
        Assert.Equal(primary, m.Gm.CurrentSelectedGun);
        m.Key(KeyCode.Z);
        Assert.Equal(sniper, m.Gm.CurrentSelectedGun);
        m.Input.ReportScroll(-1f);
        m.Step();
        Assert.Equal(primary, m.Gm.CurrentSelectedGun);
    }

    [Theory]
    [InlineData(true, GameState.GamePause)]
    [InlineData(false, GameState.GamePlay)]
    public void Losing_the_window_pauses_the_mission_when_the_player_asked_for_it(bool pauseOnFocusLoss, GameState expected)
    {
        var m = FlowMission.Start(store: StoreWith(s => s.PauseOnFocusLoss = pauseOnFocusLoss));
        m.Begin();
        m.Runtime.Services.Application.Focused = false;
        m.Step(3);
        Assert.Equal(expected, m.Gm.CurrentGameState);
    }

    [Fact]
    public void Options_changed_while_paused_count_from_the_resume()
    {
        var m = FlowMission.Start();
        m.Begin();
        m.Key(KeyCode.P);
        m.Step();
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
        // The change goes through a second settings object over the same store, as an options
        // screen might do it. The player gets the new value only when play resumes, so it is
        // checked after the press of 4 and a step.
        PlayerSettings.Load(m.Store, new MemoryLog()).MouseSensitivity = 2f;

        m.Press("4");
        m.Step();
        Assert.Equal(PlayerSettings.KitDegreesPerPixel * 2f, m.Player.mouseSensitivity, 5);
    }
}
