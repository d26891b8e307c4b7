using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// Where a frame's time goes, phase by phase: the wall clock, the processor time of the whole
/// process (every thread, the software renderer's included) and of the main thread alone, and the
/// bytes the main thread allocated. The host marks the end of each phase; the sums over the measured
/// frames go into the frame report. Fixed size, so measuring allocates nothing.
/// A software renderer draws later than it is asked to (the frame's pixels are filled when it is
/// presented), so without a wait for the renderer most of the drawing's processor time shows up under
/// presenting; the host's <c>--sync-phases</c> waits for the renderer at the end of each drawing
/// phase, so each phase is charged with its own pixels.
/// </summary>
public sealed unsafe class FramePhases
{
    public enum Phase
    {
        /// <summary>Script, input, the engine's frame (physics, behaviours, routines).</summary>
        Update,

        /// <summary>The 3D view: sky, world, particles.</summary>
        Scene,

        /// <summary>The UI, the SDK overlays and the F3 panel.</summary>
        Ui,

        /// <summary>Swapping the frame onto the screen, reading the devices and waiting for the frame-rate cap.</summary>
        Present,

        /// <summary>The end of the engine's frame (removals, scene loads) and the host's book-keeping.</summary>
        Other,
    }

    public const int PhaseCount = 5;

    private const int ProcessClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private readonly double[] _wall = new double[PhaseCount];
    private readonly double[] _cpu = new double[PhaseCount];
    private readonly double[] _mainCpu = new double[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private readonly long[] _frameBytes = new long[PhaseCount];
    private readonly long[] _previousFrameBytes = new long[PhaseCount];
    private readonly bool _clocks = OperatingSystem.IsLinux();
    private long _wallMark;
    private double _cpuMark, _mainMark;
    private long _bytesMark;
    private bool _recording;

    /// <summary>Frames summed so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether processor times are known (Linux); elsewhere they read 0.</summary>
    public bool HasProcessorTimes => _clocks;

    /// <summary>Starts a frame's measurement; <paramref name="record"/> false measures nothing (start-up frames).</summary>
    public void BeginFrame(bool record)
    {
        Array.Copy(_frameBytes, _previousFrameBytes, PhaseCount);
        Array.Clear(_frameBytes);
        _recording = record;
        if (!record)
            return;
        Frames++;
        Mark(out _wallMark, out _cpuMark, out _mainMark, out _bytesMark);
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    public void End(Phase phase)
    {
        if (!_recording)
            return;
        Mark(out var wall, out var cpu, out var main, out var bytes);
        var i = (int)phase;
        _wall[i] += (wall - _wallMark) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _cpu[i] += cpu - _cpuMark;
        _mainCpu[i] += main - _mainMark;
        _bytes[i] += bytes - _bytesMark;
        _frameBytes[i] += bytes - _bytesMark;
        (_wallMark, _cpuMark, _mainMark, _bytesMark) = (wall, cpu, main, bytes);
    }

    /// <summary>Mean wall-clock milliseconds per frame in a phase.</summary>
    public double WallMs(Phase phase) => Frames == 0 ? 0 : _wall[(int)phase] / Frames;

    /// <summary>Mean processor milliseconds per frame in a phase, all threads.</summary>
    public double CpuMs(Phase phase) => Frames == 0 ? 0 : _cpu[(int)phase] / Frames;

    /// <summary>Mean processor milliseconds per frame in a phase, the main thread alone.</summary>
    public double MainThreadCpuMs(Phase phase) => Frames == 0 ? 0 : _mainCpu[(int)phase] / Frames;

    /// <summary>Mean bytes the main thread allocated per frame in a phase.</summary>
    public double BytesPerFrame(Phase phase) => Frames == 0 ? 0 : _bytes[(int)phase] / (double)Frames;

    /// <summary>Bytes the main thread allocated in a phase of the frame before the one begun last (0 when it was not measured).</summary>
    public long PreviousFrameBytes(Phase phase) => _previousFrameBytes[(int)phase];

    /// <summary>Leaves what the main thread allocated since the last mark out of the current phase (the host's own reporting).</summary>
    public void SkipBytes()
    {
        if (_recording)
            _bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The phase's name in reports.</summary>
    public static string Name(Phase phase) => phase switch
    {
        Phase.Update => "update",
        Phase.Scene => "scene",
        Phase.Ui => "ui",
        Phase.Present => "present",
        _ => "other",
    };

    private void Mark(out long wall, out double cpu, out double main, out long bytes)
    {
        wall = System.Diagnostics.Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread();
        cpu = _clocks ? ClockMs(ProcessClock) : 0;
        main = _clocks ? ClockMs(ThreadClock) : 0;
    }

    private static double ClockMs(int clock)
    {
        TimeSpec t;
        return clock_gettime(clock, &t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, TimeSpec* time);
}
