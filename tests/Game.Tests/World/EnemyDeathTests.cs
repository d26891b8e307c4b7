using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.World;

public sealed class EnemyDeathTests
{
    [Fact]
    public void One_death_counts_marks_drops_a_crate_and_sets_the_rest_hunting()
    {
        var world = MissionWorld.Create();
        world.Play();
        // Starting from 7 tells adding one (8) apart from storing this mission's own count (1).
        world.Store.SetInt(StoredKeys.TotalKills, 7);
        var saves = world.Store.SaveCount;
        var living = world.Living();
        Assert.Equal(4, living.Count);
        // Cleared by hand so that the hunting flags read after the kill can only have been set by
        // the death.
        foreach (var b in living)
            b.huntPlayer = false;

        var victim = living[0];
        var health = victim.GetComponent<KitNpcHealth>()!;
        var indicator = world.Scene.CreateObject("Indicator");
        health.EnemyIndicator = indicator;
        var fill = WorldHealthBar.FillOf(victim.SceneObject.GetChild(1))!;
        // Both positions are read before the kill, because the crate is later compared with them
        // and must match the enemy's spot, not the gun's.
        var gunAt = health.gunObj!.Position;
        var standsAt = victim.Position;

        // A first hit leaves it alive: the bar shows what is left.
        health.ApplyDamage(new Ironyard.Kit.KitDamage(health.hitPoints * 0.25f, standsAt, -Vector3.UnitZ, Vector3.Zero, FromPlayer: true));
        // A hit worth a quarter of the hit points leaves 1 - 0.25 = 0.75. Only the X scale carries
        // the health; Y and Z stay at 1.
        Assert.Equal(new Vector3(0.75f, 1f, 1f), fill.LocalScale);

        // The test steps no frame between this call and its end, so everything checked below has
        // to happen within the kill itself.
        MissionWorld.Kill(victim);

        Assert.Equal(1, world.Manager.EnemiesKilled);
        Assert.Equal(8, world.Store.GetInt(StoredKeys.TotalKills));
        Assert.True(world.Store.SaveCount > saves);
        // The counter measures against the whole mission's 15 enemies, not the four placed at the
        // start.
        Assert.Equal("1/15", world.Counter.Text);
        Assert.True(victim.isEnemydead);
        Assert.Equal(0f, health.hitPoints);
        Assert.Equal(new Vector3(0f, 1f, 1f), fill.LocalScale);
        Assert.False(victim.SceneObject.GetChild(1).ActiveSelf);
        Assert.False(indicator.ActiveSelf);

        // The hunt rule ran after the enemy counted as dead: the three others hunt, the dead one is left out.
        Assert.Equal(3, world.Manager.AliveEnemiesList.Count);
        Assert.DoesNotContain(victim.SceneObject, world.Manager.AliveEnemiesList);
        // The victim was living[0], so skipping one leaves the three survivors.
        Assert.All(living.Skip(1), b => Assert.True(b.huntPlayer));
        Assert.Contains("Enemies 4", world.Log.Lines);
        Assert.Contains("Enemies names: Enemy", world.Log.Lines);

        // The crate: made at the gun, then laid on the ground where the enemy stood, turned onto its base.
        var crate = world.Scene.Roots.Single(o => o.Name == "SurprizeBox");
        Assert.True(crate.ActiveSelf);
        Assert.Equal(standsAt, crate.Position);
        Assert.NotEqual(gunAt, crate.Position);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // A quaternion and its negative describe the same rotation, so the dot product may come
        // out near 1 or near -1. Hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, crate.Rotation)) > 0.9999f);
        // The quarter turn carries the crate's own Z axis onto world up. Rounding removes the tiny
        // float remainders before the exact comparison.
        Assert.Equal(Vector3.UnitY, Vector3.Round(Vector3.Transform(Vector3.UnitZ, crate.Rotation)));
        var physics = world.Runtime.Physics();
        var enemyColliders = new List<Collider>();
        // Inactive children are included because the death switches parts of the enemy off, the
        // health bar among them, and their colliders must be ignored as well.
        victim.SceneObject.GetComponentsInChildren(enemyColliders, includeInactive: true);
        Assert.NotEmpty(enemyColliders);
        foreach (var own in crate.Components.OfType<Collider>())
            Assert.All(enemyColliders, c => Assert.True(physics.GetIgnoreCollision(own, c)));
    }

