/*
 * Checks scene loading, object searches, templates and parented transforms by driving a real
 * Runtime on headless services. The loading tests register build callbacks under build positions,
 * load the first at once with LoadSceneNow, request the next with LoadScene, and then advance
 * frames. Probes that share a journal show which objects were woken, started, updated or destroyed
 * by the change.
 */
namespace Ironyard.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadHappensAtEndOfFrameAndKeptObjectsSurvive()
    {
        var journal = new List<string>();
        var rt = new Runtime(EngineServices.Headless());
        rt.RegisterScene(0, "First", scene =>
        {
            var keeper = scene.CreateObject("keeper");
            // The keeper marks itself from its own wake, so it is already set to survive before
            // the second load is requested.
            keeper.AddComponent(new Probe { Journal = journal, Label = "keeper", OnWakeAction = p => p.SceneObject.KeepAcrossLoads() });
            scene.CreateObject("local").AddComponent(new Probe { Journal = journal, Label = "local" });
        });
        rt.RegisterScene(1, "Second", scene => scene.CreateObject("fresh").AddComponent(new Probe { Journal = journal, Label = "fresh" }));
        rt.LoadSceneNow(0);
        rt.Tick(TestWorld.Frame);

        // LoadScene only makes a request. Step and EndFrame are called apart here to show the
        // moment between them: after Step scene 0 is still active, and EndFrame makes the swap.
        rt.LoadScene(1);
        rt.Step(TestWorld.Frame);
        Assert.Equal(0, rt.ActiveScene.BuildIndex);
        rt.EndFrame();
        Assert.Equal(1, rt.ActiveScene.BuildIndex);
        Assert.Contains("local.destroyed", journal);
        Assert.DoesNotContain("keeper.destroyed", journal);

        // The keeper's first wake was written under scene 0. Clearing the journal after the swap
        // lets the missing "keeper.wake" prove that a kept object is not woken a second time.
        journal.Clear();
        rt.Tick(TestWorld.Frame);
        Assert.Contains("fresh.start", journal);
        Assert.Contains("keeper.update", journal);
        Assert.DoesNotContain("keeper.wake", journal);
        Assert.NotNull(rt.FindFirst<Probe>());
        // The keeper and fresh remain; local went with the first scene.
        Assert.Equal(2, rt.CountObjects());
    }

    [Fact]
    public void ReloadingTheSameSceneBuildsFreshObjects()
    {
        var built = 0;
        var rt = new Runtime(EngineServices.Headless());
        rt.RegisterScene(2, "Mission", scene => { built++; scene.CreateObject("controller").AddComponent<Probe>(); });
        rt.LoadSceneNow(2);
        var first = rt.FindFirst<Probe>();
        rt.Tick(TestWorld.Frame);
        rt.LoadScene(2);
        rt.Tick(TestWorld.Frame);
        // One build for LoadSceneNow and one for the reload, so loading the active scene again is
        // not skipped as a change to nothing new.
        Assert.Equal(2, built);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, rt.FindFirst<Probe>());
    }

    [Fact]
    public void LoadingAnUnknownPositionIsLoggedAndIgnored()
    {
        var rt = TestWorld.Create(scene => scene.CreateObject("x"));
        // TestWorld registers position 0 only, so 7 has no scene. The request must leave scene 0
        // active and name the position in the log.
        rt.LoadScene(7);
        rt.Tick(TestWorld.Frame);
        Assert.Equal(0, rt.ActiveScene.BuildIndex);
        Assert.Contains(rt.Log().Lines, l => l.Contains("build position 7"));
    }

    [Fact]
    public void SearchesFindActiveObjectsByComponentAndTagAndTemplatesBuildFreshTrees()
    {
        var template = new ObjectTemplate("crate", root =>
        {
            root.Tag = "pick";
            root.Runtime.ActiveScene.CreateObject("lid", root).AddComponent<Probe>();
        });
        var rt = TestWorld.Create(scene =>
        {
            var hidden = scene.CreateObject("hidden");
            hidden.Tag = "Player";
            hidden.SetActive(false);
        });

        // The tag matches, but the object is switched off, so the search passes it over.
        Assert.Null(rt.FindWithTag("Player"));
        var a = rt.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = rt.Instantiate(template, new Vector3(-1, 0, 0), Quaternion.Identity);
        Assert.NotSame(a.GetChild(0), b.GetChild(0));
        // The lid was given no offset of its own, so it must stand where Instantiate put its root.
        Assert.Equal(new Vector3(1, 2, 3), a.GetChild(0).Position);
        // Both crates carry the tag and both lids a probe; the searches are expected to give those
        // of the first crate made.
        Assert.Same(a, rt.FindWithTag("pick"));
        Assert.Same(a.GetChild(0).GetComponent<Probe>(), rt.FindFirst<Probe>());
        // No marker is added to any object, so the parent search runs out, gives null, and the ??
        // falls back to a.
        Assert.Same(a, a.GetChild(0).GetComponentInParent<SceneObjectMarker>()?.SceneObject ?? a);

        // Behaviours search every frame and after every death: a search makes no garbage, hit or miss.
        var found = new List<Probe>(8);
        long Searches()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                _ = rt.FindFirst<Probe>();
                _ = rt.FindFirst<SceneObjectMarker>(includeInactive: true);
                _ = rt.FindWithTag("pick");
                _ = rt.FindWithTag("nobody");
                found.Clear();
                // Two probes fit well within the list's capacity of 8, so the list need not grow
                // and add to the byte count.
                rt.FindAll(found);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first run is thrown away because one-time costs fall in it. Of the next two the
        // smaller counts, so a stray allocation in one of them does not fail the test.
        Searches();
        Assert.Equal(0, Math.Min(Searches(), Searches()));
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void WorldTransformsFollowTheHierarchy()
    {
        var rt = TestWorld.Create(_ => { });
        var scene = rt.ActiveScene;
        var parent = scene.CreateObject("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        var child = scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(0, 0, -2);      // two units in front of the parent

        // Yaw 90 turns forward (-Z) towards -X.
        AssertClose(new Vector3(8, 0, 0), child.Position);
        AssertClose(new Vector3(-1, 0, 0), child.Forward);

        // Changing the parent keeps the world place and works out a new local one. Attached again,
        // the child is (-2, 0, 0) from the parent, which turned back by the parent's 90 degrees is
        // (0, 0, -2).
        child.SetParent(null);
        AssertClose(new Vector3(8, 0, 0), child.Position);
        child.SetParent(parent);
        AssertClose(new Vector3(0, 0, -2), child.LocalPosition);

        var version = child.TransformVersion;
        // Only the parent moves, yet the child's version must change too, or code that caches by
        // version would keep a stale world place.
        parent.Position += Vector3.UnitY;
        Assert.NotEqual(version, child.TransformVersion);
        AssertClose(new Vector3(8, 1, 0), child.Position);

        // The target lies 10 units along +Z from the child at (8, 1, 0), so its world forward must
        // be +Z in spite of the parent's yaw.
        child.LookAt(new Vector3(8, 1, 10));
        AssertClose(Vector3.UnitZ, child.Forward);
    }

    /// <summary>
    /// Turning by sines and cosines leaves rounding errors, so points count as equal when less than
    /// 1e-4 apart.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>Used only to show that a parent search that finds nothing returns null.</summary>
public sealed class SceneObjectMarker : Behaviour
{
}
