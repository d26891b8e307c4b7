namespace Ironyard.Engine;

/// <summary>
/// Places a behaviour earlier (lower) or later (higher) than others within each phase of the frame.
/// Behaviours without the attribute run at 0. Ties run in scene order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
