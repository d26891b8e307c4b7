/*
 * Drives the player through simulated input, direct damage and pickups, and checks health,
 * movement and the calls made to the host. OnFloor gives most tests a started player at the
 * origin. Keys stay down until released and positions change while the world runs, so the order of
 * hold, run and release matters. The host's Running flag can freeze the player, and its hooks let
 * the game set starting health or decide what a crate contains.
 */
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Kit;

public class KitPlayerTests
{
    /// <summary>
    /// The extra objects are added while the scene is being built, so they are there when the first
    /// of the three steps runs. A pickup at the player's feet has therefore been touched before
    /// this returns.
    /// </summary>
    private static (KitTestWorld World, KitPlayer Player) OnFloor(Action<Scene>? more = null, bool withHost = true)
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, Vector3.Zero, 2);
            more?.Invoke(scene);
        }, withHost);
        world.Step(3);
        return (world, player!);
    }

    [Theory]
    // hit points, maximum, heal, after
    [InlineData(50f, 100f, 30f, 80f)]
    [InlineData(90f, 100f, 30f, 100f)]   // capped
    [InlineData(100f, 100f, 5f, 100f)]
    [InlineData(1f, 100f, 10f, 11f)]     // 1 is still alive enough
    [InlineData(0.9f, 100f, 10f, 0.9f)]  // below 1: beyond help
    [InlineData(-5f, 100f, 10f, -5f)]
    [InlineData(50f, 100f, float.NaN, 50f)]
    public void HealingAddsUpToTheMaximumAndNeverBelowOneHitPoint(float hp, float max, float heal, float expected)
    {
        var (_, player) = OnFloor();
        player.maximumHitPoints = max;
        player.hitPoints = hp;
        // 90 + 30 would be 120 and is cut to the maximum of 100. Below 1 hit point nothing is
        // added, so 0.9 stays 0.9, and a NaN heal leaves health as it was.
        player.HealPlayer(heal, false);
        Assert.Equal(expected, player.hitPoints, 4);
    }

    [Fact]
    public void DamageFlashesShowsWhereItCameFromAndKillsOnce()
    {
        var (world, player) = OnFloor();
        // Unturned, the player looks along -Z. That puts +X at 90 degrees on its right and +Z
        // behind it, where 180 and -180 mean the same, hence the absolute value below.
        player.ApplyDamage(10f, player.Position + new Vector3(5f, 0f, 0f));
        Assert.Equal(90f, player.hitPoints);
        Assert.True(player.DamageFlash > 0f);
        Assert.Equal(90f, player.DamageDirection, 1); // from the right

        player.ApplyDamage(10f, player.Position + new Vector3(0f, 0f, 5f));
        Assert.Equal(180f, MathF.Abs(player.DamageDirection), 1); // from behind
        world.RunFor(2f);
        Assert.Equal(0f, player.DamageFlash);
        Assert.Equal(0f, player.DamageMarker);

        // Two hits of 10 left 80, so 85 takes it to -5. The later hit must neither lower that nor
        // report a second death.
        player.ApplyDamage(85f, Vector3.Zero);
        Assert.True(player.IsDead);
        Assert.Equal(1, world.Host!.Count("player-death"));
        player.ApplyDamage(10f, Vector3.Zero);
        Assert.Equal(-5f, player.hitPoints);
        Assert.Equal(1, world.Host.Count("player-death"));

        // Dead men do not walk or shoot.
        var gun = player.WeaponBehaviorComponent!;
        world.Hold(KeyCode.W);
        world.Hold(KeyCode.MouseLeft);
        world.RunFor(1f);
        Assert.Equal(0f, player.Position.Z, 3);
        Assert.Equal(0, gun.ShotsFired);
        Assert.False(gun.Fire());
    }

    [Fact]
    public void WalksRunsAndStopsAtWalls()
    {
        // The wall's near face is at z = -6 + 0.25 = -5.75. With a body radius of 0.35 the player
        // should come to rest near -5.4.
        var (world, player) = OnFloor(scene => KitTestWorld.Wall(scene, new Vector3(0f, 1.5f, -6f), new Vector3(10f, 3f, 0.5f)));
        world.Hold(KeyCode.W);
        world.RunFor(1f);
        var walked = -player.Position.Z;
        Assert.InRange(walked, 3.5f, 4.6f);

        world.Hold(KeyCode.LeftShift);
        world.RunFor(2f);
        // Stopped by the wall, body radius short of its face.
        Assert.InRange(player.Position.Z, -5.75f + 0.35f - 0.05f, -5.2f);
        Assert.True(player.IsGrounded);
        world.Release(KeyCode.W);
        world.Release(KeyCode.LeftShift);

        // Turn right with the mouse and strafe: moves along the look.
        world.Input.PointerLocked = true;
        world.Input.ReportMouse(Vector2.Zero, new Vector2(750f, 0f)); // 90 degrees at 0.12 per pixel
        world.Step();
        // Turning right lowers the yaw. At -90 the player faces +X, which is why W raises X below.
        Assert.Equal(-90f, player.Yaw, 1);
        var x = player.Position.X;
        world.Hold(KeyCode.W);
        world.RunFor(0.5f);
        Assert.True(player.Position.X > x + 1f);
    }

    [Fact]
    public void NothingMovesWhileTheWorldStands()
    {
        var (world, player) = OnFloor();
        world.Host!.Running = false;
        world.Hold(KeyCode.W);
        world.Hold(KeyCode.MouseLeft);
        world.RunFor(1f);
        Assert.Equal(0f, player.Position.Z, 3);
        Assert.Equal(0, player.WeaponBehaviorComponent!.ShotsFired);

        // The keys are still held, so walking and shooting must begin without a new press.
        world.Host.Running = true;
        world.RunFor(0.5f);
        Assert.True(player.Position.Z < -1f);
        Assert.True(player.WeaponBehaviorComponent.ShotsFired > 0);
    }

    [Fact]
    public void CrouchingLowersTheBodyAndNeedsHeadRoomToStandUp()
    {
        // The beam's underside is at 1.45 - 0.15 = 1.3 and it covers z from -4 to -2: low enough
        // to stop a standing body, high enough for a crouching one.
        var (world, player) = OnFloor(scene => KitTestWorld.Wall(scene, new Vector3(0f, 1.45f, -3f), new Vector3(4f, 0.3f, 2f)));
        world.Hold(KeyCode.C);
        world.Step();
        Assert.True(player.IsCrouching);
        world.Hold(KeyCode.W);
        world.RunFor(1.2f);
        world.Release(KeyCode.W);
        Assert.InRange(player.Position.Z, -3.5f, -2f); // under the beam
        // Letting go of the key is a wish to stand up. It stays pending under the beam and is
        // granted once the player has backed out, with no further key press.
        world.Release(KeyCode.C);
        world.Step(3);
        Assert.True(player.IsCrouching); // no room to stand
        world.Hold(KeyCode.S);
        world.RunFor(1.5f);
        world.Release(KeyCode.S);
        world.Step(2);
        Assert.False(player.IsCrouching);
    }

    [Fact]
    public void UsingAPickupHealsOnlyWhenHurtAndCratesAskTheGame()
    {
        SceneObject? medkit = null;
        SceneObject? crate = null;
        var (world, player) = OnFloor(scene =>
        {
            // The trigger's radius is 0.8 and its centre 0.5 away, so the player stands inside it
            // from the start. The crate at x = 10 is out of reach until the player is moved there.
            medkit = Pickup(scene, new Vector3(0f, 0f, -0.5f), custom: false);
            crate = Pickup(scene, new Vector3(10f, 0f, 0f), custom: true);
        });
        Assert.Equal(1, world.Host!.Count("pickup-enter"));
        var kit = medkit!.GetComponent<KitHealthPickup>()!;
        Assert.Same(kit, player.TouchedPickup);

        // At full health it stays where it is.
        world.Input.Tap(KeyCode.E);
        world.Step();
        Assert.False(kit.IsUsed);

        player.hitPoints = 50f;
        world.Input.Tap(KeyCode.E);
        world.Step();
        Assert.True(kit.IsUsed);
        // 50 + 25 from healAmount, without asking the host.
        Assert.Equal(75f, player.hitPoints);
        Assert.Equal(0, world.Host.Count("pickup-use")); // not a crate: the kit heals
        // The used kit needs one more step before it is destroyed and the player lets go of it.
        world.Step();
        Assert.True(medkit.IsDestroyed);
        Assert.Null(player.TouchedPickup);

        // A crate: the game deals the contents.
        player.SceneObject.Position = new Vector3(10f, 0f, 0.3f);
        world.Step(3);
        var box = crate!.GetComponent<KitHealthPickup>()!;
        Assert.Same(box, player.TouchedPickup);
        // For a crate the host's hook does the healing. It gives HealthInt, which is 7, and not
        // healAmount, so health goes from 75 to 82.
        world.Host.PickupUse = (p, pl) =>
        {
            pl.HealPlayer(p.HealthInt, false);
            p.IsHealthPick = true;
            return true;
        };
        Assert.True(player.UsePickup());
        Assert.Equal(75f + 7f, player.hitPoints);
        Assert.True(box.IsHealthPick);
        Assert.Equal(1, world.Host.Count("pickup-use"));

        // Walking off a pickup tells the game, and the use action has nothing to take.
        var third = Pickup(world.Scene, new Vector3(-10f, 0f, 0f), custom: true);
        // Steps first so that the new pickup is running before the player arrives on it.
        world.Step(2);
        player.SceneObject.Position = new Vector3(-10f, 0f, 0f);
        world.Step(3);
        Assert.NotNull(player.TouchedPickup);
        // Leaving the earlier pickups may already have counted, so the check is for one more and
        // not for a total.
        var exits = world.Host.Count("pickup-exit");
        player.SceneObject.Position = new Vector3(-20f, 0f, 0f);
        world.Step(3);
        Assert.Equal(exits + 1, world.Host.Count("pickup-exit"));
        Assert.Null(player.TouchedPickup);
        Assert.False(player.UsePickup());
        Assert.False(third.IsDestroyRequested);
    }

    [Fact]
    public void TheGameHandsOverArmourWhenThePlayerWakes()
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, Vector3.Zero, 2);
        });
        // Set after the scene is built but before the first step, since the player wakes during
        // stepping; set later, the hook would be missed.
        world.Host!.PlayerWake = p => p.hitPoints = p.maximumHitPoints = 250f;
        world.Step(2);
        Assert.Equal(1, world.Host.Count("player-wake"));
        Assert.Equal(250f, player!.hitPoints);
        // The raised maximum is the new cap: 500 more changes nothing at 250.
        player.HealPlayer(500f, false);
        Assert.Equal(250f, player.hitPoints);
    }

    [Fact]
    public void RbSwitchesOffTheSolidBoxAndMakesTheBodyKinematic()
    {
        SceneObject? crate = null;
        var (_, _) = OnFloor(scene =>
        {
            crate = Pickup(scene, new Vector3(5f, 0f, 0f), custom: true);
            // This solid box stands beside the pickup's trigger sphere. Rb must switch off the box
            // alone, as the sphere is what notices the player.
            crate.AddComponent(new Ironyard.Engine.Physics.BoxCollider { Size = Vector3.One });
        });
        var box = crate!.GetComponent<Ironyard.Engine.Physics.BoxCollider>()!;
        crate.GetComponent<KitHealthPickup>()!.Rb();
        Assert.False(box.Enabled);
        Assert.True(crate.GetComponent<Ironyard.Engine.Physics.PhysicsBody>()!.IsKinematic);
        Assert.True(crate.GetComponent<Ironyard.Engine.Physics.SphereCollider>()!.Enabled);
    }

    /// <summary>
    /// The two healing values differ on purpose: 25 is what a medkit gives by itself, 7 is what the
    /// host's hook reads from a crate, so the result shows which path was taken.
    /// </summary>
    private static SceneObject Pickup(Scene scene, Vector3 at, bool custom)
    {
        var o = scene.CreateObject(custom ? "Crate" : "Medkit");
        o.Position = at;
        o.Layer = Ironyard.Kit.KitLayers.Pickup;
        o.AddComponent(new Ironyard.Engine.Physics.SphereCollider { IsTrigger = true, Radius = 0.8f, Center = new Vector3(0f, 0.5f, 0f) });
        o.AddComponent(new KitHealthPickup { healAmount = 25f, MyCustomBox = custom, HealthInt = 7 });
        return o;
    }
}
