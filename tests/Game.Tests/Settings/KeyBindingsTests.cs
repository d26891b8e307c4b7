/*
 * Checks how KeyBindings keeps one key per action, swaps keys on a clash, fills a KitControls and
 * reads input. Bind changes the table and raises Changed; ApplyTo then combines the table with
 * second keys and gamepad buttons that are not part of it. WasPressed goes from an action through
 * its bound key to the current input frame. Each test builds its own bindings, so the order of
 * tests does not matter.
 */
using Ironyard.Engine.Input;
using Ironyard.Game.Settings;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Settings;

public sealed class KeyBindingsTests
{
    [Fact]
    public void Defaults_give_every_action_its_own_bindable_key()
    {
        var seen = new HashSet<KeyCode>();
        foreach (var action in Enum.GetValues<BindingAction>())
        {
            var key = KeyBindings.DefaultKey(action);
            Assert.True(KeyBindings.IsBindable(key), $"{action}: {key}");
            // Add returns false for a key already in the set, which is how a shared default is
            // caught.
            Assert.True(seen.Add(key), $"{key} is the default of two actions");
        }
        Assert.Equal(KeyCode.MouseLeft, KeyBindings.DefaultKey(BindingAction.Fire));
        Assert.Equal(KeyCode.Escape, KeyBindings.DefaultKey(BindingAction.Pause));
    }

    [Fact]
    public void Binding_a_taken_key_swaps_the_two_actions()
    {
        var b = new KeyBindings();
        var changes = 0;
        b.Changed += () => changes++;

        // Fire takes R from Reload, and Reload receives Fire's old MouseLeft, so neither action is
        // left without a key.
        Assert.True(b.Bind(BindingAction.Fire, KeyCode.R, out var swapped));
        Assert.Equal(BindingAction.Reload, swapped);
        Assert.Equal(KeyCode.R, b[BindingAction.Fire]);
        Assert.Equal(KeyCode.MouseLeft, b[BindingAction.Reload]);
        Assert.Equal(BindingAction.Fire, b.ActionFor(KeyCode.R));
        Assert.Equal(1, changes);

        // A free key swaps nothing; the old key becomes free.
        Assert.True(b.Bind(BindingAction.Fire, KeyCode.F, out swapped));
        Assert.Null(swapped);
        Assert.Null(b.ActionFor(KeyCode.R));

        // An unbound action hands its "nothing" over: the key's old holder ends up unbound.
        b.Unbind(BindingAction.Pause);
        Assert.True(b.Bind(BindingAction.Pause, KeyCode.F, out swapped));
        Assert.Equal(BindingAction.Fire, swapped);
        Assert.Equal(KeyCode.None, b[BindingAction.Fire]);
        // Three binds and one unbind make four events: a swap alters two actions but is announced
        // once.
        Assert.Equal(4, changes);
    }

    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(KeyCode.GamepadSouth)]
    [InlineData(KeyCode.GamepadDpadRight)]
    [InlineData((KeyCode)9999)]
    public void Keys_that_cannot_be_bound_change_nothing(KeyCode key)
    {
        var b = new KeyBindings();
        var changes = 0;
        b.Changed += () => changes++;
        Assert.False(b.Bind(BindingAction.Jump, key));
        // An action outside the enum is refused with false, not with an exception.
        Assert.False(b.Bind((BindingAction)99, KeyCode.F));
        // Binding the key an action already has counts as success, yet raises no event, so the
        // counter stays at zero.
        Assert.True(b.Bind(BindingAction.Jump, KeyCode.Space));
        Assert.Equal(KeyCode.Space, b[BindingAction.Jump]);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Kit_controls_get_the_bindings_the_free_second_keys_and_gamepad_buttons()
    {
        var b = new KeyBindings();
        b.Bind(BindingAction.Fire, KeyCode.R);
        b.Bind(BindingAction.Jump, KeyCode.Up);
        // Alpha3 is the kit's own key for Weapon3 and not a binding, so nothing is swapped: Use
        // takes it and Weapon3 does not get the old Use key in return.
        b.Bind(BindingAction.Use, KeyCode.Alpha3);
        var controls = new KitControls();

        b.ApplyTo(controls, gamepad: true);
        // Order matters in these arrays: the bound key comes first and the gamepad button last.
        Assert.Equal(new[] { KeyCode.R, KeyCode.GamepadRightTrigger }, controls.KeysOf(KitAction.Fire).ToArray());
        Assert.Equal(new[] { KeyCode.MouseLeft, KeyCode.GamepadWest }, controls.KeysOf(KitAction.Reload).ToArray());
        // Up now jumps, so it no longer also walks forward.
        Assert.Equal(new[] { KeyCode.W }, controls.KeysOf(KitAction.Forward).ToArray());
        Assert.Equal(new[] { KeyCode.S, KeyCode.Down }, controls.KeysOf(KitAction.Back).ToArray());
        Assert.Equal(new[] { KeyCode.Alpha1, KeyCode.GamepadDpadLeft }, controls.KeysOf(KitAction.Weapon1).ToArray());
        Assert.Empty(controls.KeysOf(KitAction.Weapon3).ToArray());
        Assert.Equal(new[] { KeyCode.Alpha4 }, controls.KeysOf(KitAction.Weapon4).ToArray());

        // The same controls are filled a second time, so this also shows that ApplyTo replaces the
        // earlier keys: the trigger is gone from Fire.
        b.ApplyTo(controls, gamepad: false);
        Assert.Equal(new[] { KeyCode.R }, controls.KeysOf(KitAction.Fire).ToArray());
        Assert.Equal(new[] { KeyCode.LeftControl, KeyCode.RightControl, KeyCode.C }, controls.KeysOf(KitAction.Crouch).ToArray());
    }

    [Fact]
    public void Pause_reads_its_key_and_with_the_gamepad_on_the_start_button()
    {
        var b = new KeyBindings();
        var input = new InputService();
        input.Tap(KeyCode.GamepadStart);
        // A tap is read after BeginFrame has started the frame it belongs to.
        input.BeginFrame();
        // The gamepad argument is off when left out, so the start button alone does not pause.
        Assert.False(b.WasPressed(input, BindingAction.Pause));
        Assert.True(b.WasPressed(input, BindingAction.Pause, gamepad: true));

        input.Tap(KeyCode.Escape);
        input.BeginFrame();
        Assert.True(b.WasPressed(input, BindingAction.Pause));
    }
}
