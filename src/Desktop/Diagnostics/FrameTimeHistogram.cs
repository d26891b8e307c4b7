namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// Every frame time of a run (not just the last few hundred, as <see cref="FrameTimeStats"/> keeps),
/// in 0.05 ms bins up to half a second, plus the exact worst frame and the draw calls per frame.
/// Fixed size, so a run of any length records without allocating.
/// </summary>
public sealed class FrameTimeHistogram
{
    /// <summary>Width of one bin in seconds.</summary>
    public const float BinSeconds = 0.00005f;

    /// <summary>Frames longer than this all land in the last bin (the worst frame is still kept exactly).</summary>
    public const float RangeSeconds = 0.5f;

    private readonly int[] _bins = new int[(int)(RangeSeconds / BinSeconds) + 1];
    private double _sum;
    private long _drawSum;

    public int Count { get; private set; }

    /// <summary>Longest frame in seconds.</summary>
    public float Worst { get; private set; }

    public float Mean => Count == 0 ? 0f : (float)(_sum / Count);

    public float MeanDrawCalls => Count == 0 ? 0f : (float)((double)_drawSum / Count);

    public int MaxDrawCalls { get; private set; }

    /// <summary>Adds a frame time in seconds and what it drew; nonsense (negative, NaN) is ignored.</summary>
    public void Add(float seconds, int drawCalls)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            return;
        var bin = (int)(seconds / BinSeconds);
        _bins[Math.Min(bin, _bins.Length - 1)]++;
        _sum += seconds;
        Count++;
        Worst = MathF.Max(Worst, seconds);
        _drawSum += Math.Max(0, drawCalls);
        MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
    }

    /// <summary>
    /// The frame time that <paramref name="percent"/> per cent of frames are at or below (nearest
    /// rank), as the upper edge of its bin, never past the worst frame: it errs long by under a bin.
    /// </summary>
    public float Percentile(float percent)
    {
        if (Count == 0)
            return 0f;
        var p = float.IsFinite(percent) ? Math.Clamp(percent, 0f, 100f) : 50f;
        var rank = Math.Max(1, (long)Math.Ceiling(p / 100.0 * Count));
        long seen = 0;
        // The last bin holds everything past the range: only the worst frame is known there.
        for (var i = 0; i < _bins.Length - 1; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return MathF.Min((i + 1) * BinSeconds, Worst);
        }
        return Worst;
    }
}
