using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Ironyard.Bench.Game;

/// <summary>
/// Listens to the runtime's allocation ticks (GC keyword, verbose): the runtime raises one each time
/// about 100 KB have been allocated on a thread, naming the type of the object that crossed the mark.
/// Counting the ticks per type gives each type's share of the bytes (a big object is as likely to
/// cross the mark as its size says). Only ticks of the thread that runs the game are kept: the
/// listener's own dispatch allocates too, on its own thread (on systems other than Linux and
/// Windows every thread's ticks count).
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const int AllocationTickId = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, Sample> _byType = new();
    private readonly object _gate = new();
    private const long Off = long.MinValue;
    private const long AnyThread = -1;

    // The game thread's id, AnyThread where the system gives none, Off when not sampling.
    private long _gameThread = Off;

    /// <summary>Bytes between two ticks, as the runtime reports it in each tick.</summary>
    public long TickBytes { get; private set; } = 100 * 1024;

    public int Ticks { get; private set; }

    public int OtherThreadTicks { get; private set; }

    /// <summary>Starts keeping the ticks of the calling thread from now on.</summary>
    public void Begin()
    {
        lock (_gate)
        {
            _byType.Clear();
            Ticks = 0;
            OtherThreadTicks = 0;
            _gameThread = CurrentOsThreadId();
        }
    }

    public void Stop()
    {
        lock (_gate)
            _gameThread = Off;
    }

    public List<(string Type, int Ticks, long Bytes, long LargestObject)> Results()
    {
        lock (_gate)
        {
            var list = new List<(string, int, long, long)>();
            foreach (var (type, s) in _byType)
                list.Add((type, s.Ticks, s.Ticks * TickBytes, s.LargestObject));
            list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
            return list;
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickId || e.Payload is null || e.PayloadNames is null)
            return;
        lock (_gate)
        {
            if (_gameThread == Off)
                return;
            if (_gameThread != AnyThread && e.OSThreadId != _gameThread)
            {
                OtherThreadTicks++;
                return;
            }
            string? type = null;
            long amount = 0, size = 0;
            for (var i = 0; i < e.PayloadNames.Count; i++)
            {
                switch (e.PayloadNames[i])
                {
                    case "TypeName": type = e.Payload[i] as string; break;
                    case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
                    case "ObjectSize": size = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
                }
            }
            if (amount > 0)
                TickBytes = amount;
            type ??= "?";
            if (!_byType.TryGetValue(type, out var s))
                _byType[type] = s = new Sample();
            s.Ticks++;
            s.LargestObject = Math.Max(s.LargestObject, size);
            Ticks++;
        }
    }

    private sealed class Sample
    {
        public int Ticks;
        public long LargestObject;
    }

    // The events carry the operating system's thread id, which .NET does not expose for the current thread.
    private static long CurrentOsThreadId()
    {
        if (OperatingSystem.IsLinux())
            return gettid();
        if (OperatingSystem.IsWindows())
            return GetCurrentThreadId();
        return AnyThread;
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();

    [DllImport("kernel32")]
    private static extern uint GetCurrentThreadId();
}