    [Fact]
    public void A_death_logs_its_hunt_lines_and_counts_without_garbage()
    {
        var world = MissionWorld.Create();
        world.Play();
        world.Step();
        var gm = world.Manager;
        var expected = new[] { "Enemies 4", "Enemies names: Enemy", "Enemies names: Enemy", "Enemies names: Enemy", "Enemies names: Enemy" };

        // Once to warm the paths; then every further death's lines and counter are the ones made ahead.
        gm.EnemyKillsCount();
        world.Log.Clear();
        gm.HuntPlayer();
        Assert.Equal(expected, world.Log.Lines);

        long Deaths()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 3; i++)
            {
                world.Log.Clear();
                gm.EnemyKillsCount();
                gm.HuntPlayer();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The quieter of two rounds counts (another test's collection can charge a round with bytes it did not make).
        Assert.Equal(0, Math.Min(Deaths(), Deaths()));
        Assert.Equal(expected, world.Log.Lines);
        Assert.Equal("7/15", world.Counter.Text);
    }

    [Fact]
    public void The_dead_enemy_falls_silent()
    {
        var world = MissionWorld.Create();
        world.Play();
        var victim = world.Living()[0];
        var voice = victim.GetComponent<KitNpcHealth>()!.voice!;
        // A looping clip cannot run out by itself, so the silence checked at the end must come
        // from the death.
        voice.Clip = world.Runtime.Audio().Clips.Register("Shout", 5f);
        voice.Loop = true;
        voice.Play();
        Assert.True(voice.IsPlaying);
        MissionWorld.Kill(victim);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_dropped_crate_holds_health_and_rounds_and_goes_after_fifty_seconds()
    {
        var world = MissionWorld.Create();
        world.Play();
        var victim = world.Living()[0];
        MissionWorld.Kill(victim);
        var crate = world.Scene.Roots.Single(o => o.Name == "SurprizeBox");
        world.Step();

        var pickup = crate.GetComponent<KitHealthPickup>()!;
        Assert.InRange(pickup.HealthInt, 5, 24);
        Assert.InRange(pickup.BulletsInt, 20, 99);

        // The player reaches it: the open button shows, the opened panel closes.
        var manager = world.Manager;
        manager.CrateBoxToOpen!.SetActive(true);
        world.Player.SceneObject.Position = crate.Position + new Vector3(0.8f, 0f, 0f);
        world.Step(3);
        Assert.Same(crate, manager.BoxToPick);
        Assert.True(manager.CrateOpenBtn!.ActiveSelf);
        Assert.False(manager.CrateBoxToOpen.ActiveSelf);

        // Taken with the use action while hurt: 5 to 25 health, 20 to 99 rounds for the gun in hand.
        var player = world.Player;
        player.maximumHitPoints = 100f;
        player.hitPoints = 50f;
        var gun = world.Runtime.FindFirst<KitWeapon>()!;
        var reserve = gun.ammo;
        Assert.Same(pickup, player.TouchedPickup);
        Assert.True(player.UsePickup());
        Assert.InRange(player.hitPoints, 55f, 75f);
        Assert.InRange(gun.ammo - reserve, 20, 99);
        // Tough again: a player shot dead would end the mission and stop the clock the crate counts.
        player.maximumHitPoints = player.hitPoints = 1e7f;

        world.Player.SceneObject.Position = crate.Position + new Vector3(20f, 0f, 0f);
        world.Step(3);
        Assert.False(manager.CrateOpenBtn.ActiveSelf);
        Assert.False(manager.CrateBoxToOpen.ActiveSelf);

        // Opened or not, it lies there for 50 seconds of game time, then goes (back to the pool, switched off).
        world.RunFor(49.5f - 4 * MissionWorld.Frame, dt: 0.05f);
        Assert.True(crate.ActiveInHierarchy);
        Assert.Contains(crate, world.Scene.Roots);
        world.RunFor(1f, dt: 0.05f);
        Assert.False(crate.ActiveInHierarchy);
        Assert.DoesNotContain(world.Scene.Roots, o => o.Name == "SurprizeBox");
        Assert.False(pickup.IsLive);
    }

    [Fact]
    public void A_kill_without_a_mission_controller_still_kills_quietly()
    {
        var world = MissionWorld.Create();
        world.Play();
        var victim = world.Living()[0];
        // Cleared only after Play, so the mission is set up normally. world.Manager still refers
        // to the controller, which lets its untouched count be read below.
        GameManager.Instance = null;
        MissionWorld.Kill(victim);
        Assert.True(victim.isEnemydead);
        // Neither the count nor the crate appears, so both depend on the static instance, while
        // the enemy's own death does not.
        Assert.Equal(0, world.Manager.EnemiesKilled);
        Assert.DoesNotContain(world.Scene.Roots, o => o.Name == "SurprizeBox");
    }
}
