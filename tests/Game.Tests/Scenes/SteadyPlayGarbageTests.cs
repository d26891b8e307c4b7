namespace Ironyard.Game.Tests.Scenes;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class SteadyPlayGarbageTests
{
    // The window's steady line: standing at the start while the enemies come, the first shots, call-outs
    // and marks of the fight included, frames from 120 after the start button on, for about a minute
    // (in Dust the enemies bring the player down in it, and the fail step's delayed call is counted too).
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    public void Standing_in_a_mission_allocates_nothing_once_settled(int env, int level)
    {
        // The same mission twice: the first runs every path the second takes, so what the second
        // counts is the game's garbage and not the runtime compiling it.
        Stand(env, level);
        Assert.Equal(0, Stand(env, level));
    }

    private static long Stand(int env, int level)
    {
        var session = Missions.Playing(env, level);

        // Every frame counts: the garbage looked for comes at moments (a call-out, the first marks, a
        // batch of enemies arriving), not in every frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        session.Step(3500);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
