namespace Ironyard.Engine;

/// <summary>Things a routine can yield to wait on.</summary>
public static class Wait
{
    /// <summary>Waits for <paramref name="seconds"/> of game time (stands still while the clock does).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Waits for real seconds, whatever the clock speed.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, scaled: false);
}
