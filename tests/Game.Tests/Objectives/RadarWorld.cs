using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.World.Radar;

namespace Ironyard.Game.Tests.Objectives;

/// <summary>
/// A 1280x720 canvas (one design unit = one pixel) holding a radar of 200 units across and 50 m of
/// range, so a metre is 2 pixels on the disc; the player is a bare body at the origin facing -Z.
/// </summary>
internal sealed class RadarWorld
{
    public const float Frame = 1f / 60f;

    private RadarWorld()
    {
        Runtime = new Runtime(Ironyard.Engine.EngineServices.Headless(1));
    }

    public Runtime Runtime { get; }
    public RadarHud Radar { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public Scene Scene => Runtime.ActiveScene;

    public static RadarWorld Create(int pool = 48)
    {
        var w = new RadarWorld();
        w.Runtime.RegisterScene(0, "Radar", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent<UIRect>().Stretch();
            var play = scene.CreateObject("GamePlayPanel", canvas);
            play.AddComponent<UIRect>().Stretch();
            w.Player = scene.CreateObject("Player");
            w.Radar = play.AddComponent(new RadarHud { Player = w.Player, Range = 50f, Size = 200f, HudOffset = new Vector2(-20f, 100f), PoolSize = pool });
            w.Radar.Build(play);
        });
        w.Runtime.LoadSceneNow(0);
        w.Step();
        return w;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Tick(Frame);
    }

    /// <summary>An object at a world position, on the radar through its own marker or through Track.</summary>
    public SceneObject Marker(Vector3 at, RadarBlip kind, bool ownMarker = false)
    {
        var o = Scene.CreateObject("Marker");
        o.Position = at;
        if (ownMarker)
            o.AddComponent(new RadarBlipMarker { Kind = kind });
        else
            Radar.Track(o, kind);
        return o;
    }

    public void Face(float yaw) => Player.Rotation = MathUtil.Euler(0f, yaw, 0f);

    public Vector2 Centre => Radar.Disc!.ScreenRect.Center;

    /// <summary>Where the marker's dot is, in pixels from the disc's centre; null when it is not shown.</summary>
    public Vector2? Offset(SceneObject marker)
    {
        var dot = Radar.BlipOf(marker);
        if (dot is null)
            return null;
        Assert.True(dot.IsOnScreen, "a dot in use is drawn");
        return dot.ScreenRect.Center - Centre;
    }
}
