/*
 * Tests how the spawner fills a batch of enemies, where it puts them and which fighting values
 * they get. Quiet starts a hand-built level whose spawner has placed nothing, so a test can call
 * it directly; the table and formula tests start a level that places its enemies while starting.
 * Pooled enemies leave the pool and become scene roots, while new ones are listed by NewEnemies,
 * and tests often join both groups to see a whole batch. AssertFighting then compares each enemy's
 * health and attack values.
 */
using Ironyard.Engine;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.Tests.Scenes;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.World;

public sealed class EnemiesSystemTests
{
    // Industrial 1 is hand-built: the spawner starts untouched, with its pool of ten.
    private static GameSession Quiet(NumberOfLevels[]? table = null, int poolSize = 10) => Missions.Start(1, 1, table, poolSize);

    [Fact]
    public void A_pool_serves_the_first_half_of_a_batch_and_the_template_the_rest()
    {
        var session = Quiet();
        var spawner = session.Spawner();
        var player = session.Manager().Player;

        spawner.InstantiateTheEnemies(10, player, 15f, 200f);
        Assert.Equal(5, session.Pool().ChildCount);
        Assert.Equal(5, session.NewEnemies().Count);

        // The pool gives an enemy only while the batch index is below the number of children left.
        // With five left, indexes 0, 1 and 2 pass as the count falls to 2, and index 3 does not.
        // So three are pooled and seven new, which brings the new ones to 5 + 7 = 12.
        spawner.InstantiateTheEnemies(10, player, 15f, 200f);
        Assert.Equal(2, session.Pool().ChildCount);
        Assert.Equal(12, session.NewEnemies().Count);
    }

