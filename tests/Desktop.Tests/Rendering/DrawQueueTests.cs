/*
 * Pins down the order in which queued draws come out: nearer distance bands first, then program
 * and material inside a band, with floors after the rest. The tests build draws with Draw and pass
 * them through Sorted, which adds, sorts and reads back the ids. Band and DistanceSquared, which
 * work on squared metres, are checked directly.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class DrawQueueTests
{
    /// <summary>
    /// The id travels in the field read back as Batch, so a sorted result can be compared as a list
    /// of ids. The distance is squared here because the queue takes squared metres.
    /// </summary>
    private static QueuedDraw Draw(int id, float metres, int program = 0, int material = 0, bool floor = false) =>
        new(QueuedDrawKind.Static, id, 0, 1, 0u, metres * metres, program, material, floor);

    private static int[] Sorted(params QueuedDraw[] draws)
    {
        var queue = new DrawQueue();
        foreach (var d in draws)
            queue.Add(d);
        queue.Sort();
        return Enumerable.Range(0, queue.Count).Select(i => queue[i].Batch).ToArray();
    }

    /// <summary>
    /// Band n starts at 2^n - 1 metres: 1, 3 and 7 open bands 1, 2 and 3, and 100 lies between 63
    /// and 127, hence 6. Infinity ends in band 31 and NaN in band 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2.9f, 1)]
    [InlineData(3f, 2)]
    [InlineData(7f, 3)]
    [InlineData(100f, 6)]
    [InlineData(float.PositiveInfinity, 31)]
    [InlineData(float.NaN, 0)]
    public void Depth_bands_double_with_distance(float metres, int band) =>
        Assert.Equal(band, DrawQueue.Band(metres * metres));

    [Fact]
    public void Near_bands_come_first_and_inside_a_band_draws_group_by_program_then_material()
    {
        // Draw 2 is in band 0, draws 3 to 6 (8 to 14 m) share band 3, and draw 1 is in band 5.
        // Inside band 3 program 3 precedes program 8, whose material 1 precedes material 2; draws
        // 5 and 6 tie and keep their order.
        var order = Sorted(
            Draw(1, 40f, program: 1),
            Draw(2, 0.2f, program: 9), // the gun in hand
            Draw(3, 9f, program: 8, material: 2),
            Draw(4, 12f, program: 3),
            Draw(5, 8f, program: 8, material: 1),
            Draw(6, 14f, program: 8, material: 1));

        Assert.Equal([2, 4, 5, 6, 3, 1], order);
    }

    [Fact]
    public void Floors_go_last_in_the_order_they_were_added_however_near()
    {
        var order = Sorted(
            Draw(1, 30f, floor: true), // the ground
            Draw(2, 50f),
            Draw(3, 0.5f, floor: true), // a slab over it: must still come after the ground
            Draw(4, 5f));

        Assert.Equal([4, 2, 1, 3], order);
    }

    [Fact]
    public void Equal_draws_keep_their_order_and_the_queue_grows_past_its_first_size()
    {
        // With identical sort keys, the ids come back as 0 to 599 only if ties keep the order of
        // adding and growth loses no entry.
        var draws = Enumerable.Range(0, 600).Select(i => Draw(i, 5f)).ToArray();
        Assert.Equal(Enumerable.Range(0, 600), Sorted(draws));
    }

    [Fact]
    public void Distance_is_to_the_nearest_point_and_a_broken_box_sorts_last()
    {
        // The first point is inside the box, so its distance is 0; the second is 3 m beyond the x
        // = 1 face, giving 9. A NaN box must give a real number, since NaN would break the sort's
        // comparisons.
        var box = new BoundingBox(new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));
        Assert.Equal(0f, DrawQueue.DistanceSquared(new Vector3(0f, 1f, 0f), box));
        Assert.Equal(9f, DrawQueue.DistanceSquared(new Vector3(4f, 1f, 0f), box));
        Assert.Equal(float.MaxValue, DrawQueue.DistanceSquared(Vector3.Zero, new BoundingBox(new Vector3(float.NaN), new Vector3(float.NaN))));
    }
}
