/*
 * Checks the conversion of the engine's float colours to clamped bytes and to shader vectors,
 * where colour may exceed 1 but alpha may not.
 */
using Ironyard.Desktop.Rendering;
using EngineColor = Ironyard.Engine.Rendering.Color;

namespace Ironyard.Desktop.Tests.Rendering;

public class RaylibColorsTests
{
    /// <summary>
    /// 0.5 x 255 = 127.5 must round to 128, not be cut to 127; NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(2.5f, 255)]
    [InlineData(-0.3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void Channels_become_clamped_bytes(float channel, byte expected) =>
        Assert.Equal(expected, RaylibColors.ToByte(channel));

    [Fact]
    public void Glow_stays_brighter_than_white_for_the_shader_but_alpha_does_not()
    {
        var glow = new EngineColor(3f, 1.5f, float.NaN, 4f);

        Assert.Equal(new Vector3(3f, 1.5f, 0f), RaylibColors.ToVector3(glow));
        Assert.Equal(1f, RaylibColors.ToVector4(glow).W);
        // The second argument scales alpha: 0.8 x 0.5 = 0.4, and 0.4 x 255 = 102.
        var faded = RaylibColors.ToRaylib(new EngineColor(1f, 0f, 0f, 0.8f), 0.5f);
        Assert.Equal((255, 0, 0, 102), (faded.R, faded.G, faded.B, faded.A));
    }
}
