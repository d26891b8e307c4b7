using Ironyard.Game.World;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.Scenes;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class FirstDropGarbageTests
{
    // The mission's first kill in the middle of play: the body goes down and its crate drops in its
    // place, clear of the body's hit boxes. Nothing of it is built then.
    [Fact]
    public void The_first_kill_of_a_mission_and_its_crate_allocate_nothing()
    {
        // The same mission twice: the first runs every path the second takes, so what the second
        // counts is the game's garbage and not the runtime compiling it.
        FirstKill();
        Assert.Equal(0, FirstKill());
    }

    private static long FirstKill()
    {
        var session = Missions.Playing(2, 7);
        var victim = session.Runtime.FindFirst<KitNpcHealth>()!;
        // The test's log keeps every line in a list: given room first, its growth is not counted.
        for (var i = 0; i < 64; i++)
            session.Log.Info("");
        session.Log.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        World.MissionWorld.Kill(victim.SceneObject);
        session.RunFor(1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(victim.IsDead);
        var crate = session.Runtime.FindFirst<PooledCrate>();
        Assert.True(crate is { IsOut: true });
        return bytes;
    }
}
