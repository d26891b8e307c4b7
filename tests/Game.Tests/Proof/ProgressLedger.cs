using System.Runtime.CompilerServices;
using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// The player's progress between two moments, and the rules it may move by: cash rises only by a
/// mission's reward, a video's 1000 or the developer's test cash and falls only by a price; unlocked
/// levels, statistics, owned guns and upgrades only grow, each by its own rule; only the reset button
/// takes anything away.
/// </summary>
internal sealed class ProgressLedger
{
    private static readonly string[] Lifetime =
        [StoredKeys.TotalKills, StoredKeys.TotalHeadShots, StoredKeys.TotalBombDiffuse, StoredKeys.TotalAreaCapture, StoredKeys.LevelXP];

    private readonly Dictionary<string, object> _before = new(StringComparer.Ordinal);
    private readonly List<GameManager> _missions = new();
    private MainMenuManager? _menu;

    // What each mission had counted and paid when last checked. Weak, so a mission that is over
    // does not keep its scene alive for the soak's heap figures.
    private readonly ConditionalWeakTable<GameManager, MissionTally> _tallies = new();

    private sealed class MissionTally
    {
        public int Kills;
        public int HeadShots;
        public int Paid;
        public bool OffScript;
    }

    /// <summary>
    /// The mission had a button handled that was not on screen. No player gets there (a resume from
    /// the fail panel, a start from the pause), so the rules of a mission's course no longer bind it;
    /// the store's rules still do.
    /// </summary>
    public void OffScript(GameManager mission) => _tallies.GetValue(mission, _ => new MissionTally()).OffScript = true;

    public bool IsOffScript(GameManager mission) => _tallies.TryGetValue(mission, out var tally) && tally.OffScript;

    /// <summary>Remembers the store and the controllers as they are now; <see cref="Check"/> compares with this.</summary>
    public void Mark(ISettingsStore store, GameManager? mission, MainMenuManager? menu)
    {
        _before.Clear();
        foreach (var key in store.Keys)
            _before[key] = Read(store, key);
        _missions.Clear();
        if (mission is not null)
            _missions.Add(mission);
        _menu = menu;
    }

    /// <summary>
    /// Every rule the change since <see cref="Mark"/> broke. <paramref name="reset"/>: the event was the
    /// reset-progress button; <paramref name="devCash"/>: the developer's test-cash button.
    /// </summary>
    /// <param name="videoEnded">a video was on screen when the step began (only its end pays the menu's 1000), or the grant's own button was handled</param>
    public void Check(ISettingsStore after, GameManager? mission, MainMenuManager? menu, bool reset, bool devCash, List<string> problems, bool videoEnded = true)
    {
        if (mission is not null && !_missions.Contains(mission))
            _missions.Add(mission);
        var shop = menu ?? _menu;

        var cashBefore = Int(StoredKeys.totalcash);
        var cashAfter = after.GetInt(StoredKeys.totalcash);
        var spent = cashBefore - cashAfter;
        CheckCash(cashBefore, cashAfter, shop, menu is not null || _menu is not null, reset, devCash, videoEnded, problems);
        var (kills, headShots) = CountMissions(problems);

        if (reset)
            return;

        // Every kill and head shot a mission counts goes into the lifetime statistics at once, and nothing else does.
        if (after.GetInt(StoredKeys.TotalKills) - Int(StoredKeys.TotalKills) != kills)
            problems.Add($"\"{StoredKeys.TotalKills}\" rose by {after.GetInt(StoredKeys.TotalKills) - Int(StoredKeys.TotalKills)} while the missions counted {kills} kills{MissionText()}");
        if (after.GetInt(StoredKeys.TotalHeadShots) - Int(StoredKeys.TotalHeadShots) != headShots)
            problems.Add($"\"{StoredKeys.TotalHeadShots}\" rose by {after.GetInt(StoredKeys.TotalHeadShots) - Int(StoredKeys.TotalHeadShots)} while the missions counted {headShots} head shots{MissionText()}");

        foreach (var key in Lifetime)
            if (after.GetInt(key) < Int(key))
                problems.Add($"\"{key}\" fell from {Int(key)} to {after.GetInt(key)}");

        // Experience never goes back: a level up starts the next level's count from what was left over.
        if (_before.ContainsKey(StoredKeys.LevelXP) && _before.ContainsKey(StoredKeys.CurrentXP)
            && (after.GetInt(StoredKeys.LevelXP), after.GetInt(StoredKeys.CurrentXP)).CompareTo((Int(StoredKeys.LevelXP), Int(StoredKeys.CurrentXP))) < 0)
            problems.Add($"experience went back from level {Int(StoredKeys.LevelXP)} + {Int(StoredKeys.CurrentXP)} to level {after.GetInt(StoredKeys.LevelXP)} + {after.GetInt(StoredKeys.CurrentXP)}");

        CheckUnlock(StoredKeys.levels1Indus, LevelLookup.Industrial, after, problems);
        CheckUnlock(StoredKeys.levels2Dust, LevelLookup.Dust, after, problems);

        if (_before.ContainsKey(StoredKeys.profile) && Int(StoredKeys.userid) != after.GetInt(StoredKeys.userid))
            problems.Add($"the saved profile's \"userid\" changed from {Int(StoredKeys.userid)} to {after.GetInt(StoredKeys.userid)}");

        var guns = shop?.GunsPrices.Length ?? 10;
        for (var n = 0; n < guns; n++)
            CheckGun(n, after, shop, spent, problems);
        CheckUpgrade(StoredKeys.Armour, StoredKeys.ArmourPrice, MainMenuManager.ArmourIncrease, after, spent, problems);
    }

