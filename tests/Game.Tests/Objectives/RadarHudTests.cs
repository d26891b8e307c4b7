/*
 * Checks which objects get a dot on the radar, where it is drawn and how it looks. RadarWorld
 * supplies a 200-pixel disc covering 50 m each way, so a metre is 2 pixels. Tests place objects
 * with Marker, either tracked by the hud or carrying their own RadarBlipMarker, run a frame with
 * Step, and read the result through Offset, which is null for an object without a dot. Objectives
 * and enemies follow different rules: objectives stay on the radar at any distance, while enemies
 * vanish beyond its range.
 */
using Ironyard.Game.World.Radar;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.Objectives;

public sealed class RadarHudTests
{
    private static void Near(Vector2 expected, Vector2? actual)
    {
        // A missing dot fails here with a clear message, before its value is read. The tolerance
        // on the next check absorbs rounding from the rotation.
        Assert.True(actual.HasValue, "the marker is on the radar");
        Assert.True(Vector2.Distance(expected, actual!.Value) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_disc_sits_under_the_top_right_buttons()
    {
        var w = RadarWorld.Create();
        // Right edge 20 px in, top 100 px down, 200 px across.
        Assert.Equal(new Vector2(1160f, 200f), w.Centre);
        Assert.Equal(200f, w.Radar.Disc!.ScreenRect.Width);
        Assert.Equal(w.Centre, w.Radar.PlayerArrow!.ScreenRect.Center);
    }

    /// <summary>
    /// In the 45 degree row the marker is 14.142 m away, ahead and to the right. Turning left by 45
    /// degrees puts it squarely on the right, at 14.142 x 2 = 28.284 pixels.
    /// </summary>
    [Theory]
    // player x, z | marker x, z | player yaw | expected pixels from the centre (y down)
    [InlineData(0f, 0f, 0f, -20f, 0f, 0f, -40f)]     // ahead is up
    [InlineData(0f, 0f, 10f, 0f, 0f, 20f, 0f)]       // right is right
    [InlineData(0f, 0f, -15f, 15f, 0f, -30f, 30f)]   // behind on the left
    [InlineData(0f, 0f, 0f, -20f, 90f, 40f, 0f)]     // turned left: what was ahead is now on the right
    [InlineData(0f, 0f, -20f, 0f, 90f, 0f, -40f)]
    [InlineData(0f, 0f, 0f, 20f, 180f, 0f, -40f)]
    [InlineData(0f, 0f, 10f, -10f, 45f, 28.2843f, 0f)]
    [InlineData(30f, -40f, 30f, -60f, 0f, 0f, -40f)] // centred on the player, wherever they stand
    public void A_marker_lands_where_the_turning_map_puts_it(float px, float pz, float mx, float mz, float yaw, float dx, float dy)
    {
        var w = RadarWorld.Create();
        w.Player.Position = new Vector3(px, 1.5f, pz);
        w.Face(yaw);
        // Height makes no difference to a map.
        var marker = w.Marker(new Vector3(mx, 7f, mz), RadarBlip.Enemy);
        w.Step();
        Near(new Vector2(dx, dy), w.Offset(marker));
    }

    [Fact]
    public void Far_objectives_are_pinned_to_the_rim_pointing_the_way_and_far_enemies_drop_off()
    {
        var w = RadarWorld.Create();
        var bomb = w.Marker(new Vector3(0f, 0f, -500f), RadarBlip.Bomb);
        var area = w.Marker(new Vector3(300f, 0f, 0f), RadarBlip.CaptureArea, ownMarker: true);
        var near = w.Marker(new Vector3(0f, 0f, 20f), RadarBlip.CaptureArea);
        var farEnemy = w.Marker(new Vector3(0f, 0f, -60f), RadarBlip.Enemy);
        var edgeEnemy = w.Marker(new Vector3(-45f, 0f, 0f), RadarBlip.Enemy);
        w.Step();

        // The arrow's centre is held in from the 100-pixel edge by half its own size and one pixel
        // more, so the whole arrow stays on the disc.
        var rim = 100f - RadarHud.RimArrow * 0.5f - 1f;
        Near(new Vector2(0f, -rim), w.Offset(bomb));
        Assert.Equal("arrowup", w.Radar.BlipOf(bomb)!.IconName);
        Near(new Vector2(rim, 0f), w.Offset(area));
        Assert.Equal("arrowright", w.Radar.BlipOf(area)!.IconName);
        Near(new Vector2(0f, 40f), w.Offset(near));
        // No icon name means a plain dot; the arrows are for objectives pinned to the rim.
        Assert.Null(w.Radar.BlipOf(near)!.IconName);
        // 60 m is past the 50 m range, so this enemy has no dot. The one at 45 m keeps its true
        // place, 45 x 2 = 90 pixels out.
        Assert.Null(w.Offset(farEnemy));
        Near(new Vector2(-90f, 0f), w.Offset(edgeEnemy));

        // Turning left swings the bomb round to the right-hand rim.
        w.Face(90f);
        w.Step();
        Near(new Vector2(rim, 0f), w.Offset(bomb));
        Assert.Equal("arrowright", w.Radar.BlipOf(bomb)!.IconName);
    }

    [Fact]
    public void Hidden_markers_leave_the_radar_and_come_back_when_shown()
    {
        var w = RadarWorld.Create();
        var tracked = w.Marker(new Vector3(5f, 0f, -5f), RadarBlip.Enemy);
        var own = w.Marker(new Vector3(-5f, 0f, -5f), RadarBlip.Bomb, ownMarker: true);
        w.Step();
        Assert.Equal(2, w.Radar.VisibleBlips);

        tracked.SetActive(false);
        own.SetActive(false);
        w.Step();
        Assert.Equal(0, w.Radar.VisibleBlips);
        Assert.Null(w.Offset(tracked));
        Assert.Null(w.Offset(own));
        // The count alone would not show a pooled dot left drawn after its marker went, so each
        // one is checked.
        Assert.All(w.Radar.Blips, b => Assert.False(b.IsOnScreen));
        // With no objective showing there is no distance to give, so the read-out goes too.
        Assert.False(w.Radar.DistanceText!.SceneObject.ActiveInHierarchy);

        tracked.SetActive(true);
        own.SetActive(true);
        w.Step();
        Assert.NotNull(w.Offset(tracked));
        Assert.NotNull(w.Offset(own));

        // A tracked object is taken off by hand, while one with its own marker leaves when it is
        // destroyed.
        w.Radar.Untrack(tracked);
        own.Destroy();
        w.Step(2);
        Assert.Equal(0, w.Radar.VisibleBlips);
        Assert.Empty(w.Runtime.Radar().Markers);
    }

    [Fact]
    public void A_marked_soldier_is_a_red_dot_until_its_indicator_is_hidden()
    {
        var w = RadarWorld.Create();
        var soldier = w.Scene.CreateObject("Enemy");
        soldier.Position = new Vector3(0f, 0f, -10f);
        KitNpcFactory.BuildSoldier(soldier, 2);
        // Counted before marking, so this is the index of the child that MarkEnemy adds.
        var children = soldier.ChildCount;
        var marker = RadarBlipMarker.MarkEnemy(soldier);
        var health = soldier.GetComponent<KitNpcHealth>()!;
        // The marker's object is the soldier's own indicator, so hiding the indicator removes the
        // dot with no call to the radar.
        Assert.Same(health.EnemyIndicator, marker.SceneObject);
        Assert.Same(marker.SceneObject, soldier.GetChild(children));
        w.Step();
        Near(new Vector2(0f, -20f), w.Offset(marker.SceneObject));
        Assert.Equal(RadarHud.EnemyColor, w.Radar.BlipOf(marker.SceneObject)!.Color);

        // What the death does to it.
        health.EnemyIndicator!.SetActive(false);
        w.Step();
        Assert.Equal(0, w.Radar.VisibleBlips);
    }

    [Fact]
    public void The_read_out_gives_the_nearest_objective_in_whole_metres()
    {
        var w = RadarWorld.Create();
        // The distance is the square root of 18 x 18 + 24 x 24, which is 30. The enemy at 3 m is
        // nearer but is not an objective.
        var bomb = w.Marker(new Vector3(18f, 0f, -24f), RadarBlip.Bomb);
        w.Marker(new Vector3(0f, 0f, 80.4f), RadarBlip.CaptureArea, ownMarker: true);
        w.Marker(new Vector3(0f, 0f, -3f), RadarBlip.Enemy);
        w.Step();
        Assert.Equal("30", w.Radar.DistanceText!.Text);
        Assert.Equal("bomb", w.Radar.DistanceIcon!.IconName);

        // At 200 m the bomb is now farther than the area, whose 80.4 m reads as 80.
        bomb.Position = new Vector3(0f, 0f, -200f);
        w.Step();
        Assert.Equal("80", w.Radar.DistanceText.Text);
        Assert.Equal("flag", w.Radar.DistanceIcon.IconName);
    }

    [Fact]
    public void A_full_pool_still_shows_the_objectives_and_the_bomb_blinks()
    {
        var w = RadarWorld.Create(pool: 4);
        for (var i = 0; i < 10; i++)
            w.Marker(new Vector3(i - 5f, 0f, -10f), RadarBlip.Enemy, ownMarker: true);
        // Added last, after ten enemies for four dots, so handing dots out in order of arrival
        // would leave the bomb without one.
        var bomb = w.Marker(new Vector3(0f, 0f, 10f), RadarBlip.Bomb, ownMarker: true);
        var colours = new HashSet<Ironyard.Engine.Rendering.Color>();
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            colours.Add(w.Radar.BlipOf(bomb)!.Color);
        }
        Assert.Equal(4, w.Radar.VisibleBlips);
        // A set promises no order, so the colours are sorted from the more opaque to the fainter
        // before comparing.
        Assert.Equal(new[] { RadarHud.BombColor, RadarHud.BombBlinkColor }, colours.OrderBy(c => c.A).Reverse());
        // The shortage lasts all 60 frames but may be logged only once.
        Assert.Single(((Ironyard.Engine.Services.MemoryLog)w.Runtime.Services.Log).Lines, l => l.Contains("RadarHud"));
    }

    [Fact]
    public void A_turning_player_among_moving_enemies_costs_no_allocation()
    {
        var w = RadarWorld.Create();
        var enemies = new List<Ironyard.Engine.SceneObject>();
        // A circle of 35 m keeps the enemies inside the 50 m range, and they alternate between the
        // two ways onto the radar.
        for (var i = 0; i < 20; i++)
            enemies.Add(w.Marker(new Vector3(MathF.Cos(i) * 35f, 0f, MathF.Sin(i) * 35f), RadarBlip.Enemy, ownMarker: i % 2 == 0));
        w.Marker(new Vector3(0f, 0f, -300f), RadarBlip.Bomb);
        w.Marker(new Vector3(20f, 0f, 10f), RadarBlip.CaptureArea, ownMarker: true);

        void Frame(int i)
        {
            // The turn and the moves change each dot's place every frame, so a radar that skips
            // work when nothing moves gains nothing here.
            w.Face(i * 3f);
            for (var e = 0; e < enemies.Count; e++)
                enemies[e].Position = new Vector3(MathF.Cos(e + i * 0.01f) * 35f, 0f, MathF.Sin(e + i * 0.01f) * 35f);
            w.Step();
        }

        // These frames let first-use costs such as compilation and growing lists happen before
        // anything is measured.
        for (var i = 0; i < 120; i++)
            Frame(i);
        // The thread's count can jump by most of an allocation quantum (8 KB) when a collection that
        // other tests' threads set off retires it mid-window, so the quietest of three windows counts:
        // garbage made every frame shows in all three.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Frame numbers run on from the warm-up, 120 to 419, then 420 to 719, then 720 to
            // 1019, so the motion never jumps.
            for (var i = 120 + window * 300; i < 420 + window * 300; i++)
                Frame(i);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Even one small object a frame would come to thousands of bytes over 300 frames, so this
        // limit leaves room only for stray allocations.
        Assert.True(allocated < 512, $"{allocated} bytes allocated over 300 frames");
        // The 20 enemies, the bomb pinned to the rim and the capture area.
        Assert.Equal(22, w.Radar.VisibleBlips);
    }
}
