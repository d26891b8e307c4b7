using System.Globalization;
using Ironyard.Engine;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Device;

/// <summary>
/// Records the ad flags of weak machines in the store: "DoNotShowAds" at 512 MB or less,
/// "LumenAdsOnly" up to 1 GB or on platform level 27. The flags persist, so the ad manager sees
/// them from the next launch on even if this runs after it. Put it in the splash or menu scene.
/// </summary>
public sealed class MobileSpec : Behaviour
{
    /// <summary>The platform level the "LumenAdsOnly" rule looks for.</summary>
    public const int LumenApiLevel = 27;

    /// <summary>
    /// The platform level in an operating-system description: the three characters after its first
    /// hyphen, read as a whole number (blanks around it allowed). Null when there is no hyphen, fewer
    /// than three characters follow it, or they are not a number, as on desktop kernels ("6.8.0-45-generic").
    /// </summary>
    public static int? ParseApiLevel(string? description)
    {
        if (string.IsNullOrEmpty(description))
            return null;
        var dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || description.Length - (dash + 1) < 3)
            return null;
        var digits = description.AsSpan(dash + 1, 3);
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    protected override void OnStart()
    {
        var store = Services.Store;
        if (ParseApiLevel(Services.Device.OperatingSystem) == LumenApiLevel)
            store.SetString(StoredKeys.LumenAdsOnly, "True");

        var memory = Services.Device.TotalMemoryMb;
        if (memory <= 512)
            store.SetString(StoredKeys.DoNotShowAds, "True");
        if (memory > 512 && memory <= 1024)
            store.SetString(StoredKeys.LumenAdsOnly, "True");
    }
}
