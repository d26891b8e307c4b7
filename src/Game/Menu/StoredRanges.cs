using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Game.Menu;

/// <summary>
/// Money, counts, prices and upgrade levels are never below zero in play; a hand-edited or damaged profile can
/// say otherwise. Held to zero where the game starts reading them, with one log line naming every value changed.
/// </summary>
public static class StoredRanges
{
    private static readonly string[] Counts =
    [
        StoredKeys.totalcash, StoredKeys.Gold, StoredKeys.addXP, StoredKeys.Armour, StoredKeys.ArmourPrice,
        StoredKeys.TotalKills, StoredKeys.TotalHeadShots, StoredKeys.TotalBombDiffuse, StoredKeys.TotalAreaCapture,
    ];

    private static readonly Func<int, string>[] PerGun =
    [
        StoredKeys.MagSize, StoredKeys.MagPrice, StoredKeys.Damage, StoredKeys.DamagePrice, StoredKeys.Range, StoredKeys.RangePrice,
    ];

    /// <summary>How many stored values were below zero and are now zero.</summary>
    public static int Hold(ISettingsStore store, ILog log)
    {
        List<string>? changed = null;
        void Check(string key)
        {
            var value = store.GetInt(key);
            if (value >= 0)
                return;
            store.SetInt(key, 0);
            (changed ??= new List<string>()).Add($"{key} {value}");
        }

        foreach (var key in Counts)
            Check(key);
        for (var gun = 0; gun < GunShopData.GunCount; gun++)
        {
            foreach (var key in PerGun)
                Check(key(gun));
        }
        if (changed is null)
            return 0;
        log.Warn($"settings: {changed.Count} stored value(s) below zero held at 0: {string.Join(", ", changed)}");
        return changed.Count;
    }
}
