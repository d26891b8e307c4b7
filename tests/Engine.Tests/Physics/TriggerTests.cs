/*
 * Checks when the physics world reports that colliders enter, stay in and leave a trigger, and
 * which objects hear of it. The tests build a small scene, put recorders on the objects involved,
 * move or switch off colliders, then advance the scene and compare the recorded strings. Overlaps
 * are noticed in physics steps, so a change of position or state must be followed by a tick before
 * its effect can be asserted. The exact event lists count on a frame of 0.02 seconds giving one
 * step.
 */
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>An objective zone at the origin and a kinematic body waiting outside it.</summary>
    private sealed class Fixture
    {
        public readonly PhysicsScene S = new();
        public readonly BoxCollider Zone;
        public readonly TriggerRecorder ZoneLog;
        public readonly SphereCollider Mover;
        public readonly TriggerRecorder MoverLog;

        public Fixture()
        {
            Zone = S.Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
            ZoneLog = Zone.SceneObject.AddComponent<TriggerRecorder>();
            var body = S.Object("mover", new Vector3(10, 0, 0));
            body.AddComponent<PhysicsBody>().IsKinematic = true;
            Mover = body.AddComponent<SphereCollider>();
            MoverLog = body.AddComponent<TriggerRecorder>();
            // One tick with the mover still at x = 10 lets the world see the two apart, so the
            // first event after MoveIn is an enter.
            S.Tick();
        }

        public void MoveIn() => Mover.SceneObject.Position = Vector3.Zero;
        public void MoveOut() => Mover.SceneObject.Position = new Vector3(10, 0, 0);
    }

    [Fact]
    public void EnterOnceThenOneStayPerStepThenExitOnce()
    {
        var f = new Fixture();
        f.MoveIn();
        var steps = 0;
        for (var i = 0; i < 30; i++)
        {
            f.S.Tick(1f / 60f);
            // A frame of 1/60 second need not run exactly one step, so the real steps are summed
            // instead of assuming 30.
            steps += f.S.Runtime.LastPhysicsSteps;
        }
        // Several steps in one long frame count each.
        f.S.Tick(0.05f);
        Assert.True(f.S.Runtime.LastPhysicsSteps >= 2);
        steps += f.S.Runtime.LastPhysicsSteps;

        Assert.Equal(1, f.ZoneLog.Count("enter"));
        // The first overlapping step gives the enter and each later one a stay: 25 steps would
        // mean 1 enter and 24 stays.
        Assert.Equal(steps - 1, f.ZoneLog.Count("stay"));
        Assert.Equal("enter:mover", f.ZoneLog.Events[0]);
        // Both sides must record the same events in the same order, differing only in the name of
        // the other collider.
        Assert.Equal(f.ZoneLog.Events.Select(e => e.Replace("mover", "zone")), f.MoverLog.Events);

        f.MoveOut();
        f.S.Tick(0.02f);
        // Five more frames outside show that the exit is not repeated.
        f.S.Run(5, 0.02f);
        Assert.Equal(1, f.ZoneLog.Count("exit"));
        Assert.Equal("exit:mover", f.ZoneLog.Events[^1]);
        Assert.Equal("exit:zone", f.MoverLog.Events[^1]);
        Assert.Equal(0, f.S.World.TriggerPairCount);
    }

    [Fact]
    public void NothingIsReportedWhileTheClockStands()
    {
        var f = new Fixture();
        f.MoveIn();
        f.S.Tick(0.02f);
        Assert.Equal(["enter:mover"], f.ZoneLog.Events);

        f.S.Runtime.Clock.Speed = 0f;
        // At speed 0 these frames run no step, so no stay is added, and the move out that follows
        // goes unnoticed too.
        f.S.Run(20, 0.02f);
        f.MoveOut();
        f.S.Run(20, 0.02f);
        Assert.Equal(["enter:mover"], f.ZoneLog.Events);

        f.S.Runtime.Clock.Speed = 1f;
        // The pair outlived the pause, so the first step finds the two apart and gives the exit
        // directly, with no stay before it.
        f.S.Tick(0.02f);
        Assert.Equal(["enter:mover", "exit:mover"], f.ZoneLog.Events);
    }

    [Fact]
    public void A_new_scene_forgets_the_old_ones_pairs_without_calling_anyone()
    {
        var f = new Fixture();
        f.MoveIn();
        f.S.Run(3, 0.02f);
        Assert.Equal(1, f.S.World.TriggerPairCount);
        // A mission's end stops the clock: no step runs between its last frame and the next scene.
        f.S.Runtime.Clock.Speed = 0f;
        // As no step can notice a separation here, the count of 0 below has to come from the scene
        // load itself, which drops pairs without sending exits.
        f.S.Runtime.LoadSceneNow(0);

        Assert.Equal(0, f.S.World.TriggerPairCount);
        Assert.DoesNotContain("exit:mover", f.ZoneLog.Events);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable zone")]
    public void LeavingByDisableDeactivateOrDestroyGivesAnExit(string how)
    {
        var f = new Fixture();
        f.MoveIn();
        f.S.Run(3, 0.02f);
        switch (how)
        {
            case "disable collider": f.Mover.Enabled = false; break;
            case "deactivate object": f.Mover.SceneObject.SetActive(false); break;
            case "destroy object": f.Mover.SceneObject.Destroy(); break;
            case "disable zone": f.Zone.Enabled = false; break;
        }
        // The first of these steps gives the exit and the other two add nothing, so the expected
        // list ends after four entries.
        f.S.Run(3, 0.02f);

        Assert.Equal(["enter:mover", "stay:mover", "stay:mover", "exit:mover"], f.ZoneLog.Events);
        // The mover hears about it only while its behaviours are live.
        var moverHears = how is "disable collider" or "disable zone";
        // Switching off either collider leaves the mover's recorder running, so it hears the exit.
        // Deactivating or destroying the object takes the recorder out with it, and only the zone
        // is told.
        Assert.Equal(moverHears, f.MoverLog.Events.Contains("exit:zone"));
        Assert.Equal(0, f.S.World.TriggerPairCount);

        if (how == "disable collider")
        {
            // The mover never left the origin, yet coming back counts as a new pair: an enter, not
            // another stay.
            f.Mover.Enabled = true;
            f.S.Tick(0.02f);
            Assert.Equal("enter:mover", f.ZoneLog.Events[^1]);
        }
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. "two colliders of one body" has no
    /// case of its own and uses the default branch, so a new row needs a matching case or it will
    /// run that setup.
    /// </summary>
    public static TheoryData<string, bool> PairRules => new()
    {
        { "static trigger and static solid", false },
        { "static trigger and solid body", true },
        { "static solid and trigger body", true },
        { "two solid bodies", false },
        { "trigger and character controller", true },
        { "ignored pair", false },
        { "ignored layers", false },
        { "two colliders of one body", false },
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void PairsReportOnlyWithATriggerAndSomethingThatMoves(string setup, bool reports)
    {
        var s = new PhysicsScene();
        Collider a, b;
        switch (setup)
        {
            case "static trigger and static solid":
                a = s.Box("a", Vector3.Zero, Vector3.One, trigger: true);
                b = s.Box("b", Vector3.Zero, Vector3.One);
                break;
            case "static trigger and solid body":
                a = s.Box("a", Vector3.Zero, Vector3.One, trigger: true);
                b = WithBody(s.Box("b", Vector3.Zero, Vector3.One));
                break;
            case "static solid and trigger body":
                a = s.Box("a", Vector3.Zero, Vector3.One);
                b = WithBody(s.Box("b", Vector3.Zero, Vector3.One, trigger: true));
                break;
            case "two solid bodies":
                a = WithBody(s.Box("a", Vector3.Zero, Vector3.One));
                b = WithBody(s.Box("b", Vector3.Zero, Vector3.One));
                break;
            case "trigger and character controller":
                a = s.Box("a", new Vector3(0, 1, 0), Vector3.One, trigger: true);
                b = s.Controller(Vector3.Zero);
                break;
            case "ignored pair":
                a = s.Box("a", Vector3.Zero, Vector3.One, trigger: true);
                b = WithBody(s.Box("b", Vector3.Zero, Vector3.One));
                // Set before the first step, so the pair is already ignored when the overlap is
                // first looked for.
                s.World.IgnoreCollision(a, b);
                break;
            case "ignored layers":
                a = s.Box("a", Vector3.Zero, Vector3.One, layer: 4, trigger: true);
                b = WithBody(s.Box("b", Vector3.Zero, Vector3.One, layer: 6));
                // The layers are given as 6, 4 while a is on 4 and b on 6, so the rule has to hold
                // in either order.
                s.World.IgnoreLayerCollision(6, 4);
                break;
            default:
                // Neither child has a body of its own; both belong to the one on the root. They
                // overlap and one is a trigger, but parts of the same body must not report each
                // other.
                var root = s.Object("enemy", Vector3.Zero);
                root.AddComponent<PhysicsBody>();
                a = s.Object("sensor", Vector3.Zero, parent: root).AddComponent<SphereCollider>();
                a.IsTrigger = true;
                b = s.Object("torso", Vector3.Zero, parent: root).AddComponent<BoxCollider>();
                break;
        }
        var logA = a.SceneObject.AddComponent<TriggerRecorder>();
        var logB = b.SceneObject.AddComponent<TriggerRecorder>();
        s.Run(3, 0.02f);

        // The other collider's name depends on the setup: a may hear of "b", "player" or "torso",
        // and b of "a" or "sensor". For the false rows none of these may appear on either side.
        Assert.Equal(reports, logA.Events.Contains("enter:b") || logA.Events.Contains("enter:player") || logA.Events.Contains("enter:torso"));
        Assert.Equal(reports, logB.Events.Contains("enter:a") || logB.Events.Contains("enter:sensor"));

        // Makes the collider count as something that moves, while kinematic keeps forces from
        // carrying it out of the overlap. Returning the collider lets the call wrap its creation.
        static Collider WithBody(Collider c)
        {
            c.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
            return c;
        }
    }

    [Fact]
    public void BodyObjectHearsAboutItsChildCollidersAndOnlyLiveListenersAreCalled()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<TriggerRecorder>();
        var enemy = s.Object("enemy", new Vector3(20, 0, 0));
        var brain = enemy.AddComponent<TriggerRecorder>();
        var head = s.Object("head", Vector3.Zero, parent: enemy).AddComponent<SphereCollider>();
        // Set relative to the parent, so the head follows the enemy's later move and ends up at
        // (0, 1.7, 0).
        head.SceneObject.LocalPosition = new Vector3(0, 1.7f, 0);
        var headLog = head.SceneObject.AddComponent<TriggerRecorder>();
        var asleep = head.SceneObject.AddComponent<TriggerRecorder>();
        asleep.Enabled = false;
        // The body arrives after its colliders, as the game's enemy template does it.
        enemy.AddComponent<PhysicsBody>().IsKinematic = true;
        s.Tick(0.02f);

        enemy.Position = Vector3.Zero;
        s.Tick(0.02f);

        // The enemy object has no collider; it hears because it holds the body that the head
        // belongs to.
        Assert.Equal(["enter:zone"], brain.Events);
        Assert.Equal(["enter:zone"], headLog.Events);
        // The zone is given the collider that touched it, so the name is "head" and not "enemy".
        Assert.Equal(["enter:head"], zoneLog.Events);
        Assert.Empty(asleep.Events);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndOthersStillHear()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        // Added before the second recorder on the same object, so that one listener's exception
        // has to be contained for the next to be called.
        zone.SceneObject.AddComponent(new TriggerRecorder { OnEnter = _ => throw new InvalidOperationException("boom") });
        var second = zone.SceneObject.AddComponent<TriggerRecorder>();
        var player = s.Controller(new Vector3(0, -0.5f, 0));
        var playerLog = player.SceneObject.AddComponent<TriggerRecorder>();

        s.Run(2, 0.02f);

        // The stay shows that the pair also survives the exception and carries on in the next
        // step.
        Assert.Equal(["enter:player", "stay:player"], second.Events);
        Assert.Equal(["enter:zone", "stay:zone"], playerLog.Events);
        Assert.Contains(s.Log.Lines, l => l.Contains("OnTriggerEnter") && l.Contains("boom"));
    }

    [Fact]
    public void SteadyOverlapsAllocateNothingPerStep()
    {
        var s = new PhysicsScene();
        for (var i = 0; i < 20; i++)
        {
            // Zones of size 4 stand 3 apart, so neighbours overlap and a body may touch more than
            // its own zone. That is why the pair count below is checked as a minimum.
            s.Box($"zone{i}", new Vector3(i * 3, 0, 0), new Vector3(4), trigger: true).SceneObject.AddComponent<TriggerRecorder>();
            var o = s.Object($"body{i}", new Vector3(i * 3, 0, 0));
            o.AddComponent<PhysicsBody>();
            o.AddComponent<SphereCollider>();
        }
        // Lets the pairs form first, so that the cost of new contacts stays out of the
        // measurement.
        s.Run(10, 0.02f);
        var world = s.World;
        Assert.True(world.TriggerPairCount >= 20);
        // The recorders' own event strings would be the only allocation; keep them out of the count.
        var recorders = new List<TriggerRecorder>();
        s.Runtime.FindAll(recorders);
        recorders.ForEach(r => r.Enabled = false);

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // loop steps the world directly, which leaves out whatever else a frame does.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            world.OnPhysicsStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
