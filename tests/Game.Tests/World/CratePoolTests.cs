using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Game.World;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.Tests.World;

public sealed class CratePoolTests
{
    private static SceneObject DroppedCrate(MissionWorld world) => world.Scene.Roots.Single(o => o.Name == "SurprizeBox");

    private static List<Collider> CollidersOf(SceneObject o, bool children = false)
    {
        var list = new List<Collider>();
        if (children)
            o.GetComponentsInChildren(list, includeInactive: true);
        else
            o.GetComponents(list);
        return list;
    }

    private static bool IgnoresAll(MissionWorld world, SceneObject crate, SceneObject body)
    {
        var physics = world.Runtime.Physics();
        var bodyColliders = CollidersOf(body, children: true);
        Assert.NotEmpty(bodyColliders);
        return CollidersOf(crate).All(own => bodyColliders.All(c => physics.GetIgnoreCollision(own, c)));
    }

    private static bool IgnoresAny(MissionWorld world, SceneObject crate, SceneObject body)
    {
        var physics = world.Runtime.Physics();
        var bodyColliders = CollidersOf(body, children: true);
        return CollidersOf(crate).Any(own => bodyColliders.Any(c => physics.GetIgnoreCollision(own, c)));
    }

    // A crate for every enemy of the level's waves (and a few over), waiting switched off before play.
    [Theory]
    [InlineData(new[] { 3 }, CratePool.DefaultSize)]
    [InlineData(new[] { 10, 8 }, 22)]
    [InlineData(new[] { 40, 40 }, CratePool.MostAhead)]
    public void The_level_loads_with_a_crate_for_each_of_its_enemies(int[] waves, int expected)
    {
        var world = MissionWorld.Create(waves: waves);
        var pool = world.Host.Crates!;
        Assert.Equal(expected, pool.Idle);
        Assert.Equal(expected, pool.Count);
        Assert.DoesNotContain(world.Scene.Roots, o => o.Name == "SurprizeBox");
        var pickups = new List<KitHealthPickup>();
        world.Runtime.FindAll(pickups, includeInactive: true);
        Assert.Equal(expected, pickups.Count(p => p.MyCustomBox && !p.IsLive && p.HealthInt == 0));
    }

    [Fact]
    public void A_crate_taken_and_dropped_again_comes_out_as_a_new_one()
    {
        var world = MissionWorld.Create(waves: [12]);
        world.Play();
        var player = world.Player;
        var gm = world.Manager;
        var living = world.Living();
        var first = living[0].SceneObject;
        var second = living[1].SceneObject;
        var shelved = world.Host.Crates!.Idle;

        // The first kill's crate, reached, half emptied through the panel, then taken with the use action.
        MissionWorld.Kill(first);
        var crate = DroppedCrate(world);
        Assert.Equal(shelved - 1, world.Host.Crates.Idle);
        world.Step();
        var pickup = crate.GetComponent<KitHealthPickup>()!;
        Assert.InRange(pickup.HealthInt, 5, 24);
        player.SceneObject.Position = crate.Position + new Vector3(0.8f, 0f, 0f);
        world.Step(3);
        Assert.Same(crate, gm.BoxToPick);
        Assert.Same(pickup, player.TouchedPickup);
        gm.OnButtonClick("10");
        Assert.True(pickup.IsHealthPick);
        Assert.True(IgnoresAll(world, crate, first));
        pickup.removeOnUse = true;
        player.maximumHitPoints = 100f;
        player.hitPoints = 50f;
        Assert.True(player.UsePickup());
        player.maximumHitPoints = player.hitPoints = 1e7f;

        // Put away at once: out of the world and out of reach, and no longer ignoring the body it lay in.
        Assert.False(crate.ActiveInHierarchy);
        Assert.Null(gm.BoxToPick);
        Assert.Null(player.TouchedPickup);
        Assert.False(IgnoresAny(world, crate, first));
        Assert.False(first.IsDestroyed);
        world.Step(3);

        // The next kill, away from the player, brings the same crate out where that enemy stood.
        player.SceneObject.Position = second.Position + new Vector3(25f, 0f, 0f);
        world.Step(3);
        var standsAt = second.Position;
        MissionWorld.Kill(second);
        Assert.Same(crate, DroppedCrate(world));
        Assert.Equal(standsAt, crate.Position);
        Assert.Equal(Vector3.UnitY, Vector3.Round(Vector3.Transform(Vector3.UnitZ, crate.Rotation)));
        Assert.False(pickup.IsUsed);
        Assert.False(pickup.IsHealthPick);
        Assert.False(pickup.IsBulletsPick);
        Assert.True(IgnoresAll(world, crate, second));
        Assert.False(IgnoresAny(world, crate, first));
        world.Step(3);
        Assert.InRange(pickup.HealthInt, 5, 24);
        Assert.InRange(pickup.BulletsInt, 20, 99);
        // Nobody reached it: the player's reach and the panel have nothing from its last outing.
        Assert.Null(player.TouchedPickup);
        Assert.Null(gm.BoxToPick);

        // Reached anew, it offers and gives its health again.
        player.SceneObject.Position = crate.Position + new Vector3(0.8f, 0f, 0f);
        world.Step(3);
        Assert.Same(crate, gm.BoxToPick);
        Assert.Same(pickup, player.TouchedPickup);
        player.maximumHitPoints = 100f;
        player.hitPoints = 50f;
        Assert.True(player.UsePickup());
        Assert.InRange(player.hitPoints, 55f, 75f);
        Assert.False(crate.ActiveInHierarchy);
    }

