namespace Ironyard.Engine;

/// <summary>
/// What one game process holds beyond its scenes: the state the game and the SDK stand-ins keep under
/// process-wide names (the menu's hand-over to a mission, the single instances, the ad SDKs' objects).
/// Each layer keeps its own part, a plain class made on first use. The runtime owns one and makes it
/// the current one whenever it runs a frame or builds a scene, so the process-wide names reach the
/// right game even with two headless games side by side in one test process.
/// </summary>
public sealed class ProcessState
{
    // The process of the code running now: the runtime's during its frames, otherwise the one this
    // flow of control (a test, the desktop's main thread) began or last ran.
    private static readonly AsyncLocal<ProcessState?> s_current = new();
    // Every part type gets a slot number once; a process keeps its parts in an array by that number.
    private static int s_slotCount;

    private readonly object _gate = new();
    private object?[] _parts = new object?[8];

    /// <summary>The process of the running code; a flow that has none yet begins one.</summary>
    public static ProcessState Current => s_current.Value ?? Begin();

    /// <summary>A fresh process (nothing registered, every part at its start value), current from now on in this flow.</summary>
    public static ProcessState Begin()
    {
        var process = new ProcessState();
        s_current.Value = process;
        return process;
    }

    /// <summary>Makes this the current process of the calling flow; cheap when it already is.</summary>
    public void Enter()
    {
        if (!ReferenceEquals(s_current.Value, this))
            s_current.Value = this;
    }

    /// <summary>This process's part of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        var slot = Slot<T>.Index;
        var parts = _parts;
        if ((uint)slot < (uint)parts.Length && parts[slot] is T part)
            return part;
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : class, new()
    {
        lock (_gate)
        {
            var parts = _parts;
            if (slot >= parts.Length)
            {
                Array.Resize(ref parts, Math.Max(slot + 1, parts.Length * 2));
                _parts = parts;
            }
            if (parts[slot] is T existing)
                return existing;
            var made = new T();
            parts[slot] = made;
            return made;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
