using Ironyard.Engine.Services;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Tests.Sdk;

public sealed class SdkLogTests
{
    /// <summary>Keeps only the last line: counting garbage must not count a growing list of lines.</summary>
    internal sealed class LastLineLog : ILog
    {
        public string? Last { get; private set; }
        public int Lines { get; private set; }

        public void Info(string message) => Keep(message);
        public void Warn(string message) => Keep(message);
        public void Error(string message) => Keep(message);

        private void Keep(string message)
        {
            Last = message;
            Lines++;
        }
    }

    /// <summary>Takes lines as characters, as the desktop's log does, and keeps the last one in a buffer of its own.</summary>
    internal sealed class CharacterLog : ISpanLog
    {
        private readonly char[] _last = new char[1024];
        private int _length;

        public int Lines { get; private set; }

        public string Last => new(_last, 0, _length);

        public void Info(string message) => Keep(message);
        public void Warn(string message) => Keep(message);
        public void Error(string message) => Keep(message);
        public void Info(ReadOnlySpan<char> message) => Keep(message);
        public void Warn(ReadOnlySpan<char> message) => Keep(message);

        private void Keep(ReadOnlySpan<char> message)
        {
            message.CopyTo(_last);
            _length = message.Length;
            Lines++;
        }
    }

    // An ad's lines in the window: one never written before (a new unit, a new kind, a new time)
    // reaches a log that takes characters without a string made for it, enums and all.
    [Fact]
    public void A_line_to_a_log_that_takes_characters_makes_no_string_even_the_first_time()
    {
        var log = new CharacterLog();
        SdkProcess.Reset();
        SdkProcess.Log = log;
        const string warmUnit = "unit/warm";
        SdkLog.Info($"ads: {AdKind.Interstitial} {warmUnit} on screen");
        SdkLog.Info($"video ads: {warmUnit} show result {ShowResult.Skipped}");
        SdkLog.Info($"ads: {AdKind.Interstitial} {warmUnit} closed after {4.95f:0.0} s{(false ? ", watched" : "")}");
        SdkLog.Info("video ads: video ready");
        var unit = "kestrel-pub-" + 7305518245190463L + "/1618033988";
        var plain = "video ads: rewardedVideo ready " + unit;

        var before = GC.GetAllocatedBytesForCurrentThread();
        SdkLog.Info($"ads: {AdKind.ServiceVideo} {unit} on screen");
        SdkLog.Info($"video ads: {unit} show result {ShowResult.Finished}");
        SdkLog.Warn($"ads: {AdKind.RewardedVideo} {unit} closed after {15.016666f:0.0} s{(true ? ", watched" : "")}");
        SdkLog.Info(plain);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, garbage);
        Assert.Equal(8, log.Lines);
        Assert.Equal("[sdk] " + plain, log.Last);
        SdkLog.Info($"ads: {(AdKind)7} {unit} closed after {15.016666f:0.0} s{(true ? ", watched" : "")}");
        Assert.Equal("[sdk] " + $"ads: {(AdKind)7} {unit} closed after {15.016666f:0.0} s, watched", log.Last);
        SdkLog.Info($"video ads: {unit} show result {(ShowResult)9}");
        Assert.Equal("[sdk] " + $"video ads: {unit} show result {(ShowResult)9}", log.Last);
    }

    // The kept buffer writes what the plain interpolation wrote, floats by their own rounding (0.35f
    // reads 0.4 as a float, 0.3 as a double), enums by name, in the current culture.
    [Theory]
    [InlineData(0f, AdKind.Interstitial, false)]
    [InlineData(0.35f, AdKind.RewardedVideo, true)]
    [InlineData(4.95f, AdKind.ServiceVideo, false)]
    [InlineData(5.0000167f, AdKind.Interstitial, false)]
    [InlineData(15.016666f, AdKind.ServiceVideo, true)]
    [InlineData(-0.04f, AdKind.Interstitial, false)]
    [InlineData(12345678f, AdKind.RewardedVideo, true)]
    [InlineData(float.NaN, AdKind.Interstitial, false)]
    [InlineData(float.PositiveInfinity, (AdKind)7, false)]
    public void A_line_reads_as_the_plain_interpolation(float elapsed, AdKind kind, bool watched)
    {
        var log = new LastLineLog();
        SdkProcess.Reset();
        SdkProcess.Log = log;
        const string unit = "kestrel-pub-7305518245190463/1618033988";

        SdkLog.Info($"ads: {kind} {unit} closed after {elapsed:0.0} s{(watched ? ", watched" : "")}");

        Assert.Equal("[sdk] " + $"ads: {kind} {unit} closed after {elapsed:0.0} s{(watched ? ", watched" : "")}", log.Last);
    }

    [Fact]
    public void A_repeated_line_is_the_same_string_and_makes_no_garbage_and_a_long_one_is_whole()
    {
        var log = new LastLineLog();
        SdkProcess.Reset();
        SdkProcess.Log = log;
        var unit = "unit/" + 42;
        // A few rounds first: the runtime's first calls of a method are not the game's garbage.
        for (var i = 0; i < 3; i++)
        {
            Line(unit, 5.0166f, AdKind.Interstitial);
            Line(unit, 15.01f, AdKind.ServiceVideo);
            SdkLog.Info("video ads: video ready");
        }
        Line(unit, 15.01f, AdKind.ServiceVideo);
        var first = log.Last;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Line(unit, 5.0166f, AdKind.Interstitial);
            Line(unit, 15.01f, AdKind.ServiceVideo);
            SdkLog.Info("video ads: video ready");
        }
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Line(unit, 15.01f, AdKind.ServiceVideo);
        Assert.Same(first, log.Last);
        Assert.Equal(0, garbage);

        var message = new string('x', 3000);
        SdkLog.Warn($"load failed: {message}");
        Assert.Equal("[sdk] load failed: " + message, log.Last);
        SdkLog.Info(message);
        Assert.Equal("[sdk] " + message, log.Last);

        SdkProcess.Log = null;
        SdkLog.Info($"dropped {unit}");
        Assert.Equal("[sdk] " + message, log.Last);
    }

    private static void Line(string unit, float elapsed, AdKind kind) =>
        SdkLog.Info($"ads: {kind} {unit} closed after {elapsed:0.0} s");
}
