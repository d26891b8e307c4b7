/*
 * Pins down the order in which the runtime calls behaviours within a frame, and when it leaves
 * them out. The order tests build a scene through TestWorld.Create, hang probes on its objects and
 * advance the runtime; the probes append label and phase, such as a.update, to one shared journal
 * list, which is compared with the expected order. The journal is cleared where only later calls
 * matter. The physics tests read a probe's step counter instead, since a frame may hold no fixed
 * step, one or several.
 */
namespace Ironyard.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void SceneWakesCompletelyBeforeAnyStartAndStartsBeforeFirstUpdate()
    {
        var journal = new List<string>();
        var rt = TestWorld.Create(scene =>
        {
            var a = scene.CreateObject("a");
            a.AddComponent(new Probe { Journal = journal, Label = "a" });
            var b = scene.CreateObject("b", a);
            b.AddComponent(new Probe { Journal = journal, Label = "b" });
        });

        rt.Tick(GameClock.FixedStep);   // exactly one physics step

        // Object b is the last to wake, so b.wake standing before the first start proves that both
        // woke first. FindIndex gives -1 for a missing entry, which the check for zero or more
        // rejects.
        var wakes = journal.FindIndex(s => s == "b.wake");
        var firstStart = journal.FindIndex(s => s.EndsWith(".start"));
        var firstUpdate = journal.FindIndex(s => s.EndsWith(".update"));
        Assert.True(wakes >= 0 && wakes < firstStart, string.Join(",", journal));
        Assert.True(firstStart < firstUpdate);
        // Waking and activation run object by object, a then b, while starts wait until the whole
        // scene is awake; the first physics step follows the starts.
        Assert.Equal(["a.wake", "a.activated", "b.wake", "b.activated", "a.start", "b.start", "a.physics"], journal.Take(7));
        // Both updates come before either late call. Physics entries are dropped so that they
        // can't shift the four being compared.
        Assert.Equal(["a.update", "b.update", "a.late", "b.late"], journal.Skip(journal.IndexOf("a.update")).Where(s => !s.EndsWith("physics")).Take(4));
    }

    [Fact]
    public void RunOrderBeatsSceneOrderInEveryPhase()
    {
        var journal = new List<string>();
        var rt = TestWorld.Create(scene =>
        {
            // The late probe is created first, so plain scene order would put it in front; only
            // the run order of EarlyProbe can reverse that.
            scene.CreateObject("late").AddComponent(new Probe { Journal = journal, Label = "late" });
            scene.CreateObject("early").AddComponent(new EarlyProbe { Journal = journal, Label = "early" });
        });
        rt.Tick(TestWorld.Frame);

        foreach (var phase in new[] { "wake", "start", "update", "late" })
        {
            var order = journal.Where(s => s.EndsWith("." + phase)).ToList();
            Assert.Equal([$"early.{phase}", $"late.{phase}"], order);
        }
    }

    [Fact]
    public void A_tree_built_ahead_and_renewed_runs_after_what_was_built_meanwhile()
    {
        var journal = new List<string>();
        SceneObject? ahead = null;
        var rt = TestWorld.Create(scene =>
        {
            // Built at load, switched off: a parent and a child, in that order.
            ahead = scene.CreateObject("ahead");
            ahead.SetActive(false);
            ahead.AddComponent(new Probe { Journal = journal, Label = "ahead" });
            scene.CreateObject("child", ahead).AddComponent(new Probe { Journal = journal, Label = "child" });
        });
        rt.Tick(TestWorld.Frame);
        rt.ActiveScene.CreateObject("meanwhile").AddComponent(new Probe { Journal = journal, Label = "meanwhile" });
        rt.Tick(TestWorld.Frame);

        // Renewal comes before activation, while the tree has not woken yet. It moves parent and
        // child together behind meanwhile and keeps the parent ahead of the child.
        rt.RenewSceneOrder(ahead!);
        ahead!.SetActive(true);
        journal.Clear();
        rt.Tick(TestWorld.Frame);
        Assert.Equal(["meanwhile.update", "ahead.update", "child.update"], journal.Where(s => s.EndsWith(".update")));

        // Once woken it keeps its place: a second renewal changes nothing.
        rt.ActiveScene.CreateObject("later").AddComponent(new Probe { Journal = journal, Label = "later" });
        // Had this renewal counted, ahead and child would update after later instead of before it.
        rt.RenewSceneOrder(ahead);
        journal.Clear();
        rt.Tick(TestWorld.Frame);
        Assert.Equal(["meanwhile.update", "ahead.update", "child.update", "later.update"], journal.Where(s => s.EndsWith(".update")));
    }

    // A pooled object handed out again: its start runs once more, in the place a behaviour made at that
    // moment would take, and it stays in the frame's lists once.
    [Fact]
    public void A_behaviour_started_again_starts_where_a_new_one_would()
    {
        var journal = new List<string>();
        Probe? pooled = null;
        var rt = TestWorld.Create(scene => pooled = scene.CreateObject("pooled").AddComponent(new Probe { Journal = journal, Label = "p" }));
        rt.Tick(TestWorld.Frame);
        var shelf = pooled!.SceneObject;
        shelf.SetActive(false);
        rt.Tick(TestWorld.Frame);

        journal.Clear();
        rt.ActiveScene.CreateObject("before").AddComponent(new Probe { Journal = journal, Label = "b" });
        // Restart is called between the creation of before and after, and that moment sets the
        // expected place: b, p, a, although pooled is the oldest of the three.
        pooled.Restart();
        shelf.SetActive(true);
        rt.ActiveScene.CreateObject("after").AddComponent(new Probe { Journal = journal, Label = "a" });
        rt.Tick(TestWorld.Frame);

        Assert.Equal(["b.start", "p.start", "a.start"], journal.Where(s => s.EndsWith(".start")));
        Assert.Equal(["b.update", "p.update", "a.update"], journal.Where(s => s.EndsWith(".update")));
        rt.Tick(TestWorld.Frame);
        // One update from each of the two ticks since the journal was cleared; a second entry in
        // the update list would give more.
        Assert.Equal(2, journal.Count(s => s == "p.update"));
        Assert.Single(journal, s => s == "p.start");
    }

    /// <summary>
    /// Steps are the clamped frame time times speed, divided by 0.02 s: 0.08 s at speed 0.5 is 0.04
    /// s, so 2 steps. At speed 4, 0.1 s becomes 0.4 s, worth 20 steps, and the cap leaves 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(1f, 0.05f, 2)]   // 0.05 s holds two whole 0.02 s steps; the rest carries over
    [InlineData(0.5f, 0.08f, 2)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 5f, 5)]      // a stall: every host's frame is clamped to 0.1 s
    [InlineData(4f, 0.1f, 10)]   // a fast clock stops at the step cap rather than spiralling
    public void PhysicsStepsCountScaledTime(float speed, float frame, int expectedFirstFrame)
    {
        Probe? probe = null;
        var rt = TestWorld.Create(scene => probe = scene.CreateObject("p").AddComponent(new Probe()));
        rt.Clock.Speed = speed;
        rt.Tick(frame);
        Assert.Equal(expectedFirstFrame, probe!.PhysicsSteps);
    }

    [Fact]
    public void A_long_or_broken_frame_reaches_the_clock_clamped()
    {
        var rt = TestWorld.Create(_ => { });
        rt.Tick(3f);
        Assert.Equal(Runtime.MaxFrameTime, rt.Clock.UnscaledDeltaTime);
        rt.Tick(float.NaN);
        Assert.Equal(0f, rt.Clock.UnscaledDeltaTime);
        // The NaN frame counted as zero, so total time is still the one clamped frame; a NaN added
        // to the clock would have stayed there for good.
        Assert.Equal(Runtime.MaxFrameTime, rt.Clock.Time, 5);
    }

    [Fact]
    public void PhysicsAccumulatorCarriesRemaindersAcrossFrames()
    {
        Probe? probe = null;
        var rt = TestWorld.Create(scene => probe = scene.CreateObject("p").AddComponent(new Probe()));
        // Each frame is about 0.0167 s, shorter than one 0.02 s step, so without the carried
        // remainder no step would run at all. One second holds 50 steps; rounding may leave the
        // last one pending, hence 49 or 50.
        rt.Run(60, 1f / 60f);   // one second of game time
        Assert.InRange(probe!.PhysicsSteps, 49, 50);
        rt.Clock.Speed = 0f;
        rt.Run(30, 1f / 60f);
        Assert.InRange(probe.PhysicsSteps, 49, 50);
    }

    [Fact]
    public void DisabledOrInactiveBehavioursGetOnlyActivationNotifications()
    {
        var journal = new List<string>();
        Probe? probe = null;
        SceneObject? parent = null;
        var rt = TestWorld.Create(scene =>
        {
            parent = scene.CreateObject("parent");
            probe = scene.CreateObject("child", parent).AddComponent(new Probe { Journal = journal, Label = "p" });
        });
        rt.Tick(TestWorld.Frame);
        journal.Clear();

        parent!.SetActive(false);
        rt.Run(3, TestWorld.Frame);
        Assert.Equal(["p.deactivated"], journal);
        Assert.False(probe!.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        probe.Enabled = false;
        rt.Run(2, TestWorld.Frame);
        // Switching the parent on and the probe off before the next frame gives both notices but
        // no update, and the exact list shows that wake and start are not repeated.
        Assert.Equal(["p.deactivated", "p.activated", "p.deactivated"], journal);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesWhenFirstActivated()
    {
        var journal = new List<string>();
        SceneObject? hidden = null;
        var rt = TestWorld.Create(scene =>
        {
            hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal, Label = "h" });
        });
        rt.Run(3, TestWorld.Frame);
        Assert.Empty(journal);

        hidden!.SetActive(true);
        Assert.Empty(journal);    // waking waits for the next frame
        rt.Tick(TestWorld.Frame);
        Assert.Equal(["h.wake", "h.activated", "h.start", "h.update", "h.late"], journal.Where(s => !s.EndsWith("physics")));
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndChildStillCountsUntilThen()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        var rt = TestWorld.Create(scene =>
        {
            parent = scene.CreateObject("parent");
            var child = scene.CreateObject("child", parent);
            child.AddComponent(new Probe
            {
                Journal = journal,
                Label = "c",
                OnUpdateAction = p =>
                {
                    p.SceneObject.Destroy();
                    // Read straight after Destroy, within the same update, to record that the
                    // parent still holds the child.
                    journal.Add($"children={p.SceneObject.Parent!.ChildCount}");
                },
            });
        });

        // Step and EndFrame are called apart so that the state between them can be checked, before
        // the removal happens.
        rt.Step(TestWorld.Frame);
        Assert.Equal(1, parent!.ChildCount);
        Assert.Contains("children=1", journal);
        Assert.DoesNotContain("c.late", journal);      // no more callbacks once destroy was asked for
        Assert.DoesNotContain("c.destroyed", journal);

        rt.EndFrame();
        Assert.Equal(0, parent.ChildCount);
        Assert.Contains("c.destroyed", journal);
        Assert.Equal(1, rt.CountObjects());
    }

    [Fact]
    public void IdleBehavioursAreNeverScheduledForFrames()
    {
        var rt = TestWorld.Create(scene =>
        {
            for (var i = 0; i < 200; i++)
                scene.CreateObject("idle" + i).AddComponent<IdleBehaviour>();
            scene.CreateObject("busy").AddComponent<Probe>();
        });
        rt.Tick(TestWorld.Frame);
        // The 200 idle objects are in the scene but do not count; just the probe on busy does.
        Assert.Equal(1, rt.UpdatingBehaviours);
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        Probe? survivor = null;
        var rt = TestWorld.Create(scene =>
        {
            // The throwing probe is created first, so its exception comes before the survivor's
            // update in each frame; if it ended the frame, the survivor would count none.
            scene.CreateObject("bad").AddComponent(new Probe { OnUpdateAction = _ => throw new InvalidOperationException("boom") });
            survivor = scene.CreateObject("good").AddComponent(new Probe());
        });
        rt.Run(2, TestWorld.Frame);
        Assert.Equal(2, survivor!.Updates);
        Assert.Contains(rt.Log().Lines, l => l.Contains("boom"));
    }
}
