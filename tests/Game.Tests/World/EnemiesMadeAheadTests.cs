/*
 * Checks that enemies built during loading and kept switched off behave like enemies built when a
 * wave or guard post needs them. The main method is comparison: the same seeded fight is played
 * with and without copies made ahead, each run is written out as text, and the two texts must
 * match. Describe and Tree write each enemy's state and structure, and a final random draw shows
 * whether both runs left the generator in the same place. The other tests check how many copies
 * are made, where they wait, and what state they arrive in.
 */
using System.Globalization;
using System.Text;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.Tests.Scenes;
using Ironyard.Game.World;
using Ironyard.Game.World.Radar;
using Ironyard.Kit.Effects;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.World;

// The waves' new enemies are made while the level loads and kept switched off; a wave takes them.
public sealed class EnemiesMadeAheadTests
{
    /// <summary>
    /// A pool gives a wave at most half of its remaining children, rounded up, and the rest must be
    /// new. For waves of 4, 6 and 5 over ten: the first takes four and leaves six; the second takes
    /// three and needs three new; the third takes two of the remaining three and needs three new.
    /// That makes six copies.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 3 }, 0)]
    [InlineData(10, new[] { 4, 5 }, 2)]
    [InlineData(10, new[] { 4, 6, 5 }, 6)]
    [InlineData(10, new[] { 12, 13, 14, 14 }, 43)]
    [InlineData(1, new[] { 3 }, 2)]
    [InlineData(0, new[] { 3, 2 }, 5)]
    [InlineData(10, new int[0], 0)]
    public void The_copies_made_are_the_new_enemies_the_waves_will_ask_for(int pool, int[] waves, int expected)
    {
        var record = Missions.Record(waves.Select(n => Missions.Wave(n)).ToArray());
        Assert.Equal(expected, EnemiesSystem.NewEnemiesOfWaves(record, pool));
    }

    [Fact]
    public void Copies_wait_switched_off_outside_the_pool_and_out_of_every_search()
    {
        // Dust 2 plays record 1 of the short table: waves of 4, 6 and 5 over a pool of ten.
        var session = Missions.Start(2, 2, Missions.ShortTable());
        session.Step(2);
        var spawner = session.Spawner();

        Assert.Equal(6, spawner.EnemiesMadeAhead);
        // The first wave took four of the pool's ten, so six remain. That this equals the number
        // of copies is a coincidence of the table.
        Assert.Equal(6, session.Pool().ChildCount);
        Assert.Same(session.Pool(), spawner.SceneObject.GetChild(0));
        Assert.Empty(session.NewEnemies());

        var brains = new List<KitNpcBrain>();
        session.Runtime.FindAll(brains);
        // This search passes over inactive objects, so only the first wave's four may turn up; a
        // waiting copy found here would count as a living enemy. The radar check below guards the
        // same rule for markers.
        Assert.Equal(4, brains.Count(b => b.IsHostile));
        Assert.Equal(4, session.Runtime.Radar().Markers.Count(m => m.GetComponentInParent<KitNpcBrain>() is not null));
        foreach (var copy in MadeAhead(spawner))
        {
            Assert.False(copy.ActiveInHierarchy);
            // The shadow patch has its own switch, checked apart from the copy's, so that no
            // shadow shows where a copy waits.
            Assert.False(copy.GetComponent<ContactShadow>()!.Patch!.ActiveSelf);
        }
    }

