namespace Ironyard.Game.Tests;

/// <summary>
/// Tests that weigh the whole process's heap run on their own, after the rest: every other game in
/// the test process allocates on the same heap. Everything else runs in parallel, each test in its
/// own game process state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeHeapCollection
{
    public const string Name = "Whole heap";
}
