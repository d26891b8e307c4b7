using Ironyard.Desktop.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class GpuMeshCacheTests
{
    // Meshes without triangles upload nothing to the GPU, so the cache's book-keeping runs without a window.
    private static Mesh Empty(string name) => new MeshBuilder().Build(name);

    [Fact]
    public void Meshes_of_the_worlds_batches_stay_up_unseen_and_go_without_garbage_once_their_scene_does()
    {
        var runtime = new Runtime(EngineServices.Headless(seed: 1));
        runtime.RegisterScene(0, "Yard", _ => { });
        runtime.RegisterScene(1, "Menu", _ => { });
        runtime.LoadSceneNow(0);
        var world = runtime.Render();
        var flag = Empty("Zone flag");
        var soldier = Empty("Soldier torso");
        var material = new Material(Color.Gray, "Grey");
        // A zone's flag standing somewhere, and a wave's soldiers not yet sent.
        runtime.ActiveScene.CreateObject("Flag").AddComponent(new MeshRenderer(flag, material));
        world.Reserve(soldier, material, 4, runtime.ActiveScene);
        runtime.Tick(1 / 60f);

        using var cache = new GpuMeshCache();
        cache.Upload(world.DynamicBatches);
        Assert.Equal(2, cache.Count);

        // Out of sight for longer than a mesh may idle: both are still up, and showing them uploads nothing.
        for (var i = 0; i < GpuMeshCache.IdleFrames * 3; i++)
            cache.EndFrame(world.DynamicBatches);
        cache.Upload(world.DynamicBatches);
        cache.Get(soldier);
        Assert.Equal(2, cache.Count);
        Assert.Equal(2, cache.Uploads);

        // The level left, its batches go with it; its meshes follow once idle long enough.
        runtime.LoadSceneNow(1);
        runtime.Tick(1 / 60f);
        runtime.Tick(1 / 60f);
        Assert.Empty(world.DynamicBatches);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < GpuMeshCache.IdleFrames + GpuMeshCache.SweepFrames; i++)
            cache.EndFrame(world.DynamicBatches);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, cache.Count);
    }
}
