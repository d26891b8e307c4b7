/*
 * Checks the marks that impacts leave on surfaces, from their placement and fading to their reuse
 * from a fixed pool. Both tests put a KitImpactEffects component into a small world, add marks
 * through its Marks member and step time forward. The marks are child objects named ImpactMark, so
 * the tests find and count them among the children of the effects object.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Effects;

namespace Ironyard.Game.Tests.Kit;

public sealed class KitImpactMarkTests
{
    /// <summary>
    /// The normals include straight up and straight down, where an orientation built from the
    /// world's up axis would have no sideways direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void A_mark_lies_small_on_the_surface_fades_and_goes(float nx, float ny, float nz)
    {
        KitImpactEffects? effects = null;
        var world = KitTestWorld.Create(scene => effects = scene.CreateObject("ImpactEffects").AddComponent<KitImpactEffects>(), withHost: false);
        var normal = new Vector3(nx, ny, nz);
        var point = new Vector3(3f, 1.2f, -4f);
        effects!.Marks.Add(effects.SceneObject, point, normal, 0.08f);
        world.Step();

        var mark = effects.SceneObject.Find("ImpactMark")!;
        var renderer = mark.GetComponent<MeshRenderer>()!;
        // The patch's own plane (x, z) spans 8 cm either way and lies across the normal, just off the wall.
        var m = mark.WorldMatrix;
        var across = Vector3.TransformNormal(Vector3.UnitX, m);
        Assert.InRange(across.Length(), 0.079f, 0.081f);
        Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), normal)), 0f, 1e-3f);
        Assert.InRange(Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)), normal), 0.999f, 1.001f);
        // The gap of 5 mm to 2 cm keeps the mark from flickering against the surface it lies on.
        Assert.InRange(Vector3.Distance(mark.Position, point), 0.005f, 0.02f);
        var fresh = renderer.Material!;
        Assert.True(fresh.Transparent);

        world.RunFor(KitImpactMarks.Lifetime * 0.8f);
        // fresh must still hold the first colour here. If fading changed that same material in
        // place, both sides would read the same value and the check would fail.
        Assert.True(renderer.Material!.Color.A < fresh.Color.A, "the mark has not faded");
        // 0.8 + 0.3 = 1.1 lifetimes, just past the end.
        world.RunFor(KitImpactMarks.Lifetime * 0.3f);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(0, effects.Marks.Live);
    }

    [Fact]
    public void The_pool_is_made_hidden_up_front_and_reuses_the_oldest_mark_once_full()
    {
        KitImpactEffects? effects = null;
        var world = KitTestWorld.Create(scene => effects = scene.CreateObject("ImpactEffects").AddComponent<KitImpactEffects>(), withHost: false);
        world.Step();
        Assert.Equal(KitImpactMarks.Capacity, effects!.SceneObject.ChildCount - CountOthers(effects.SceneObject));
        Assert.Equal(0, effects.Marks.Live);

        // Ten more than the pool holds: the number of children must not grow, so the last ten have
        // to take over marks already in use.
        for (var i = 0; i < KitImpactMarks.Capacity + 10; i++)
            effects.Marks.Add(effects.SceneObject, new Vector3(i, 0f, 0f), Vector3.UnitY, 0.08f);
        world.Step();
        Assert.Equal(KitImpactMarks.Capacity, effects.SceneObject.ChildCount - CountOthers(effects.SceneObject));
        Assert.Equal(KitImpactMarks.Capacity, effects.Marks.Live);

        // Once they have faded, the next round of misses shows them again without allocating.
        world.RunFor(KitImpactMarks.Lifetime + 1f);
        Assert.Equal(0, effects.Marks.Live);
        // Measured only after the pool has been through a full round, so that first-use costs do
        // not count. The loop must add nothing to this thread's total.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < KitImpactMarks.Capacity; i++)
            effects.Marks.Add(effects.SceneObject, new Vector3(i, 0f, 0f), Vector3.UnitY, 0.08f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        world.Step();
        Assert.Equal(KitImpactMarks.Capacity, effects!.SceneObject.ChildCount - CountOthers(effects.SceneObject));
        Assert.Equal(KitImpactMarks.Capacity, effects.Marks.Live);
    }

    /// <summary>
    /// Counts the children that are not marks; taking this from ChildCount leaves the size of the
    /// pool, whatever else the effects object holds.
    /// </summary>
    private static int CountOthers(SceneObject parent)
    {
        var others = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name != "ImpactMark")
                others++;
        return others;
    }
}
