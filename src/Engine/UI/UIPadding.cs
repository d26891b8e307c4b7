namespace Ironyard.Engine.UI;

/// <summary>Margins inside a layout group, in design units.</summary>
public readonly record struct UIPadding(float Left, float Top, float Right, float Bottom)
{
    public UIPadding(float all) : this(all, all, all, all) { }
}