    [Fact]
    public void A_crate_whose_time_ran_out_under_the_player_leaves_no_touch_behind()
    {
        var world = MissionWorld.Create(waves: [12]);
        world.Play();
        var player = world.Player;
        var living = world.Living();
        MissionWorld.Kill(living[0]);
        var crate = DroppedCrate(world);
        var pickup = crate.GetComponent<KitHealthPickup>()!;
        player.SceneObject.Position = crate.Position + new Vector3(0.8f, 0f, 0f);
        world.Step(3);
        Assert.Same(pickup, player.TouchedPickup);

        world.RunFor(MissionKitHost.CrateLifetime + 0.5f, dt: 0.05f);
        Assert.False(crate.ActiveInHierarchy);
        Assert.Null(world.Manager.BoxToPick);

        // Straight out again at the player's feet: the player walks into it afresh, with an enter.
        var next = living[1].SceneObject;
        next.Position = player.Position + new Vector3(0.5f, 0f, 0f);
        world.Step(2);
        MissionWorld.Kill(next);
        Assert.Same(crate, DroppedCrate(world));
        Assert.Null(world.Manager.BoxToPick);
        world.Step(3);
        Assert.Same(crate, world.Manager.BoxToPick);
        Assert.Same(pickup, player.TouchedPickup);
    }

    // The same fight twice from one seed, once with new crates at every kill as before the pool: the
    // pooled crates draw the same contents, and every later draw of the game comes out the same.
    [Fact]
    public void Pooled_crates_draw_what_new_crates_would_have_drawn()
    {
        static (List<(int, int)> Contents, float Next, bool Reused) Fight(bool pooled)
        {
            var world = MissionWorld.Create(waves: [12], seed: 7);
            if (!pooled)
                world.Manager.SurprizeBox = MissionWorld.CrateTemplate();
            world.Play();
            var contents = new List<(int, int)>();
            var living = world.Living();
            var crates = new List<SceneObject>();
            for (var i = 0; i < 6; i++)
            {
                MissionWorld.Kill(living[i]);
                var crate = world.Scene.Roots.Last(o => o.Name == "SurprizeBox" && o.ActiveSelf);
                crates.Add(crate);
                world.Step(5);
                var pickup = crate.GetComponent<KitHealthPickup>()!;
                contents.Add((pickup.HealthInt, pickup.BulletsInt));
                // Two of them run out between the kills, so the later ones come back off the shelf.
                if (i == 2)
                    world.RunFor(MissionKitHost.CrateLifetime + 1f, dt: 0.05f);
            }
            var reused = crates.Distinct().Count() < crates.Count;
            return (contents, world.Runtime.Services.Random.Range(0f, 1f), reused);
        }

        var fresh = Fight(pooled: false);
        var pooledRun = Fight(pooled: true);
        Assert.False(fresh.Reused);
        Assert.True(pooledRun.Reused);
        Assert.Equal(fresh.Contents, pooledRun.Contents);
        Assert.Equal(fresh.Next, pooledRun.Next);
    }

    [Fact]
    public void Kills_once_warm_make_no_garbage()
    {
        var world = MissionWorld.Create(waves: [12]);
        world.Runtime.Audio().Backend = new SilentAudioBackend();
        world.Play();
        var living = world.Living();
        var next = 0;
        void Kills(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The test log keeps every line; its own list growing is not the game's garbage.
                world.Log.Clear();
                MissionWorld.Kill(living[next++]);
                world.Step(40);
            }
        }

        // Every path once: kills, crates off the shelf, bodies falling and going, crates running out.
        Kills(3);
        world.RunFor(MissionKitHost.CrateLifetime + 1f, dt: 0.05f);

        long Round()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Kills(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The quieter of two rounds counts (another test's collection can charge a round with bytes it did not make).
        Assert.Equal(0, Math.Min(Round(), Round()));
        Assert.Equal(9, world.Manager.EnemiesKilled);
    }
}
