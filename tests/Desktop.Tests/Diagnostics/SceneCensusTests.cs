/*
 * Builds a small scene in a headless runtime and checks the pair SceneCensus.Count returns,
 * objects first and components second, before and after one object is destroyed.
 */
using Ironyard.Desktop.Diagnostics;
using Ironyard.Engine;

namespace Ironyard.Desktop.Tests.Diagnostics;

public class SceneCensusTests
{
    private sealed class Idle : Behaviour
    {
    }

    [Fact]
    public void Counts_nested_and_kept_objects_but_not_removed_ones()
    {
        var runtime = new Runtime(EngineServices.Headless());
        SceneObject? doomed = null;
        runtime.RegisterScene(0, "Census", scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddComponent<Idle>();
            var child = scene.CreateObject("Child", root);
            scene.CreateObject("Grandchild", child).AddComponent<Idle>();
            doomed = scene.CreateObject("Doomed");
            doomed.AddComponent<Idle>();
            var kept = scene.CreateObject("Kept");
            kept.AddComponent<Idle>();
            kept.KeepAcrossLoads();
        });
        runtime.LoadSceneNow(0);
        runtime.Tick(1f / 60f);

        // Five objects exist but Child carries no Idle, hence four components. Destroying Doomed
        // takes one from each figure, and a tick runs before the second count so that the removal
        // has gone through.
        Assert.Equal((5, 4), SceneCensus.Count(runtime));
        runtime.Destroy(doomed!);
        runtime.Tick(1f / 60f);
        Assert.Equal((4, 3), SceneCensus.Count(runtime));
    }
}
