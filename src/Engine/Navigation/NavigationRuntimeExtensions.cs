namespace Ironyard.Engine.Navigation;

public static class NavigationRuntimeExtensions
{
    /// <summary>The runtime's navigation system, made on first use.</summary>
    public static NavigationSystem Navigation(this Runtime runtime) => runtime.GetOrAddSystem(static r => new NavigationSystem(r));
}
