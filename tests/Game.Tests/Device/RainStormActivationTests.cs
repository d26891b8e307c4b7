/*
 * Covers the choice RainStormActivation makes at start-up: too little memory keeps the rain off,
 * and otherwise a random draw decides. Build creates a camera and the rain on a machine with a
 * given memory size and seed, then runs the first frame, after which the choice is visible in the
 * active flags. The tests try many seeds, so results do not hang on one lucky draw.
 */
using Ironyard.Engine;
using Ironyard.Engine.Effects;
using Ironyard.Game.Device;

namespace Ironyard.Game.Tests.Device;

public sealed class RainStormActivationTests
{
    private static (Runtime Rt, RainStormActivation Rain, SceneObject Camera) Build(int memory, int seed)
    {
        RainStormActivation? rain = null;
        SceneObject? camera = null;
        var rt = DeviceWorld.Load(DeviceWorld.Create(memory, seed: seed), s =>
        {
            camera = s.CreateObject("Camera");
            camera.Position = new Vector3(5f, 2f, -3f);
            rain = RainStormActivation.Create(s, camera);
        });
        return (rt, rain!, camera!);
    }

    [Fact]
    public void Below_1800_MB_the_rain_is_always_off()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var (_, rain, _) = Build(1799, seed);
            Assert.False(rain.SceneObject.ActiveSelf);
            // ActiveSelf on the child shows that the effect object is switched off itself, not
            // just hidden by its parent.
            Assert.False(rain.SceneObject.GetChild(0).ActiveSelf);
            Assert.Equal(1799f, rain.CheckRamSize);
        }
    }

    [Fact]
    public void From_1800_MB_the_draw_decides_and_a_two_keeps_it_off()
    {
        var on = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            // The behaviour draws the first number of the run; nothing before it touches the random service.
            var expectedOn = new Random(seed).Next(0, 4) != 2;
            var (_, rain, _) = Build(1800, seed);
            Assert.Equal(expectedOn, rain.SceneObject.ActiveSelf);
            Assert.Equal(expectedOn, rain.SceneObject.GetChild(0).ActiveInHierarchy);
            if (expectedOn) on++;
        }
        // About 30 of 40 seeds should give rain; the upper limit of 39 demands at least one dry
        // run, so both outcomes are covered.
        Assert.InRange(on, 20, 39);
    }

    [Fact]
    public void Switched_on_rain_plays_and_follows_the_camera()
    {
        // Walks through the seeds until one gives rain, since a dry scene has no playing effect to
        // check.
        for (var seed = 0; ; seed++)
        {
            var (rt, rain, camera) = Build(4096, seed);
            if (!rain.SceneObject.ActiveSelf)
                continue;
            // Switched on during start-up, the effect wakes (and starts) in the next frame.
            rt.Tick(1f / 60f);
            var effect = rain.SceneObject.GetChild(0).GetComponent<ParticleSystem>()!;
            Assert.True(effect.IsPlaying);

            camera.Position = new Vector3(40f, 2f, 10f);
            rt.Tick(1f / 60f);
            // The camera has just jumped, so the effect must catch up within a single frame,
            // keeping its own offset.
            Assert.Equal(camera.Position + effect.FollowOffset, effect.SceneObject.Position);
            Assert.True(effect.Count > 0);
            return;
        }
    }
}
