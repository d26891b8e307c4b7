/*
 * Steps AutoDisableObj through simulated game time to prove that it hides its object once, 1.6 s
 * after start-up. Each test builds a one-object scene, lets DeviceWorld.Load run the opening
 * frame, then advances in 0.05 s frames and checks ActiveSelf on both sides of the due time. The
 * opening frame already counts as 0.05 s.
 */
using Ironyard.Engine;
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class AutoDisableObjTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// Rounding matters: 0.05f is slightly more than 0.05, so 1.55 / Dt lands just under 31 and a
    /// plain cast would drop a frame.
    /// </summary>
    private static void RunSeconds(Runtime rt, double seconds) => rt.Run((int)Math.Round(seconds / Dt), Dt);

    [Fact]
    public void Hides_once_1_6_s_after_start_up_and_never_again()
    {
        SceneObject? banner = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            banner = s.CreateObject("OpeningBanner");
            banner.AddComponent<AutoDisableObj>();
        }, Dt);

        // Started in the first frame (0.05 s): due at 1.65 s.
        RunSeconds(rt, 1.55);
        Assert.True(banner!.ActiveSelf);
        RunSeconds(rt, 0.1);
        Assert.False(banner.ActiveSelf);

        banner.SetActive(true);
        RunSeconds(rt, 5);
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void Start_up_is_the_first_activation_and_a_stopped_clock_waits()
    {
        SceneObject? banner = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            banner = s.CreateObject("Splash");
            banner.AddComponent<AutoDisableObj>();
            banner.SetActive(false);
        }, Dt);
        RunSeconds(rt, 3);
        Assert.False(banner!.ActiveSelf);

        banner.SetActive(true);
        // This one tick starts the wait before the clock stops; afterwards 1.5 s is too short and
        // 1.65 s is enough.
        rt.Tick(Dt);
        rt.Clock.Speed = 0f;
        RunSeconds(rt, 10);
        Assert.True(banner.ActiveSelf);
        rt.Clock.Speed = 1f;
        RunSeconds(rt, 1.5);
        Assert.True(banner.ActiveSelf);
        RunSeconds(rt, 0.15);
        Assert.False(banner.ActiveSelf);
    }
}
