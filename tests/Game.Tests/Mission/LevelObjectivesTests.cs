/*
 * Sweeps LevelObjectives.For over both environments and many levels, kill totals and k values to
 * show that no tried combination leaves a level without an objective, then checks which kill
 * totals waive the kill count.
 */
using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Mission;

public sealed class LevelObjectivesTests
{
    [Fact]
    public void Every_level_asks_for_something_and_a_bomb_once_asked_for_stays()
    {
        // A true flag means that nothing is asked: this set wants only the kills, and the one
        // below also wants the bomb.
        var start = new ObjectiveSet(KillsWaived: false, AreasDone: true, BombDone: true);
        var withBomb = start with { BombDone = false };
        foreach (var industrial in new[] { true, false })
            for (var level = 0; level < 120; level++)
                for (var k = -3; k <= 3; k++)
                    for (var kills = 1; kills <= 50; kills += 7)
                    {
                        var set = LevelObjectives.For(industrial, level, kills, k, start);
                        Assert.False(set.KillsWaived && set.AreasDone && set.BombDone, $"level {level} k {k} kills {kills} asks for nothing");
                        // Starting with the bomb still to do, the rules may add objectives but
                        // must not mark it as done.
                        Assert.False(LevelObjectives.For(industrial, level, kills, k, withBomb).BombDone);
                    }
    }

    [Theory]
    [InlineData(true, 14, true)]    // Industrial waives a kill total its 7 divides
    [InlineData(true, 12, false)]
    [InlineData(false, 12, true)]   // Dust waives one its 6 divides
    [InlineData(false, 14, false)]
    public void A_kill_total_the_environment_divides_waives_the_kill_count(bool industrial, int kills, bool waived)
    {
        Assert.Equal(waived, LevelObjectives.For(industrial, 3, kills, 1, new ObjectiveSet(false, true, true)).KillsWaived);
    }
}
