/*
 * Drives the input feeder frame by frame with scripted devices and checks what the input service
 * then reports. A test queues key presses, characters or mouse motion on the fake, calls Feed once
 * per simulated frame, and reads key edges, held keys, typed text and motion from the service.
 * Pointer locking is a separate step: the service holds the wish and ApplyPointerWishes, called
 * after Feed, carries it out on the devices. xUnit creates a new instance of the class for each
 * test, so no key or focus state carries over.
 */
using Ironyard.Desktop.Input;
using Ironyard.Engine.Input;
using Raylib_cs;

namespace Ironyard.Desktop.Tests.Input;

public class InputFeederTests
{
    /// <summary>Devices whose state a test sets between frames, the way the window's event poll would.</summary>
    private sealed class FakeDevices : IInputDevices
    {
        /// <summary>
        /// Press events in order of arrival, used up as they are read. They are kept apart from
        /// Down, because a quick tap leaves an event but no held key.
        /// </summary>
        public readonly Queue<KeyboardKey> Presses = new();
        public readonly Queue<int> Chars = new();
        /// <summary>
        /// Keys held at the moment of the poll. Nothing here expires: a key stays held until the
        /// test removes it.
        /// </summary>
        public readonly HashSet<KeyboardKey> Down = new();
        public Vector2 Delta;
        /// <summary>
        /// Counts calls, so a test can tell one unlock from an unlock repeated every frame.
        /// </summary>
        public int Locks;
        public int Unlocks;

        /// <summary>
        /// Null marks the end of the queue, as in raylib, so a caller can read until it appears;
        /// the character queue ends with 0 in the same way.
        /// </summary>
        public KeyboardKey NextKeyPressed() => Presses.Count > 0 ? Presses.Dequeue() : KeyboardKey.Null;
        public int NextCharPressed() => Chars.Count > 0 ? Chars.Dequeue() : 0;
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public bool IsMouseButtonPressed(MouseButton button) => false;
        public bool IsMouseButtonDown(MouseButton button) => false;
        public Vector2 MousePosition => new(100, 100);
        public Vector2 MouseDelta => Delta;
        public float MouseWheel => 0f;
        public bool IsGamepadAvailable(int pad) => false;
        public bool IsGamepadButtonPressed(int pad, GamepadButton button) => false;
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
        public float GamepadAxis(int pad, GamepadAxis axis) => 0f;
        public void LockPointer() => Locks++;
        public void UnlockPointer() => Unlocks++;
        public void HidePointer() { }
        public void ShowPointer() { }

        /// <summary>A press and release that both land between two frames.</summary>
        public void Tap(KeyboardKey key) => Presses.Enqueue(key);

        /// <summary>
        /// Records the event and the held state together, as for a key that is still down at the
        /// next poll. Calling it again for a held key adds a second event and leaves Down as it
        /// was.
        /// </summary>
        public void Press(KeyboardKey key)
        {
            Presses.Enqueue(key);
            Down.Add(key);
        }
    }

    private readonly InputService _input = new();
    private readonly FakeDevices _devices = new();
    private readonly InputFeeder _feeder;

    public InputFeederTests()
    {
        _feeder = new InputFeeder(_input, _devices);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_and_a_release_in_one_frame()
    {
        _devices.Tap(KeyboardKey.W);
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyDown(KeyCode.W));
        Assert.True(_input.GetKeyUp(KeyCode.W));
        Assert.False(_input.GetKey(KeyCode.W));
        Assert.True(_feeder.WasPressed(KeyCode.W));

        // With no new event, the next frame must clear both the press edge and the feeder's own
        // record of it.
        _feeder.Feed(focused: true);
        Assert.False(_input.GetKeyDown(KeyCode.W));
        Assert.False(_feeder.WasPressed(KeyCode.W));
    }

    [Fact]
    public void Each_of_several_taps_between_two_frames_counts()
    {
        // Two quick F12s, or a letter typed twice, within one slow frame: two presses, one a frame.
        _devices.Tap(KeyboardKey.F12);
        _devices.Tap(KeyboardKey.F12);
        var presses = 0;
        // Four frames are more than two taps need, so the extra ones would show a tap counted
        // twice. From the third frame on the key must not read as held either, or a queued tap
        // would have turned into a stuck key.
        for (var frame = 0; frame < 4; frame++)
        {
            _feeder.Feed(focused: true);
            presses += _input.GetKeyDown(KeyCode.F12) ? 1 : 0;
            Assert.False(_input.GetKey(KeyCode.F12) && frame > 1);
        }
        Assert.Equal(2, presses);
    }

