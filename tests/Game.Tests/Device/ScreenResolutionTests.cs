/*
 * Checks how ScreenResolution picks a render size from the machine's memory, and that it does so
 * once per process. A test sets memory and window size through DeviceWorld.Create, loads a scene
 * holding the component and reads the request back from the Screen service. The static instance
 * carries over between runtimes, so GameProcess.Reset has to run before each test.
 */
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class ScreenResolutionTests
{
    public ScreenResolutionTests() => GameProcess.Reset();

    // 1366 x 768 keeps the truncation honest: 1366 x 0.2 = 273.2, 768 x 0.8 = 614.4.
    [Theory]
    [InlineData(100, 273, 153)]
    [InlineData(512, 273, 153)]
    [InlineData(513, 683, 384)]
    [InlineData(1024, 683, 384)]
    [InlineData(1025, 1092, 614)]
    [InlineData(3071, 1092, 614)]
    public void Memory_classes_scale_the_render_resolution(int memory, int width, int height)
    {
        // The cases sit on both sides of the limits: up to 512 MB scales by 0.2, up to 1024 by
        // 0.5, below 3072 by 0.8. Results are cut, not rounded: 1366 x 0.8 = 1092.8 gives 1092.
        var rt = DeviceWorld.Create(memory);
        rt.Services.Screen.TargetFrameRate = 30;
        DeviceWorld.Load(rt, s => s.CreateObject("Resolution").AddComponent<ScreenResolution>());

        Assert.Equal((width, height), rt.Services.Screen.RequestedResolution);
        Assert.True(rt.Services.Screen.Fullscreen);
        Assert.Equal(60, rt.Services.Screen.TargetFrameRate);
        Assert.NotNull(ScreenResolution.instance);
        Assert.Same(rt.KeptScene, ScreenResolution.instance!.SceneObject.Scene);
    }

    [Theory]
    [InlineData(3072)]
    [InlineData(32000)]
    public void Big_machines_keep_their_resolution(int memory)
    {
        var rt = DeviceWorld.Create(memory);
        // Starts from 30 so that the 60 checked below must come from the component.
        rt.Services.Screen.TargetFrameRate = 30;
        DeviceWorld.Load(rt, s => s.CreateObject("Resolution").AddComponent<ScreenResolution>());

        Assert.Null(rt.Services.Screen.RequestedResolution);
        Assert.Equal(60, rt.Services.Screen.TargetFrameRate);
        Assert.Equal((1366, 768), rt.Services.Screen.RenderSize);
    }

    [Fact]
    public void Reloading_the_scene_keeps_one_copy_and_scales_once()
    {
        var rt = DeviceWorld.Create(1024);
        rt.RegisterScene(0, "Splash", s => s.CreateObject("Resolution").AddComponent<ScreenResolution>());
        rt.RegisterScene(1, "Menu", s => s.CreateObject("Menu"));
        rt.LoadSceneNow(0);
        rt.Tick(1f / 60f);
        var first = ScreenResolution.instance;
        Assert.Equal((683, 384), rt.Services.Screen.RequestedResolution);

        // A bigger window now would give another size if the reduction ran again.
        rt.Services.Screen.SetWindowSize(1920, 1080);
        rt.LoadSceneNow(1);
        rt.Tick(1f / 60f);
        rt.LoadSceneNow(0);
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);

        Assert.Same(first, ScreenResolution.instance);
        Assert.False(first!.SceneObject.IsDestroyed);
        // A second reduction would have asked for half of 1920 x 1080, which is 960 x 540.
        Assert.Equal((683, 384), rt.Services.Screen.RequestedResolution);
        var all = new List<ScreenResolution>();
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be counted.
        rt.FindAll(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void A_fresh_process_registers_again()
    {
        var old = DeviceWorld.Create(512);
        DeviceWorld.Load(old, s => s.CreateObject("Resolution").AddComponent<ScreenResolution>());
        // Without the reset the new component would meet the old instance and count as a
        // duplicate, leaving the new screen unscaled.
        GameProcess.Reset();
        Assert.Null(ScreenResolution.instance);

        var rt = DeviceWorld.Create(1024);
        DeviceWorld.Load(rt, s => s.CreateObject("Resolution").AddComponent<ScreenResolution>());
        Assert.Equal((683, 384), rt.Services.Screen.RequestedResolution);
    }
}
