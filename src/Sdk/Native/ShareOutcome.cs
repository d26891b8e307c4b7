namespace Ironyard.Sdk.Native;

/// <summary>How the player left the share sheet.</summary>
public enum ShareOutcome
{
    /// <summary>The text went to the clipboard (the desktop's way of sharing).</summary>
    Copied,

    /// <summary>Closed without sharing, or replaced by a newer share.</summary>
    Dismissed,
}
