/*
 * Runs soldiers in small simulated worlds to check hunting, shooting and spawning. The scene is
 * laid out in the Create callback, a few steps let the components start, and fields of the brain,
 * attack or spawner are then set before time runs on. Several tests switch the host's Running flag
 * or the clock's speed, because soldiers must neither count time, start bursts, spawn nor fall
 * while the world stands. Results are read from the counters those components keep.
 */
using Ironyard.Engine;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Kit;

public class KitNpcBehaviourTests
{
    [Fact]
    public void AHunterWalksRoundAWallToThePlayerAndShootsIt()
    {
        KitPlayer? player = null;
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            // The wall below is 24 long and centred on x = -4, so it spans x from -16 to 8. From x
            // = 0 the east end is 8 away and the west end 16, which makes the east the short way
            // round.
            KitTestWorld.Floor(scene, 60f);
            KitTestWorld.SetupNavigation(scene.Runtime, 30f);
            // A long wall between them: no line of sight until the soldier comes round its end.
            KitTestWorld.Wall(scene, new Vector3(-4f, 1.5f, 0f), new Vector3(24f, 3f, 0.6f));
            player = KitTestWorld.Player(scene, new Vector3(0f, 0f, 6f));
            soldier = KitTestWorld.Soldier(scene, new Vector3(0f, 0f, -6f));
        });
        var brain = soldier!.GetComponent<KitNpcBrain>()!;
        var attack = soldier.GetComponent<KitNpcAttack>()!;
        brain.huntPlayer = true;
        attack.range = 12f;
        // With no spread and a fixed damage of 5, the player's health can be checked exactly
        // against the hit counter: 2 hits must leave 90.
        attack.inaccuracy = 0f;
        attack.damage = 5f;

        world.Step(2);
        Assert.False(brain.CanSeePlayer);
        // The run ends with the first loss of health, so the checks after it see the soldier where
        // it stood when it first hit.
        Assert.True(world.RunUntil(() => player!.hitPoints < 100f, maxSeconds: 40f, dt: 0.05f));
        // It went round the east end of the wall (x = 8), and shot from within its range.
        Assert.True(soldier.Position.X > 7.5f);
        Assert.True(Vector3.Distance(soldier.Position, player!.Position) <= 12f + 0.01f);
        Assert.Equal(KitNpcState.Attack, brain.State);
        Assert.True(brain.BurstsStarted >= 1);
        Assert.Equal(100f - 5f * attack.Hits, player.hitPoints, 3);
    }

    [Fact]
    public void HigherInaccuracyMissesMore()
    {
        // Each call builds a fresh world with the same seed and positions, so the three results
        // differ through the inaccuracy alone.
        static int Hits(float inaccuracy)
        {
            KitPlayer? player = null;
            SceneObject? soldier = null;
            var world = KitTestWorld.Create(scene =>
            {
                KitTestWorld.Floor(scene);
                player = KitTestWorld.Player(scene, new Vector3(0f, 0f, 10f));
                soldier = KitTestWorld.Soldier(scene, new Vector3(0f, 0f, -10f));
                soldier.GetComponent<KitNpcBrain>()!.factionNum = 0;
            }, seed: 7);
            world.Step(2);
            // With this much health 300 hits cannot kill the player, so the target stays alive for
            // the whole series.
            player!.hitPoints = player.maximumHitPoints = 1e9f;
            var attack = soldier!.GetComponent<KitNpcAttack>()!;
            attack.inaccuracy = inaccuracy;
            attack.range = 40f;
            var hits = 0;
            // Shoot is called directly with no step in between, so nobody moves and the distance
            // stays at 20, well inside the range of 40. The check for exactly 300 shots also
            // proves that the brain added none of its own.
            for (var i = 0; i < 300; i++)
                if (attack.Shoot(player))
                    hits++;
            Assert.Equal(300, attack.ShotsFired);
            Assert.Equal(hits, attack.Hits);
            return hits;
        }

        var sharp = Hits(0.02f);
        var fair = Hits(0.4f);
        var wild = Hits(2f);
        Assert.Equal(300, sharp);
        Assert.True(fair < sharp);
        // This is integer division: with 201 fair hits the limit is 100, and wild must stay below
        // it. The check after it keeps wild shooting from becoming a sure miss.
        Assert.True(wild < fair / 2);
        Assert.True(wild > 0);
    }

    [Fact]
    public void ShotsOutOfRangeNeverLand()
    {
        KitPlayer? player = null;
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, new Vector3(0f, 0f, 15f));
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero);
            soldier.GetComponent<KitNpcBrain>()!.factionNum = 0;
        });
        world.Step(2);
        var attack = soldier!.GetComponent<KitNpcAttack>()!;
        // Perfect aim leaves distance as the reason for the miss: the player stands 15 away and
        // the range is 10.
        attack.inaccuracy = 0f;
        attack.range = 10f;
        Assert.False(attack.Shoot(player!));
        Assert.Equal(100f, player!.hitPoints);
    }

    [Fact]
    public void ANonHunterStartsHuntingAfterItsDelayOfRunningWorld()
    {
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            KitTestWorld.Player(scene, new Vector3(0f, 0f, 200f));
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero);
        });
        var brain = soldier!.GetComponent<KitNpcBrain>()!;
        // One short step lets the brain start, and the delay is in its range of 80 to 150 seconds
        // from then on.
        world.Step(1, 0.1f);
        Assert.InRange(brain.HuntDelay, 80f, 150f);
        Assert.False(brain.IsHuntPlayerTrue);

        // Kept as the baseline: the two stopped runs below must leave the timer at exactly this
        // value.
        var counted = brain.TimeNotHunting;

        // Stopped world: nothing counts.
        world.Host!.Running = false;
        // 200 seconds is more than the longest delay of 150, so a timer that still ran would have
        // set off the hunt.
        world.RunFor(200f, 0.1f);
        Assert.False(brain.huntPlayer);
        Assert.Equal(counted, brain.TimeNotHunting);

        // Stopped clock: nothing counts either.
        world.Host.Running = true;
        world.Runtime.Clock.Speed = 0f;
        world.RunFor(200f, 0.1f);
        Assert.Equal(counted, brain.TimeNotHunting);
        world.Runtime.Clock.Speed = 1f;

        // Stops one second short of the delay. With a delay of 100 and 0.1 counted, this runs 98.9
        // seconds to reach about 99, and the 1.5 seconds after it pass the mark at about 100.5.
        world.RunFor(brain.HuntDelay - 1f - counted, 0.1f);
        Assert.False(brain.huntPlayer);
        world.RunFor(1.5f, 0.1f);
        Assert.True(brain.huntPlayer);
        Assert.True(brain.TimeNotHunting > brain.HuntDelay);
        // A hunt begun by the delay does not set this flag; it is true for a soldier that was a
        // hunter from the start.
        Assert.False(brain.IsHuntPlayerTrue);
    }

    [Fact]
    public void HuntersStopWhileTheWorldStandsAndPickUpAgain()
    {
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            KitTestWorld.Player(scene, new Vector3(0f, 0f, 100f));
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero);
            soldier.GetComponent<KitNpcBrain>()!.huntPlayer = true;
        });
        var brain = soldier!.GetComponent<KitNpcBrain>()!;
        world.Step(2);
        Assert.True(brain.IsHuntPlayerTrue);
        world.Host!.Running = false;
        world.Step(2);
        // The standing world clears huntPlayer but leaves IsHuntPlayerTrue set, so the two must
        // not be treated as one flag. After the restart huntPlayer is true again without the test
        // setting it.
        Assert.False(brain.huntPlayer);
        Assert.True(brain.IsHuntPlayerTrue);
        world.Host.Running = true;
        world.Step(2);
        Assert.True(brain.huntPlayer);
    }

    [Fact]
    public void AStandingWorldStartsNoBurstsSpawnsNothingAndHoldsTheFallingDead()
    {
        KitPlayer? player = null;
        SceneObject? soldier = null;
        SceneObject? victim = null;
        KitNpcSpawner? spawner = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, new Vector3(0f, 0f, 8f));
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero);
            soldier.GetComponent<KitNpcBrain>()!.huntPlayer = true;
            victim = KitTestWorld.Soldier(scene, new Vector3(6f, 0f, 0f), faction: 0);
            var points = scene.CreateObject("Spawner");
            points.Position = new Vector3(-20f, 0f, -20f);
            scene.CreateObject("Point", points).LocalPosition = Vector3.Zero;
            spawner = points.AddComponent(new KitNpcSpawner { interval = 1f, maxAlive = 3, initialCount = 2, huntOnSpawn = false });
        });
        // Stopped before the first step, so even the spawner's initial two soldiers have to wait.
        world.Host!.Running = false;
        world.Step(2);
        var brain = soldier!.GetComponent<KitNpcBrain>()!;
        var health = victim!.GetComponent<KitNpcHealth>()!;
        // Damage still counts in a standing world: the victim dies from this, but its fall stays
        // at 0 until the world runs.
        health.ApplyDamage(new Ironyard.Kit.KitDamage(500f, victim.Position, -Vector3.UnitZ, player!.Position, FromPlayer: true));
        world.RunFor(5f);
        Assert.Equal(0, brain.BurstsStarted);
        Assert.Equal(100f, player.hitPoints);
        Assert.Equal(0, spawner!.Spawned);
        Assert.Equal(0f, health.FallProgress);

        world.Host.Running = true;
        // Three seconds are enough for the two initial soldiers and a third after the interval of
        // one second; maxAlive then holds the number at 3.
        world.RunFor(3f);
        Assert.True(brain.BurstsStarted >= 1);
        Assert.True(player.hitPoints < 100f);
        Assert.Equal(3, spawner.Spawned);
        Assert.Equal(3, spawner.Alive);
        Assert.Equal(1f, health.FallProgress);

        // The spawner's own switch holds it too, and a death makes room for one more.
        spawner.paused = true;
        world.RunFor(3f);
        Assert.Equal(3, spawner.Spawned);
        var spawned = new List<KitNpcHealth>();
        world.Runtime.FindAll(spawned);
        // The position picks a soldier of the spawner at x = -20, since those placed by hand
        // started at 0 and 6. Spawned ones do not hunt, so they are still near their point.
        spawned.Find(h => h.SceneObject.Name == "Soldier" && h.SceneObject.Position.X < -15f && !h.IsDead)!
            .ApplyDamage(new Ironyard.Kit.KitDamage(999f, Vector3.Zero, Vector3.UnitZ, Vector3.Zero, FromPlayer: true));
        // Alive drops at once with the death, before another step and while the body still exists.
        Assert.Equal(2, spawner.Alive);
        spawner.paused = false;
        // Long enough for one interval of a second. The total rises to 4 while the living are back
        // at the limit of 3.
        world.RunFor(1.5f);
        Assert.Equal(4, spawner.Spawned);
        Assert.Equal(3, spawner.Alive);
    }
}
