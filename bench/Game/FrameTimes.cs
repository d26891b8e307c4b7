/*
 * Collects frame durations without allocating while frames run, then works out mean, percentiles
 * and maximum on a sorted copy.
 */
using System.Diagnostics;

namespace Ironyard.Bench.Game;

/// <summary>Frame times in milliseconds, recorded into a buffer made up front, and their summary.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _ms;
    private int _count;

    public FrameTimes(int capacity) => _ms = new double[capacity];

    public int Count => _count;

    /// <summary>
    /// Takes raw Stopwatch timestamps. Once the buffer is full, further frames are dropped
    /// silently, so the capacity must cover the run.
    /// </summary>
    public void Add(long startTimestamp, long endTimestamp)
    {
        if (_count < _ms.Length)
            _ms[_count++] = (endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency;
    }

    public void Clear() => _count = 0;

    public Summary Summarise()
    {
        var sorted = new double[_count];
        Array.Copy(_ms, sorted, _count);
        Array.Sort(sorted);
        var sum = 0.0;
        foreach (var v in sorted)
            sum += v;
        return new Summary(
            _count == 0 ? 0 : sum / _count,
            Percentile(sorted, 0.50),
            Percentile(sorted, 0.95),
            Percentile(sorted, 0.99),
            _count == 0 ? 0 : sorted[^1]);
    }

    /// <summary>
    /// Interpolates between neighbours in an ascending array. For five values at p = 0.95 the rank
    /// is 3.8, giving the fourth value plus 0.8 of the gap to the fifth.
    /// </summary>
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        // Keeps the upper neighbour inside the array when the rank is the last index, as with a
        // single value.
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public readonly record struct Summary(double Mean, double P50, double P95, double P99, double Max);
}
