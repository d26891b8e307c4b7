namespace Ironyard.Sdk.Ads;

/// <summary>Something the network loads an ad into.</summary>
internal interface IAdLoadTarget
{
    /// <summary>Destroyed or otherwise out of play: its load is dropped without an event.</summary>
    bool IsGone { get; }

    /// <summary>The load finished: <paramref name="error"/> is null on success. Called during a frame.</summary>
    void CompleteLoad(string? error);
}
