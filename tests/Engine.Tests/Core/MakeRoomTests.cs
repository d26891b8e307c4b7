namespace Ironyard.Engine.Tests.Core;

public class MakeRoomTests
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected internal override void OnUpdate() => Ticks++;
    }

    // Sets things up the way a level's load does: room made for a wave kept switched off, then more
    // objects made and woken in the same start (a gun's tracers) and room made for a second set kept
    // switched off (the spare guns). Both sets switched on later in play must find their room.
    private sealed class Loader : Behaviour
    {
        public SceneObject? Wave;
        public SceneObject? Spares;

        protected internal override void OnStart()
        {
            var scene = SceneObject.Scene;
            Runtime.MakeRoomFor(Wave!);
            for (var i = 0; i < 40; i++)
                scene.CreateObject("tracer").AddComponent<Ticker>();
            Runtime.MakeRoomFor(Spares!);
        }
    }

    private static SceneObject SwitchedOff(Scene scene, string name, int tickers)
    {
        var root = scene.CreateObject(name);
        for (var i = 0; i < tickers; i++)
            scene.CreateObject(name + " " + i, root).AddComponent<Ticker>();
        root.SetActive(false);
        return root;
    }

    [Fact]
    public void RoomMadeOneAfterAnotherAddsUpSoBothSetsComeIntoPlayWithoutGarbage()
    {
        // The same world twice: the first runs every path, so the second counts only the engine's garbage.
        Play();
        Assert.Equal(0, Play());
    }

    private static long Play()
    {
        SceneObject? wave = null, spares = null;
        var rt = TestWorld.Create(scene =>
        {
            for (var i = 0; i < 100; i++)
                scene.CreateObject("in play " + i).AddComponent<Ticker>();
            wave = SwitchedOff(scene, "wave", 60);
            spares = SwitchedOff(scene, "spares", 10);
            scene.CreateObject("loader").AddComponent(new Loader { Wave = wave, Spares = spares });
        });
        rt.Run(3, TestWorld.Frame);
        Assert.Equal(140, rt.UpdatingBehaviours);

        var before = GC.GetAllocatedBytesForCurrentThread();
        wave!.SetActive(true);
        rt.Run(2, TestWorld.Frame);
        spares!.SetActive(true);
        rt.Run(2, TestWorld.Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(210, rt.UpdatingBehaviours);
        Assert.Equal(2, spares.GetChild(0).GetComponent<Ticker>()!.Ticks);
        return bytes;
    }
}
