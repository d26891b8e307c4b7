/*
 * Checks components that connect to something else in the scene when they start: a particle effect
 * on the same object, a static instance, and the mission controller. The static instance outlives
 * a runtime, so the constructor resets the process state before each test, as xUnit creates a new
 * class instance per test.
 */
using Ironyard.Engine.Effects;
using Ironyard.Game.Device;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Device;

public sealed class SceneReferenceTests
{
    public SceneReferenceTests() => GameProcess.Reset();

    [Fact]
    public void playParticle_starts_the_effect_of_its_object_at_start_up()
    {
        ParticleSystem? sparks = null;
        DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            var o = s.CreateObject("ShopSparks");
            // PlayOnWake is off, so only playParticle can have started the effect.
            sparks = o.AddComponent(new ParticleSystem { PlayOnWake = false, EmissionRate = 50f });
            o.AddComponent<playParticle>();
        });
        Assert.True(sparks!.IsPlaying);
    }

    [Fact]
    public void ShootMathod_instance_is_the_last_started_and_a_new_process_forgets_it()
    {
        ShootMathod? first = null;
        ShootMathod? second = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            first = s.CreateObject("Hud").AddComponent<ShootMathod>();
            var later = s.CreateObject("SecondHud");
            second = later.AddComponent<ShootMathod>();
            later.SetActive(false);
        });
        Assert.Same(first, ShootMathod.instance);

        // The second component was inactive during the first frame and had not taken over; the
        // tick gives it a frame to start in.
        second!.SceneObject.SetActive(true);
        rt.Tick(1f / 60f);
        Assert.Same(second, ShootMathod.instance);

        GameProcess.Reset();
        Assert.Null(ShootMathod.instance);
    }

    [Fact]
    public void Level1Tutorial_finds_the_mission_controller()
    {
        GameManager? gm = null;
        Level1Tutorial? tutorial = null;
        DeviceWorld.Load(DeviceWorld.Create(), s =>
        {
            gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            tutorial = s.CreateObject("Tutorial").AddComponent<Level1Tutorial>();
        });
        Assert.Same(gm, tutorial!.gameManager);
    }
}
