namespace Ironyard.Sdk.Ads;

/// <summary>The reward a rewarded video reports when it has been watched to the end.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
