namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// The last few hundred frame times, for the F3 overlay: average rate, the median and the 99th
/// percentile (what a hitch costs), without allocating.
/// </summary>
public sealed class FrameTimeStats
{
    public const int DefaultCapacity = 240;

    private readonly float[] _times;
    private readonly float[] _sorted;
    private int _next;
    private int _count;
    private bool _sortedValid;

    public FrameTimeStats(int capacity = DefaultCapacity)
    {
        _times = new float[Math.Max(1, capacity)];
        _sorted = new float[_times.Length];
    }

    public int Capacity => _times.Length;
    public int Count => _count;

    /// <summary>Adds a frame time in seconds; nonsense (negative, NaN) is ignored.</summary>
    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            return;
        _times[_next] = seconds;
        _next = (_next + 1) % _times.Length;
        if (_count < _times.Length)
            _count++;
        _sortedValid = false;
    }

    /// <summary>The i-th oldest kept sample (0 = oldest), for the graph.</summary>
    public float Sample(int i)
    {
        if ((uint)i >= (uint)_count)
            return 0f;
        var start = _count < _times.Length ? 0 : _next;
        return _times[(start + i) % _times.Length];
    }

    /// <summary>Mean frame time in seconds (0 with no samples).</summary>
    public float Mean
    {
        get
        {
            if (_count == 0)
                return 0f;
            var sum = 0.0;
            for (var i = 0; i < _count; i++)
                sum += _times[i];
            return (float)(sum / _count);
        }
    }

    /// <summary>Frames per second over the kept samples.</summary>
    public float FramesPerSecond => Mean > 0f ? 1f / Mean : 0f;

    public float Max
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < _count; i++)
                max = MathF.Max(max, _times[i]);
            return max;
        }
    }

    /// <summary>
    /// The frame time that <paramref name="percent"/> per cent of frames are at or below (nearest
    /// rank): 50 is the median, 99 the time only one frame in a hundred exceeds.
    /// </summary>
    public float Percentile(float percent)
    {
        if (_count == 0)
            return 0f;
        if (!_sortedValid)
        {
            Array.Copy(_times, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            _sortedValid = true;
        }
        var p = float.IsFinite(percent) ? Math.Clamp(percent, 0f, 100f) : 50f;
        var rank = (int)MathF.Ceiling(p / 100f * _count);
        return _sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }
}
