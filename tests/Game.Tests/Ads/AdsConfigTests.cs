/*
 * Checks how AdsConfig turns JSON into ad settings and what it keeps when some of it is bad. The
 * Parse tests take the good text in Valid, swap one fragment for a bad one, and compare the result
 * with AdsConfig.Builtin entry by entry, reading complaints from the list they pass in. The Load
 * and LoadDefault tests go through a file and read the complaints from a MemoryLog.
 */
using Ironyard.Engine.Services;
using Ironyard.Game.Ads;

namespace Ironyard.Game.Tests.Ads;

public sealed class AdsConfigTests
{
    /// <summary>
    /// The theories below find their fragments by exact text. Changing a value or the spacing here
    /// makes Replace match nothing, so the case parses a good file and fails for want of a
    /// complaint.
    /// </summary>
    private const string Valid = """
        {
          "AppId": "app~1",
          "LiveIDs": { "Banner": "acct-1/11", "Interstitial": "acct-1/12", "Rewarded": "acct-1/13" },
          "TestIDs": { "Banner": "test-0/21", "Interstitial": "test-0/22", "Rewarded": "test-0/23" },
          "UseTestIDs": true,
          "LumenGameId": "1234567",
          "RewardedPlacement": "rewardedVideo",
          "Simulator": { "LoadLatencySeconds": 0.25, "FillRate": 0.5 }
        }
        """;

    [Fact]
    public void The_shipped_file_loads_without_a_complaint_and_matches_the_built_in_fallback()
    {
        var log = new MemoryLog();
        var shipped = AdsConfig.LoadDefault(log);
        // A failed load hands back Builtin too, so the equality below proves something only once
        // the log is known to be empty.
        Assert.Empty(log.Lines);
        Assert.Equal(AdsConfig.Builtin, shipped);
        Assert.Equal("rewardedVideo", shipped.RewardedPlacement);
        Assert.Matches("^[0-9]{7}$", shipped.LumenGameId);
    }

    [Fact]
    public void A_valid_file_is_read_entry_for_entry()
    {
        var problems = new List<string>();
        var c = AdsConfig.Parse(Valid, problems);
        Assert.Empty(problems);
        // All six identifiers differ, so a live one read as a test one, or a banner as a rewarded,
        // shows up here.
        Assert.Equal(new[] { "acct-1/11", "acct-1/12", "acct-1/13", "test-0/21", "test-0/22", "test-0/23" },
            new[] { c.LiveBannerID, c.LiveInterstitialID, c.LiveRewardedID, c.TestBannerID, c.TestInterstitialID, c.TestRewardedID });
        Assert.True(c.UseTestIDs);
        Assert.Equal("1234567", c.LumenGameId);
        Assert.Equal("app~1", c.AppId);
        Assert.Equal(0.25f, c.Simulation.LoadLatencySeconds);
        Assert.Equal(0.5f, c.Simulation.FillRate);
    }

    [Theory]
    [InlineData("\"LumenGameId\": \"1234567\"", "\"LumenGameId\": \"12345\"", "LumenGameId \"12345\" is not seven decimal digits")]
    [InlineData("\"LumenGameId\": \"1234567\",", "", "LumenGameId is missing")]
    [InlineData("\"Banner\": \"test-0/21\"", "\"Banner\": \"test-0\"", "TestIDs.Banner \"test-0\" is not a unit identifier")]
    [InlineData("\"Rewarded\": \"test-0/23\"", "\"Rewarded\": \"test-0/2x3\"", "TestIDs.Rewarded \"test-0/2x3\" is not a unit identifier")]
    [InlineData("\"RewardedPlacement\": \"rewardedVideo\"", "\"RewardedPlacement\": \" \"", "RewardedPlacement is blank")]
    [InlineData("\"FillRate\": 0.5", "\"FillRate\": 1.5", "Simulator.FillRate must be 0 to 1")]
    [InlineData("\"LoadLatencySeconds\": 0.25", "\"LoadLatencySeconds\": -1", "Simulator.LoadLatencySeconds must be 0 to 60")]
    public void A_bad_entry_is_named_and_only_that_entry_falls_back(string good, string bad, string complaint)
    {
        var problems = new List<string>();
        var c = AdsConfig.Parse(Valid.Replace(good, bad, StringComparison.Ordinal), problems);

        // Assert.Single also proves that one bad entry sets off no second complaint.
        Assert.StartsWith(complaint, Assert.Single(problems), StringComparison.Ordinal);
        var d = AdsConfig.Builtin;
        // The entries that were fine are still the file's.
        Assert.True(c.UseTestIDs);
        Assert.Equal("app~1", c.AppId);
        // The complaint's opening words pick the entry expected to fall back. For "TestIDs.Banner
        // ..." only TestBannerID comes from Builtin, while this one stays "1234567" and
        // LiveBannerID stays "acct-1/11".
        Assert.Equal(complaint.StartsWith("LumenGameId", StringComparison.Ordinal) ? d.LumenGameId : "1234567", c.LumenGameId);
        Assert.Equal("acct-1/11", c.LiveBannerID);
        Assert.Equal(complaint.StartsWith("TestIDs.Banner", StringComparison.Ordinal) ? d.TestBannerID : "test-0/21", c.TestBannerID);
        Assert.Equal(complaint.StartsWith("TestIDs.Rewarded", StringComparison.Ordinal) ? d.TestRewardedID : "test-0/23", c.TestRewardedID);
        Assert.Equal(complaint.StartsWith("Simulator.FillRate", StringComparison.Ordinal) ? d.Simulation.FillRate : 0.5f, c.Simulation.FillRate);
    }

