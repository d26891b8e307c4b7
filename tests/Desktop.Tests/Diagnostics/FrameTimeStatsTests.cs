/*
 * Checks FrameTimeStats, which keeps only the latest frames up to its capacity and works out
 * percentiles, maximum and frame rate from those.
 */
using Ironyard.Desktop.Diagnostics;

namespace Ironyard.Desktop.Tests.Diagnostics;

public class FrameTimeStatsTests
{
    [Fact]
    public void Percentiles_use_the_nearest_rank_of_the_kept_frames()
    {
        // The frame rate is the inverse of the mean time: 1 to 100 ms average 50.5 ms, about 19.8
        // frames per second.
        var stats = new FrameTimeStats(capacity: 100);
        // Shuffled 1..100 ms: order must not matter.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101))
            stats.Add(ms / 1000f);

        Assert.Equal(0.050f, stats.Percentile(50f), 6);
        Assert.Equal(0.099f, stats.Percentile(99f), 6);
        Assert.Equal(0.100f, stats.Percentile(100f), 6);
        Assert.Equal(0.001f, stats.Percentile(0f), 6);
        Assert.Equal(0.1f, stats.Max, 6);
        Assert.Equal(1f / 0.0505f, stats.FramesPerSecond, 2);
    }

    [Fact]
    public void Old_frames_fall_out_and_the_graph_reads_oldest_first()
    {
        // Six frames into four places leave 3, 4, 5 and 6. The median is rank 2 of those, so 4,
        // and an index past the kept frames reads as 0.
        var stats = new FrameTimeStats(capacity: 4);
        foreach (var t in new[] { 1f, 2f, 3f, 4f, 5f, 6f })
            stats.Add(t);

        Assert.Equal(4, stats.Count);
        Assert.Equal([3f, 4f, 5f, 6f], Enumerable.Range(0, 4).Select(stats.Sample));
        Assert.Equal(4f, stats.Percentile(50f));
        Assert.Equal(0f, stats.Sample(4));
    }

    [Fact]
    public void Nonsense_times_are_ignored_and_no_frames_read_as_zero()
    {
        var stats = new FrameTimeStats();

        Assert.Equal(0f, stats.Percentile(99f));
        Assert.Equal(0f, stats.FramesPerSecond);
        stats.Add(float.NaN);
        stats.Add(-1f);
        stats.Add(float.PositiveInfinity);
        Assert.Equal(0, stats.Count);
        stats.Add(0.02f);
        // With a single frame kept, even a NaN percentile must return that frame's time.
        Assert.Equal(0.02f, stats.Percentile(float.NaN));
    }
}
