using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The opaque draws of a frame, sorted near to far. The software renderer tests depth before it
/// shades, so whatever is drawn first hides what comes after for free: the gun in the player's
/// hands and the wall in front go before the yard behind them. Depth is sorted in bands that double
/// in width with distance, and within a band by shader build and material: switching programs costs
/// the software renderer more than the little overdraw left inside one band. Grows once, then reuses
/// its array. Floors go after everything else, in the order they were added: ground layers lie a
/// centimetre apart and must keep their order, and what stands on them hides them.
/// </summary>
public sealed class DrawQueue
{
    private QueuedDraw[] _items = new QueuedDraw[256];

    public int Count { get; private set; }

    public ref readonly QueuedDraw this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    /// <summary>Draws the queue holds without growing.</summary>
    public int Capacity => _items.Length;

    /// <summary>Room for <paramref name="draws"/> draws, made ahead (at least doubling, as adding does).</summary>
    public void EnsureCapacity(int draws)
    {
        if (draws > _items.Length)
            Array.Resize(ref _items, Math.Max(draws, _items.Length * 2));
    }

    public void Add(in QueuedDraw draw)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = draw with { Order = Count };
        Count++;
    }

    // Sorting through a struct comparer boxes it and wraps it in a fresh delegate on every call; one
    // delegate made up front sorts without garbage.
    private static readonly Comparison<QueuedDraw> Order = NearestFirst.Compare;

    /// <summary>Nearest band first; equals keep the order they were added in, so a frame sorts the same way every time.</summary>
    public void Sort() => _items.AsSpan(0, Count).Sort(Order);

    /// <summary>
    /// The depth band of a squared distance: 0 within a metre, then 1 to 3 m, 3 to 7 m, 7 to 15 m and
    /// so on (each band twice as deep as the one before).
    /// </summary>
    public static int Band(float distanceSquared)
    {
        if (!(distanceSquared > 0f))
            return 0;
        if (!float.IsFinite(distanceSquared))
            return 31;
        var metres = MathF.Sqrt(distanceSquared);
        return Math.Min(31, BitOperations.Log2((uint)Math.Min(metres + 1f, 2e9f)));
    }

    /// <summary>Squared distance from <paramref name="eye"/> to the nearest point of <paramref name="box"/> (0 inside it).</summary>
    public static float DistanceSquared(Vector3 eye, in BoundingBox box)
    {
        var d = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.Min, box.Max));
        // A box with NaN corners sorts last rather than scrambling the sort.
        return float.IsNaN(d) ? float.MaxValue : d;
    }

    private static class NearestFirst
    {
        public static int Compare(QueuedDraw a, QueuedDraw b)
        {
            if (a.Floor != b.Floor)
                return a.Floor ? 1 : -1;
            if (a.Floor)
                return a.Order.CompareTo(b.Order);
            var c = Band(a.Distance).CompareTo(Band(b.Distance));
            if (c == 0) c = a.ProgramKey.CompareTo(b.ProgramKey);
            if (c == 0) c = a.MaterialId.CompareTo(b.MaterialId);
            if (c == 0) c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