    /// <summary>
    /// The first row is well formed but its account, acct-2, differs from the acct-1 of the other
    /// two; the second has nothing after the slash. Either way all three live identifiers fall
    /// back, and the test ones stay the file's.
    /// </summary>
    [Theory]
    [InlineData("\"acct-1/13\"", "\"acct-2/13\"", "not all of one publisher account")]
    [InlineData("\"acct-1/13\"", "\"acct-1/\"", "LiveIDs.Rewarded \"acct-1/\" is not a unit identifier")]
    public void Live_identifiers_stand_or_fall_together(string good, string bad, string complaint)
    {
        var problems = new List<string>();
        var c = AdsConfig.Parse(Valid.Replace(good, bad, StringComparison.Ordinal), problems);
        Assert.Contains(complaint, problems[0], StringComparison.Ordinal);
        var d = AdsConfig.Builtin;
        Assert.Equal(new[] { d.LiveBannerID, d.LiveInterstitialID, d.LiveRewardedID }, new[] { c.LiveBannerID, c.LiveInterstitialID, c.LiveRewardedID });
        Assert.Equal("test-0/21", c.TestBannerID);
    }

    [Theory]
    [InlineData("{ \"AppId\": ", "line")]
    [InlineData("{ \"LumenGameID\": \"1234567\" }", "LumenGameID")] // a misspelt entry is not skipped quietly
    [InlineData("null", "empty")]
    public void A_broken_file_gives_the_built_in_settings_and_says_where(string json, string mention)
    {
        var problems = new List<string>();
        // When the text as a whole is unusable, the Builtin instance itself comes back, not a copy
        // with entries filled in.
        Assert.Same(AdsConfig.Builtin, AdsConfig.Parse(json, problems));
        Assert.Contains(mention, Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_problem_in_the_file_is_logged_once_however_often_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ironyard-ads-{Guid.NewGuid():N}.json");
        // 1e30 is a valid finite number, so it is the 0 to 60 range that refuses it, not the JSON
        // reader.
        File.WriteAllText(path, "{ \"Simulator\": { \"LoadLatencySeconds\": 1e30 } }");
        try
        {
            var log = new MemoryLog();
            var first = AdsConfig.Load(path, log);
            var second = AdsConfig.Load(path, log);

            Assert.Equal(AdsConfig.Builtin.Simulation.LoadLatencySeconds, second.Simulation.LoadLatencySeconds);
            Assert.Equal(first, second);
            // The file leaves out other entries, such as LumenGameId, which draw their own
            // complaints. So the whole log is checked for repeats, and only the latency line for
            // appearing exactly once.
            Assert.Equal(log.Lines.Count, log.Lines.Distinct().Count());
            Assert.Single(log.Lines, l => l.Contains("Simulator.LoadLatencySeconds must be 0 to 60", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_logged_with_its_path()
    {
        var log = new MemoryLog();
        // The directory does not exist either, so opening the file must fail.
        var path = Path.Combine(Path.GetTempPath(), "ironyard-no-such-dir", "ads.json");
        Assert.Same(AdsConfig.Builtin, AdsConfig.Load(path, log));
        Assert.StartsWith(path + ": cannot read the ad settings", Assert.Single(log.Lines), StringComparison.Ordinal);
    }
}
