namespace Ironyard.Engine.Audio;

/// <summary>
/// A sound the game can play: its name, its length, and the asset the backend loads for it. The
/// engine keeps time itself from <see cref="Duration"/>, so headless runs know when a sound is over.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Length given to clips whose length is missing or nonsense.</summary>
    public const float FallbackDuration = 1f;

    public AudioClip(string name, float duration, string? asset = null, bool streamed = false)
    {
        Name = string.IsNullOrWhiteSpace(name) ? "unnamed" : name;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : FallbackDuration;
        Asset = string.IsNullOrWhiteSpace(asset) ? Name : asset;
        Streamed = streamed;
    }

    public string Name { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Duration { get; }

    /// <summary>What the backend looks up among the game's assets (file name without folder, usually).</summary>
    public string Asset { get; }

    /// <summary>Long tracks (music) are streamed by the backend rather than loaded whole.</summary>
    public bool Streamed { get; }

    public override string ToString() => $"{Name} ({Duration:0.##} s)";
}
