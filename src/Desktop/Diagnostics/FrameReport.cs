using System.Text.Json;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// The machine-readable summary of a run's frame times that <c>--frame-report FILE</c> asks for:
/// percentiles, worst and mean in milliseconds, draw calls, and what was run. The benchmarks read it;
/// a failure to write it is logged and costs the run nothing else.
/// </summary>
public static class FrameReport
{
    /// <summary>What the run was, for the report's header.</summary>
    public readonly record struct RunInfo(int Frames, int SkippedFrames, int WindowWidth, int WindowHeight, int RenderWidth, int RenderHeight, int? Environment, int? Level, int TargetFps, bool SyncedPhases = false);

    public static string ToJson(FrameTimeHistogram times, FramePhases? phases, FrameTimeLog? all, in RunInfo run)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", run.Frames);
            json.WriteNumber("skipped_frames", run.SkippedFrames);
            json.WriteNumber("measured_frames", times.Count);
            json.WriteNumber("window_width", run.WindowWidth);
            json.WriteNumber("window_height", run.WindowHeight);
            json.WriteNumber("render_width", run.RenderWidth);
            json.WriteNumber("render_height", run.RenderHeight);
            if (run.Environment is int env) json.WriteNumber("environment", env); else json.WriteNull("environment");
            if (run.Level is int level) json.WriteNumber("level", level); else json.WriteNull("level");
            json.WriteNumber("target_fps", run.TargetFps);
            json.WriteNumber("p50_ms", Ms(times.Percentile(50f)));
            json.WriteNumber("p95_ms", Ms(times.Percentile(95f)));
            json.WriteNumber("p99_ms", Ms(times.Percentile(99f)));
            json.WriteNumber("worst_ms", Ms(times.Worst));
            json.WriteNumber("mean_ms", Ms(times.Mean));
            json.WriteNumber("mean_draw_calls", Math.Round(times.MeanDrawCalls, 1));
            json.WriteNumber("max_draw_calls", times.MaxDrawCalls);
            if (phases is { Frames: > 0 })
            {
                // Per measured frame: wall clock, processor time of all threads and of the main one, bytes allocated.
                json.WriteBoolean("phases_synced", run.SyncedPhases);
                json.WriteStartObject("phases");
                for (var i = 0; i < FramePhases.PhaseCount; i++)
                {
                    var phase = (FramePhases.Phase)i;
                    json.WriteStartObject(FramePhases.Name(phase));
                    json.WriteNumber("wall_ms", Math.Round(phases.WallMs(phase), 3));
                    if (phases.HasProcessorTimes)
                    {
                        json.WriteNumber("cpu_ms", Math.Round(phases.CpuMs(phase), 3));
                        json.WriteNumber("main_thread_cpu_ms", Math.Round(phases.MainThreadCpuMs(phase), 3));
                    }
                    json.WriteNumber("bytes", Math.Round(phases.BytesPerFrame(phase), 1));
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            if (all is { Count: > 0 })
            {
                // From the second frame on (the first has no time of its own).
                json.WriteStartArray("frame_times_ms");
                for (var i = 0; i < all.Count; i++)
                    json.WriteNumberValue(Ms(all[i]));
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the report to <paramref name="path"/> (folders made as needed); false, with a log line, when it could not.</summary>
    public static bool Write(string path, FrameTimeHistogram times, FramePhases? phases, FrameTimeLog? all, in RunInfo run, ILog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllText(path, ToJson(times, phases, all, run));
            log.Info($"frame report written: {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"could not write the frame report to {path}: {ex.Message}");
            return false;
        }
    }

    private static double Ms(float seconds) => Math.Round(seconds * 1000.0, 2);
}