    private void CheckCash(int before, int after, MainMenuManager? shop, bool inMenu, bool reset, bool devCash, bool videoEnded, List<string> problems)
    {
        var d = (long)after - before;
        if (d == 0 || (reset && after == 0) || (devCash && after == MainMenuManager.TestCash))
            return;
        if (d > 0)
        {
            if (after == int.MaxValue)
                return; // a full purse stays full
            if (inMenu && d == MainMenuManager.VideoCash && videoEnded)
                return;
            foreach (var gm in _missions)
            {
                var fail = gm.KillReward + gm.HeadShotReward;
                // Played on from its fail panel, a mission off the player's road can end (and pay) more than once at a time.
                if (IsOffScript(gm) && PaysInAll(d, fail, fail + gm.LevelRewardOnSuccess))
                    return;
                if (d != fail && d != fail + gm.LevelRewardOnSuccess)
                    continue;
                // A mission pays once, from its end panel.
                var tally = _tallies.GetValue(gm, _ => new MissionTally());
                tally.Paid++;
                if (tally.OffScript)
                    return;
                if (tally.Paid > 1)
                    problems.Add($"a mission paid a second time ({d}){MissionText()}");
                if (gm.CurrentGameState is not (GameState.GameFail or GameState.GameComplete))
                    problems.Add($"a mission paid {d} in state {gm.CurrentGameState}{MissionText()}");
                return;
            }
            problems.Add($"cash rose by {d} ({before} to {after}), which no reward pays{MissionText()}");
            return;
        }
        if (!inMenu)
        {
            problems.Add($"cash fell by {-d} ({before} to {after}) outside the menu");
            return;
        }
        if (shop is not null)
            foreach (var price in shop.GunsPrices)
                if (price == -d)
                    return;
        foreach (var (key, value) in _before)
            if (value is int price && price == -d && IsPriceKey(key))
                return;
        problems.Add($"cash fell by {-d} ({before} to {after}), which is no price of the shop");
    }

    private static bool PaysInAll(long d, int fail, int success)
    {
        for (var a = 0; a <= 3; a++)
            for (var b = 0; a + b <= 3; b++)
                if (a + b > 0 && d == (long)a * fail + (long)b * success)
                    return true;
        return false;
    }

    // Kills and head shots the missions counted since they were last checked; a head shot counts only with its kill.
    private (int Kills, int HeadShots) CountMissions(List<string> problems)
    {
        var (kills, headShots) = (0, 0);
        foreach (var gm in _missions)
        {
            var tally = _tallies.GetValue(gm, _ => new MissionTally());
            kills += gm.EnemiesKilled - tally.Kills;
            headShots += gm.HeadShots - tally.HeadShots;
            (tally.Kills, tally.HeadShots) = (gm.EnemiesKilled, gm.HeadShots);
            if (gm.HeadShots > gm.EnemiesKilled)
                problems.Add($"{gm.HeadShots} head shots but {gm.EnemiesKilled} kills: a head shot counts only when it kills");
        }
        return (kills, headShots);
    }

    // The menu writes 1 into an environment it opens for the first time; a won mission raises it
    // until it passes the level just won (level number + 1), never further.
    private void CheckUnlock(string key, int environment, ISettingsStore after, List<string> problems)
    {
        var had = _before.ContainsKey(key);
        var before = Int(key);
        var now = after.GetInt(key);
        if (had && !after.HasKey(key))
        {
            problems.Add($"\"{key}\" ({before}) was deleted");
            return;
        }
        if (now < before)
        {
            problems.Add($"\"{key}\" fell from {before} to {now}");
            return;
        }
        if (now == before || (before == 0 && now == 1))
            return;
        foreach (var gm in _missions)
            if (gm.SelectedEnv == environment && now <= Math.Max(before, gm.currentLevel + 2) && (Won(gm) || IsOffScript(gm)))
                return;
        problems.Add($"\"{key}\" rose from {before} to {now}, past anything a won level unlocks{MissionText()}");
    }

