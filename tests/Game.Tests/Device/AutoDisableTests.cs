/*
 * Checks that AutoDisable hides its object a set time after each activation, two seconds by
 * default, and first puts a child's animator into the closing state. BuildNotice supplies the
 * usual parent and child, already one frame old, and the tests then advance the runtime in 0.05 s
 * frames. Checks sit just before and just after each due time, so a wait that is off by a few
 * frames fails.
 */
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class AutoDisableTests
{
    private const float Dt = 0.05f;

    private static void RunSeconds(Runtime rt, double seconds) => rt.Run((int)Math.Round(seconds / Dt), Dt);

    /// <summary>
    /// The component goes on the parent and the animator on the child Panel, so the tests also show
    /// that AutoDisable finds an animator below its own object.
    /// </summary>
    private static (Runtime Rt, SceneObject Notice, Animator Animator) BuildNotice()
    {
        SceneObject? notice = null;
        Animator? animator = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            notice = s.CreateObject("HeadshotNotice");
            var panel = s.CreateObject("Panel", notice);
            animator = panel.AddComponent<Animator>();
            animator.AddState("idle", new AnimationClip("idle"), 1);
            animator.AddState(AutoDisable.ClosingState, new AnimationClip("set"), 1);
            notice.AddComponent<AutoDisable>();
        }, Dt);
        return (rt, notice!, animator!);
    }

    [Fact]
    public void Hides_two_seconds_after_activation_after_switching_the_child_to_set()
    {
        // Woke in the first frame (0.05 s), so it is due at 2.05 s.
        var (rt, notice, animator) = BuildNotice();
        RunSeconds(rt, 1.95);
        Assert.True(notice.ActiveSelf);
        // At 2.00 s the child has not switched yet, which ties the closing state to the end of the
        // wait and not to the activation.
        Assert.NotEqual(AutoDisable.ClosingState, animator.CurrentState(1));

        RunSeconds(rt, 0.1);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(AutoDisable.ClosingState, animator.CurrentState(1));
    }

    [Fact]
    public void Every_activation_starts_a_new_wait_and_an_early_hide_cancels_the_old_one()
    {
        var (rt, notice, _) = BuildNotice();
        RunSeconds(rt, 1.0);
        // Hidden at 1.05 s, about halfway through the first wait.
        notice.SetActive(false);
        RunSeconds(rt, 0.5);
        notice.SetActive(true);

        // The first wait would have ended at 2.05 s; the new one runs from 1.55 s to 3.55 s.
        RunSeconds(rt, 1.9);
        Assert.True(notice.ActiveSelf);
        RunSeconds(rt, 0.2);
        Assert.False(notice.ActiveSelf);

        // Shown again at 3.65 s, so due at 5.65 s; the checks fall at 5.55 s and 5.75 s.
        notice.SetActive(true);
        RunSeconds(rt, 1.9);
        Assert.True(notice.ActiveSelf);
        RunSeconds(rt, 0.2);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_stopped_clock_holds_the_notice_up()
    {
        var (rt, notice, _) = BuildNotice();
        // The wait is already running here. The 200 frames at speed zero add no game time, and the
        // 2.1 s after them bring the total to 2.15 s, past the 2.05 s due time.
        rt.Clock.Speed = 0f;
        RunSeconds(rt, 10);
        Assert.True(notice.ActiveSelf);
        rt.Clock.Speed = 1f;
        RunSeconds(rt, 2.1);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Without_a_child_animator_it_still_hides_and_says_why()
    {
        SceneObject? notice = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            notice = s.CreateObject("Bare");
            // A 0.5 s wait from the first frame ends at 0.55 s, and the run below reaches 0.65 s.
            notice.AddComponent(new AutoDisable { AutoSetActiveFalse = 0.5f });
        }, Dt);
        RunSeconds(rt, 0.6);
        Assert.False(notice!.ActiveSelf);
        Assert.Contains(rt.Log().Lines, l => l.Contains("no animator", StringComparison.Ordinal));
    }
}
