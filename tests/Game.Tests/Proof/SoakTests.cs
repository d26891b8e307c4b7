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
[Collection(WholeHeapCollection.Name)]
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
        var briefings = new List<(int Env, int Level, int Objects, int AllObjects, long Bytes)>();
        var (env, level) = Route[0];
        var route = 1;
        soak.FromMainPanel(env, level);
        for (var i = 0; i < missions; i++)
        {
            var (objects, census, heap) = soak.Briefing();
            briefings.Add((env, level, objects, soak.Run.Runtime.CountObjects(), heap));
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
        var heaps = briefings.Select(b => (b.Env, b.Level, b.Bytes)).ToList();
        var later = heaps.Skip(heaps.Count / 2).Select((h, k) => (h.Env, h.Level, Index: heaps.Count / 2 + k, h.Bytes)).ToList();
        var slope = Slope(later);
        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture, $"soak: {missions} missions in {seconds:0.0}s: {soak.Won} won, {soak.Lost} lost, {soak.GivenUp} given up");
        report.AppendLine(CultureInfo.InvariantCulture, $"soak: the mission before's scene was still reachable at {soak.RetainedScenes} of {missions - 1} briefings, the one two missions back at {soak.RetainedTwoBack} of {Math.Max(0, missions - 2)}");
        var (first, last) = (briefings[0], briefings[^1]);
        report.AppendLine(CultureInfo.InvariantCulture, $"soak: objects at the briefing (all of the scene): first {first.AllObjects} (env {first.Env} level {first.Level}), last {last.AllObjects} (env {last.Env} level {last.Level}), max {briefings.Max(b => b.AllObjects)}, growth {last.AllObjects - first.AllObjects:+0;-0;0}");
        report.AppendLine(CultureInfo.InvariantCulture, $"soak: heap at the briefing: first {first.Bytes / 1024} KB, last {last.Bytes / 1024} KB, max {briefings.Max(b => b.Bytes) / 1024} KB, growth {(last.Bytes - first.Bytes) / 1024:+0;-0;0} KB; median slope within each level over the last {later.Count} missions {slope / 1024:0.00} KB per mission");
        // The first and last mission are usually different levels; each level against its own first visit says more.
        foreach (var ((e, l), list) in counts.OrderBy(p => p.Key))
        {
            var visits = briefings.Where(b => b.Env == e && b.Level == l).ToList();
            report.AppendLine(CultureInfo.InvariantCulture, $"soak: env {e} level {l}: level objects {string.Join(", ", list.Distinct())} over {list.Count} briefings; heap first {visits[0].Bytes / 1024} KB, last {visits[^1].Bytes / 1024} KB, growth {(visits[^1].Bytes - visits[0].Bytes) / 1024:+0;-0;0} KB");
        }
        _output.WriteLine(report.ToString());
        for (var i = 0; i < briefings.Count; i++)
        {
            var b = briefings[i];
            var how = i < soak.Journal.Count ? soak.Journal[i] : "";
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mission {i,3}: env {b.Env} level {b.Level,2}: {b.Objects} level objects, {b.AllObjects} in all, heap {b.Bytes / 1024} KB | {how}"));
        }
        _output.WriteLine(differences.ToString());
        _output.WriteLine("exceptions logged: " + soak.Run.Failures.Count);
        GameProcess.Reset();

        foreach (var ((e, l), list) in counts)
            Assert.True(list.TrueForAll(c => c == list[0]), $"env {e} level {l}: briefing object counts {string.Join(", ", list)}\n{differences}\n{report}");
        Assert.True(soak.RetainedTwoBack == 0, $"scenes of missions long over are still reachable\n{report}");
        Assert.True(soak.RetainedScenes == 0, $"the mission before's scene is still reachable at a new briefing\n{report}");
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
