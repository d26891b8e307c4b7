namespace Ironyard.Autoplay.Tests;

/// <summary>
/// Tests that touch process-wide state (the SDK stand-ins, the game's singletons and hand-over fields)
/// run one at a time in this collection, each starting from a fresh "process".
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "Process";
}
