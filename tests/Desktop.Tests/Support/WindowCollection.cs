namespace Ironyard.Desktop.Tests.Support;

/// <summary>
/// Tests that open real game windows run one at a time: each window draws on the processor (Mesa's
/// software renderer), and their frame and screenshot checks should not share it with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
