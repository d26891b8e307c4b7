namespace Ironyard.Desktop.Tests.Support;

/// <summary>Building the game's scenes touches the process-wide game state: nothing else runs beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClickNamesCollection
{
    public const string Name = "ClickNames";
}
