using Ironyard.Engine.Audio;

namespace Ironyard.Desktop.Audio;

/// <summary>Where the game's sounds come from: their samples by asset name, and the call that tells the engine their names and lengths.</summary>
public sealed record GameAudio(ClipLoader Loader, Action<AudioClips> RegisterClips)
{
    /// <summary>No sounds at all (the demo, or a game without its sound library).</summary>
    public static GameAudio None { get; } = new(_ => null, _ => { });
}
