using Ironyard.Game.Tests.Sdk;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Ads;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class AdShowGarbageTests
{
    // The ad at the end of every mission: the interstitial and the video service in turn, each
    // playing out on its own. Once both have been round, a show leaves nothing behind: the network
    // reuses its presentation, the manager its interstitials and its request, the log its lines.
    [Fact]
    public void End_of_mission_ads_once_warm_make_no_garbage_and_every_show_starts_afresh()
    {
        var log = new SdkLogTests.LastLineLog();
        var w = new AdsWorld(new AdSimulationSettings { AutoComplete = AdAutoComplete.Watch }, log: log);
        w.RunFor(2f); // the first interstitial and the video service's placements are in
        var interstitialUnit = w.Ads.InterstitialKestrelID;

        for (var i = 0; i < 4; i++)
            Assert.True(Show(w, i % 2 == 0 ? AdKind.Interstitial : AdKind.ServiceVideo, interstitialUnit));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var fresh = true;
        for (var i = 0; i < 6; i++)
            fresh &= Show(w, i % 2 == 0 ? AdKind.Interstitial : AdKind.ServiceVideo, interstitialUnit);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fresh);
        Assert.Equal(0, garbage);
        Assert.True(log.Lines > 20); // the lines were written, not skipped
    }

    // One show: it comes up with nothing of the one before (not ended, from 0 s, open, the right ad),
    // plays out, and the game has its clock back.
    private static bool Show(AdsWorld w, AdKind kind, string interstitialUnit)
    {
        w.Ads.ShowLumenAds();
        w.Tick();
        var ad = w.Sim.Current;
        var ok = ad is not null && ad.Kind == kind && ad.IsOpen && !ad.HasEnded && ad.Elapsed < 0.05f
                 && (kind != AdKind.Interstitial || ad.UnitId == interstitialUnit)
                 && (kind == AdKind.Interstitial ? ad.Length == 0f : ad.SecondsLeft > 14.9f);
        w.RunFor(16f);
        return ok && w.Sim.Current is null && !w.Sim.IsHoldingGame && w.Runtime.Clock.Speed == 1f;
    }
}
