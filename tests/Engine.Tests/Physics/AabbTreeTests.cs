using Ironyard.Engine.Physics;
using Ironyard.Engine.Tests.Core;

namespace Ironyard.Engine.Tests.Physics;

public class AabbTreeTests
{
    // A tree of triggers rebuilt in the middle of a fight (crates dropping, bodies going down): the
    // rebuild sorts its leaves at every split and must leave nothing behind, and still find them all.
    [Fact]
    public void A_rebuild_makes_no_garbage_and_keeps_every_leaf_findable()
    {
        var colliders = new List<Collider>();
        TestWorld.Create(scene =>
        {
            for (var i = 0; i < 40; i++)
                colliders.Add(scene.CreateObject("box " + i).AddComponent(new BoxCollider()));
        });
        var tree = new AabbTree();
        tree.Reserve(colliders.Count);
        for (var i = 0; i < colliders.Count; i++)
            tree.Insert(colliders[i], Bounds.FromCenter(new Vector3(i * 3f, (i % 5) * 2f, (i % 7) * 4f), Vector3.One), 0.1f);
        tree.Rebuild();
        var found = new List<Collider>(64);

        var before = GC.GetAllocatedBytesForCurrentThread();
        tree.Rebuild();
        tree.Rebuild();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        tree.Query(Bounds.FromCenter(new Vector3(60f, 4f, 12f), new Vector3(100f)), found);
        Assert.Equal(colliders.Count, found.Count);
        found.Clear();
        tree.Query(Bounds.FromCenter(new Vector3(30f, 0f, 12f), new Vector3(0.5f)), found);
        Assert.Equal([colliders[10]], found);
        Assert.InRange(tree.Height, 6, 8);
    }
}
