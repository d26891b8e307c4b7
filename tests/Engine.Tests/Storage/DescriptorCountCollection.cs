namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// Counting the process's open descriptors only means something while no other test opens files, so
/// this runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DescriptorCountCollection
{
    public const string Name = "open descriptors counted";
}
