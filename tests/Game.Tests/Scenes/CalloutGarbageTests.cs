using Ironyard.Game.Audio;

namespace Ironyard.Game.Tests.Scenes;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class CalloutGarbageTests
{
    // A fight's radio lines one after another (head shots, reloads, the bomb), each written out at the
    // bottom of the screen and kept in the mission's list of captions: none of them makes anything.
    [Fact]
    public void Call_outs_and_their_captions_in_a_fight_allocate_nothing()
    {
        // The same mission twice: the first runs every path the second takes, so what the second
        // counts is the game's garbage and not the runtime compiling it.
        CallOuts();
        Assert.Equal(0, CallOuts());
    }

    private static long CallOuts()
    {
        var session = Missions.Playing(2, 7);
        var gm = session.Manager!;
        var sounds = gm.soundManager!;
        var captions = session.Runtime.FindFirst<RadioCaptions>(includeInactive: true)!;
        var at = gm.MyFPSPlayer!.Position;
        var lines = new[] { sounds.HeadshotSound, sounds.CovermeIMReloading, sounds.IMDefusingBomb, sounds.BombDefused };
        var shownBefore = captions.Shown.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 24; i++)
        {
            sounds.PlayCustomAudioClip(lines[i % lines.Length], at, false, false);
            session.RunFor(0.5f);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The fight's own call-outs come in between.
        Assert.InRange(captions.Shown.Count, shownBefore + 24, 64);
        Assert.Contains("Bomb defused.", captions.Shown);
        return bytes;
    }
}
