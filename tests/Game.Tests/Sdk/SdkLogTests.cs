using Ironyard.Engine.Services;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;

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
