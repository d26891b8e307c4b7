namespace Ironyard.Sdk.Ads;

/// <summary>Why a load failed, in the network's words ("No fill", "Network Error", ...).</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }

    private static readonly AdFailedToLoadEventArgs NoFill = new(AdNetworkCore.NoFill);
    private static readonly AdFailedToLoadEventArgs NetworkError = new(AdNetworkCore.NetworkError);

    // The network's everyday answers are shared (the arguments cannot change); others are made as they come.
    internal static AdFailedToLoadEventArgs For(string message) => message switch
    {
        AdNetworkCore.NoFill => NoFill,
        AdNetworkCore.NetworkError => NetworkError,
        _ => new AdFailedToLoadEventArgs(message),
    };
}
