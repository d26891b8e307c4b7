using System.Diagnostics;
using Ironyard.Autoplay;

namespace Ironyard.Bench.Game;

/// <summary>
/// How often the bot wins each hand-built level on a fresh profile, over several seeds: the novice
/// (a new player's hand) and the full bot. Arguments: <c>[novice|full|earned|both] [env] [first-last levels] [seeds]</c>,
/// e.g. <c>win-table novice 1 1-5 10</c>.
/// </summary>
public sealed class WinTableBenchmark : IBenchmark
{
    public string Name => "win-table";

    public string Description => "wins per level over seeds on a fresh profile, novice and full bot (args: novice|full|earned|both env levels seeds)";

    public void Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "both";
        var env = args.Length > 1 && int.TryParse(args[1], out var e) ? e : 1;
        var (first, last) = (1, 5);
        if (args.Length > 2)
        {
            var parts = args[2].Split('-');
            first = int.Parse(parts[0]);
            last = parts.Length > 1 ? int.Parse(parts[1]) : first;
        }
        var seeds = args.Length > 3 && int.TryParse(args[3], out var n) ? n : 10;
        var skills = which switch
        {
            "novice" => new[] { ("novice", BotSkill.Novice) },
            "full" => new[] { ("full", BotSkill.Full) },
            "earned" => new[] { ("earned", BotSkill.Full) },
            _ => new[] { ("novice", BotSkill.Novice), ("full", BotSkill.Full) },
        };
        foreach (var (name, skill) in skills)
        {
            Console.WriteLine($"| {name} | env | level | wins | seeds | losses (seed: reason, seconds, hp) | mean s |");
            for (var level = first; level <= last; level++)
            {
                var wins = 0;
                var total = 0f;
                var losses = new List<string>();
                var watch = Stopwatch.StartNew();
                for (var seed = 1; seed <= seeds; seed++)
                {
                    var settings = new AutoplayRunSettings { Seed = seed, Skill = skill };
                    // "earned": the full bot on the profile a player has won his way to the level with.
                    var o = name == "earned" ? AutoplayRun.LaunchEarned(env, level, settings).Play() : AutoplayRun.PlayLevel(env, level, settings);
                    total += o.Seconds;
                    if (o.Won)
                        wins++;
                    else
                        losses.Add($"{seed}: {o.Reason} {o.Seconds:0}s kills {o.Kills}");
                }
                Console.WriteLine($"| {name} | {env} | {level} | {wins} | {seeds} | {string.Join("; ", losses)} | {total / seeds:0} | ({watch.Elapsed.TotalSeconds:0} s)");
            }
        }
    }
}
