using System.Collections;

namespace Ironyard.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    // Nested routines are a stack of enumerators: the top one runs, the others wait for it.
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal double WaitUntil;
    internal bool WaitScaled;
    internal Routine? WaitingFor;

    public void Stop() => IsRunning = false;

    /// <summary>Advances until the next wait. Returns false when finished.</summary>
    internal bool Step(GameClock clock)
    {
        WaitingFor = null;
        WaitUntil = 0;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    WaitScaled = w.Scaled;
                    WaitUntil = (w.Scaled ? clock.Time : clock.UnscaledTime) + w.Duration;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else counts as "next frame", like null.
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool IsDue(GameClock clock)
    {
        if (WaitingFor is not null)
            return !WaitingFor.IsRunning;
        var now = WaitScaled ? clock.Time : clock.UnscaledTime;
        return now >= WaitUntil;
    }
}
