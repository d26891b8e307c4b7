using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Native;

namespace Ironyard.Sdk;

/// <summary>
/// The SDK stand-ins' share of one game process (<see cref="ProcessState"/>): the ad network, the
/// video service's single instance, the app set-up, the toast queue and the share sheet. On a phone
/// they live as long as the process; here as long as the game's process state.
/// </summary>
internal sealed class SdkState
{
    private AdNetworkCore? _network;

    public static SdkState Current => ProcessState.Current.Get<SdkState>();

    // Made on first use: the network's constructor reaches back here for its video service.
    public AdNetworkCore Network
    {
        get => _network ??= AdNetworkCore.Create();
        set => _network = value;
    }

    public RewardedVideo? Video { get; set; }
    public bool IsInitialized { get; set; }
    public string AppId { get; set; } = "";
    public bool WarnedUninitialized { get; set; }
    public NativeUiSimulator? ToastDriver { get; set; }
    public List<ToastMessage> Toasts { get; } = new();
    public List<ShareRequest> ShareHistory { get; } = new();
    public ShareRequest? PendingShare { get; set; }
    public ILog? Log { get; set; }
}
