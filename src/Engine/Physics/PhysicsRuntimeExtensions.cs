namespace Ironyard.Engine.Physics;

public static class PhysicsRuntimeExtensions
{
    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Physics(this Runtime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));
}
