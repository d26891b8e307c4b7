/*
 * Checks how a bullet's damage travels from a hit location through its multiplier to the soldier's
 * health, and what follows from it: host calls, head shot reports, death, the fall and the removal
 * of the body. Shots are applied directly as damage values, so aim and spread play no part. The
 * host records its calls by name in order, which lets tests check both how often and in what
 * sequence they came; one test does without a host.
 */
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.Kit;

public class KitNpcDamageTests
{
    /// <summary>
    /// Gives a soldier on a floor that has already been stepped twice, so its components have
    /// started and damage can be applied straight away.
    /// </summary>
    private static (KitTestWorld World, SceneObject Soldier) OneSoldier(float hitPoints = 100f)
    {
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero, hitPoints, faction: 0);
        });
        world.Step(2);
        return (world, soldier!);
    }

    private static KitHitLocation Location(SceneObject soldier, string part) =>
        soldier.GetChild(KitNpcFactory.BodyChild).Find(part)!.GetComponent<KitHitLocation>()!;

    /// <summary>
    /// Hit point and direction are fixed; tests vary the amount, the shooter's position and the two
    /// flags that decide on a head shot.
    /// </summary>
    private static KitDamage Shot(float amount, Vector3 from, bool fromPlayer = true, bool explosion = false) =>
        new(amount, Vector3.UnitY * 1.5f, -Vector3.UnitZ, from, fromPlayer, explosion);

    [Theory]
    // damage before the multiplier, shooter distance, from the player, explosion, head shot expected
    [InlineData(40f, 5f, true, false, true)]      // 40 × 3 kills, close: a head shot
    [InlineData(40f, 14.9f, true, false, true)]
    [InlineData(40f, 15f, true, false, false)]    // 15 away is too far
    [InlineData(40f, 30f, true, false, false)]
    [InlineData(20f, 5f, true, false, false)]     // 60 leaves the NPC alive
    [InlineData(40f, 5f, false, false, false)]    // an NPC's bullet
    [InlineData(40f, 5f, true, true, false)]      // a blast
    public void HeadShotsNeedALethalCloseBulletFromThePlayer(float damage, float distance, bool fromPlayer, bool explosion, bool expected)
    {
        var (world, soldier) = OneSoldier();
        var head = Location(soldier, "Head");
        // Measured from the head and not from the feet, so that the shooter is exactly the given
        // distance away. The limit itself is excluded: 14.9 counts and 15 does not.
        var from = head.Position + new Vector3(0f, 0f, distance);
        head.ApplyDamage(Shot(damage, from, fromPlayer, explosion));
        Assert.Equal(expected ? 1 : 0, world.Host!.Count("headshot"));
        Assert.Equal(expected, head.headShotState);
    }

    [Fact]
    public void EachHeadReportsOnceAndAFirstHitOnADeadNpcStillCounts()
    {
        var (world, soldier) = OneSoldier();
        var head = Location(soldier, "Head");
        var torso = Location(soldier, "Torso");
        var near = head.Position + new Vector3(0f, 0f, 3f);

        // Killed through the torso: no head shot.
        torso.ApplyDamage(Shot(150f, near));
        Assert.Equal(0, world.Host!.Count("headshot"));

        // The test only reads the hit points, so the first head hit on the dead NPC reports.
        head.ApplyDamage(Shot(1f, near));
        // This second hit on the same head must add no report, since headShotState is already set.
        head.ApplyDamage(Shot(100f, near));
        Assert.Equal(1, world.Host.Count("headshot"));
        Assert.Equal(1, world.Host.Count("killed"));
    }

    [Fact]
    public void HitLocationsForwardTheirMultiplier()
    {
        var (_, soldier) = OneSoldier(hitPoints: 1000f);
        var health = soldier.GetComponent<KitNpcHealth>()!;
        // About 50 away, far beyond the head shot limit, so that only the multipliers matter here.
        var far = new Vector3(0f, 1.5f, 50f);
        Location(soldier, "Head").ApplyDamage(Shot(10f, far));
        // The head takes 10 × 3 = 30 from 1000, and the torso then takes a plain 10.
        Assert.Equal(970f, health.hitPoints, 3);
        Location(soldier, "Torso").ApplyDamage(Shot(10f, far));
        Assert.Equal(960f, health.hitPoints, 3);
        Location(soldier, "LegL").ApplyDamage(Shot(10f, far));
        Location(soldier, "ArmR").ApplyDamage(Shot(10f, far));
        // Leg and arm together take 12 from 960, which is 10 × 0.6 for each.
        Assert.Equal(948f, health.hitPoints, 3);
    }

    [Fact]
    public void DeathHappensOnceInHookOrderAndTheBodyGoesDown()
    {
        var (world, soldier) = OneSoldier();
        var health = soldier.GetComponent<KitNpcHealth>()!;
        var host = world.Host!;
        // The handler writes into the host's own list, so its place among the host's calls can be
        // checked.
        health.onDie += _ => host.Calls.Add("onDie");

        health.ApplyDamage(Shot(30f, Vector3.UnitZ * 10f));
        Assert.Equal(new[] { "damaged" }, host.Calls);
        Assert.False(health.IsDead);

        // After the first 30 the soldier has 70 left, so 80 ends at -10. Health is not clamped at
        // zero, and the killing hit does not report "damaged" a second time.
        health.ApplyDamage(Shot(80f, Vector3.UnitZ * 10f));
        Assert.Equal(new[] { "damaged", "killed", "onDie", "after-death" }, host.Calls);
        Assert.True(health.IsDead);
        Assert.True(soldier.GetComponent<KitNpcBrain>()!.isEnemydead);
        Assert.Equal(KitNpcState.Dead, soldier.GetComponent<KitNpcBrain>()!.State);
        Assert.Equal(-10f, health.hitPoints, 3);

        // A dead NPC takes nothing and calls nothing.
        health.ApplyDamage(Shot(50f, Vector3.UnitZ * 10f));
        health.ApplyDamage(KitDamage.Explosion(50f, Vector3.Zero, Vector3.UnitY, fromPlayer: true));
        Assert.Equal(4, host.Calls.Count);
        Assert.Equal(-10f, health.hitPoints, 3);

        var colliders = new List<Collider>();
        soldier.GetComponentsInChildren(colliders);
        Assert.NotEmpty(colliders);
        // The colliders go off at death, before another step, so a falling body no longer takes
        // part in collisions.
        Assert.All(colliders, c => Assert.False(c.Enabled));

        world.RunFor(1.5f);
        Assert.Equal(1f, health.FallProgress);
        var body = soldier.GetChild(KitNpcFactory.BodyChild);
        // Lying down: the body's up now points along the ground.
        Assert.True(MathF.Abs(body.Up.Y) < 0.2f);

        // The 1.5 seconds already run come on top of this, so the removal time has passed with
        // some margin.
        world.RunFor(health.removeAfter);
        Assert.True(soldier.IsDestroyed);
    }

    [Fact]
    public void AnNpcStartedWithoutHitPointsCannotBeHurtOrKilled()
    {
        // Zero at the start does not mean dead: such a soldier ignores damage, and the host hears
        // nothing of it.
        var (world, soldier) = OneSoldier(hitPoints: 0f);
        var health = soldier.GetComponent<KitNpcHealth>()!;
        health.ApplyDamage(Shot(10f, Vector3.UnitZ));
        Assert.Empty(world.Host!.Calls);
        Assert.False(health.IsDead);
    }

    [Fact]
    public void DamageThatIsNotANumberIsLoggedAndIgnored()
    {
        var (world, soldier) = OneSoldier();
        var health = soldier.GetComponent<KitNpcHealth>()!;
        // NaN would stick in the hit points, and as comparisons with it are false, the soldier
        // could never reach zero and die.
        health.ApplyDamage(Shot(float.NaN, Vector3.UnitZ));
        Assert.Equal(100f, health.hitPoints);
        Assert.Empty(world.Host!.Calls);
        Assert.Contains(world.Log.Lines, l => l.Contains("not a number"));
    }

    [Fact]
    public void AStandAloneNpcDiesWithoutAHost()
    {
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            soldier = KitTestWorld.Soldier(scene, Vector3.Zero, 50f, faction: 0);
        }, withHost: false);
        world.Step(2);
        var health = soldier!.GetComponent<KitNpcHealth>()!;
        var died = 0;
        health.onDie += _ => died++;
        // 20 × 3 = 60 is more than its 50 hit points, and the shooter is close enough, so the head
        // shot state must be set even though there is no host to report to.
        Location(soldier, "Head").ApplyDamage(Shot(20f, Vector3.UnitZ * 3f));
        Assert.True(health.IsDead);
        Assert.Equal(1, died);
        Assert.True(Location(soldier, "Head").headShotState);
        world.RunFor(1f);
        Assert.Equal(1f, health.FallProgress);
    }
}
