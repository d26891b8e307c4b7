namespace Ironyard.Game.Mission;

/// <summary>The gameplay scene's button names and the operation each one asks for: the one table of them.</summary>
public static class MissionButtons
{
    private static readonly Dictionary<string, MissionOperation> ByName = new(StringComparer.Ordinal)
    {
        ["1"] = MissionOperation.StartMission,
        ["2"] = MissionOperation.Restart,
        ["3"] = MissionOperation.ToMenu,
        ["4"] = MissionOperation.Resume,
        ["5"] = MissionOperation.NextLevel,
        ["6"] = MissionOperation.Pause,
        ["7"] = MissionOperation.SoundOff,
        ["8"] = MissionOperation.SoundOn,
        ["9"] = MissionOperation.ToggleAutoFire,
        ["10"] = MissionOperation.TakeCrateHealth,
        ["11"] = MissionOperation.TakeCrateBullets,
        ["12"] = MissionOperation.OpenCrate,
        ["13"] = MissionOperation.CloseCrate,
        ["14"] = MissionOperation.SkipHealthVideo,
        ["15"] = MissionOperation.WatchVideoForHealth,
        ["16"] = MissionOperation.PayVideoHealth,
        ["17"] = MissionOperation.SwitchToPrimaryGun,
        ["18"] = MissionOperation.SwitchToSniperGun,
        ["19"] = MissionOperation.Nothing,
        ["20"] = MissionOperation.Nothing,
    };

    private static readonly Dictionary<MissionOperation, string> NameByOperation = Reverse();

    /// <summary>The operation of the button called <paramref name="name"/>; false for a name the mission does not know.</summary>
    public static bool TryGet(string name, out MissionOperation operation) => ByName.TryGetValue(name, out operation);

    /// <summary>The name of the button that asks for <paramref name="operation"/> (the first, for <see cref="MissionOperation.Nothing"/>).</summary>
    public static string NameOf(MissionOperation operation) => NameByOperation[operation];

    /// <summary>Every button name the mission knows.</summary>
    public static IEnumerable<string> Names => ByName.Keys;

    private static Dictionary<MissionOperation, string> Reverse()
    {
        var reverse = new Dictionary<MissionOperation, string>();
        foreach (var (name, operation) in ByName)
            reverse.TryAdd(operation, name);
        return reverse;
    }
}
