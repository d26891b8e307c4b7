using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Ironyard.Bench.Game;

/// <summary>
/// Every object the game thread allocates while switched on, by type: the runtime's sampled
/// allocation events, which at a few objects a second name each one. The runtime only raises them
/// when the event session is asked for at process start, so run the benchmark with
/// DOTNET_EnableEventPipe=1, DOTNET_EventPipeOutputPath=/tmp/x.nettrace and
/// DOTNET_EventPipeConfig=Microsoft-Windows-DotNETRuntime:0x280000:5 (the file is not read).
/// </summary>
internal sealed class ObjectAllocations : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const int SampledAllocationId = 20;
    private const EventKeywords SampledKeyword = (EventKeywords)0x280000;

    private readonly object _gate = new();
    private readonly List<(DateTime At, long Type, long Count, long Bytes)> _samples = new();
    private readonly List<(int Label, DateTime From, DateTime To)> _windows = new();
    private long _gameThread = -1;
    private DateTime _from;

    public static bool Available => Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1";

    /// <summary>Sampled allocations seen on every thread.</summary>
    public int Seen { get; private set; }

    // The events arrive late, on another thread: each counts by the window its time stamp falls in.
    public void Begin()
    {
        _gameThread = gettid();
        _from = DateTime.UtcNow;
    }

    public void Stop(int label)
    {
        var to = DateTime.UtcNow;
        lock (_gate)
            _windows.Add((label, _from, to));
    }

    /// <summary>Objects by type over every window, and each sample with its window's label.</summary>
    public (List<(string Type, long Count, long Bytes)> ByType, List<string> Events) Results()
    {
        lock (_gate)
        {
            var byType = new Dictionary<long, (long Count, long Bytes)>();
            var events = new List<string>();
            foreach (var (at, type, count, bytes) in _samples)
            {
                int? label = null;
                foreach (var w in _windows)
                    if (at >= w.From && at <= w.To)
                    {
                        label = w.Label;
                        break;
                    }
                if (label is null)
                    continue;
                byType.TryGetValue(type, out var s);
                byType[type] = (s.Count + count, s.Bytes + bytes);
                events.Add($"{label}: {Name(type)} x{count} {bytes} B");
            }
            var list = new List<(string, long, long)>();
            foreach (var (id, s) in byType)
                list.Add((Name(id), s.Count, s.Bytes));
            list.Sort((a, b) => b.Item3.CompareTo(a.Item3));
            return (list, events);
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
            EnableEvents(eventSource, EventLevel.Verbose, SampledKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != SampledAllocationId || e.Payload is null || e.PayloadNames is null)
            return;
        long type = 0, count = 0, bytes = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeID": type = e.Payload[i] is nint p ? p : Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "ObjectCountForTypeSample": count = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "TotalSizeForTypeSample": bytes = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        lock (_gate)
        {
            Seen++;
            if (e.OSThreadId == _gameThread)
                _samples.Add((e.TimeStamp.ToUniversalTime(), type, count, bytes));
        }
    }

    private static string Name(long typeId)
    {
        try
        {
            return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr((nint)typeId))?.ToString() ?? "?";
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return "?";
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();
}
