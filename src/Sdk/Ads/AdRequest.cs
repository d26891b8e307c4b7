namespace Ironyard.Sdk.Ads;

/// <summary>What the game tells the network about one ad request: test devices and targeting keywords.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords)
    {
        TestDevices = testDevices;
        Keywords = keywords;
    }

    /// <summary>A request with no test devices and no keywords.</summary>
    public static AdRequest Empty { get; } = new(Array.Empty<string>(), Array.Empty<string>());

    /// <summary>Device identifiers that should only ever see test ads.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Targeting keywords.</summary>
    public IReadOnlyList<string> Keywords { get; }

    public static AdRequestBuilder Builder() => new();
}
