/*
 * Checks how StickShaping.Shape turns raw stick axes into a movement vector: a dead zone around
 * the centre, y flipped to point up, and a length of at most one.
 */
using Ironyard.Desktop.Input;

namespace Ironyard.Desktop.Tests.Input;

public class StickShapingTests
{
    /// <summary>
    /// NaN on one axis zeroes both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void Sticks_get_a_dead_zone_and_y_up(float x, float y, float expectedX, float expectedY)
    {
        var v = StickShaping.Shape(x, y);

        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
    }

    [Fact]
    public void Motion_starts_smoothly_at_the_edge_of_the_dead_zone_and_never_passes_one()
    {
        // Output just past the edge must be close to zero, not jump to the raw value. The corner
        // (1, 1) has length 1.41 and is cut back to 1.
        var justOut = StickShaping.Shape(StickShaping.DefaultDeadZone + 0.01f, 0f);
        var corner = StickShaping.Shape(1f, 1f);

        Assert.InRange(justOut.X, 0.001f, 0.03f);
        Assert.Equal(1f, corner.Length(), 4);
        Assert.True(corner.X > 0f && corner.Y < 0f);
    }
}
