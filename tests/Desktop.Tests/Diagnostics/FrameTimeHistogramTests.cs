/*
 * Checks the frame time histogram, the JSON report built from it, and the command line options
 * that control measuring. Times go in as seconds with a draw call count per frame; percentiles
 * come back rounded to a bin, while the worst time is kept exactly. The report gives times in
 * milliseconds, so the tests convert back to seconds before allowing for the bin width.
 */
using System.Text.Json;
using Ironyard.Desktop.Diagnostics;

namespace Ironyard.Desktop.Tests.Diagnostics;

public class FrameTimeHistogramTests
{
    /// <summary>A percentile is its bin's upper edge: never short, at most one bin long.</summary>
    private static void Near(float expected, float actual) =>
        Assert.InRange(actual, expected - 1e-5f, expected + FrameTimeHistogram.BinSeconds + 1e-5f);

    [Fact]
    public void Percentiles_of_a_long_run_are_the_nearest_rank_to_within_a_bin()
    {
        // The sort key gives each index a different remainder, because 10,007 is prime and larger
        // than the count, so the order is scrambled yet the same on each run.
        var times = new FrameTimeHistogram();
        // 10 000 frames: 1..100 ms, each a hundred times, shuffled.
        foreach (var i in Enumerable.Range(0, 10_000).OrderBy(i => (i * 7919) % 10_007))
            times.Add((i % 100 + 1) / 1000f, i % 3);

        Assert.Equal(10_000, times.Count);
        // The times from 1 to 50 ms fill the first 5,000 of 10,000 ranks, so the median is 50 ms.
        Near(0.050f, times.Percentile(50f));
        Near(0.095f, times.Percentile(95f));
        Near(0.099f, times.Percentile(99f));
        // The top percentile is compared to six decimals without the bin allowance, as it should
        // equal the worst frame.
        Assert.Equal(0.1f, times.Percentile(100f), 6);
        Assert.Equal(0.1f, times.Worst, 6);
        // The mean of 1 to 100 ms is 50.5 ms.
        Assert.Equal(0.0505, times.Mean, 5);
        Assert.Equal(2, times.MaxDrawCalls);
        // Of the 10,000 indexes, 3,333 leave remainder 1 and 3,333 leave 2, giving 9,999 / 10,000
        // = 0.9999.
        Assert.Equal((3333 * 1 + 3333 * 2) / 10_000.0, times.MeanDrawCalls, 3);
    }

    [Fact]
    public void Frames_past_the_range_still_count_and_report_the_exact_worst_and_nonsense_is_ignored()
    {
        var times = new FrameTimeHistogram();
        // An empty histogram answers zero instead of failing.
        Assert.Equal(0f, times.Percentile(50f));
        times.Add(float.NaN, 1);
        times.Add(-1f, 1);
        times.Add(2.5f, 1);
        times.Add(0.01f, 1);

        // Only 2.5 s and 0.01 s count; NaN and the negative time are dropped.
        Assert.Equal(2, times.Count);
        // With two frames the 99th percentile is the second rank, which lies past the bins and so
        // returns the exact worst.
        Assert.Equal(2.5f, times.Percentile(99f));
        Near(0.01f, times.Percentile(50f));
    }

    [Fact]
    public void The_report_carries_the_figures_a_benchmark_reads()
    {
        var times = new FrameTimeHistogram();
        for (var i = 1; i <= 100; i++)
            times.Add(i / 1000f, 200);

        var json = FrameReport.ToJson(times, null, null, new FrameReport.RunInfo(220, 120, 1280, 720, 640, 360, 1, null, 60));
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;

        Assert.Equal(100, r.GetProperty("measured_frames").GetInt32());
        Near(0.050f, (float)r.GetProperty("p50_ms").GetDouble() / 1000f);
        Near(0.095f, (float)r.GetProperty("p95_ms").GetDouble() / 1000f);
        Near(0.099f, (float)r.GetProperty("p99_ms").GetDouble() / 1000f);
        Assert.Equal(100.0, r.GetProperty("worst_ms").GetDouble(), 2);
        Assert.Equal(200.0, r.GetProperty("mean_draw_calls").GetDouble());
        Assert.Equal(640, r.GetProperty("render_width").GetInt32());
        Assert.Equal(1, r.GetProperty("environment").GetInt32());
        // The level is present as JSON null, since GetProperty throws when a name is missing.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("level").ValueKind);
    }

    [Fact]
    public void The_measurement_options_parse_to_full_paths_and_refuse_a_folder()
    {
        using var temp = new Support.TempDirectory();
        var ok = DesktopCommandLine.Parse(["--frame-report", "out/frames.json", "--capture-draws", temp.Combine("draws.bin"), "--max-fps", "0"]);
        Assert.NotNull(ok.Options);
        Assert.Equal(Path.GetFullPath("out/frames.json"), ok.Options!.FrameReport);
        Assert.Equal(temp.Combine("draws.bin"), ok.Options.CaptureDraws);
        // Zero is a valid --max-fps, while -1 is refused below.
        Assert.Equal(0, ok.Options.MaxFps);

        var bad = DesktopCommandLine.Parse(["--frame-report", temp.Path, "--max-fps", "-1"]);
        Assert.Null(bad.Options);
        // Both bad values are reported from one call, so the user sees them together.
        Assert.Contains(bad.Errors, e => e.Contains("--frame-report", StringComparison.Ordinal));
        Assert.Contains(bad.Errors, e => e.Contains("--max-fps", StringComparison.Ordinal));
    }
}
