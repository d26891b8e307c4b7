using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Scenes;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class WaveGarbageTests
{
    // Dust 7: a first wave of four from the pool, then five more (three pooled, two new) once four
    // are down. From the banner to the new enemies' first shots nothing is built.
    [Fact]
    public void A_wave_arriving_in_the_middle_of_play_allocates_nothing()
    {
        // The same mission twice: the first runs every path the second takes, so what the second
        // counts is the game's garbage and not the runtime compiling it.
        Wave();
        Assert.Equal(0, Wave());
    }

    // Industrial 5: the guard post's two hunters shot down; six seconds on the post sends two more.
    [Fact]
    public void A_guard_posts_replacements_allocate_nothing()
    {
        Replacements();
        Assert.Equal(0, Replacements());
    }

    private static long Replacements()
    {
        var session = Missions.Playing(1, 5);
        var post = session.Runtime.FindFirst<Ironyard.Game.World.EnemyObjectWithHealth>()!;
        var hunters = session.NewEnemies();
        Assert.Equal(2, hunters.Count);
        foreach (var hunter in hunters)
            Ironyard.Game.Tests.World.MissionWorld.Kill(hunter);

        var before = GC.GetAllocatedBytesForCurrentThread();
        session.RunFor(post.ReplacementDelay + 3f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, post.ActiveEnemies);
        Assert.Equal(16 - 4, post.EnemiesMadeAhead);
        return bytes;
    }

    private static long Wave()
    {
        var session = Missions.Playing(2, 7);
        var gm = session.Manager!;
        for (var i = 0; i < 4; i++)
            gm.EnemyKillsCount();
        Assert.Equal(1, gm.currentWave);

        // The release 2 seconds on, the newcomers' wake and start, and a few seconds of them fighting.
        var before = GC.GetAllocatedBytesForCurrentThread();
        session.RunFor(GameManager.NextWaveDelay + 3f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, session.Spawner().EnemiesMadeAhead);
        Assert.Equal(2, session.NewEnemies().Count);
        return bytes;
    }
}
