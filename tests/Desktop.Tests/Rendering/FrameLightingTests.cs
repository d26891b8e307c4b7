/*
 * Checks how FrameLighting.From turns an environment, an optional sun and a view position into the
 * values for one frame. The first test obtains its sun and environment from a scene in a headless
 * runtime, which must be registered and loaded before Render; the second passes a bare environment
 * and no sun.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class FrameLightingTests
{
    [Fact]
    public void The_sun_shines_along_its_forward_at_its_colour_times_intensity()
    {
        var runtime = new Runtime(EngineServices.Headless());
        runtime.RegisterScene(0, "Lit", scene =>
        {
            var sun = scene.CreateObject("Sun");
            // Forward is -Z, so a pitch of -45 degrees tips it down to (0, -1, -1) normalised, the
            // direction expected below.
            sun.Rotation = MathUtil.Euler(-45f, 0f, 0f);
            sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.5f, 0.25f), Intensity = 2f });
        });
        runtime.LoadSceneNow(0);
        var world = runtime.Render();
        world.Environment.Fog = FogMode.Exponential;
        world.Environment.FogDensity = 0.03f;

        var frame = FrameLighting.From(world.Environment, world.Sun, Vector3.One);

        // Intensity multiplies each channel: (1, 0.5, 0.25) x 2. The red of 2 shows that nothing
        // is clamped to 1.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), frame.SunColor);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, -1f)), frame.SunDirection) < 1e-4f, $"sun shines along {frame.SunDirection}");
        Assert.Equal(2, frame.FogMode);
        Assert.Equal(0.03f, frame.FogParams.Z);
        Assert.Equal(Vector3.One, frame.ViewPosition);
    }

    [Fact]
    public void Without_a_sun_only_the_ambient_light_is_left_and_faces_still_read_apart()
    {
        var env = new RenderEnvironment { AmbientColor = new Color(0.4f, 0.4f, 0.4f), AmbientIntensity = 0.5f };

        var frame = FrameLighting.From(env, null, Vector3.Zero);

        Assert.Equal(Vector3.Zero, frame.SunColor);
        // 0.4 x 0.5 = 0.2 for faces turned to the sky; the ground value only has to be lower.
        Assert.Equal(new Vector3(0.2f), frame.AmbientSky);
        Assert.True(frame.AmbientGround.X < frame.AmbientSky.X, "faces turned to the ground should get less ambient light");
        Assert.Equal(0, frame.FogMode);
    }
}
