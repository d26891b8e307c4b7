using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Autoplay;

/// <summary>
/// The profile of a player who has just unlocked level N of an environment by winning levels 1 to
/// N − 1 there once each: the cash and experience the missions pay for those wins, the kills they
/// count, and level N open. It errs on the lean side: no head shots, no cash from lost attempts or
/// videos, and a level that does not ask for kills pays only its level reward. Everything else (guns,
/// upgrades, armour) is left to the menu's first-run seeding and to what the player buys with the cash.
/// </summary>
public static class EarnedProfile
{
    /// <summary>What winning levels 1 to <paramref name="level"/> − 1 of an environment pays.</summary>
    public static Earnings Before(int environment, int level, NumberOfLevels[] table)
    {
        long cash = 0;
        long kills = 0;
        long xp = 0;
        for (var m = 1; m < level; m++)
        {
            var paid = KillsPaid(environment, m, table);
            kills += paid;
            // The game's own pay for a win with no head shots.
            var pay = MissionRewards.Pay(won: true, paid, headShots: 0, levelIndex: m - 1);
            xp += pay.Experience;
            cash += pay.Total;
        }
        return new Earnings(Clamp(cash), Clamp(xp), Clamp(kills));
    }

    /// <summary>
    /// The kills a win of level <paramref name="m"/> pays at least: its kill total when the level asks
    /// for kills, none when its kill objective starts met (then it is won by a zone).
    /// </summary>
    public static int KillsPaid(int environment, int m, NumberOfLevels[] table)
    {
        // The mission's own level rules: the hand-built rows, the table's waves, the generated totals.
        var industrial = environment == LevelLookup.Industrial;
        if (industrial && LevelObjectives.TryHandBuilt(m, out var row))
            return row.Enemies;
        var record = LevelLookup.Record(table, environment, m, LevelLookup.HandBuiltLevels);
        int total;
        if (record is not null && record.TotalWaves.Length > 0)
        {
            total = LevelLookup.KillTotal(record);
        }
        else
        {
            total = LevelObjectives.GeneratedKillTotal(m);
        }
        return LevelObjectives.KillTotalWaived(industrial, total) ? 0 : total;
    }

    /// <summary>
    /// A store holding that profile: cash, the experience waiting to be counted at the next menu
    /// start, the kill statistic and level <paramref name="level"/> unlocked. The menu seeds the rest
    /// on its first start, as for any new player.
    /// </summary>
    public static MemorySettingsStore Store(int environment, int level, NumberOfLevels[] table)
    {
        var earned = Before(environment, level, table);
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.totalcash, earned.Cash);
        store.SetInt(StoredKeys.addXP, earned.Experience);
        store.SetInt(StoredKeys.TotalKills, earned.Kills);
        store.SetInt(StoredKeys.UnlockedLevels(environment), Math.Max(1, level));
        return store;
    }

    private static int Clamp(long v) => (int)Math.Clamp(v, 0L, int.MaxValue);

    /// <summary>Cash, experience and kills a run of wins has paid.</summary>
    public readonly record struct Earnings(int Cash, int Experience, int Kills);
}
