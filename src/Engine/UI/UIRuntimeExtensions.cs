namespace Ironyard.Engine.UI;

public static class UIRuntimeExtensions
{
    /// <summary>The runtime's UI system (made on first use).</summary>
    public static UISystem UI(this Runtime runtime) => runtime.GetOrAddSystem(static rt => new UISystem(rt));
}
