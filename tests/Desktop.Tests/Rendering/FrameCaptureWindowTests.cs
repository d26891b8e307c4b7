/*
 * One test launches the built game through GameProcess, waits for it to exit, then reads back the
 * JSON report and the start of the binary capture it was told to write. It needs a display and is
 * skipped without one, unless the environment demands one.
 */
using System.Text.Json;
using Ironyard.Desktop.Rendering;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests.Rendering;

/// <summary>
/// The measurement outputs of a real run (the demo yard, small window): the frame report the
/// window-frames benchmark reads and the draw capture the raylib-baseline benchmark replays.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrameCaptureWindowTests
{
    [SkippableFact]
    public void A_run_writes_its_frame_report_and_the_draws_of_its_last_frame()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        var report = temp.Combine("frames.json");
        var capture = temp.Combine("draws.bin");

        // The profile and state folders point into the temporary directory, which keeps the run
        // apart from the user's own saved files.
        var run = GameProcess.Run(["--demo", "--frames", "150", "--width", "480", "--height", "270", "--profile", temp.Combine("profile"), "--max-fps", "0",
            "--frame-report", report, "--capture-draws", capture], new Dictionary<string, string?> { ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.True(run.ExitCode == 0, run.StandardError);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // Only 30 of the 150 frames count as measured, so this number is tied to the --frames
        // value above.
        Assert.Equal(30, r.GetProperty("measured_frames").GetInt32());
        Assert.Equal(0, r.GetProperty("target_fps").GetInt32());
        // Timings differ between machines, so only their order is checked: p50 <= p99 <= worst.
        Assert.True(r.GetProperty("p50_ms").GetDouble() > 0 && r.GetProperty("p50_ms").GetDouble() <= r.GetProperty("p99_ms").GetDouble());
        Assert.True(r.GetProperty("worst_ms").GetDouble() >= r.GetProperty("p99_ms").GetDouble());
        Assert.True(r.GetProperty("mean_draw_calls").GetDouble() > 0);

        // BinaryReader has no field names: the length-prefixed magic string, the width and the
        // height must be read in exactly the order they were written.
        using var reader = new BinaryReader(File.OpenRead(capture));
        Assert.Equal(DrawCapture.Magic, reader.ReadString());
        Assert.Equal(480, reader.ReadInt32());
        Assert.Equal(270, reader.ReadInt32());
        Assert.Contains("draw capture written", run.StandardError);
    }
}
