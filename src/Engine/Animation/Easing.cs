namespace Ironyard.Engine.Animation;

/// <summary>The shape of the change between two keyframes.</summary>
public enum Easing
{
    Linear,
    /// <summary>Holds the first value until the next key (blinking, frame flips).</summary>
    Step,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    /// <summary>Pulls back a little before going.</summary>
    InBack,
    /// <summary>Overshoots the target a little and settles (pop-ins).</summary>
    OutBack,
    OutBounce,
}
