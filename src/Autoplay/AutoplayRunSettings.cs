using Ironyard.Engine.Storage;
using Ironyard.Sdk.Ads;

namespace Ironyard.Autoplay;

/// <summary>How <see cref="AutoplayRun"/> sets up its headless game.</summary>
public sealed record AutoplayRunSettings
{
    /// <summary>Short, always-filled ads: they hold the game for a moment, as real ones do, without wasting frames.</summary>
    public static AdSimulationSettings QuickAds { get; } = new()
    {
        LoadLatencySeconds = 0.5f,
        FillRate = 1f,
        VideoLengthSeconds = 3f,
        SkippableAfterSeconds = 1f,
        RetryAfterSeconds = 2f,
    };

    public int Seed { get; init; } = 1;

    /// <summary>Seconds of each frame (a fixed step, so a run repeats exactly).</summary>
    public float FrameStep { get; init; } = 1f / 30f;

    /// <summary>Seconds of play before the bot gives the mission up.</summary>
    public float TimeLimit { get; init; } = 600f;

    public AdSimulationSettings Ads { get; init; } = QuickAds;

    /// <summary>The crosshair's auto-fire (a player setting); off, every shot is the bot's own.</summary>
    public bool AutoFire { get; init; }

    /// <summary>A prepared profile; null plays on a fresh one.</summary>
    public ISettingsStore? Store { get; init; }

    /// <summary>Gun numbers handed to the mission as the menu's loadout would; null leaves the mission's own choice.</summary>
    public int? PrimaryGun { get; init; }

    public int? SniperGun { get; init; }

    /// <summary>The run starts at the splash and goes through the menu (the splash, the menu and its ads take time too).</summary>
    public bool ThroughMenu { get; init; }

    /// <summary>The bot's hand and eye.</summary>
    public BotSkill Skill { get; init; } = BotSkill.Full;
}
