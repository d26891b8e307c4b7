using Ironyard.Game.Ads;
using Ironyard.Game.Device;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Sdk;

namespace Ironyard.Game;

/// <summary>
/// Process-wide state of the game (hand-over statics, single instances). Tests start every case from
/// a fresh "process" through <see cref="Reset"/>; each subsystem with statics adds its own reset here.
/// </summary>
public static class GameProcess
{
    // The ad SDKs belong to the process too: the ad manager's handlers hang on their shared objects.
    private static readonly List<Action> Resets = new() { HandOver.Reset, () => GameManager.Instance = null, SdkProcess.Reset, AdsManager.ResetProcess, () => ScreenResolution.instance = null, () => ShootMathod.instance = null };

    /// <summary>Registers an extra reset (used by subsystems that keep single instances).</summary>
    public static void AddReset(Action reset)
    {
        if (!Resets.Contains(reset))
            Resets.Add(reset);
    }

    public static void Reset()
    {
        foreach (var r in Resets)
            r();
    }
}
