/*
 * Checks the colour swing of ModelColorLerp on a mesh material and on a light, its wave function,
 * and the banner it turns towards the player. Each scene test builds a small world through
 * DeviceWorld.Load, which already runs one frame, then steps it in fixed 0.05 s frames and
 * compares the result with From and To. Frame counts are therefore one short of the time they
 * stand for.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Device;
using Ironyard.Game.Mission;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Device;

public sealed class ModelColorLerpTests
{
    private const float Dt = 0.05f;
    /// <summary>
    /// The two colours differ in each channel, alpha included, so a channel left out of the blend
    /// is noticed. Halfway between them is (0.5, 0.25, 0.5, 0.5).
    /// </summary>
    private static readonly Color From = new(1f, 0f, 0f, 1f);
    private static readonly Color To = new(0f, 0.5f, 1f, 0f);

    public ModelColorLerpTests() => GameProcess.Reset();

    /// <summary>
    /// The wave has a period of 2: 1.5 is on the way down and gives 2 - 1.5 = 0.5, 4.25 wraps to
    /// 0.25, and -0.5 wraps to 1.5 and so gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 1.0)]
    [InlineData(1.5, 0.5)]
    [InlineData(2.0, 0.0)]
    [InlineData(3.0, 1.0)]
    [InlineData(4.25, 0.25)]
    [InlineData(-0.5, 0.5)]
    public void PingPong_is_a_triangle_wave(double x, float expected) =>
        Assert.Equal(expected, ModelColorLerp.PingPong(x), 5);

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void Mesh_mode_swings_its_own_material_copy_once_a_second()
    {
        MeshRenderer? lamp = null;
        MeshRenderer? crate = null;
        var shared = new Material(Color.Gray, "Painted metal");
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            lamp = s.CreateObject("BombLamp").AddComponent(new MeshRenderer { Material = shared });
            crate = s.CreateObject("Crate").AddComponent(new MeshRenderer { Material = shared });
            s.CreateObject("Blinker").AddComponent(new ModelColorLerp { SceneObjectForLerpColor = lamp.SceneObject, Colors = new[] { From, To } });
        }, Dt);

        // Frames end at 0.25 s, 0.5 s and 1 s of game time.
        rt.Run(4, Dt);
        // The material is read from the renderer again at each check, because the component
        // replaces the shared one with a copy.
        AssertColor(Color.Lerp(From, To, 0.5f), lamp!.Material!.Color);
        rt.Run(5, Dt);
        AssertColor(To, lamp.Material!.Color);
        rt.Run(10, Dt);
        AssertColor(From, lamp.Material!.Color);

        Assert.NotSame(shared, lamp.Material);
        Assert.Equal(Color.Gray, crate!.Material!.Color);
    }

    [Fact]
    public void Light_mode_colours_the_light_and_stands_still_with_the_clock()
    {
        Light? light = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            var o = s.CreateObject("WarningLamp");
            light = o.AddComponent(new Light());
            o.AddComponent(new ModelColorLerp { currentObject = ModelColorLerp.Object.Light, Colors = new[] { From, To } });
        }, Dt);
        rt.Run(9, Dt);
        AssertColor(To, light!.Color);

        rt.Clock.Speed = 0f;
        // Seven frames would be 0.35 s at normal speed and would move the colour well away from
        // To, so an unchanged colour shows that game time drives the swing.
        rt.Run(7, Dt);
        AssertColor(To, light.Color);
    }

    [Fact]
    public void The_banner_keeps_facing_the_player()
    {
        SceneObject? banner = null;
        SceneObject? player = null;
        var rt = DeviceWorld.Create();
        DeviceWorld.Load(rt, s =>
        {
            player = s.CreateObject("Player");
            player.Position = new Vector3(10f, 0f, 0f);
            player.AddComponent<KitPlayer>();
            var holder = s.CreateObject("Mission");
            holder.SetActive(false);
            // Set while the scene is being built, so the player can be found from the first frame
            // on; the holder itself stays inactive.
            GameManager.Instance = holder.AddComponent<GameManager>();

            var lamp = s.CreateObject("BombLamp").AddComponent(new MeshRenderer { Material = new Material() });
            banner = s.CreateObject("BlastBanner");
            s.CreateObject("Blinker").AddComponent(new ModelColorLerp
            {
                SceneObjectForLerpColor = lamp.SceneObject,
                BlastBanner = banner,
                Colors = new[] { From, To },
            });
        }, Dt);

        rt.Tick(Dt);
        Assert.True(Vector3.Distance(Vector3.UnitX, banner!.Forward) < 1e-4f);
        player!.Position = new Vector3(0f, 0f, -10f);
        rt.Tick(Dt);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, banner.Forward) < 1e-4f);
    }
}
