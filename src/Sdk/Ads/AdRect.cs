namespace Ironyard.Sdk.Ads;

/// <summary>A rectangle on the screen in pixels, top-left origin.</summary>
public readonly record struct AdRect(int X, int Y, int Width, int Height);
