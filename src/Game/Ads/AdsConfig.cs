using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine.Services;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Ads;

/// <summary>
/// Where the ads come from: the ad network's unit identifiers (live and test), the video-ad service's
/// game identifier and rewarded placement, and how the desktop's simulated network behaves. Lives in
/// Data/ads.json so swapping an account never means touching code. A bad file never costs the player
/// anything: every problem is logged with the file's name and the built-in value takes its place.
/// </summary>
public sealed record AdsConfig
{
    public const string FileName = "ads.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    // Per log, so each game (each has its own) hears of a problem once, however many parts read the file.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ILog, HashSet<string>> Reported = new();

    /// <summary>The values the game ships with; the same as the shipped ads.json.</summary>
    public static AdsConfig Builtin { get; } = new();

    /// <summary>The shipped file next to the game's assemblies.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>Application identifier the host hands to the ad network's set-up.</summary>
    public string AppId { get; init; } = "kestrel-app-pub-7305518245190463~1732050807";

    public string LiveBannerID { get; init; } = "kestrel-pub-7305518245190463/2718281828";
    public string LiveInterstitialID { get; init; } = "kestrel-pub-7305518245190463/1618033988";
    public string LiveRewardedID { get; init; } = "kestrel-pub-7305518245190463/1414213562";

    /// <summary>The network's public test units: they always serve test ads and never pay.</summary>
    public string TestBannerID { get; init; } = "kestrel-pub-0000000000000000/1000000001";
    public string TestInterstitialID { get; init; } = "kestrel-pub-0000000000000000/1000000002";
    public string TestRewardedID { get; init; } = "kestrel-pub-0000000000000000/1000000003";

    /// <summary>Ask for test units whatever the scene says (a build for testers sets it).</summary>
    public bool UseTestIDs { get; init; }

    /// <summary>The video-ad service's game identifier: seven decimal digits.</summary>
    public string LumenGameId { get; init; } = "3141592";

    /// <summary>The video-ad service's rewarded placement.</summary>
    public string RewardedPlacement { get; init; } = "rewardedVideo";

    /// <summary>Latency and fill of the simulated network, used when nobody set it up before the ad manager.</summary>
    public AdSimulationSettings Simulation { get; init; } = new() { LoadLatencySeconds = 1f, FillRate = 0.9f };

    public static AdsConfig LoadDefault(ILog log) => Load(DefaultPath, log);

