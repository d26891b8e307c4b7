/*
 * Exercises the turntable control that rotates a model while one finger, played by the left mouse
 * button, drags across the screen. The nested Turntable owns the runtime, the model and the
 * simulated pointer; tests press or release buttons, call Drag for a number of frames and read
 * Yaw. The component counts drag frames in m_inc and starts turning after the tenth, at a fixed 4
 * degrees a frame. Buttons stay down between Drag calls until Release is called, so one drag can
 * span several of them.
 */
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class ObjectRoateWithTouchTests
{
    private const float Dt = 0.02f;

    /// <summary>The shop's turntable: a gun model and the mouse standing in for the finger.</summary>
    private sealed class Turntable
    {
        public readonly Runtime Rt;
        public readonly SceneObject Gun;
        public readonly ObjectRoateWithTouch Touch;
        public float X = 400f;

        public Turntable(bool withModel = true)
        {
            SceneObject? gun = null;
            ObjectRoateWithTouch? touch = null;
            Rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
            {
                gun = s.CreateObject("Gun");
                // The gun exists either way; withModel decides just whether the component is told
                // about it, so Yaw can still be read when it is not.
                touch = s.CreateObject("Turner").AddComponent(new ObjectRoateWithTouch { m_objecttorotate = withModel ? gun : null });
            }, Dt);
            Gun = gun!;
            Touch = touch!;
        }

        private InputService Input => Rt.Services.Input;

        public void Press(KeyCode button) => Input.ReportKey(button, true);

        public void Release(KeyCode button) => Input.ReportKey(button, false);

        /// <summary>Frames with the pointer moving <paramref name="dx"/> pixels each.</summary>
        public void Drag(float dx, int frames)
        {
            // Each pass reports the pointer, begins an input frame and ticks once, in that order,
            // so m_inc can be compared directly with the number of frames.
            for (var i = 0; i < frames; i++)
            {
                X += dx;
                Input.ReportMouse(new Vector2(X, 300f), new Vector2(dx, 0f));
                Input.BeginFrame();
                Rt.Tick(Dt);
            }
        }

        /// <summary>Turn about the up axis in degrees, positive counter-clockwise seen from above.</summary>
        public float Yaw
        {
            get
            {
                var q = Gun.LocalRotation;
                // A turn by angle a about Y has q.Y = sin(a/2) and q.W = cos(a/2), so twice the
                // arc tangent gives a back. This holds while the model turns about Y alone.
                return 2f * MathF.Atan2(q.Y, q.W) / MathUtil.Deg2Rad;
            }
        }
    }

    // 200 degrees a second at 0.02 s a frame: 4 degrees for every turning frame.
    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(-100f, 80f)]
    [InlineData(1f, -80f)]
    [InlineData(100f, -80f)]
    [InlineData(0f, 0f)]
    public void Turns_at_a_fixed_speed_from_the_eleventh_frame_of_a_drag(float dx, float degrees)
    {
        var t = new Turntable();
        t.Press(KeyCode.MouseLeft);
        t.Drag(dx, 10);
        Assert.Equal(0f, t.Yaw, 3);
        // The count rises even when dx is 0: a held button is enough for it, but turning also
        // needs movement.
        Assert.Equal(10, t.Touch.m_inc);

        t.Drag(dx, 20);
        // Twenty turning frames at 4 degrees give 80. A step of 1 or 100 pixels gives the same
        // angle, as just the sign of dx is used; dragging left turns positive.
        Assert.Equal(degrees, t.Yaw, 2);
    }

    [Fact]
    public void A_second_finger_freezes_without_resetting_and_lifting_resets()
    {
        var t = new Turntable();
        t.Press(KeyCode.MouseLeft);
        t.Drag(-5f, 15);
        // Of 15 frames the first 10 only count, and the other 5 turn 4 degrees each.
        Assert.Equal(20f, t.Yaw, 2);

        t.Press(KeyCode.MouseRight);
        t.Drag(-5f, 10);
        Assert.Equal(20f, t.Yaw, 2);
        Assert.Equal(15, t.Touch.m_inc);

        // Back to one finger: the count was kept, so it turns on the very next frame.
        t.Release(KeyCode.MouseRight);
        t.Drag(-5f, 1);
        Assert.Equal(24f, t.Yaw, 2);

        // One frame without a button clears the count. The next press must therefore wait ten
        // frames again at 24 degrees before the eleventh brings 28.
        t.Release(KeyCode.MouseLeft);
        t.Drag(-5f, 1);
        Assert.Equal(0, t.Touch.m_inc);
        t.Press(KeyCode.MouseLeft);
        t.Drag(-5f, 10);
        Assert.Equal(24f, t.Yaw, 2);
        t.Drag(-5f, 1);
        Assert.Equal(28f, t.Yaw, 2);
    }

    [Fact]
    public void Without_a_model_the_count_stays_and_nothing_breaks()
    {
        var t = new Turntable(withModel: false);
        t.Press(KeyCode.MouseLeft);
        t.Drag(-5f, 20);
        // After 20 frames with the button held the count would be 20 if it ran without a model.
        Assert.Equal(0, t.Touch.m_inc);
        Assert.Equal(0f, t.Yaw, 3);
    }

    [Fact]
    public void A_locked_pointer_turns_the_model_through_its_motion()
    {
        var t = new Turntable();
        t.Rt.Services.Input.PointerLocked = true;
        t.Press(KeyCode.MouseLeft);
        for (var i = 0; i < 15; i++)
        {
            // The position stays put while locked; only the motion tells the drag.
            t.Rt.Services.Input.ReportMouse(new Vector2(640f, 360f), new Vector2(-3f, 0f));
            t.Rt.Services.Input.BeginFrame();
            t.Rt.Tick(Dt);
        }
        // Again 15 frames, 5 of them turning, so a locked pointer obeys the same ten-frame delay.
        Assert.Equal(20f, t.Yaw, 2);
    }
}
