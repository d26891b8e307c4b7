/*
 * Validates a profile store key by key and returns each fault as a text instead of throwing, so a
 * caller can gather several before it fails. Check walks a whole store and tells texts from
 * integers with a sentinel, then hands each entry to CheckText or CheckInt. Both first ask
 * IsTextKey whether the key may hold that type at all, and only then look at the value. After the
 * single keys, Check compares keys that must agree with each other, such as experience level and
 * target. Nothing here changes the store or keeps state between calls.
 */
using System.Globalization;
using Ironyard.Engine.Input;
using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// What every key of the profile may hold: its type and its range. A key nobody in the game writes
/// is a fault too (a gun number spliced into a key name, a typo in a writer).
/// </summary>
internal static class StoreSchema
{
    private const string Gap = MainMenuManager.GenderAgeGap;

    /// <summary>
    /// Inclusive bounds for the keys with a fixed name. An integer key missing both here and in
    /// GunKeys is reported as unowned, so a new setting needs its entry before the game writes it.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> IntKeys = new(StringComparer.Ordinal)
    {
        [StoredKeys.TargetXP] = (1, int.MaxValue),
        [StoredKeys.CurrentXP] = (0, int.MaxValue),
        [StoredKeys.LevelXP] = (0, int.MaxValue),
        [StoredKeys.addXP] = (0, int.MaxValue),
        [StoredKeys.totalcash] = (0, int.MaxValue),
        [StoredKeys.selGun] = (0, int.MaxValue),
        [StoredKeys.selGunSniper] = (0, int.MaxValue),
        [StoredKeys.Armour] = (1, int.MaxValue),
        [StoredKeys.ArmourPrice] = (1, int.MaxValue),
        [StoredKeys.levels1Indus] = (1, int.MaxValue),
        [StoredKeys.levels2Dust] = (1, int.MaxValue),
        [StoredKeys.levels] = (0, int.MaxValue),
        [StoredKeys.sound] = (0, 1),
        [StoredKeys.autofire] = (0, 1),
        [StoredKeys.TotalKills] = (0, int.MaxValue),
        [StoredKeys.TotalHeadShots] = (0, int.MaxValue),
        [StoredKeys.TotalBombDiffuse] = (0, int.MaxValue),
        [StoredKeys.TotalAreaCapture] = (0, int.MaxValue),
        [StoredKeys.profile] = (1, 1),
        [StoredKeys.userid] = (100000, 999998),
        [SettingKeys.RenderScale] = (25, 100),
        [SettingKeys.MouseSensitivity] = (10, 500),
        [SettingKeys.InvertY] = (0, 1),
        [SettingKeys.FieldOfView] = (PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView),
        [SettingKeys.Fullscreen] = (0, 1),
        [SettingKeys.VSync] = (0, 1),
        [SettingKeys.MusicVolume] = (0, 100),
        [SettingKeys.EffectsVolume] = (0, 100),
        [SettingKeys.Gamepad] = (0, 1),
        [SettingKeys.PauseOnFocusLoss] = (0, 1),
        [SettingKeys.HeadBob] = (0, 1),
        [SettingKeys.DamageIndicator] = (0, 1),
        [SettingKeys.Captions] = (0, 1),
        [SettingKeys.Shadows] = (0, 1),
    };

    // Per-gun keys: prefix + gun number in plain decimal; "guns" is checked last because it is a
    // prefix of nothing else but shortest.
    private static readonly (string Prefix, int Min, int Max)[] GunKeys =
    [
        (StoredKeys.MagPricePrefix, 1, int.MaxValue),
        (StoredKeys.DamagePricePrefix, 1, int.MaxValue),
        (StoredKeys.RangePricePrefix, 1, int.MaxValue),
        (StoredKeys.MagSizePrefix, 0, int.MaxValue),
        (StoredKeys.DamagePrefix, 0, int.MaxValue),
        (StoredKeys.RangePrefix, 0, int.MaxValue),
        (StoredKeys.GunsPrefix, 0, 1),
    ];

    /// <summary>Keys of a text; the rest hold integers.</summary>
    public static bool IsTextKey(string key) =>
        key is StoredKeys.username or StoredKeys.usergender or StoredKeys.DoNotShowAds or StoredKeys.LumenAdsOnly or SettingKeys.CrosshairPalette
        || key.StartsWith(SettingKeys.BindingPrefix, StringComparison.Ordinal);

    /// <summary>Why writing this integer is wrong, or null when it is fine.</summary>
    public static string? CheckInt(string key, int value, int gunCount)
    {
        if (IsTextKey(key))
            return $"an integer ({value}) in a text key";
        if (key == StoredKeys.Gold)
            return "nothing in the game writes Gold";
        // The upper bound depends on the shop's size, which the table can't hold. With 10 guns a
        // 10 is refused here, while a negative number falls through to the table's minimum of 0.
        if (key is StoredKeys.selGun or StoredKeys.selGunSniper && value >= gunCount)
            return $"{value} is no gun of the shop ({gunCount} guns)";
        if (IntKeys.TryGetValue(key, out var range))
            return value < range.Min || value > range.Max ? $"{value} is outside {range.Min}..{range.Max}" : null;
        foreach (var (prefix, min, max) in GunKeys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var suffix = key.AsSpan(prefix.Length);
            // A prefix can match without a gun number behind it, so the search goes on with the
            // remaining prefixes instead of failing at once.
            if (!TryGunNumber(suffix, out var gun))
                continue;
            if (gun >= gunCount)
                return $"gun {gun} is no gun of the shop ({gunCount} guns)";
            return value < min || value > max ? $"{value} is outside {min}..{max}" : null;
        }
        // Also reached when a gun prefix matches but its suffix is no plain number, such as an
        // empty one or "07".
        return "no part of the game owns this key";
    }

