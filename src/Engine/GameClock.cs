namespace Ironyard.Engine;

/// <summary>
/// The game clock. Speed 1 is normal play, 0 stands the world still (pause, mission end); any
/// non-negative value works. Owned by the runtime rather than a static so tests can run many worlds.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _speed = 1f;

    /// <summary>Clock speed. Negative or non-finite values are treated as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, whatever the speed.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time as a float, handy for gameplay maths.</summary>
    public float TimeF => (float)Time;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _speed;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
