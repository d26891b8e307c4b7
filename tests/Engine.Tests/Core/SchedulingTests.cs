/*
 * Checks delayed and repeating calls, routines and timed destruction against the game clock. World
 * gives a test one started probe and an empty journal; the test then schedules work, runs a number
 * of 1/60 s frames and counts the entries. The garbage test uses its own silent counter instead,
 * since journal entries would allocate. Frame counts are chosen to land clear of the due times, so
 * that rounding in the summed frame times does not decide a result.
 */
namespace Ironyard.Engine.Tests.Core;

public class SchedulingTests
{
    private static (Runtime rt, Probe probe, List<string> journal) World()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var rt = TestWorld.Create(scene => probe = scene.CreateObject("p").AddComponent(new Probe { Journal = journal, Label = "p" }));
        // Wake, start and the first update happen by the end of this tick and are then cleared
        // away, so a test begins with a probe that is already running.
        rt.Tick(TestWorld.Frame);
        journal.Clear();
        return (rt, probe!, journal);
    }

    private static int Pings(List<string> journal) => journal.Count(s => s == "p.ping");

    [Fact]
    public void DelayedCallComesDueOnGameTime()
    {
        var (rt, probe, journal) = World();
        probe.Invoke(nameof(Probe.Ping), 0.5f);

        rt.Run(29, TestWorld.Frame);          // 0.483 s
        Assert.Equal(0, Pings(journal));
        rt.Run(2, TestWorld.Frame);
        Assert.Equal(1, Pings(journal));
        rt.Run(60, TestWorld.Frame);
        Assert.Equal(1, Pings(journal));       // once only
    }

    [Fact]
    public void NothingComesDueWhileTheClockStandsStillButZeroDelayDoes()
    {
        var (rt, probe, journal) = World();
        // At speed 0 game time stands still, so the 0.1 s call waits through all 120 frames, while
        // a call without delay is already due.
        rt.Clock.Speed = 0f;
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.Invoke("zero", 0f, probe.Ping);

        rt.Run(120, TestWorld.Frame);
        Assert.Equal(1, Pings(journal));       // only the zero-delay call

        rt.Clock.Speed = 1f;
        // Seven frames are 0.117 s, just past the 0.1 s delay, which was still whole because no
        // game time had passed.
        rt.Run(7, TestWorld.Frame);
        Assert.Equal(2, Pings(journal));
    }

    [Fact]
    public void ZeroDelayCallRunsAtTheNextCheckOfTheSameFrame()
    {
        var (rt, probe, journal) = World();
        probe.OnUpdateAction = p =>
        {
            p.Invoke(nameof(Probe.Ping), 0f);
            // The hook removes itself, so a later update would not schedule another ping.
            p.OnUpdateAction = null;
        };
        rt.Step(TestWorld.Frame);
        var ping = journal.IndexOf("p.ping");
        // IndexOf gives -1 for a missing entry, which fails the first comparison if there was no
        // ping and the second if there was no late update.
        Assert.True(ping > journal.IndexOf("p.update") && ping < journal.IndexOf("p.late"), string.Join(",", journal));
    }

    [Fact]
    public void CancelAndRepeatAndUnknownNames()
    {
        var (rt, probe, journal) = World();
        probe.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        rt.Run(33, TestWorld.Frame);           // 0.55 s: due at 0.1 .. 0.5
        Assert.Equal(5, Pings(journal));
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));

        probe.CancelInvoke(nameof(Probe.Ping));
        rt.Run(30, TestWorld.Frame);
        Assert.Equal(5, Pings(journal));
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));

        // The method is looked up by its name, and an unknown one must end in a log line, not an
        // exception out of Tick.
        probe.Invoke("NoSuchMethod", 0f);
        rt.Tick(TestWorld.Frame);
        Assert.Contains(rt.Log().Lines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void DelayedCallsOnceWarmMakeNoGarbageRunOrCancelled()
    {
        Tally? tally = null;
        var rt = TestWorld.Create(scene => tally = scene.CreateObject("t").AddComponent<Tally>());
        rt.Tick(TestWorld.Frame);
        var t = tally!;
        // Made once, outside the measured part: turning t.Hit into a delegate on each round would
        // allocate and be counted.
        Action hit = t.Hit;
        void Round()
        {
            // Ten frames are 0.167 s, enough for the calls at 0.05 and 0.1 s. The third is
            // cancelled before it is due, so a round adds two hits.
            t.Invoke(nameof(Tally.Hit), 0.05f);
            t.Invoke(nameof(Tally.Hit), 0.1f);
            t.Invoke("Other", 0.2f, hit);
            t.CancelInvoke("Other");
            rt.Run(10, TestWorld.Frame);
        }

        Round();
        var allocated = long.MaxValue;
        // The smallest of three measurements counts, so an allocation that happens in only one of
        // them is not blamed on the scheduler.
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var r = 0; r < 5; r++)
                Round();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // One warm-up round and 3 x 5 measured ones make 16, with two hits each.
        Assert.Equal(2 * 16, t.Hits);
        Assert.Equal(0, rt.Scheduler.PendingCalls);
    }

    private sealed class Tally : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void CallsSurviveDeactivationAndDieWithTheObject()
    {
        var (rt, probe, journal) = World();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        // Switching the object off does not cancel the call: it still comes due at 0.1 s, within
        // the ten frames.
        probe.SceneObject.SetActive(false);
        rt.Run(10, TestWorld.Frame);
        Assert.Equal(1, Pings(journal));

        probe.SceneObject.SetActive(true);
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.SceneObject.Destroy();
        rt.Run(10, TestWorld.Frame);
        Assert.Equal(1, Pings(journal));
        Assert.Equal(0, rt.Scheduler.PendingCalls);
    }

    [Fact]
    public void RoutinesWaitOnGameTimeAndEndWhenTheObjectIsDeactivated()
    {
        var (rt, probe, journal) = World();
        probe.StartRoutine(probe.Ticker(0.25f));
        // 61 frames are 1.017 s, which covers the ticks at 0.25, 0.5, 0.75 and 1 s.
        rt.Run(61, TestWorld.Frame);
        Assert.Equal(4, journal.Count(s => s == "p.tick"));

        rt.Clock.Speed = 0f;
        rt.Run(60, TestWorld.Frame);
        Assert.Equal(4, journal.Count(s => s == "p.tick"));
        rt.Clock.Speed = 1f;

        // Switching off ends the routine for good. Were it resumed on switching on, the next 60
        // frames would add more ticks.
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        rt.Run(60, TestWorld.Frame);
        Assert.Equal(4, journal.Count(s => s == "p.tick"));
        Assert.Equal(0, rt.Scheduler.RunningRoutines);
    }

    [Fact]
    public void TimedDestroyCountsGameTime()
    {
        var (rt, probe, _) = World();
        probe.SceneObject.Destroy(1f);
        // 55 frames are 0.917 s, short of the one second; ten more make 1.083 s.
        rt.Run(55, TestWorld.Frame);
        Assert.False(probe.SceneObject.IsDestroyed);
        rt.Run(10, TestWorld.Frame);
        Assert.True(probe.SceneObject.IsDestroyed);
    }
}
