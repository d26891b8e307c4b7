/*
 * Checks the tables and lookups in KeyMap that turn raylib keys, mouse buttons and pad buttons
 * into the game's KeyCode values. Single keys are tested by example, while whole tables are
 * compared with the KeyCode enum, so a new enum member without a table entry makes a test fail.
 * TypedChar is checked separately, since it yields text and not a key code.
 */
using Ironyard.Desktop.Input;
using Ironyard.Engine.Input;
using Raylib_cs;

namespace Ironyard.Desktop.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// Several physical keys may share one code, as keypad 7 gives the same Alpha7 as the digit row
    /// would. Keys the game has no use for, such as CapsLock, come back as None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp7, KeyCode.Alpha7)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Enter)]
    [InlineData(KeyboardKey.Grave, KeyCode.Grave)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    [InlineData(KeyboardKey.Null, KeyCode.None)]
    public void Raylib_keys_map_to_the_game_keys(KeyboardKey key, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.ToKeyCode(key));

    [Fact]
    public void Every_keyboard_key_the_game_can_ask_about_can_be_pressed()
    {
        // Keyboard codes are picked out by name: whatever is not None and does not start with
        // "Mouse" or "Gamepad". A member with another prefix counts as a key and needs an entry in
        // KeyMap.Keyboard.
        var reachable = KeyMap.Keyboard.Select(k => k.Code).ToHashSet();
        var keyboardCodes = Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None && !c.ToString().StartsWith("Mouse", StringComparison.Ordinal) && !c.ToString().StartsWith("Gamepad", StringComparison.Ordinal));

        Assert.All(keyboardCodes, c => Assert.Contains(c, reachable));
    }

    [Fact]
    public void Mouse_and_pad_buttons_cover_their_codes_once_each()
    {
        var pad = KeyMap.Gamepad.Select(g => g.Code).ToList();
        var expectedPad = Enum.GetValues<KeyCode>().Where(c => c.ToString().StartsWith("Gamepad", StringComparison.Ordinal)).ToList();
        Assert.Equal(expectedPad.Count, pad.Distinct().Count());
        // Comparing sorted lists, not sets, catches a code listed twice as well as one left out.
        Assert.Equal(expectedPad.Order(), pad.Order());
        Assert.Equal([KeyCode.MouseLeft, KeyCode.MouseRight, KeyCode.MouseMiddle], KeyMap.Mouse.Select(m => m.Code));
        // Uniqueness is asked of the physical key, not the code: a raylib key in two rows would
        // have two meanings.
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(k => k.Key).Distinct().Count());
    }

    /// <summary>
    /// '\0' means that the key types nothing. Letters come out in lower case.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.H, 'h')]
    [InlineData(KeyboardKey.Seven, '7')]
    [InlineData(KeyboardKey.Kp3, '3')]
    [InlineData(KeyboardKey.Space, ' ')]
    [InlineData(KeyboardKey.Apostrophe, '\'')]
    [InlineData(KeyboardKey.Enter, '\0')]
    [InlineData(KeyboardKey.F5, '\0')]
    public void Scripted_keys_type_the_character_on_their_cap(KeyboardKey key, char expected) =>
        Assert.Equal(expected, KeyMap.TypedChar(key));
}
