/*
 * Checks that engine pan maps to (1 - pan) / 2, so 0.5 gives 0.25, with -7 clamped and NaN
 * centred.
 */
using Ironyard.Desktop.Audio;

namespace Ironyard.Desktop.Tests.Audio;

public class AudioPanTests
{
    [Theory]
    [InlineData(-1f, 1f)] // raylib 5.5 puts 1 on the left speaker
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-7f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Engine_pan_becomes_raylib_pan(float engine, float raylib) =>
        Assert.Equal(raylib, AudioPan.ToRaylib(engine), 5);
}
