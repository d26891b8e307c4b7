using System.Diagnostics;
using System.Globalization;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Hosting;

/// <summary>
/// The figures the start-up and memory benchmarks read from the log: how long the process took to
/// put its first frame on screen, and how much memory it held at its peak. Kept out of the frame:
/// the first is written once, the heap is sampled once a second, the rest only at close.
/// </summary>
public sealed class ProcessFigures
{
    /// <summary>Frames between two looks at the managed heap.</summary>
    public const int HeapSampleFrames = 60;

    private long _peakHeap;

    /// <summary>The most managed heap seen by <see cref="SampleHeap"/> (bytes).</summary>
    public long PeakManagedHeap => _peakHeap;

    /// <summary>Milliseconds since the operating system started this process (its clock ticks in 10 ms steps on Linux).</summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Logs "first frame drawn N ms after start"; call right after the first frame is presented.</summary>
    public static void LogFirstFrame(ILog log) =>
        log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {MillisecondsSinceProcessStart():0} ms after start"));

    /// <summary>Looks at the managed heap every <see cref="HeapSampleFrames"/> frames (no collection, nothing allocated).</summary>
    public void SampleHeap(int frame)
    {
        if (frame % HeapSampleFrames != 0)
            return;
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        if (heap > _peakHeap)
            _peakHeap = heap;
    }

    /// <summary>Logs the peak resident set (VmHWM), the resident set now, and the managed heap now and at its sampled peak.</summary>
    public void LogMemory(ILog log)
    {
        SampleHeap(0);
        var (peakResident, resident) = ResidentSet();
        const double Mb = 1024.0 * 1024.0;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"memory at close: peak resident {peakResident / Mb:0.0} MB, resident {resident / Mb:0.0} MB; managed heap {GC.GetTotalMemory(false) / Mb:0.0} MB, peak {_peakHeap / Mb:0.0} MB; GCs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    /// <summary>Peak and current resident set in bytes: VmHWM and VmRSS on Linux, the process's working set elsewhere.</summary>
    public static (long Peak, long Now) ResidentSet()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                long peak = -1, now = -1;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Kilobytes(line) * 1024;
                    else if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        now = Kilobytes(line) * 1024;
                }
                if (peak >= 0 && now >= 0)
                    return (peak, now);
            }
            catch (IOException)
            {
                // Fall through to what .NET knows.
            }
        }
        using var self = Process.GetCurrentProcess();
        return (self.PeakWorkingSet64, self.WorkingSet64);
    }

    // "VmHWM:	  123456 kB"
    private static long Kilobytes(string line)
    {
        var value = line.AsSpan(line.IndexOf(':') + 1).Trim();
        var space = value.IndexOf(' ');
        if (space > 0)
            value = value[..space];
        return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }
}
