namespace Ironyard.Sdk.Video;

/// <summary>How a video of the video-ad service ended.</summary>
public enum ShowResult
{
    /// <summary>Could not be shown (not ready, offline, not initialised, another ad up).</summary>
    Failed,

    /// <summary>Ended before the end of the video.</summary>
    Skipped,

    /// <summary>Watched to the end.</summary>
    Finished,
}
