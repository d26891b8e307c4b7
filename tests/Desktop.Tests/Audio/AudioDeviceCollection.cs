namespace Ironyard.Desktop.Tests.Audio;

/// <summary>raylib has one audio device per process: tests that open it take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "raylib audio device";
}