    [Fact]
    public void Every_placed_enemy_is_switched_on_near_a_point_in_the_band()
    {
        var session = Quiet();
        var player = session.Manager().Player!;
        // Taken before the call, because a placed enemy loses its parent and can no longer be
        // found through the pool.
        var pooled = session.Pool().GetChild(0);

        session.Spawner().InstantiateTheEnemies(4, player, 20f, 60f);

        Assert.Null(pooled.Parent);
        Assert.True(pooled.ActiveSelf);
        var placed = new List<SceneObject>(session.NewEnemies()) { pooled };
        foreach (var enemy in placed)
        {
            // An offset of 1.5 on both ground axes is about 2.12 long, so 2.2 covers the worst
            // corner.
            var d = Vector3.Distance(enemy.Position, player.Position);
            // The point is within the band; the enemy lands up to 1.5 each way off it.
            Assert.InRange(d, 20f - 2.2f, 60f + 2.2f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_enemies_asked_for_none_placed(int count)
    {
        var session = Quiet();
        var spawner = session.Spawner();
        // Starts from a count other than zero, so the test can see that even an empty batch resets
        // it.
        spawner.Playerhunting = 4;

        spawner.InstantiateTheEnemies(count, session.Manager().Player, 15f, 200f);

        Assert.Equal(0, spawner.Playerhunting);
        Assert.Equal(10, session.Pool().ChildCount);
    }

    [Fact]
    public void The_hunt_quota_sends_its_quota_plus_one_first_enemies()
    {
        var session = Quiet();
        var gm = session.Manager();
        gm.NumberOfEnemiesToHuntPlayer = 2;
        // The order is copied to a list first, since placing the enemies empties them out of the
        // pool. Five out of ten all come from the pool.
        var order = session.Pool().Children.Take(5).ToList();

        session.Spawner().InstantiateTheEnemies(5, gm.Player, 15f, 200f);

        // The quota check lets an enemy hunt while the count has not passed the quota: with a
        // quota of 2, counts 0, 1 and 2 pass, which gives three hunters.
        Assert.Equal([true, true, true, false, false], order.Select(e => e.GetComponent<KitNpcBrain>()!.huntPlayer));
        Assert.Equal(3, session.Spawner().Playerhunting);
    }

    [Fact]
    public void New_enemies_of_a_hunting_wave_hunt_beyond_the_quota()
    {
        var table = Missions.ShortTable();
        table[0] = Missions.Record(Missions.Wave(3, hunt: true));
        var session = Quiet(table, poolSize: 0);
        // With a quota of 0 the first enemy still hunts by the quota and raises the count to 1.
        // The other two hunt because their wave says so, and they leave the count alone.
        session.Manager().NumberOfEnemiesToHuntPlayer = 0;

        session.Spawner().InstantiateTheEnemies(3, session.Manager().Player, 15f, 200f);

        var made = session.NewEnemies();
        Assert.Equal(3, made.Count);
        Assert.All(made, e => Assert.True(e.GetComponent<KitNpcBrain>()!.huntPlayer));
        Assert.Equal(1, session.Spawner().Playerhunting);
    }

    [Fact]
    public void Table_levels_give_every_enemy_the_wave_values()
    {
        var table = Missions.ShortTable();
        table[0] = Missions.Record(new NumberOfWaves { NumberOfEnemies = 7, EnemyHealth = 123f, FireDistance = 44f, Inaccuracy = 0.3f, giveDamage = 2.5f });
        // Dust 1 plays record 0: seven enemies, five from the pool and two new.
        var session = Missions.Start(2, 1, table);

        var enemies = session.NewEnemies();
        Assert.Equal(2, enemies.Count);
        Assert.Equal(5, session.Pool().ChildCount);
        // Adds the five that left the pool and are now scene roots; those still waiting sit under
        // the pool and are not picked up.
        enemies.AddRange(session.Runtime.ActiveScene.Roots.Where(r => r.Name.StartsWith("Pooled Enemy", StringComparison.Ordinal)));
        Assert.Equal(7, enemies.Count);
        foreach (var e in enemies)
            AssertFighting(e, 123f, 44f, 0.3f, 2.5f);
    }

    [Fact]
    public void Past_the_table_pooled_and_new_enemies_get_their_own_formulas()
    {
        // Dust 40 with ten records: k 1, 1 + 60 / 8 = 8 enemies; five pooled, three new.
        var session = Missions.Start(2, 40, Missions.ShortTable());
        var pooled = session.Runtime.ActiveScene.Roots.Where(r => r.Name.StartsWith("Pooled Enemy", StringComparison.Ordinal)).ToList();

        Assert.Equal(5, pooled.Count);
        Assert.All(pooled, e => AssertFighting(e, 51f, 15.5f, 0.475f, 5.25f));
        Assert.Equal(3, session.NewEnemies().Count);
        // Only the hit points differ between the two kinds, 450 against 51; range, inaccuracy and
        // damage come from shared formulas.
        Assert.All(session.NewEnemies(), e => AssertFighting(e, 450f, 15.5f, 0.475f, 5.25f));
    }

    [Theory]
    // m, pooled hit points, new hit points, range, inaccuracy, damage (before the floors)
    [InlineData(40, 51f, 450f, 15.5f, 0.475f, 5.25f)]
    [InlineData(51, 172f, 642.5f, 21.825f, 0.40625f, 7.0375f)]
    [InlineData(20, -169f, 100f, 4f, 0.6f, 2f)]
    [InlineData(10, -279f, -75f, -1.75f, 0.6625f, 0.375f)]
    public void The_level_formulas(int m, float pooled, float fresh, float range, float inaccuracy, float damage)
    {
        // Each column is a straight line in m. Pooled hit points, for example, are 11 * m - 389:
        // 51 at 40, and -279 at 10. Negative results are right here, because these methods return
        // the value before any floor is applied.
        Assert.Equal(pooled, EnemiesSystem.PooledHitPoints(m), 3);
        Assert.Equal(fresh, EnemiesSystem.NewHitPoints(m), 3);
        Assert.Equal(range, EnemiesSystem.FormulaRange(m), 3);
        Assert.Equal(inaccuracy, EnemiesSystem.FormulaInaccuracy(m), 4);
        Assert.Equal(damage, EnemiesSystem.FormulaDamage(m), 4);
    }

    [Fact]
    public void Low_generated_levels_never_make_unkillable_or_harmless_enemies()
    {
        // Dust 10 past ten records: the formulas give no hit points, a negative range and a scratch of damage.
        var session = Missions.Start(2, 10, Missions.ShortTable());
        var placed = session.Runtime.ActiveScene.Roots.Where(r => r.Name.StartsWith("Pooled Enemy", StringComparison.Ordinal) || r.Name == "Enemy").ToList();

        Assert.NotEmpty(placed);
        // At 10 the formulas give -279 or -75 hit points, a range of -1.75 and damage of 0.375, so
        // all three are raised to their minimum. Inaccuracy has no floor in play and keeps 0.6625.
        Assert.All(placed, e => AssertFighting(e, EnemiesSystem.MinHitPoints, EnemiesSystem.MinRange, 0.6625f, EnemiesSystem.MinDamage));
    }

    [Fact]
    public void A_band_no_point_lies_in_ends_on_the_nearest_point_and_says_so_once()
    {
        var session = Quiet();
        var spawner = session.Spawner();
        var player = session.Manager().Player!;
        // The whole band lies beyond the points, so the one farthest from the player is the
        // nearest to the band, and all three enemies must land around it.
        var farthest = spawner.EnemiesPoints!.Children.Max(p => Vector3.Distance(p.Position, player.Position));

        spawner.InstantiateTheEnemies(3, player, 5000f, 6000f);

        var made = session.NewEnemies().Concat(session.Runtime.ActiveScene.Roots.Where(r => r.Name.StartsWith("Pooled Enemy", StringComparison.Ordinal))).ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made, e => Assert.InRange(Vector3.Distance(e.Position, player.Position), farthest - 2.2f, farthest + 2.2f));
        // Three enemies miss the band but only one line is logged, so a large batch does not flood
        // the log.
        Assert.Single(session.Log.Lines, l => l.Contains("no spawn point lies", StringComparison.Ordinal));
    }

    [Fact]
    public void A_used_up_point_set_is_copied_afresh()
    {
        var session = Quiet();
        var spawner = session.Spawner();
        var first = spawner.EnemiesPoints!;
        foreach (var p in first.Children)
            p.Destroy();
        // The destroyed points leave their parent by the end of this step; the next line makes
        // sure the set is really empty before a point is asked for.
        session.Step();
        Assert.Equal(0, first.ChildCount);

        // The band is wide so that distance does not decide the result. The returned point must
        // belong to the new set, so the copy is made within this very call.
        var point = spawner.EnemySpawnPoint(session.Manager().Player, 0f, 1000f);

        Assert.NotSame(first, spawner.EnemiesPoints);
        Assert.Same(spawner.EnemiesPoints, point.Parent);
    }

    [Fact]
    public void Without_a_point_set_enemies_stand_on_a_ring_around_the_player()
    {
        // Environment 3 has no point set; the level plays by the Dust rules (record 0, three enemies).
        var table = Missions.ShortTable();
        table[0] = Missions.Record(new NumberOfWaves { NumberOfEnemies = 3, MinDistanceFromPlayer = 20f, MaxDistanceFromPlayer = 30f });
        var session = Missions.Start(3, 1, table);
        var player = session.Manager().Player!;

        Assert.Null(session.Spawner().EnemiesPoints);
        var placed = session.Runtime.ActiveScene.Roots.Where(r => r.Name.StartsWith("Pooled Enemy", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, placed.Count);
        foreach (var e in placed)
        {
            // Height is left out, because the ring is measured along the ground and the enemies
            // may stand higher or lower than the player.
            var flat = Vector2.Distance(new Vector2(e.Position.X, e.Position.Z), new Vector2(player.Position.X, player.Position.Z));
            Assert.InRange(flat, 20f - 2.2f, 30f + 2.2f);
        }
        Assert.Single(session.Log.Lines, l => l.Contains("ring around the player", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the current hit points, not the starting ones, so it only suits enemies that have not
    /// been hurt yet. The last arguments are decimal places, which absorb float rounding in the
    /// formulas.
    /// </summary>
    private static void AssertFighting(SceneObject enemy, float hitPoints, float range, float inaccuracy, float damage)
    {
        var health = enemy.GetComponent<KitNpcHealth>()!;
        var attack = enemy.GetComponent<KitNpcAttack>()!;
        Assert.Equal(hitPoints, health.hitPoints, 3);
        Assert.Equal(range, attack.range, 3);
        Assert.Equal(inaccuracy, attack.inaccuracy, 4);
        Assert.Equal(damage, attack.damage, 4);
    }
}
