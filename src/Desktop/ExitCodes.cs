namespace Ironyard.Desktop;

/// <summary>The game's exit codes, the same on every platform (the README lists them).</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game ran but something it was asked for failed (a screenshot not written, an unexpected error).</summary>
    public const int Failed = 1;

    /// <summary>A bad command line: nothing was started.</summary>
    public const int BadUsage = 2;

    /// <summary>No window could be had: no display, no OpenGL, or the display never answered.</summary>
    public const int NoWindow = 3;
}
