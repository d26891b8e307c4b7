namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// Every frame's time from the second frame on, in order, up to a capacity fixed at start-up (the
/// run's --frames), so the frame report can show when a slow frame happened: the first frames of play,
/// when every shader should already be built, against the rest. Adds nothing once full.
/// </summary>
public sealed class FrameTimeLog
{
    /// <summary>Most frames kept; a longer run keeps its first ones.</summary>
    public const int MaxCapacity = 1 << 20;

    private readonly float[] _times;

    public FrameTimeLog(int capacity) => _times = new float[Math.Clamp(capacity, 0, MaxCapacity)];

    public int Count { get; private set; }

    /// <summary>The frame time in seconds of the <paramref name="i"/>-th frame kept (frame i + 2).</summary>
    public float this[int i] => _times[i];

    public void Add(float seconds)
    {
        if (Count < _times.Length)
            _times[Count++] = seconds;
    }
}
