namespace Ironyard.Desktop.Windowing;

/// <summary>
/// Tries something a few times with growing pauses in between: a display that is busy starting
/// other clients answers on a later try; one that is really gone fails within a few seconds.
/// </summary>
public sealed class Backoff
{
    /// <summary>Pauses before the second, third, ... try: 3.15 s in all before giving up.</summary>
    public static readonly Backoff Display = new([50, 100, 200, 400, 800, 1600]);

    private readonly int[] pausesMs;

    public Backoff(int[] pausesMs)
    {
        this.pausesMs = pausesMs;
    }

    public int Tries => pausesMs.Length + 1;

    public int TotalPauseMs => pausesMs.Sum();

    /// <summary>
    /// Calls <paramref name="attempt"/> until it returns true or the tries run out; <paramref name="failed"/>
    /// hears of every failed try (its number from 1) before the pause that follows it.
    /// </summary>
    public bool Run(Func<bool> attempt, Action<int>? failed = null, Action<int>? sleep = null)
    {
        sleep ??= Thread.Sleep;
        for (var tryNumber = 1; ; tryNumber++)
        {
            if (attempt())
            {
                return true;
            }

            failed?.Invoke(tryNumber);
            if (tryNumber > pausesMs.Length)
            {
                return false;
            }

            sleep(pausesMs[tryNumber - 1]);
        }
    }
}
