namespace Ironyard.Game.Settings;

/// <summary>Sets of crosshair colours; all but the first stay apart for colour-blind players.</summary>
public enum CrosshairPalette
{
    /// <summary>White, green, red, magenta.</summary>
    Default,

    /// <summary>Red–green safe (deuteranopia and protanopia): white, sky blue, orange, reddish purple.</summary>
    RedGreenSafe,

    /// <summary>Blue–yellow safe (tritanopia): white, teal, red, pink.</summary>
    TritanopiaSafe,

    /// <summary>Pure, bright colours far apart in lightness: white, cyan, yellow, magenta.</summary>
    HighContrast,
}
