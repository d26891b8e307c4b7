/*
 * Checks when a hit on the head counts as a head shot: it must kill, and it must be fired from
 * less than 15 units away. Shots skip the gun and go straight to the head's hit location through
 * Head and Shoot, so damage and distance are exact. The results are then read from the mission's
 * count, the stored total, the banner and the call-out sounds.
 */
using Ironyard.Engine;
using Ironyard.Game.Menu;
using Ironyard.Kit;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.World;

public sealed class HeadShotTests
{
    /// <summary>
    /// Single makes the helper throw if a soldier has no head location, or more than one, so a
    /// changed body build fails here and not in a later check.
    /// </summary>
    private static KitHitLocation Head(KitNpcBrain enemy)
    {
        var locations = new List<KitHitLocation>();
        enemy.SceneObject.GetComponentsInChildren(locations);
        return locations.Single(l => l.part == KitBodyPart.Head);
    }

    /// <summary>
    /// The distance comes from the shot's origin, the last argument: it lies fromDistance along +Z
    /// from the head, and the bullet flies along -Z towards it.
    /// </summary>
    private static void Shoot(KitHitLocation location, float damage, float fromDistance) =>
        location.ApplyDamage(KitDamage.Bullet(damage, location.Position, -Vector3.UnitZ, location.Position + new Vector3(0f, 0f, fromDistance)));

    [Fact]
    public void A_lethal_head_shot_from_close_counts_shows_the_banner_and_plays_two_clips_where_it_hit()
    {
        var world = MissionWorld.Create();
        world.Play();
        world.Store.SetInt(StoredKeys.TotalHeadShots, 2);
        var saves = world.Store.SaveCount;
        var head = Head(world.Living()[0]);
        // Read before the shot, so the check does not depend on what dying does to the body.
        var at = head.Position;

        // Just inside the limit; the theory below shows that exactly 15 is already too far.
        Shoot(head, 1000f, fromDistance: 14.9f);

        Assert.Equal(3, world.Store.GetInt(StoredKeys.TotalHeadShots));
        Assert.True(world.Store.SaveCount > saves);
        Assert.Equal(1, world.Manager.HeadShots);
        Assert.True(world.Manager.HeadShotAnim!.ActiveSelf);
        var clips = world.CallOuts();
        var shout = clips.Single(c => c.Clip!.Name == "HeadshotSound");
        var thak = clips.Single(c => c.Clip!.Name == "HeadshotThakEffect");
        Assert.True(clips.IndexOf(shout) < clips.IndexOf(thak));
        Assert.Equal(at, shout.SceneObject.Position);
        Assert.Equal(at, thak.SceneObject.Position);
        Assert.InRange(shout.Volume, 0.85f, 1.15f);
        Assert.InRange(shout.Pitch, 0.95f, 1.2f);
        Assert.Equal(1f, thak.Volume);
        Assert.Equal(1f, thak.Pitch);
    }

    [Theory]
    [InlineData(15f, 1000f)] // too far
    [InlineData(5f, 10f)] // the enemy lives on
    public void Head_hits_from_afar_or_that_leave_the_enemy_alive_are_no_head_shots(float distance, float damage)
    {
        var world = MissionWorld.Create();
        world.Play();
        Shoot(Head(world.Living()[0]), damage, distance);
        Assert.Equal(0, world.Manager.HeadShots);
        Assert.Equal(0, world.Store.GetInt(StoredKeys.TotalHeadShots));
        Assert.False(world.Manager.HeadShotAnim!.ActiveSelf);
        Assert.Empty(world.CallOuts());
    }

    /// <summary>
    /// With shots at 0 s and 1 s, the banner is still up at 1.25 s and gone at 1.35 s. The second
    /// shot switches it on afresh but does not put off the hiding that the first one scheduled.
    /// </summary>
    [Fact]
    public void Two_head_shots_a_second_apart_restart_the_banner_which_goes_one_point_three_seconds_after_the_first()
    {
        var world = MissionWorld.Create();
        world.Play();
        var banner = world.Manager.HeadShotAnim!;
        var activations = banner.AddComponent<ActivationCounter>();
        world.Step();
        // Taken after a frame, so an activation caused by adding the counter is not charged to the
        // shots.
        var before = activations.Count;
        var living = world.Living();

        Shoot(Head(living[0]), 1000f, 3f);
        world.RunFor(1f);
        Assert.True(banner.ActiveSelf);
        Shoot(Head(living[1]), 1000f, 3f);
        Assert.Equal(2, world.Manager.HeadShots);
        Assert.Equal(before + 2, activations.Count);

        world.RunFor(0.25f);
        Assert.True(banner.ActiveSelf);
        world.RunFor(0.1f);
        Assert.False(banner.ActiveSelf);
    }

    /// <summary>
    /// Counts how often the banner is switched on. ActiveSelf alone could not show a restart, as it
    /// is true before and after the second shot.
    /// </summary>
    private sealed class ActivationCounter : Behaviour
    {
        public int Count;

        protected override void OnActivated() => Count++;
    }
}
