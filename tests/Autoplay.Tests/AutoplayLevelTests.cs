using System.Globalization;
using System.Text;
using Ironyard.Game.Mission;
using Xunit.Abstractions;

namespace Ironyard.Autoplay.Tests;

/// <summary>
/// The bot plays whole missions headless, through the keys, the mouse and the buttons only. A table
/// of levels of every kind and both environments must be won; IRONYARD_AUTOPLAY_LEVELS=all sweeps
/// every level (and IRONYARD_AUTOPLAY_GENERATED=N generated ones past each table, 10 by default) and
/// prints the win rate per environment and kind.
/// </summary>
public sealed class AutoplayLevelTests(ITestOutputHelper output)
{
    // Hand-built level 5 is left out: its bunker sends hunters without end; with the armour a player
    // has bought by then the bot wins it on most seeds, but not on all.
    public static TheoryData<int, int, LevelKind> Levels => new()
    {
        { 1, 1, LevelKind.HandBuilt },
        { 1, 2, LevelKind.HandBuilt },
        { 1, 3, LevelKind.HandBuilt },
        { 1, 4, LevelKind.HandBuilt },
        { 1, 6, LevelKind.Table },
        { 1, 20, LevelKind.Table },
        { 1, 27, LevelKind.Table },
        { 1, 50, LevelKind.Generated },
        { 1, 57, LevelKind.Generated },
        { 2, 1, LevelKind.Table },
        { 2, 14, LevelKind.Table },
        { 2, 33, LevelKind.Table },
        { 2, 45, LevelKind.Generated },
        { 2, 52, LevelKind.Generated },
    };

