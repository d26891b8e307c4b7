namespace Ironyard.Sdk.Ads;

/// <summary>
/// How the simulated networks behave. All times are real seconds: ads keep playing while the game's
/// clock is held. Out-of-range values are corrected (with a log line) when the settings are applied.
/// </summary>
public sealed record AdSimulationSettings
{
    public static AdSimulationSettings Default { get; } = new();

    /// <summary>Seconds from a load request to its Loaded or FailedToLoad event.</summary>
    public float LoadLatencySeconds { get; init; } = 1f;

    /// <summary>Share of online loads that get an ad, 0 to 1; the rest fail with "No fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Length of a video ad.</summary>
    public float VideoLengthSeconds { get; init; } = 15f;

    /// <summary>Seconds before a video can be skipped or an interstitial closed.</summary>
    public float SkippableAfterSeconds { get; init; } = 5f;

    /// <summary>Seconds before the video-ad service tries again to fill a placement whose load failed.</summary>
    public float RetryAfterSeconds { get; init; } = 10f;

    /// <summary>Seed of the fill decisions, so a run can be repeated exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>How full-screen ads end without a player (headless runs).</summary>
    public AdAutoComplete AutoComplete { get; init; } = AdAutoComplete.Off;

    /// <summary>Reward the ad network reports for a rewarded video watched to the end.</summary>
    public string RewardType { get; init; } = "reward";

    public double RewardAmount { get; init; } = 1d;

    /// <summary>These settings with every bad value replaced by its default; each fix is reported.</summary>
    internal AdSimulationSettings Sanitized(Action<string> report)
    {
        var d = Default;
        var s = this;
        if (!float.IsFinite(s.LoadLatencySeconds) || s.LoadLatencySeconds < 0f)
        {
            report($"load latency {s.LoadLatencySeconds} is not a usable number of seconds, using {d.LoadLatencySeconds}");
            s = s with { LoadLatencySeconds = d.LoadLatencySeconds };
        }
        if (float.IsNaN(s.FillRate))
        {
            report($"fill rate is not a number, using {d.FillRate}");
            s = s with { FillRate = d.FillRate };
        }
        else if (s.FillRate is < 0f or > 1f)
        {
            var clamped = Math.Clamp(s.FillRate, 0f, 1f);
            report($"fill rate {s.FillRate} is outside 0..1, using {clamped}");
            s = s with { FillRate = clamped };
        }
        if (!float.IsFinite(s.VideoLengthSeconds) || s.VideoLengthSeconds < 0f)
        {
            report($"video length {s.VideoLengthSeconds} is not a usable number of seconds, using {d.VideoLengthSeconds}");
            s = s with { VideoLengthSeconds = d.VideoLengthSeconds };
        }
        if (!float.IsFinite(s.SkippableAfterSeconds) || s.SkippableAfterSeconds < 0f)
        {
            report($"skip delay {s.SkippableAfterSeconds} is not a usable number of seconds, using {d.SkippableAfterSeconds}");
            s = s with { SkippableAfterSeconds = d.SkippableAfterSeconds };
        }
        if (!float.IsFinite(s.RetryAfterSeconds) || s.RetryAfterSeconds <= 0f)
        {
            report($"retry delay {s.RetryAfterSeconds} is not a usable number of seconds, using {d.RetryAfterSeconds}");
            s = s with { RetryAfterSeconds = d.RetryAfterSeconds };
        }
        if (!Enum.IsDefined(s.AutoComplete))
        {
            report($"auto-complete mode {(int)s.AutoComplete} is unknown, using {d.AutoComplete}");
            s = s with { AutoComplete = d.AutoComplete };
        }
        if (string.IsNullOrEmpty(s.RewardType))
            s = s with { RewardType = d.RewardType };
        if (!double.IsFinite(s.RewardAmount))
        {
            report($"reward amount {s.RewardAmount} is not a number, using {d.RewardAmount}");
            s = s with { RewardAmount = d.RewardAmount };
        }
        return s;
    }
}