    private void CheckGun(int n, ISettingsStore after, MainMenuManager? shop, int spent, List<string> problems)
    {
        var owned = StoredKeys.Guns(n);
        if (Int(owned) == 1 && after.GetInt(owned) != 1)
            problems.Add($"gun {n} is no longer owned");
        if (Int(owned) == 0 && after.GetInt(owned) == 1)
        {
            var seeded = !_before.ContainsKey(StoredKeys.TargetXP) || Int(StoredKeys.Guns(0)) == 0;
            var bought = shop is not null && n < shop.GunsPrices.Length && spent == shop.GunsPrices[n];
            if (!(seeded && n is 0 or MainMenuManager.FirstSniperGun) && !bought)
                problems.Add($"gun {n} became owned without its price ({(shop is not null && n < shop.GunsPrices.Length ? shop.GunsPrices[n] : -1)}) being paid (cash fell by {spent})");
        }
        var record = shop is not null && n < shop.upgradeWeapon.Length ? shop.upgradeWeapon[n] : null;
        CheckUpgrade(StoredKeys.MagSize(n), StoredKeys.MagPrice(n), record is null ? null : (int)record.MagzineIncreaseFactor, after, spent, problems);
        CheckUpgrade(StoredKeys.Damage(n), StoredKeys.DamagePrice(n), record is null ? null : (int)record.DamageIncreasefactor, after, spent, problems);
        CheckUpgrade(StoredKeys.Range(n), StoredKeys.RangePrice(n), record is null ? null : (int)record.RangeIncreasefactor, after, spent, problems);
    }

    // An upgrade: paid at the old price, the value grows by the row's increase, the price by half.
    private void CheckUpgrade(string valueKey, string priceKey, int? increase, ISettingsStore after, int spent, List<string> problems)
    {
        if (!_before.ContainsKey(valueKey) || !_before.ContainsKey(priceKey))
            return; // seeded now (first run)
        var v0 = Int(valueKey);
        var p0 = Int(priceKey);
        var v1 = after.GetInt(valueKey);
        var p1 = after.GetInt(priceKey);
        if (v0 == v1 && p0 == p1)
            return;
        if (spent != p0)
            problems.Add($"\"{valueKey}\" {v0}->{v1}, \"{priceKey}\" {p0}->{p1} while cash fell by {spent}, not by the price {p0}");
        if (increase is { } f && v1 != v0 + f)
            problems.Add($"\"{valueKey}\" grew by {v1 - v0}, the upgrade adds {f}");
        if (p1 != p0 + p0 / 2)
            problems.Add($"\"{priceKey}\" went from {p0} to {p1}, not to {p0 + p0 / 2}");
    }

    // A mission unlocks the next level once every objective is met, before its success panel shows
    // (the player may still fall in the seconds before it: the level stays won).
    private static bool Won(GameManager gm) =>
        gm.CurrentGameState == GameState.GameComplete
        || ((gm.IsKillObjectiveMet || gm.IsKillsTaskComplete) && gm.IsAreasCapturedDone && gm.IsBombDiffusedDone);

    private string MissionText()
    {
        if (_missions.Count == 0)
            return "; no mission around";
        var parts = new List<string>();
        foreach (var gm in _missions)
            parts.Add($"env {gm.SelectedEnv} level {gm.currentLevel + 1} state {gm.CurrentGameState} kills {gm.EnemiesKilled} head shots {gm.HeadShots} (pays {gm.KillReward + gm.HeadShotReward} or {gm.KillReward + gm.HeadShotReward + gm.LevelRewardOnSuccess})");
        return "; missions: " + string.Join(" | ", parts);
    }

    private static bool IsPriceKey(string key) =>
        key == StoredKeys.ArmourPrice
        || key.StartsWith(StoredKeys.MagPricePrefix, StringComparison.Ordinal)
        || key.StartsWith(StoredKeys.DamagePricePrefix, StringComparison.Ordinal)
        || key.StartsWith(StoredKeys.RangePricePrefix, StringComparison.Ordinal);

    private int Int(string key) => _before.TryGetValue(key, out var v) && v is int i ? i : 0;

    private static object Read(ISettingsStore store, string key)
    {
        var marker = "\u0001";
        var text = store.GetString(key, marker);
        return ReferenceEquals(text, marker) ? store.GetInt(key) : text;
    }
}
