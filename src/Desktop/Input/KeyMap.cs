/*
 * Translates raylib's keys, mouse buttons and pad buttons into the game's key codes. InputFeeder
 * walks the three tables each focused frame and uses the code as an index into its state arrays,
 * so several devices or keys that share a code merge into one slot there. ToKeyCode answers the
 * same question for a single keyboard key through a dictionary built from the keyboard table, and
 * TypedChar gives the character for a scripted tap. Everything is filled once when the type
 * initialises.
 */
using Ironyard.Engine.Input;
using Raylib_cs;

namespace Ironyard.Desktop.Input;

/// <summary>
/// Which raylib key or button stands for which of the game's <see cref="KeyCode"/>s. Several raylib
/// keys may share a game key (the keypad's Enter is Enter); a game key is down while any of its keys is.
/// </summary>
public static class KeyMap
{
    /// <summary>Keyboard keys the game can see.</summary>
    public static readonly (KeyboardKey Key, KeyCode Code)[] Keyboard = BuildKeyboard();

    /// <summary>
    /// Mouse buttons have key codes of their own, so InputFeeder reads them into the same arrays as
    /// the keyboard and reports them as keys.
    /// </summary>
    public static readonly (MouseButton Button, KeyCode Code)[] Mouse =
    [
        (MouseButton.Left, KeyCode.MouseLeft),
        (MouseButton.Right, KeyCode.MouseRight),
        (MouseButton.Middle, KeyCode.MouseMiddle),
    ];

    /// <summary>Pad buttons by their place on the pad (south is A on an Xbox pad, cross on a PlayStation one).</summary>
    public static readonly (GamepadButton Button, KeyCode Code)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, KeyCode.GamepadSouth),
        (GamepadButton.RightFaceRight, KeyCode.GamepadEast),
        (GamepadButton.RightFaceLeft, KeyCode.GamepadWest),
        (GamepadButton.RightFaceUp, KeyCode.GamepadNorth),
        (GamepadButton.LeftTrigger1, KeyCode.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, KeyCode.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, KeyCode.GamepadLeftTrigger),
        (GamepadButton.RightTrigger2, KeyCode.GamepadRightTrigger),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.MiddleLeft, KeyCode.GamepadSelect),
        (GamepadButton.LeftThumb, KeyCode.GamepadLeftStick),
        (GamepadButton.RightThumb, KeyCode.GamepadRightStick),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadDpadUp),
        (GamepadButton.LeftFaceDown, KeyCode.GamepadDpadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadDpadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.GamepadDpadRight),
    ];

    /// <summary>
    /// Must stay below Keyboard: static initialisers run in the order they are written, and
    /// BuildLookup loops over that array. Placed above it, the loop would meet null and the type
    /// would fail to initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> ByKey = BuildLookup();

    /// <summary>The game key a raylib key stands for; <see cref="KeyCode.None"/> for keys the game does not use.</summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => ByKey.TryGetValue(key, out var code) ? code : KeyCode.None;

    /// <summary>
    /// The character a key types without shift (a script "types" with key taps); '\0' for keys
    /// that type nothing.
    /// </summary>
    public static char TypedChar(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => (char)('a' + (key - KeyboardKey.A)),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (char)('0' + (key - KeyboardKey.Zero)),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => (char)('0' + (key - KeyboardKey.Kp0)),
        KeyboardKey.Space => ' ',
        KeyboardKey.Minus or KeyboardKey.KpSubtract => '-',
        KeyboardKey.Period or KeyboardKey.KpDecimal => '.',
        KeyboardKey.Comma => ',',
        KeyboardKey.Apostrophe => '\'',
        KeyboardKey.Slash or KeyboardKey.KpDivide => '/',
        _ => '\0',
    };

    /// <summary>
    /// Fills the runs of letters, digits and F keys by adding an offset to the first member, then
    /// lists the rest by hand. The loops hold only while both enums keep those runs unbroken and in
    /// the same order.
    /// </summary>
    private static (KeyboardKey, KeyCode)[] BuildKeyboard()
    {
        var keys = new List<(KeyboardKey, KeyCode)>();
        // An offset of 2 pairs C with C, and 25 ends the run at Z.
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        // Each digit is entered twice, so offset 3 maps both the top-row 3 and the keypad 3 to
        // Alpha0 + 3, and the game cannot tell them apart.
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            keys.Add((KeyboardKey.Kp0 + i, KeyCode.Alpha0 + i));
        }
        // Offsets 0 to 11 cover F1 to F12, the same range InputFeeder lets through during
        // autoplay.
        for (var i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // Keypad Enter, minus, decimal and divide share the code of their main-block twin. A key
        // left out of this table, such as keypad plus, is never polled by InputFeeder and comes
        // back as None from ToKeyCode.
        keys.AddRange(
        [
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Enter),
            (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.Up),
            (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Left, KeyCode.Left),
            (KeyboardKey.Right, KeyCode.Right),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.KpSubtract, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Apostrophe),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.KpDecimal, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.KpDivide, KeyCode.Slash),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Grave, KeyCode.Grave),
        ]);
        return keys.ToArray();
    }

    /// <summary>
    /// Goes from raylib key to game code, the direction in which the answer is unique; the reverse
    /// is not, since Enter has two keys.
    /// </summary>
    private static Dictionary<KeyboardKey, KeyCode> BuildLookup()
    {
        var lookup = new Dictionary<KeyboardKey, KeyCode>();
        // Assigning through the indexer means a raylib key entered twice would take its last code
        // instead of throwing.
        foreach (var (key, code) in Keyboard)
            lookup[key] = code;
        return lookup;
    }
}
