using Ironyard.Engine;
using Ironyard.Engine.Audio;

namespace Ironyard.Kit;

/// <summary>Plays the kit's clips by name; an empty name or a clip the game did not register is silent.</summary>
internal static class KitAudio
{
    public static AudioClip? Clip(Runtime runtime, string? name) =>
        string.IsNullOrEmpty(name) ? null : runtime.Audio().Clips.Get(name);

    public static void PlayAt(Runtime runtime, string? name, Vector3 position, float volume = 1f)
    {
        var clip = Clip(runtime, name);
        if (clip is not null)
            runtime.Audio().PlayAtPoint(clip, position, volume);
    }

    public static void PlayOneShot(AudioSource? source, string? name, float volume = 1f)
    {
        if (source is null || !source.IsLive)
            return;
        var clip = Clip(source.Runtime, name);
        if (clip is not null)
            source.PlayOneShot(clip, volume);
    }
}
