namespace Ironyard.Engine.Animation;

public static class AnimationRuntimeExtensions
{
    /// <summary>The runtime's animation system (made on first use).</summary>
    public static AnimationSystem Animation(this Runtime runtime) => runtime.GetOrAddSystem(static rt => new AnimationSystem(rt));
}