    [Fact]
    public void Waves_taken_from_copies_play_out_exactly_as_waves_built_on_the_spot()
    {
        var ahead = PlayTwoWaves(makeAhead: true);
        var onTheSpot = PlayTwoWaves(makeAhead: false);

        // Comparing whole texts makes any difference in position, health, shots, component order
        // or random draws fail the test.
        Assert.Equal(onTheSpot, ahead);
        // Six new enemies in all (three a wave), every copy used.
        Assert.Contains("made ahead left 0", ahead, StringComparison.Ordinal);
        // Only the header lines from Describe start at the left edge with the name; the Tree lines
        // are indented and so are not counted.
        Assert.Equal(6, ahead.Split('\n').Count(l => l.StartsWith("Enemy ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_copy_arrives_as_a_soldier_that_never_lived_before()
    {
        var session = Missions.Start(2, 2, Missions.ShortTable());
        session.Manager().OnButtonClick("1");
        session.Step(10);
        // Four counted kills finish the first wave and bring the wave of six. The pool, down to
        // six, gives three, so three of the six copies are used and three stay waiting.
        ReleaseWave(session, kills: 4);

        var made = session.NewEnemies();
        Assert.Equal(3, made.Count);
        Assert.Equal(3, session.Spawner().EnemiesMadeAhead);
        foreach (var enemy in made)
        {
            Assert.True(enemy.ActiveInHierarchy);
            Assert.Null(enemy.Parent);
            var brain = enemy.GetComponent<KitNpcBrain>()!;
            var health = enemy.GetComponent<KitNpcHealth>()!;
            // Started where it arrived, with the wave's hit points, not at the spot it was made.
            Assert.True(Vector3.Distance(brain.Home, enemy.Position) < 3f, $"home {brain.Home}, at {enemy.Position}");
            Assert.Equal(200f, health.StartHitPoints);
            Assert.True(health.IsAlive);
            // The copy was made before it was needed, so its target has to be the player of the
            // running scene, not empty.
            Assert.Same(session.Runtime.FindFirst<KitPlayer>(), brain.Target);
            Assert.True(enemy.GetComponent<ContactShadow>()!.Patch!.ActiveSelf);
            // Its marker must be on the radar now, though waiting copies have none.
            Assert.Contains(session.Runtime.Radar().Markers, m => m.SceneObject.Root == enemy);
        }
        // Each soldier has its own gun's tracers: three per copy made, none shared.
        var tracers = new List<Tracer>();
        session.Runtime.FindAll(tracers, includeInactive: true);
        Assert.Equal(tracers.Count, tracers.Distinct().Count());
    }

    [Fact]
    public void A_guard_posts_hunters_made_ahead_come_out_as_those_built_on_the_spot()
    {
        var ahead = PlayGuardPost(makeAhead: true, out var post);
        var onTheSpot = PlayGuardPost(makeAhead: false, out _);

        Assert.Equal(onTheSpot, ahead);
        // Industrial 5: two hunters at a time and six kills asked for, so sixteen made; two sent at
        // first and two more after each round of killing.
        Assert.Equal(2, ahead.Split('\n').Count(l => l.StartsWith("Enemy ", StringComparison.Ordinal) && l.Contains("hunt True", StringComparison.Ordinal) && !l.Contains("state Dead", StringComparison.Ordinal)));
        // Two hunters at the start and two after each of the two rounds make six taken, which
        // leaves ten of the sixteen.
        Assert.Equal(16 - 6, post.EnemiesMadeAhead);
    }

    // The post's first two hunters, then two rounds of killing them and waiting out the replacement delay.
    private static string PlayGuardPost(bool makeAhead, out EnemyObjectWithHealth post)
    {
        // Both runs need the same seed and a fresh process state; otherwise their texts could
        // differ for reasons that have nothing to do with making enemies ahead.
        GameProcess.Reset();
        var options = new GameplaySceneOptions { MakeEnemiesAhead = makeAhead };
        var session = GameSession.CreateHeadless(seed: 7, env: 1, level: 5, options: options);
        session.Manager().OnButtonClick("1");
        session.RunFor(1f);
        post = session.Runtime.FindFirst<EnemyObjectWithHealth>()!;
        for (var round = 0; round < 2; round++)
        {
            // Bodies of earlier rounds may still be listed, so only living enemies that count
            // towards the kills are killed.
            foreach (var enemy in session.NewEnemies())
                if (enemy.GetComponent<KitNpcHealth>() is { IsAlive: true } health && health.IsThereEnemyCounter)
                    MissionWorld.Kill(enemy);
            // The wait is tied to the post's own delay, with a second to spare, so the
            // replacements have arrived before the next round starts.
            session.RunFor(post.ReplacementDelay + 1f);
        }

        var text = new StringBuilder();
        foreach (var enemy in session.NewEnemies())
        {
            Describe(text, enemy);
            var brain = enemy.GetComponent<KitNpcBrain>()!;
            text.Append("  pace ").Append(brain.reactionTime.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(brain.burstPauseMax.ToString(CultureInfo.InvariantCulture))
                .Append(" counted ").Append(enemy.GetComponent<KitNpcHealth>()!.IsThereEnemyCounter).Append('\n');
        }
        // The draw comes last: if one run had used more or fewer random numbers than the other,
        // this value would almost surely differ even where the enemies look alike.
        text.Append("active ").Append(post.ActiveEnemies)
            .Append(", next draw ").Append(session.Runtime.Services.Random.Range(0, 1_000_000)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Child 0 of the spawner is the pool, so the walk starts at 1 and takes the copies one level
    /// down. It is lazy, so the spawner's children must not change while a caller is looping.
    /// </summary>
    private static IEnumerable<SceneObject> MadeAhead(EnemiesSystem spawner)
    {
        for (var i = 1; i < spawner.SceneObject.ChildCount; i++)
            foreach (var copy in spawner.SceneObject.GetChild(i).Children)
                yield return copy;
    }

    // Two waves released by kills, the world left to run; what every new enemy is and does, in scene order.
    private static string PlayTwoWaves(bool makeAhead)
    {
        GameProcess.Reset();
        var options = new GameplaySceneOptions { Levels = Missions.ShortTable(), MakeEnemiesAhead = makeAhead };
        var session = GameSession.CreateHeadless(seed: 7, env: 2, level: 2, options: options);
        session.Manager().OnButtonClick("1");
        session.Step(30);
        // The kill counts follow the short table's waves of 4 and 6; each full count releases the
        // next wave. Each of the two released waves adds three new enemies.
        ReleaseWave(session, kills: 4);
        session.Step(120);
        ReleaseWave(session, kills: 6);
        session.Step(240);

        var text = new StringBuilder();
        foreach (var enemy in session.NewEnemies())
            Describe(text, enemy);
        text.Append("pool ").Append(session.Pool().ChildCount)
            .Append(", made ahead left ").Append(session.Spawner().EnemiesMadeAhead)
            .Append(", next draw ").Append(session.Runtime.Services.Random.Range(0, 1_000_000)).Append('\n');
        var player = session.Manager().Player!;
        text.Append("player ").Append(F(player.Position)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Reports kills to the manager without hurting anyone, so the earlier enemies stay alive and
    /// keep acting. The count must match the current wave's size for the next one to come. The run
    /// then outlasts the wave delay by 0.2 seconds.
    /// </summary>
    private static void ReleaseWave(GameSession session, int kills)
    {
        var gm = session.Manager();
        for (var i = 0; i < kills; i++)
            gm.EnemyKillsCount();
        session.RunFor(GameManager.NextWaveDelay + 0.2f);
    }

    /// <summary>
    /// The tests search this text for the name at the line start and for "hunt True" and "state
    /// Dead", so changing those words changes what they count.
    /// </summary>
    private static void Describe(StringBuilder text, SceneObject enemy)
    {
        var brain = enemy.GetComponent<KitNpcBrain>()!;
        var health = enemy.GetComponent<KitNpcHealth>()!;
        var attack = enemy.GetComponent<KitNpcAttack>()!;
        text.Append(enemy.Name).Append(' ').Append(F(enemy.Position))
            .Append(" active ").Append(enemy.ActiveSelf)
            .Append(" hunt ").Append(brain.huntPlayer).Append('/').Append(brain.IsHuntPlayerTrue)
            .Append(" hp ").Append(health.hitPoints.ToString(CultureInfo.InvariantCulture)).Append('/').Append(health.StartHitPoints.ToString(CultureInfo.InvariantCulture))
            .Append(" state ").Append(brain.State)
            .Append(" shots ").Append(attack.ShotsFired)
            .Append(" home ").Append(F(brain.Home)).Append('\n');
        Tree(text, enemy, "  ");
    }

    // Children and components, in order: a copy made ahead must be built like a fresh one.
    private static void Tree(StringBuilder text, SceneObject o, string indent)
    {
        text.Append(indent).Append(o.Name).Append(o.ActiveSelf ? "" : " (off)").Append(':');
        foreach (var c in o.Components)
            text.Append(' ').Append(c.GetType().Name);
        text.Append('\n');
        foreach (var child in o.Children)
            Tree(text, child, indent + "  ");
    }

    /// <summary>
    /// Three decimals and the invariant culture keep the text the same on every machine; 1.23456 is
    /// written as 1.235, so smaller differences in position go unseen.
    /// </summary>
    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
