/*
 * Plays one Monkey per seed, over consecutive seeds, and collects each failure text rather than
 * stopping at the first. The run sizes come from the environment; each run's counters go to the
 * test output and into the totals. A single assert after the last seed then decides the result.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// Thousands of random events over the whole game, from the splash on. CI runs a few thousand;
/// IRONYARD_MONKEY_EVENTS runs longer, IRONYARD_MONKEY_SEED replays a reported seed, and
/// IRONYARD_MONKEY_SEEDS (a count) runs that many seeds one after another.
/// </summary>
public sealed class MonkeyTests
{
    private const int DefaultEvents = 4000;
    private const int DefaultSeed = 20261223;

    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Random_play_from_the_splash_breaks_no_rule()
    {
        var events = Setting("IRONYARD_MONKEY_EVENTS", DefaultEvents);
        var first = Setting("IRONYARD_MONKEY_SEED", DefaultSeed);
        var seeds = Setting("IRONYARD_MONKEY_SEEDS", 1);
        var failures = new List<string>();
        var (survived, missions, relaunches) = (0L, 0, 0);
        for (var s = 0; s < seeds; s++)
        {
            // With a first seed of 7 and three seeds, this runs 7, 8 and 9.
            var seed = first + s;
            var started = DateTime.UtcNow;
            var monkey = new Monkey(seed);
            var failure = monkey.Run(events);
            var tally = string.Join(", ", monkey.Tally.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"));
            _output.WriteLine($"monkey seed {seed}: {monkey.EventsSurvived} of {events} events survived, {monkey.MissionsSeen} missions, {monkey.Relaunches} relaunches ({monkey.Crashes} after a kill, {monkey.DiskRelaunches} through the file store), at most {monkey.MaxObjects} objects, {(DateTime.UtcNow - started).TotalSeconds:0.0}s ({tally})");
            survived += monkey.EventsSurvived;
            missions += monkey.MissionsSeen;
            relaunches += monkey.Relaunches;
            if (failure is not null)
            {
                _output.WriteLine(failure);
                failures.Add(failure);
            }
        }
        // The cast widens before multiplying: 3,000,000 events over 1,000 seeds would overflow an
        // int.
        _output.WriteLine($"monkey total: {survived} of {(long)events * seeds} events survived over {seeds} seeds from {first}, {missions} missions, {relaunches} relaunches, {failures.Count} seeds failed");
        // Comes before the assert, because a failing assert throws and would skip it.
        GameProcess.Reset();
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// Unset, unparsable, overflowing, zero or negative text gives the fallback, so "0" or "-5" as
    /// a seed runs the default one, and the loop above runs at least once.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