    [Fact]
    public void F12_is_a_tap_even_though_raylib_is_told_it_stays_down()
    {
        // Press leaves F12 in Down for the whole test, so the feeder has to ignore the held state
        // for this key and treat the event alone as a tap.
        _devices.Press(KeyboardKey.F12);
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyDown(KeyCode.F12));
        Assert.False(_input.GetKey(KeyCode.F12));
        _feeder.Feed(focused: true);
        Assert.False(_input.GetKey(KeyCode.F12));
        Assert.False(_feeder.WasPressed(KeyCode.F12));
    }

    [Fact]
    public void A_held_key_is_one_press_however_long_the_system_repeats_it()
    {
        _devices.Press(KeyboardKey.Backspace);
        var presses = 0;
        // One press event is followed by 30 polls with the key down: the press edge may show once,
        // while the held state must last through all of them.
        for (var frame = 0; frame < 30; frame++)
        {
            _feeder.Feed(focused: true);
            presses += _input.GetKeyDown(KeyCode.Backspace) ? 1 : 0;
            Assert.True(_input.GetKey(KeyCode.Backspace));
        }
        Assert.Equal(1, presses);

        _devices.Down.Clear();
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyUp(KeyCode.Backspace));
        Assert.False(_input.GetKey(KeyCode.Backspace));
    }

    [Fact]
    public void Let_go_and_pressed_again_between_frames_is_a_release_then_a_fresh_press()
    {
        _devices.Press(KeyboardKey.Space);
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyDown(KeyCode.Space));

        // The second event arrives for a key the service already holds. One frame cannot show both
        // the end of the old hold and the start of a new one, so the release comes in this frame
        // and the press in the next.
        _devices.Press(KeyboardKey.Space); // up and down again, still down at the poll
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyUp(KeyCode.Space));
        _feeder.Feed(focused: true);
        Assert.True(_input.GetKeyDown(KeyCode.Space));
        Assert.True(_input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Losing_focus_lets_go_of_every_key_and_the_pointer_and_ignores_what_was_typed_meanwhile()
    {
        // This is only the wish; the cursor is locked when ApplyPointerWishes runs with the window
        // focused.
        _input.PointerLocked = true;
        _devices.Press(KeyboardKey.W);
        _feeder.Feed(focused: true);
        _feeder.ApplyPointerWishes(focused: true);
        Assert.True(_feeder.CursorLocked);
        Assert.True(_input.GetKey(KeyCode.W));

        // Typed while another window is in front. The unfocused Feed has to empty both queues, or
        // the E and its character would arrive on the first frame after focus returns.
        _devices.Tap(KeyboardKey.E);
        _devices.Chars.Enqueue('e');
        _feeder.Feed(focused: false);
        _feeder.ApplyPointerWishes(focused: false);
        Assert.False(_input.GetKey(KeyCode.W));
        Assert.True(_input.GetKeyUp(KeyCode.W));
        Assert.False(_feeder.CursorLocked);
        // W is still in Down here: its release came from losing focus, not from the device, which
        // is why it can be picked up again below.
        Assert.Equal(1, _devices.Unlocks);

        // Back in front: the key still held down is picked up again, nothing typed elsewhere arrives.
        _feeder.Feed(focused: true);
        Assert.False(_input.GetKeyDown(KeyCode.E));
        Assert.Empty(_input.TypedText);
        Assert.True(_input.GetKey(KeyCode.W));
    }

    [Fact]
    public void Mouse_motion_is_dropped_for_the_settle_frames_after_the_pointer_locks_and_after_focus_returns()
    {
        _input.PointerLocked = true;
        _devices.Delta = new Vector2(500, 300); // the jump raylib reports when the pointer is grabbed
        _feeder.Feed(focused: true);
        _feeder.ApplyPointerWishes(focused: true);
        // The lock happened after the first Feed, so the settle count covers the next SettleFrames
        // calls. The jump is still being reported during them and must come out as zero; the call
        // after them passes motion through unchanged.
        for (var i = 0; i < InputFeeder.SettleFrames; i++)
        {
            _feeder.Feed(focused: true);
            Assert.Equal(Vector2.Zero, _input.MouseDelta);
        }
        _devices.Delta = new Vector2(4, -2);
        _feeder.Feed(focused: true);
        Assert.Equal(new Vector2(4, -2), _input.MouseDelta);

        // Losing focus unlocks the pointer, and its return starts the settling anew, so the
        // 900-unit jump is dropped as well.
        _feeder.Feed(focused: false);
        _feeder.ApplyPointerWishes(focused: false);
        _devices.Delta = new Vector2(900, 0);
        _feeder.Feed(focused: true);
        Assert.Equal(Vector2.Zero, _input.MouseDelta);
    }

    [Theory]
    [InlineData(new[] { 0x48, 0x69 }, "Hi")]
    [InlineData(new[] { 0x1F600 }, "\U0001F600")]
    [InlineData(new[] { 0x61, 0xD800, 0x62 }, "ab")] // a lone surrogate code point is not a character
    [InlineData(new[] { 0x110000, 0x63 }, "c")]      // beyond Unicode
    [InlineData(new[] { 0x10FFFF }, "\U0010FFFF")]
    public void Typed_code_points_arrive_as_text_with_pairs_for_those_outside_the_basic_plane(int[] codepoints, string expected)
    {
        // The values are Unicode code points, not UTF-16 units: 0x1F600 has to become the two
        // chars D83D DE00, while 0xD800 alone and 0x110000 are skipped without losing the letters
        // beside them.
        foreach (var c in codepoints)
            _devices.Chars.Enqueue(c);
        _feeder.Feed(focused: true);
        Assert.Equal(expected, new string(_input.TypedText.ToArray()));
    }

    [Fact]
    public void While_the_bot_plays_only_escape_and_the_function_keys_come_through()
    {
        // Autoplay filters the player's keys and typed characters, but leaves Escape and F12
        // working so that a person can still step in.
        _feeder.Autoplay = true;
        _devices.Tap(KeyboardKey.W);
        _devices.Tap(KeyboardKey.Escape);
        _devices.Tap(KeyboardKey.F12);
        _devices.Chars.Enqueue('w');
        _feeder.Feed(focused: true);
        Assert.False(_input.GetKeyDown(KeyCode.W));
        Assert.True(_input.GetKeyDown(KeyCode.Escape));
        Assert.True(_feeder.WasPressed(KeyCode.F12));
        Assert.Empty(_input.TypedText);
    }
}
