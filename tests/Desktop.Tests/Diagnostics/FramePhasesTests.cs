using System.Text.Json;
using Ironyard.Desktop.Diagnostics;

namespace Ironyard.Desktop.Tests.Diagnostics;

public class FramePhasesTests
{
    [Fact]
    public void Each_phase_is_charged_with_its_own_time_and_garbage_and_start_up_frames_with_none()
    {
        var phases = new FramePhases();
        phases.BeginFrame(record: false);
        Spin(TimeSpan.FromMilliseconds(200));
        phases.End(FramePhases.Phase.Scene);

        byte[]? kept = null;
        for (var frame = 0; frame < 2; frame++)
        {
            phases.BeginFrame(record: true);
            kept = new byte[4000];
            phases.End(FramePhases.Phase.Update);
            Spin(TimeSpan.FromMilliseconds(15));
            phases.End(FramePhases.Phase.Scene);
            phases.End(FramePhases.Phase.Ui);
        }
        GC.KeepAlive(kept);

        Assert.Equal(2, phases.Frames);
        // 4 KB a frame, give or take what the runtime itself allocates on this thread now and then.
        Assert.InRange(phases.BytesPerFrame(FramePhases.Phase.Update), 4000, 6000);
        Assert.Equal(0, phases.BytesPerFrame(FramePhases.Phase.Scene));
        // Each measured frame spent 15 ms in the scene. The start-up frame's 200 ms are not in the mean:
        // had they leaked into it, it would be over 100 ms. The wide upper bound leaves room for a
        // busy machine that keeps the spinning thread waiting.
        Assert.InRange(phases.WallMs(FramePhases.Phase.Scene), 14.5, 100);
        Assert.True(phases.WallMs(FramePhases.Phase.Ui) < 10, "the scene's 15 ms charged to the UI");
        if (phases.HasProcessorTimes)
        {
            // Spinning burns the main thread's processor time (no more than the wall clock, however
            // busy the machine), and the whole process's is at least that.
            var main = phases.MainThreadCpuMs(FramePhases.Phase.Scene);
            Assert.InRange(main, 0.5, phases.WallMs(FramePhases.Phase.Scene) + 1);
            Assert.True(main > phases.MainThreadCpuMs(FramePhases.Phase.Ui));
            Assert.True(phases.CpuMs(FramePhases.Phase.Scene) >= main - 0.5);
        }
    }

    [Fact]
    public void The_report_lists_the_phases_and_every_frame_in_order()
    {
        var times = new FrameTimeHistogram();
        times.Add(0.016f, 10);
        var all = new FrameTimeLog(3);
        foreach (var t in new[] { 0.5f, 0.016f, 0.017f, 0.018f })
            all.Add(t);
        var phases = new FramePhases();
        phases.BeginFrame(record: true);
        phases.End(FramePhases.Phase.Present);

        using var doc = JsonDocument.Parse(FrameReport.ToJson(times, phases, all, new FrameReport.RunInfo(4, 1, 1280, 720, 1280, 720, 2, 7, 60, SyncedPhases: true)));
        var r = doc.RootElement;

        Assert.True(r.GetProperty("phases_synced").GetBoolean());
        foreach (var name in new[] { "update", "scene", "ui", "present", "other" })
            Assert.True(r.GetProperty("phases").GetProperty(name).TryGetProperty("wall_ms", out _), name);
        // Full at three: the fourth frame is left out rather than growing the log.
        Assert.Equal(new[] { 500.0, 16.0, 17.0 }, r.GetProperty("frame_times_ms").EnumerateArray().Select(e => e.GetDouble()));
    }

    private static void Spin(TimeSpan time)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
        }
    }
}
