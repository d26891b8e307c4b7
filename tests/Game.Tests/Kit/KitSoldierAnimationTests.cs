/*
 * Puts a soldier in a headless world and checks how he is drawn: the swing of his legs, the turn
 * of his upper body, his flinch when hit and the patch of shadow under him. Each test gets its own
 * world from Yard, moves or damages the soldier directly, steps some frames, and then reads the
 * animator, the mesh renderers or the shadow. The pose is expected in the renderers' mesh rotation
 * and offset, while the local positions of the torso and head must stay the same.
 */
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.Kit;

/// <summary>The soldier's drawn pose and the patch of shadow under him.</summary>
public sealed class KitSoldierAnimationTests
{
    /// <summary>
    /// The floor's top lies at -0.25 + 0.5 / 2 = 0 and reaches 20 units each way from the origin.
    /// The brain and the nav agent are switched off so that they do not move or turn him while a
    /// test does.
    /// </summary>
    private static (KitTestWorld World, SceneObject Soldier) Yard()
    {
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(40f, 0.5f, 40f) });
            soldier = KitNpcFactory.CreateSoldier(scene, Vector3.Zero);
            soldier.GetComponent<KitNpcBrain>()!.Enabled = false;
            soldier.GetComponent<NavAgent>()!.Enabled = false;
        }, withHost: false);
        return (world, soldier!);
    }

    [Fact]
    public void Walking_swings_the_legs_and_the_pose_leaves_the_hit_shapes_where_they_were()
    {
        var (world, soldier) = Yard();
        var torso = soldier.Find("Body/Torso")!;
        var head = soldier.Find("Body/Head")!;
        var torsoAt = torso.LocalPosition;
        var headAt = head.LocalPosition;
        var anim = soldier.GetComponent<KitNpcAnimator>()!;
        anim.holdAim = true;
        anim.aimAt = new Vector3(10f, 1.5f, 0f); // off to his side: he turns his upper body to it
        // The largest swing of the walk is kept, because the last frame alone could catch the legs
        // near the middle of a stride.
        var maxSwing = 0f;
        for (var f = 0; f < 90; f++)
        {
            // 3 units a second for 90 frames of 1/60 s is 4.5 units, so he stays on the floor
            // throughout.
            soldier.Position += new Vector3(0f, 0f, -3f * KitTestWorld.Frame);
            world.Step();
            maxSwing = MathF.Max(maxSwing, MathF.Abs(anim.LegSwing));
        }
        Assert.True(maxSwing > 15f, $"legs swung {maxSwing}°");
        Assert.Equal(1f, anim.Aim);
        Assert.True(MathF.Abs(anim.Twist) > 30f, $"upper body turned {anim.Twist}°");
        // Drawn turned, but the parts that take bullets stay put.
        Assert.Equal(torsoAt, torso.LocalPosition);
        Assert.Equal(headAt, head.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, head.GetComponent<MeshRenderer>()!.MeshRotation);
    }

    [Fact]
    public void A_hit_makes_him_flinch_briefly_and_death_hands_the_parts_back_to_the_fall()
    {
        var (world, soldier) = Yard();
        var anim = soldier.GetComponent<KitNpcAnimator>()!;
        var health = soldier.GetComponent<KitNpcHealth>()!;
        world.Step(5);
        health.ApplyDamage(KitDamage.Bullet(5f, soldier.Position + Vector3.UnitY, -Vector3.UnitZ, new Vector3(0f, 1.5f, 5f)));
        world.Step();
        Assert.True(anim.Flinch > 0.8f);
        // 0.4 s is 24 frames, by which time the flinch must be exactly zero and not merely small.
        world.RunFor(0.4f);
        Assert.Equal(0f, anim.Flinch);

        // Far more damage than the first hit, to kill him. Two frames later the torso must have no
        // drawn rotation or offset left, or the falling part would be drawn away from its
        // transform.
        health.ApplyDamage(KitDamage.Bullet(1000f, soldier.Position + Vector3.UnitY, -Vector3.UnitZ, new Vector3(0f, 1.5f, 5f)));
        world.Step(2);
        var torso = soldier.Find("Body/Torso")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Quaternion.Identity, torso.MeshRotation);
        Assert.Equal(Vector3.Zero, torso.MeshOffset);
    }

    [Fact]
    public void The_contact_shadow_sits_on_the_ground_shrinks_when_raised_and_goes_with_nothing_below()
    {
        var (world, soldier) = Yard();
        world.Step();
        var shadow = soldier.GetComponent<ContactShadow>()!;
        var patch = shadow.Patch!;
        Assert.Null(patch.Parent); // not one of the soldier's children
        Assert.InRange(patch.Position.Y, 0.01f, 0.05f);
        var standing = patch.LocalScale.X;

        soldier.Position = new Vector3(0f, 5f, 0f);
        world.Step();
        Assert.True(patch.LocalScale.X < standing * 0.8f);
        Assert.InRange(patch.Position.Y, 0.01f, 0.05f);

        // The floor ends at x = 20, so at x = 100 there is no ground below and the patch must be
        // switched off.
        soldier.Position = new Vector3(100f, 0f, 0f);
        world.Step();
        Assert.False(patch.ActiveSelf);

        // The patch has no parent, so destroying the soldier does not take it along as a child; it
        // has to be removed separately. A pending destroy request counts as well as a finished
        // one.
        soldier.Destroy();
        world.Step(2);
        Assert.True(patch.IsDestroyed || patch.IsDestroyRequested);
    }
}
