using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// Missions back to back in one process: play again, next level and back to the menu, over
/// hand-built, table and generated levels of both environments. The same level's briefing must hold
/// the same objects every time, and the heap must not grow from mission to mission.
/// CI plays a short session; IRONYARD_SOAK_MISSIONS=200 plays the full one.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class SoakTests
{
    private const int DefaultMissions = 60;

    /// <summary>Heap growth per mission, fitted over the later half of the session, that still counts as noise.</summary>
    private const double SlopeLimit = 20 * 1024;

    // Levels the "menu" route picks in turn (the next-level button adds the one after each): hand-built
    // Industrial with and without zones, table levels of both environments, generated levels of both.
    private static readonly (int Env, int Level)[] Route =
    [
        (1, 1), (2, 45), (1, 4), (2, 12), (1, 50), (2, 1), (1, 6),
    ];

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Missions_in_a_row_leave_nothing_behind()
    {
        var missions = int.TryParse(Environment.GetEnvironmentVariable("IRONYARD_SOAK_MISSIONS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultMissions;
        var started = DateTime.UtcNow;
        var soak = new SoakRun(seed: 42);
        soak.OpenMenu(industrialUnlocked: 52, dustUnlocked: 47);

        var counts = new Dictionary<(int, int), List<int>>();
        var firstCensus = new Dictionary<(int, int), Dictionary<string, int>>();
        var differences = new StringBuilder();
        var heaps = new List<(int Env, int Level, long Bytes)>();
        var (env, level) = Route[0];
        var route = 1;
        soak.FromMainPanel(env, level);
        for (var i = 0; i < missions; i++)
        {
            var (objects, census, heap) = soak.Briefing();
            heaps.Add((env, level, heap));
            if (!counts.TryGetValue((env, level), out var list))
            {
                counts[(env, level)] = list = new List<int>();
                firstCensus[(env, level)] = census;
            }
            else if (objects != list[0])
            {
                differences.AppendLine(CultureInfo.InvariantCulture, $"mission {i}, env {env} level {level}: {objects} objects, {list[0]} at its first briefing:");
                differences.Append(SceneCensus.Diff(firstCensus[(env, level)], census));
            }
            list.Add(objects);

            var wonBefore = soak.Won;
            soak.Play(win: i % 5 != 4);
            if (i == missions - 1)
                break;
            var won = soak.Won > wonBefore;
            switch (i % 3)
            {
                case 0:
                    soak.Leave("2");
                    break;
                case 1 when won:
                    soak.Leave("5");
                    var shown = env;
                    level++;
                    soak.FromLevelList(shown, env, level);
                    break;
                default:
                    soak.Leave("3");
                    (env, level) = Route[route++ % Route.Length];
                    soak.FromMainPanel(env, level);
                    break;
            }
        }

        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        var later = heaps.Skip(heaps.Count / 2).Select((h, k) => (h.Env, h.Level, Index: heaps.Count / 2 + k, h.Bytes)).ToList();
        var slope = Slope(later);
        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture, $"{missions} missions in {seconds:0.0}s: {soak.Won} won, {soak.Lost} lost, {soak.GivenUp} given up");
        report.AppendLine(CultureInfo.InvariantCulture, $"the mission before's scene was still reachable at {soak.RetainedScenes} of {missions - 1} briefings");
        report.AppendLine(CultureInfo.InvariantCulture, $"heap at the briefing: first {heaps[0].Bytes / 1024} KB, last {heaps[^1].Bytes / 1024} KB, median slope within each level over the last {later.Count} missions {slope / 1024:0.00} KB per mission");
        foreach (var ((e, l), list) in counts.OrderBy(p => p.Key))
            report.AppendLine(CultureInfo.InvariantCulture, $"env {e} level {l}: objects {string.Join(", ", list.Distinct())} over {list.Count} briefings");
        _output.WriteLine(report.ToString());
        _output.WriteLine("heap at each briefing (KB): " + string.Join(" ", heaps.Select(h => h.Bytes / 1024)));
        _output.WriteLine(differences.ToString());
        _output.WriteLine(string.Join(Environment.NewLine, soak.Journal));
        _output.WriteLine("exceptions logged: " + soak.Run.Failures.Count);
        GameProcess.Reset();

        foreach (var ((e, l), list) in counts)
            Assert.True(list.TrueForAll(c => c == list[0]), $"env {e} level {l}: briefing object counts {string.Join(", ", list)}\n{differences}\n{report}");
        Assert.True(slope < SlopeLimit, $"the heap grows by {slope / 1024:0.0} KB per mission\n{report}");
        Assert.Empty(soak.Run.Failures);
    }

    // Growth per mission, each level compared only with itself (a bigger level holds a bigger heap): the
    // median of the slopes between every two briefings of the same level. The median shrugs off the odd
    // briefing that still holds some of the last mission, which a least-squares fit would not.
    private static double Slope(List<(int Env, int Level, int Index, long Bytes)> samples)
    {
        var slopes = new List<double>();
        foreach (var group in samples.GroupBy(s => (s.Env, s.Level)))
        {
            var visits = group.ToList();
            for (var a = 0; a < visits.Count; a++)
                for (var b = a + 1; b < visits.Count; b++)
                    slopes.Add((double)(visits[b].Bytes - visits[a].Bytes) / (visits[b].Index - visits[a].Index));
        }
        if (slopes.Count == 0)
            return 0;
        slopes.Sort();
        var mid = slopes.Count / 2;
        return slopes.Count % 2 == 1 ? slopes[mid] : (slopes[mid - 1] + slopes[mid]) / 2;
    }
}
