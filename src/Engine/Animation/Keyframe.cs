namespace Ironyard.Engine.Animation;

/// <summary>A value at a time (seconds into the clip); <see cref="Easing"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Easing Easing = Easing.Linear);
