using Ironyard.Engine.Services;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Native;

namespace Ironyard.Sdk;

/// <summary>
/// The process-wide side of the SDK stand-ins. On a phone the ad SDKs, the toast queue and the share
/// sheet live as long as the process; here they live in the game's process state (their share of it is
/// <see cref="SdkState"/>), and <see cref="Reset"/> puts the current one's back to its start.
/// </summary>
public static class SdkProcess
{
    /// <summary>
    /// Where the SDKs write their diagnostics. The simulators set it to their runtime's log when they
    /// are attached; before that, lines are dropped (nothing in the game reads them back).
    /// </summary>
    public static ILog? Log
    {
        get => SdkState.Current.Log;
        set => SdkState.Current.Log = value;
    }

    /// <summary>Forgets every ad, placement, banner, toast and share request, as a fresh process would.</summary>
    public static void Reset()
    {
        AdNetworkCore.Reset();
        RewardedVideo.ResetForTests();
        AdNetworkClient.ResetForTests();
        NativeUiSimulator.ResetForTests();
        Toast.ResetForTests();
        ShareSheet.ResetForTests();
        Log = null;
    }
}
