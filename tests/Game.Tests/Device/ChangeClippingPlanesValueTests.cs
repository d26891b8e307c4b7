using Ironyard.Engine.Rendering;
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class ChangeClippingPlanesValueTests
{
    [Fact]
    public void Near_plane_moves_in_0_3_s_after_every_activation_on_the_game_clock()
    {
        Camera? camera = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            var o = s.CreateObject("ScopeCamera");
            camera = o.AddComponent(new Camera { NearClip = 0.3f });
            o.AddComponent<ChangeClippingPlanesValue>();
        }, dt: 0.05f);

        // Woke at 0.05 s: still the old plane at 0.30 s, the new one by 0.40 s.
        rt.Run(5, 0.05f);
        Assert.Equal(0.3f, camera!.NearClip);
        rt.Run(2, 0.05f);
        Assert.Equal(0.01f, camera.NearClip);

        // Off and on again: the change is scheduled anew, and a stopped clock holds it back.
        camera.NearClip = 0.3f;
        camera.SceneObject.SetActive(false);
        camera.SceneObject.SetActive(true);
        rt.Clock.Speed = 0f;
        rt.Run(30, 0.05f);
        Assert.Equal(0.3f, camera.NearClip);
        rt.Clock.Speed = 1f;
        rt.Run(5, 0.05f);
        Assert.Equal(0.3f, camera.NearClip);
        rt.Run(2, 0.05f);
        Assert.Equal(0.01f, camera.NearClip);
    }
}
