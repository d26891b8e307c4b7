namespace Ironyard.Engine.Audio;

public static class AudioSystemExtensions
{
    /// <summary>The runtime's audio system, made on first use with the recording backend.</summary>
    public static AudioSystem Audio(this Runtime runtime) => runtime.GetOrAddSystem(static r => new AudioSystem(r));
}
