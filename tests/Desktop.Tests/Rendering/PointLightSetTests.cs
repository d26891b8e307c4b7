using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class PointLightSetTests
{
    private static readonly BoundingBox Box = new(new Vector3(0f, 0f, 0f), new Vector3(10f, 2f, 10f));

    [Theory]
    [InlineData(5f, 1f, 5f, 0.5f, true)] // inside the box
    [InlineData(13f, 1f, 5f, 3.01f, true)] // 3 m off one face, reaching 3.01
    [InlineData(13f, 1f, 5f, 2.99f, false)] // ...and just short of it
    [InlineData(13f, 5f, 13f, 5f, false)] // off a corner: distance sqrt(27) = 5.196, short of it
    [InlineData(13f, 5f, 13f, 5.3f, true)]
    [InlineData(-20f, 1f, 5f, 20f, true)] // touching counts: what lies at the range gets nothing either way
    public void A_light_reaches_a_box_when_its_range_touches_the_nearest_point(float x, float y, float z, float range, bool expected) =>
        Assert.Equal(expected, PointLightSet.SphereTouchesBox(new Vector3(x, y, z), range, Box));

    [Fact]
    public void The_mask_names_the_lights_that_reach_a_box_in_the_sets_order()
    {
        var set = new PointLightSet();
        set.Add(new Vector3(50f, 1f, 50f), 20f, Vector3.One); // 0: far away
        set.Add(new Vector3(5f, 3f, 5f), 2f, Vector3.One); // 1: right above
        set.Add(new Vector3(-4f, 1f, 5f), 5f, Vector3.One); // 2: 4 m off the side
        set.Add(new Vector3(-4f, 1f, 5f), 3f, Vector3.One); // 3: the same place, too short

        Assert.Equal(0b0110u, set.MaskFor(Box));
        Assert.Equal(0b1111u, set.AllMask);
    }

    [Fact]
    public void The_set_keeps_at_most_what_the_shader_takes_and_never_a_zero_range()
    {
        var set = new PointLightSet();
        for (var i = 0; i < PointLightSet.Capacity + 3; i++)
            set.Add(new Vector3(i, 0f, 0f), i == 0 ? 0f : float.NaN, Vector3.One);

        Assert.Equal(PointLightSet.Capacity, set.Count);
        Assert.Equal(PointLightSet.MinimumRange, set.Range(0));
        Assert.Equal(PointLightSet.MinimumRange, set.Range(1));
        Assert.Equal(new Vector3(PointLightSet.Capacity - 1, 0f, 0f), set.Position(PointLightSet.Capacity - 1));
    }
}