    /// <summary>Why writing this text is wrong, or null when it is fine.</summary>
    public static string? CheckText(string key, string value)
    {
        if (!IsTextKey(key))
            return $"a text (\"{Clip(value)}\") in an integer key";
        // Runs before the cases by key, so a tab or line break is refused in each text key alike.
        foreach (var c in value)
            if (char.IsControl(c))
                return $"control character U+{(int)c:X4} in \"{Clip(value)}\"";
        switch (key)
        {
            case StoredKeys.username:
                if (value.Length == 0 || value.Trim().Length != value.Length)
                    return $"name \"{Clip(value)}\" is empty or not trimmed";
                return value.Length > MainMenuManager.NameLimit ? $"name of {value.Length} characters, the form takes {MainMenuManager.NameLimit}" : null;
            case StoredKeys.usergender:
                // The last gap is taken, so with thirteen spaces the extra one stays on the left
                // and the age still starts at its first digit.
                var gap = value.LastIndexOf(Gap, StringComparison.Ordinal);
                if (gap < 0)
                    return $"\"{Clip(value)}\" has no twelve-space gap";
                var age = value[(gap + Gap.Length)..];
                // NumberStyles.None admits digits only, so a sign or a stray space fails the
                // parse; "0" parses but is refused by the minimum of 1.
                return age.Length is < 1 or > MainMenuManager.AgeLimit || !int.TryParse(age, NumberStyles.None, CultureInfo.InvariantCulture, out var years) || years < 1
                    ? $"age \"{Clip(age)}\" is no age"
                    : null;
            case StoredKeys.DoNotShowAds:
            case StoredKeys.LumenAdsOnly:
                return value == "True" ? null : $"flag holds \"{Clip(value)}\"";
            case SettingKeys.CrosshairPalette:
                // Enum.TryParse also accepts a number such as "3", so texts that parse as an
                // integer are refused and only names pass.
                return Enum.TryParse<CrosshairPalette>(value, out _) && !int.TryParse(value, out _) ? null : $"\"{Clip(value)}\" is no palette";
            default:
                // Only key bindings get this far, because IsTextKey has turned other keys away and
                // the cases above take the remaining text keys.
                return Enum.TryParse<KeyCode>(value, out _) && !int.TryParse(value, out _) ? null : $"\"{Clip(value)}\" is no key";
        }
    }

    /// <summary>Every problem of the store as it stands: each key on its own, then the keys that belong together.</summary>
    public static void Check(ISettingsStore store, int gunCount, List<string> problems)
    {
        // Problems are appended and the list is never cleared here, so a caller that reuses it
        // must empty it first.
        foreach (var key in store.Keys)
        {
            var text = store.GetString(key, NotText);
            // Compares the instance, not the characters: getting the fallback object itself back
            // means the key holds no text, and the value is then read as an integer.
            var problem = !ReferenceEquals(text, NotText) ? CheckText(key, text) : CheckInt(key, store.GetInt(key), gunCount);
            if (problem is not null)
                problems.Add($"\"{key}\": {problem}");
        }
        // Each level of experience asks a quarter more than the one before, from the first level's target up.
        if (store.HasKey(StoredKeys.TargetXP) && store.HasKey(StoredKeys.LevelXP) && TargetFor(store.GetInt(StoredKeys.LevelXP)) is var target && store.GetInt(StoredKeys.TargetXP) != target)
            problems.Add($"TargetXP {store.GetInt(StoredKeys.TargetXP)} at experience level {store.GetInt(StoredKeys.LevelXP)}, where the target is {target}");
        // Reaching the target must already have raised the level, so equality is a fault as well.
        if (store.HasKey(StoredKeys.TargetXP) && store.GetInt(StoredKeys.CurrentXP) >= store.GetInt(StoredKeys.TargetXP))
            problems.Add($"CurrentXP {store.GetInt(StoredKeys.CurrentXP)} is not below TargetXP {store.GetInt(StoredKeys.TargetXP)}");
        if (store.HasKey(StoredKeys.profile) && (!store.HasKey(StoredKeys.username) || !store.HasKey(StoredKeys.usergender)))
            problems.Add("a saved profile without its name or gender");
        // TargetXP serves as the sign that a profile has been started.
        if (store.HasKey(StoredKeys.TargetXP) && store.GetInt(StoredKeys.Guns(0)) != 1)
            problems.Add("a started profile that does not own gun 0");
    }

    /// <summary>
    /// Built at run time so that it is an object of its own; a literal could be shared with an
    /// equal string elsewhere and blur the reference comparison.
    /// </summary>
    private static readonly string NotText = new('\u0001', 1);

    /// <summary>
    /// Repeats the growth step by step because the division rounds down each time; a closed formula
    /// would drift from it. From 100 the targets run 125, 156, 195. Level 0 or below gives the
    /// first target.
    /// </summary>
    private static int TargetFor(int level)
    {
        long target = MainMenuManager.FirstTargetXP;
        // The sum is made in long and capped at int.MaxValue, so it can't wrap, and the loop stops
        // once the cap is reached.
        for (var n = 0; n < level && target < int.MaxValue; n++)
            target = Math.Min(int.MaxValue, target + target / 4);
        return (int)target;
    }

    /// <summary>
    /// Accepts one spelling per gun: "0" and "12" pass, while "", "07" and "+1" don't. Digits too
    /// large for an int fail in the final parse.
    /// </summary>
    private static bool TryGunNumber(ReadOnlySpan<char> digits, out int gun)
    {
        gun = -1;
        if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0'))
            return false;
        foreach (var c in digits)
            if (c is < '0' or > '9')
                return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out gun);
    }

    private static string Clip(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "…");
}