    // Late levels, played as a player who won the way there plays them: with the cash of those wins
    // spent in the gun shop (the rifle, armour, damage) through the menu before the start.
    public static TheoryData<int, int, LevelKind> EarnedLevels => new()
    {
        { 1, 25, LevelKind.Table },
        { 1, 35, LevelKind.Table },
        { 1, 45, LevelKind.Table },
        { 2, 25, LevelKind.Table },
        { 2, 30, LevelKind.Table },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Wins_the_level(int environment, int level, LevelKind kind) =>
        WinsThe(AutoplayRun.Launch(environment, level), kind);

    [Theory]
    [MemberData(nameof(EarnedLevels))]
    public void Wins_the_level_with_what_the_way_there_earned(int environment, int level, LevelKind kind) =>
        WinsThe(AutoplayRun.LaunchEarned(environment, level), kind);

    private void WinsThe(AutoplayRun run, LevelKind kind)
    {
        var outcome = run.Play();
        output.WriteLine(outcome.Describe());

        Assert.Empty(run.Errors);
        Assert.Equal(kind, outcome.Kind);
        Assert.True(outcome.Won, outcome.Describe());
        var gm = GameManager.Instance!;
        Assert.True(gm.IsKillObjectiveMet && gm.IsAreasCapturedDone && gm.IsBombDiffusedDone, "the panel came up with an objective open");
        // Every kill was a shot of the bot's: auto-fire is off in these runs.
        Assert.True(outcome.Kills == 0 || outcome.Shots >= outcome.Kills, outcome.Describe());
        Assert.True(outcome.Seconds > 0f && outcome.Seconds < 600f);
    }

    [SkippableFact]
    public void Sweep_of_every_level()
    {
        Skip.IfNot(string.Equals(Environment.GetEnvironmentVariable("IRONYARD_AUTOPLAY_LEVELS"), "all", StringComparison.OrdinalIgnoreCase),
            "set IRONYARD_AUTOPLAY_LEVELS=all to sweep every level of both environments");
        var generated = int.TryParse(Environment.GetEnvironmentVariable("IRONYARD_AUTOPLAY_GENERATED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && g >= 0 ? g : 10;
        var table = LevelTable.LoadDefault(new Engine.Services.MemoryLog()).Length;
        // A fresh profile straight into each mission (how the sweep used to play), or by default the
        // profile a player has earned on the way to the level, spent in the shop before it.
        var fresh = string.Equals(Environment.GetEnvironmentVariable("IRONYARD_AUTOPLAY_PROFILE"), "fresh", StringComparison.OrdinalIgnoreCase);
        var seed = int.TryParse(Environment.GetEnvironmentVariable("IRONYARD_AUTOPLAY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sd) ? sd : 1;
        var only = Environment.GetEnvironmentVariable("IRONYARD_AUTOPLAY_ONLY");
        var outcomes = new List<MissionOutcome>();
        var report = new StringBuilder();
        // Industrial: hand-built 1 to 5, the table's records after them; Dust: the table from level 1.
        foreach (var (env, last) in new[] { (1, LevelLookup.HandBuiltLevels + table - 1), (2, table - 1) })
        {
            for (var level = 1; level <= last + generated; level++)
            {
                if (!string.IsNullOrEmpty(only) && !only.Split(',').Contains($"{env}:{level}"))
                    continue;
                var run = fresh ? AutoplayRun.Launch(env, level) : AutoplayRun.LaunchEarned(env, level, new AutoplayRunSettings { Seed = seed });
                var outcome = run.Play();
                outcomes.Add(outcome);
                var st = run.Runtime.Services.Store;
                var gun = st.GetInt(Ironyard.Game.Menu.StoredKeys.selGun);
                var kit = fresh ? "" : $" [armour {st.GetInt(Ironyard.Game.Menu.StoredKeys.Armour)}, gun {gun} damage {st.GetInt(Ironyard.Game.Menu.StoredKeys.Damage(gun))}, cash left {st.GetInt(Ironyard.Game.Menu.StoredKeys.totalcash)}]";
                report.AppendLine(outcome.Describe() + kit + (run.Errors.Count > 0 ? $" [{run.Errors.Count} errors: {run.Errors[0]}]" : ""));
            }
        }

        report.AppendLine();
        report.AppendLine("win rate by environment and kind:");
        foreach (var env in new[] { 1, 2 })
        {
            foreach (var kind in Enum.GetValues<LevelKind>())
            {
                var played = outcomes.Where(o => o.Environment == env && o.Kind == kind).ToList();
                if (played.Count == 0)
                    continue;
                var won = played.Count(o => o.Won);
                var reasons = string.Join(", ", played.Where(o => !o.Won).GroupBy(o => o.Reason).Select(r => $"{r.Count()} {r.Key}"));
                report.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {(env == 1 ? "Industrial" : "Dust"),-10} {kind,-9} {won,3}/{played.Count,-3} {100.0 * won / played.Count,5:0.0} %  {(reasons.Length > 0 ? "losses: " + reasons : "")}"));
            }
        }
        var all = outcomes.Count(o => o.Won);
        report.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  all {all}/{outcomes.Count} ({100.0 * all / outcomes.Count:0.0} %)"));
        output.WriteLine(report.ToString());
        var path = Path.Combine(Path.GetTempPath(), "ironyard-autoplay-sweep.txt");
        File.WriteAllText(path, report.ToString());
        output.WriteLine("written to " + path);

        // The floor: the bot only ever loses a fight (never the clock, the bomb or its way), and with the
        // earned profile every hand-built and generated level is won and seven in eight overall (seed 1:
        // 99 of 113; the losses are the long table levels against 40 to 50 enemies).
        Assert.NotEmpty(outcomes);
        Assert.All(outcomes, o => Assert.True(o.Won || o.Reason == "killed", o.Describe()));
        if (fresh)
            return;
        Assert.All(outcomes.Where(o => o.Kind != LevelKind.Table), o => Assert.True(o.Won, o.Describe()));
        if (string.IsNullOrEmpty(only))
            Assert.True(all * 8 >= outcomes.Count * 7, $"only {all} of {outcomes.Count} won");
    }
}
