namespace Ironyard.Desktop.Tests.Support;

/// <summary>
/// Tests that open real game windows run one at a time: a burst of parallel clients connecting to
/// one virtual X server can be refused, and raylib crashes when its display goes away.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
