using Ironyard.Engine.UI;

namespace Ironyard.Game.Tests.Flow;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class EndPanelGarbageTests
{
    // The success panel of a mission like the one before: its amounts, its labels laid out as the
    // window draws them, the save and the ad that comes up with it make nothing once the game has
    // been through one.
    [Fact]
    public void The_end_panel_and_its_ad_once_warm_make_no_garbage()
    {
        EndPanel(out _);
        EndPanel(out _);
        var garbage = EndPanel(out var texts);
        Assert.Equal(new[] { "500", "300", "305", "1105" }, texts);
        Assert.Equal(0, garbage);
    }

    private static long EndPanel(out string[] amounts)
    {
        var m = FlowMission.Start(1, 8);
        m.Begin();
        m.Score(10, 3);
        m.MeetZones();
        m.Step();
        m.RunFor(2.9f);
        var labels = new List<UIText>();
        m.Runtime.FindAll(labels, includeInactive: true);
        var gm = m.Gm;
        var before = GC.GetAllocatedBytesForCurrentThread();
        m.RunFor(0.2f);
        foreach (var label in labels)
            if (label.SceneObject.ActiveInHierarchy)
                label.EnsureLayout();
        m.RunFor(1f);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        amounts = [gm.KillsGCTxt!.Text, gm.HeadShotGCTxt!.Text, gm.LevelRewardGCTxt!.Text, gm.TotalRewardGCTxt!.Text];
        Assert.True(gm.GameCompletePanel!.ActiveInHierarchy);
        return garbage;
    }
}