    /// <summary>Reads a file; each problem becomes one log line naming the file, and the built-in value stands in.</summary>
    public static AdsConfig Load(string path, ILog log)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot read the ad settings ({ex.Message}); using the built-in ad settings");
            return Builtin;
        }
        var problems = new List<string>();
        var config = Parse(json, problems);
        foreach (var p in problems)
        {
            // The desktop host and the ad manager both read the file; a problem in it is news once.
            var line = $"{path}: {p}";
            var reported = Reported.GetOrCreateValue(log);
            lock (reported)
            {
                if (!reported.Add(line))
                    continue;
            }
            log.Error(line);
        }
        return config;
    }

    /// <summary>
    /// Parses the file's text. Malformed JSON gives the built-in settings; a single bad or missing value
    /// gives the built-in value for that entry only. Every fallback is described in <paramref name="problems"/>.
    /// </summary>
    public static AdsConfig Parse(string json, List<string> problems)
    {
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, Options);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"line {line + 1}" : "unknown line";
            var at = string.IsNullOrEmpty(ex.Path) ? "" : $" at {ex.Path}";
            problems.Add($"malformed ad settings ({where}{at}): {FirstSentence(ex.Message)}; using the built-in ad settings");
            return Builtin;
        }
        if (model is null)
        {
            problems.Add("the ad settings are empty; using the built-in ad settings");
            return Builtin;
        }

        var d = Builtin;
        var live = model.LiveIDs;
        var test = model.TestIDs;
        var before = problems.Count;
        var liveBanner = UnitId(live?.Banner, "LiveIDs.Banner", d.LiveBannerID, problems);
        var liveInterstitial = UnitId(live?.Interstitial, "LiveIDs.Interstitial", d.LiveInterstitialID, problems);
        var liveRewarded = UnitId(live?.Rewarded, "LiveIDs.Rewarded", d.LiveRewardedID, problems);
        // The live units earn for one account; a set mixed from two would pay part of it to someone else.
        if (problems.Count > before)
        {
            problems.Add("the live unit identifiers are used as a set: using the built-in live identifiers for all three");
            liveBanner = d.LiveBannerID;
            liveInterstitial = d.LiveInterstitialID;
            liveRewarded = d.LiveRewardedID;
        }
        else if (Account(liveBanner) != Account(liveInterstitial) || Account(liveBanner) != Account(liveRewarded))
        {
            problems.Add("the live unit identifiers are not all of one publisher account; using the built-in live identifiers");
            liveBanner = d.LiveBannerID;
            liveInterstitial = d.LiveInterstitialID;
            liveRewarded = d.LiveRewardedID;
        }

        return new AdsConfig
        {
            AppId = Text(model.AppId, "AppId", d.AppId, problems),
            LiveBannerID = liveBanner,
            LiveInterstitialID = liveInterstitial,
            LiveRewardedID = liveRewarded,
            TestBannerID = UnitId(test?.Banner, "TestIDs.Banner", d.TestBannerID, problems),
            TestInterstitialID = UnitId(test?.Interstitial, "TestIDs.Interstitial", d.TestInterstitialID, problems),
            TestRewardedID = UnitId(test?.Rewarded, "TestIDs.Rewarded", d.TestRewardedID, problems),
            UseTestIDs = model.UseTestIDs ?? d.UseTestIDs,
            LumenGameId = GameId(model.LumenGameId, d.LumenGameId, problems),
            RewardedPlacement = Text(model.RewardedPlacement, "RewardedPlacement", d.RewardedPlacement, problems),
            Simulation = SimulatorSettings(model.Simulator, d.Simulation, problems),
        };
    }

    // "account/unit": an account name of letters, digits and hyphens, then the unit number.
    private static string UnitId(string? value, string name, string fallback, List<string> problems)
    {
        if (value is null)
        {
            problems.Add($"{name} is missing; using {fallback}");
            return fallback;
        }
        var v = value.Trim();
        var slash = v.IndexOf('/', StringComparison.Ordinal);
        var ok = slash > 0 && slash < v.Length - 1;
        for (var i = 0; ok && i < v.Length; i++)
        {
            var c = v[i];
            ok = i < slash ? char.IsAsciiLetterOrDigit(c) || c == '-' : i == slash || char.IsAsciiDigit(c);
        }
        if (!ok)
        {
            problems.Add($"{name} \"{value}\" is not a unit identifier of the form account/number; using {fallback}");
            return fallback;
        }
        return v;
    }

    private static string Account(string unitId) => unitId[..unitId.IndexOf('/', StringComparison.Ordinal)];

    private static string GameId(string? value, string fallback, List<string> problems)
    {
        var v = value?.Trim();
        if (v is { Length: 7 } && IsDigits(v))
            return v;
        problems.Add(value is null
            ? $"LumenGameId is missing; using {fallback}"
            : $"LumenGameId \"{value}\" is not seven decimal digits; using {fallback}");
        return fallback;
    }

    private static string Text(string? value, string name, string fallback, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            problems.Add($"{name} is {(value is null ? "missing" : "blank")}; using {fallback}");
            return fallback;
        }
        return value.Trim();
    }

    private static AdSimulationSettings SimulatorSettings(SimulatorModel? model, AdSimulationSettings fallback, List<string> problems)
    {
        if (model is null)
            return fallback;
        var s = fallback;
        if (model.LoadLatencySeconds is { } latency)
        {
            // Past a minute an ad that never comes is all a player would see.
            if (latency is >= 0f and <= 60f)
                s = s with { LoadLatencySeconds = latency };
            else
                problems.Add($"Simulator.LoadLatencySeconds must be 0 to 60, not {latency}; using {fallback.LoadLatencySeconds}");
        }
        if (model.FillRate is { } fill)
        {
            if (fill is >= 0f and <= 1f)
                s = s with { FillRate = fill };
            else
                problems.Add($"Simulator.FillRate must be 0 to 1, not {fill}; using {fallback.FillRate}");
        }
        return s;
    }

    private static bool IsDigits(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiDigit(c))
                return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        var dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

    // The file's shape. Everything is optional so a missing entry can be named rather than defaulted silently.
    private sealed class FileModel
    {
        public string? AppId { get; set; }
        public UnitModel? LiveIDs { get; set; }
        public UnitModel? TestIDs { get; set; }
        public bool? UseTestIDs { get; set; }
        public string? LumenGameId { get; set; }
        public string? RewardedPlacement { get; set; }
        public SimulatorModel? Simulator { get; set; }
    }

    private sealed class UnitModel
    {
        public string? Banner { get; set; }
        public string? Interstitial { get; set; }
        public string? Rewarded { get; set; }
    }

    private sealed class SimulatorModel
    {
        public float? LoadLatencySeconds { get; set; }
        public float? FillRate { get; set; }
    }
}
