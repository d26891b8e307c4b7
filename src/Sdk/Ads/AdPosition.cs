namespace Ironyard.Sdk.Ads;

/// <summary>Where a banner sits on the screen. <see cref="Custom"/> uses the banner's own x and y.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    Custom,
}
