/*
 * Tests moving the selection between buttons with arrow keys and Tab, and pressing the selected
 * one from the keyboard or gamepad. Build lays out a grid whose positions decide where a move
 * goes, plus a covered button that no move may reach. The tests send one key per Tick and then
 * compare the current selection by reference, or read the names that the RecordingHandler
 * collected.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class NavigationTests
{
    // A 2x2 grid of buttons "1" "2" / "3" "4", plus "5" hidden under a panel.
    private static (UIFixture Ui, RecordingHandler Handler, UIButton[] B) Build()
    {
        RecordingHandler handler = null!;
        var b = new UIButton[5];
        var ui = new UIFixture((f, scene) =>
        {
            handler = scene.CreateObject("Handler").AddComponent<RecordingHandler>();
            b[0] = f.Button("1", 100, 100);
            b[1] = f.Button("2", 300, 100);
            b[2] = f.Button("3", 100, 200);
            b[3] = f.Button("4", 300, 200);
            b[4] = f.Button("5", 600, 100);
            // Added after "5", so it is drawn on top of it.
            f.Add<UIPanel>("Cover", 580, 80, 200, 100);
        });
        return (ui, handler, b);
    }

    [Fact]
    public void Arrows_move_by_position_and_enter_presses()
    {
        var (ui, handler, b) = Build();
        // With nothing selected yet, the first arrow key selects the first button and does not
        // move on from it.
        ui.TapAndTick(KeyCode.Down);
        Assert.Same(b[0], ui.UI.CurrentSelected);
        ui.TapAndTick(KeyCode.Right);
        Assert.Same(b[1], ui.UI.CurrentSelected);
        ui.TapAndTick(KeyCode.Down);
        Assert.Same(b[3], ui.UI.CurrentSelected);
        ui.TapAndTick(KeyCode.Left);
        Assert.Same(b[2], ui.UI.CurrentSelected);
        Assert.Equal(SelectionState.Selected, b[2].State);

        // Nothing further down; the covered button is never reached.
        ui.TapAndTick(KeyCode.Down);
        Assert.Same(b[2], ui.UI.CurrentSelected);
        ui.TapAndTick(KeyCode.Up);
        ui.TapAndTick(KeyCode.Right);
        // "5" lies further right in the same row, but it is covered, so the second Right stays on
        // "2".
        ui.TapAndTick(KeyCode.Right);
        Assert.Same(b[1], ui.UI.CurrentSelected);

        ui.TapAndTick(KeyCode.Enter);
        ui.TapAndTick(KeyCode.GamepadSouth);
        Assert.Equal(["2", "2"], handler.Names);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps()
    {
        var (ui, _, b) = Build();
        ui.UI.SetSelected(b[1]);
        ui.TapAndTick(KeyCode.Tab);
        Assert.Same(b[2], ui.UI.CurrentSelected);
        // Tab goes on from "3" to "4" and then back to "1", passing over the covered "5".
        ui.TapAndTick(KeyCode.Tab);
        ui.TapAndTick(KeyCode.Tab);
        Assert.Same(b[0], ui.UI.CurrentSelected);
    }

    [Fact]
    public void Selection_skips_controls_that_are_off_or_disabled()
    {
        var (ui, _, b) = Build();
        ui.UI.SetSelected(b[0]);
        b[1].Interactable = false;
        b[3].SceneObject.SetActive(false);
        ui.Tick();
        // The neighbour to the right is disabled, so the move fails and reports false.
        Assert.False(ui.UI.Navigate(MoveDirection.Right));
        Assert.True(ui.UI.Navigate(MoveDirection.Down));
        Assert.Same(b[2], ui.UI.CurrentSelected);
        // No Tick follows: the selection must read as null as soon as its object is off.
        b[2].SceneObject.SetActive(false);
        Assert.Null(ui.UI.CurrentSelected);
    }

    [Fact]
    public void Space_does_not_press_the_last_button_while_the_pointer_is_locked_for_play()
    {
        var (ui, handler, b) = Build();
        // The click leaves "1" selected, so Space would press it again if the pointer were not
        // locked.
        ui.UI.Click(b[0].ScreenRect.Center);
        ui.Runtime.Services.Input.PointerLocked = true;
        ui.TapAndTick(KeyCode.Space);
        ui.TapAndTick(KeyCode.GamepadSouth);
        Assert.Equal(["1"], handler.Names);
    }
}
