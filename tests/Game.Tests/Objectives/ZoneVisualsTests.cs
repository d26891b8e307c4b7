/*
 * Checks what ZoneVisuals adds to a bare zone object: the trigger and script that make it work,
 * and the ring, indicator and radar marker that make it visible. BombWorld and CaptureWorld pass
 * ZoneWorld.Create a callback that dresses the zone and returns its script, keeping the parts so
 * that tests can inspect them. Tests then bring a player in and step the world until the zone
 * finishes, which switches the indicator off and takes the marker with it.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.World;
using Ironyard.Game.World.Objectives;
using Ironyard.Game.World.Radar;
using Ironyard.Kit;

namespace Ironyard.Game.Tests.Objectives;

public sealed class ZoneVisualsTests
{
    private static (ZoneWorld World, BombZoneParts Parts) BombWorld(float radius = 3f, bool kitPlayer = false)
    {
        // Filled in by the callback, so Create has to run it before returning; otherwise the parts
        // handed back below would be null.
        BombZoneParts? parts = null;
        var world = ZoneWorld.Create(kitPlayer: kitPlayer, dress: zone =>
        {
            // As the environment builder leaves it: an empty marker with the charge's spot as child "Bomb".
            var bomb = zone.Scene.CreateObject("Bomb", zone);
            // The spot is 2 m off the zone's middle, so a lamp wrongly placed at the middle would
            // fail the distance check in the test.
            bomb.LocalPosition = new Vector3(2f, 0f, 0f);
            bomb.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            parts = ZoneVisuals.DecorateBomb(zone, radius);
            return parts.Script;
        });
        return (world, parts!);
    }

    private static (ZoneWorld World, CaptureZoneParts Parts) CaptureWorld()
    {
        CaptureZoneParts? parts = null;
        var world = ZoneWorld.Create(dress: zone =>
        {
            // Dressed switched off, as a level's environment is built.
            zone.SetActive(false);
            // The zone is switched on again before its script is returned, so the world receives
            // an active zone.
            parts = ZoneVisuals.DecorateCapture(zone, 3f);
            zone.SetActive(true);
            return parts.Script;
        });
        return (world, parts!);
    }

    [Fact]
    public void A_bomb_zone_is_a_trigger_with_a_charge_a_ring_and_a_marker_that_go_dark_when_defused()
    {
        var (w, p) = BombWorld();
        Assert.Same(w.Zone.GetComponent<Ironyard.Engine.Physics.SphereCollider>(), p.Trigger);
        Assert.True(p.Trigger.IsTrigger);
        Assert.Equal(3f, p.Trigger.Radius);
        Assert.Equal(new Vector3(0f, ZoneVisuals.TriggerLift, 0f), p.Trigger.Center);
        Assert.Equal(KitLayers.Pickup, w.Zone.Layer);

        Assert.Same(w.Zone.GetChild(0), p.Bomb);
        Assert.Same(p.Bomb, p.Charge.SceneObject.Parent);
        Assert.Equal(TaskObj.DefuseTheBomb, p.Script.CurrentTaskObj);
        Assert.Same(p.Indicator, p.Script.BombIndicator);
        // The ring is scaled by the trigger's radius across the ground and keeps its height, so
        // what the player sees matches what counts.
        Assert.Equal(new Vector3(3f, 1f, 3f), p.Ring.MeshScale);
        // The marker sits on the indicator itself, so switching that off when the bomb is defused
        // also clears the radar.
        Assert.Same(p.Indicator, p.Marker.SceneObject);
        Assert.Equal(RadarBlip.Bomb, p.Marker.Kind);
        Assert.True(p.Lamp.SceneObject.IsChildOf(p.Indicator));
        // The lamp sits on the charge, not in the middle of the zone.
        Assert.True(Vector3.Distance(p.Lamp.SceneObject.Position, p.Bomb.Position) < 0.6f);
        Assert.Contains(p.Marker, w.Runtime.Radar().Markers);

        w.Enter();
        // One step for the entry and 151 stays, the first past 150 x 0.02 = 3 s.
        w.Step(152);
        Assert.True(w.Manager.IsBombDiffusedDone);
        Assert.False(p.Indicator.ActiveSelf);
        // The charge hangs outside the indicator and stays in view after the defusing.
        Assert.True(p.Charge.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(p.Marker, w.Runtime.Radar().Markers);
    }

    [Fact]
    public void The_first_person_player_walking_in_defuses_the_bomb_in_three_seconds()
    {
        var (w, p) = BombWorld(kitPlayer: true);
        w.Player.Position = ZoneWorld.Inside;
        // 2.8 s here and 3.2 s after the next 20 steps. The margin on both sides spares the test
        // from relying on the exact step at which this player is noticed.
        w.Step(140);
        Assert.True(w.Bar.SceneObject.ActiveSelf);
        Assert.False(w.Manager.IsBombDiffusedDone);
        w.Step(20);
        Assert.True(w.Manager.IsBombDiffusedDone);
        Assert.False(p.Indicator.ActiveSelf);
    }

    [Fact]
    public void The_bomb_lamp_and_its_light_blink()
    {
        var (w, p) = BombWorld();
        var renderer = p.Lamp.SceneObject.GetComponent<MeshRenderer>()!;
        var lamp = new HashSet<Color>();
        var light = new HashSet<Color>();
        for (var i = 0; i < 50; i++)
        {
            // 50 samples taken 5 steps apart cover 250 steps, or 5 s.
            w.Step(5);
            lamp.Add(renderer.Material!.Color);
            light.Add(p.LampLight.Color);
        }
        // More than five colours means the lamp fades; a plain on and off would give two.
        Assert.True(lamp.Count > 5, $"lamp took {lamp.Count} colours");
        Assert.True(light.Count > 5, $"light took {light.Count} colours");
    }

    [Fact]
    public void A_capture_zone_shows_its_captured_look_as_first_child_once_held()
    {
        var (w, p) = CaptureWorld();
        // The zone script switches on the zone's first child when the area is taken, so the
        // captured look must keep index 0.
        Assert.Same(w.Zone.GetChild(0), p.Captured);
        Assert.False(p.Captured.ActiveSelf);
        Assert.Equal(TaskObj.CaptureArea, p.Script.CurrentTaskObj);
        Assert.Same(p.Indicator, p.Script.AreaCaptureIndicator);
        Assert.Equal(new Vector3(3f, 1f, 3f), p.Ring.MeshScale);
        Assert.True(p.Flag.SceneObject.IsChildOf(p.Indicator));
        Assert.Equal(RadarBlip.CaptureArea, p.Marker.Kind);
        Assert.True(p.Trigger.IsTrigger);
        Assert.Equal(3f, p.Trigger.Radius);
        var batches = w.Runtime.Render().BatchesVersion;

        w.Enter();
        // One step for the entry and 201 stays, the first past 200 x 0.02 = 4 s.
        w.Step(202);
        Assert.True(w.Manager.IsAreasCapturedDone);
        Assert.True(p.Captured.ActiveSelf);
        // The captured look drew from batches made at load: taking the zone mid-fight makes none.
        Assert.Equal(batches, w.Runtime.Render().BatchesVersion);
        Assert.False(p.Indicator.ActiveSelf);
        Assert.DoesNotContain(p.Marker, w.Runtime.Radar().Markers);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_senseless_radius_falls_back_with_a_warning(float radius)
    {
        // NaN compares false with everything, so a test for zero or less would let it through; it
        // needs a check of its own.
        var (w, p) = BombWorld(radius);
        Assert.Equal(ZoneVisuals.FallbackRadius, p.Trigger.Radius);
        Assert.Contains(w.Log.Lines, l => l.Contains("ZoneVisuals") && l.Contains("radius"));
    }
}
