using Ironyard.Engine;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Native;

namespace Ironyard.Sdk;

/// <summary>Attaches the SDK simulations to a running game.</summary>
public static class SdkRuntimeExtensions
{
    /// <summary>
    /// The ad network simulation of this runtime, added on first use. Passing settings replaces the
    /// current ones (and reseeds the fill decisions).
    /// </summary>
    public static AdNetworkSimulator AdNetwork(this Runtime runtime, AdSimulationSettings? settings = null)
    {
        var sim = runtime.GetOrAddSystem(r => new AdNetworkSimulator(r));
        if (settings is not null)
            sim.Settings = settings;
        return sim;
    }

    /// <summary>The native toast and share-sheet simulation of this runtime, added on first use.</summary>
    public static NativeUiSimulator NativeUi(this Runtime runtime) =>
        runtime.GetOrAddSystem(r => new NativeUiSimulator(r));
}
