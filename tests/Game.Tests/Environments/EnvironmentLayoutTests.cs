using Ironyard.Engine;
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>
/// What the mission needs of each environment: starts and spawn points where a body fits and can walk
/// away, spawn points near and far from every start, five capture and five bomb zones where they can
/// be reached, and a perimeter nobody gets through.
/// </summary>
public sealed class EnvironmentLayoutTests
{
    public static TheoryData<string> Environments => Layouts.Names;

    [Theory]
    [MemberData(nameof(Environments))]
    public void Player_starts_are_open_ground_that_reaches_the_rest_of_the_map(string name)
    {
        var bp = Layouts.Get(name);
        var reach = Layouts.Reach(name);
        Assert.True(bp.PlayerStarts.Count >= 4, $"{name} has {bp.PlayerStarts.Count} starts");
        foreach (var s in bp.PlayerStarts)
        {
            Assert.True(bp.IsStandable(s.Position), $"{name} start {s.Position} has no room to stand");
            Assert.True(reach.IsReached(s.Position), $"{name} start {s.Position} is cut off from the first start");
            Assert.True(bp.Area.Contains(s.Position));
        }

        // The ground the first start reaches is most of the open ground: no big sealed-off yards.
        Assert.True(reach.ReachedCount > reach.OpenCount * 0.9, $"{name}: only {reach.ReachedCount} of {reach.OpenCount} open cells reachable");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Spawn_points_leave_room_for_the_spawners_scatter(string name)
    {
        var bp = Layouts.Get(name);
        var reach = Layouts.Reach(name);
        Assert.True(bp.EnemySpawnPoints.Count >= 60, $"{name} has {bp.EnemySpawnPoints.Count} spawn points");

        // The spawner moves an enemy up to 1.5 either way on X and Z: every such spot must hold a body.
        foreach (var p in bp.EnemySpawnPoints)
        {
            foreach (var (dx, dz) in new[] { (0f, 0f), (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            {
                var q = p + new Vector3(dx, 0f, dz);
                var blocking = bp.FirstBlocking(q);
                Assert.True(blocking < 0, $"{name} spawn {p}: offset ({dx}, {dz}) is inside {(blocking < 0 ? "" : bp.Props[blocking].Group)}");
                Assert.True(bp.TryGetFloor(q, out var floor, out _) && MathF.Abs(floor - q.Y) < 0.15f, $"{name} spawn {p}: no floor at ({dx}, {dz})");
                Assert.True(reach.IsReached(q), $"{name} spawn {p} cannot be walked to");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Every_start_has_spawn_points_near_and_far(string name)
    {
        var bp = Layouts.Get(name);
        for (var i = 0; i < bp.PlayerStarts.Count; i++)
        {
            var start = bp.PlayerStarts[i].Position;
            int InRange(float min, float max)
            {
                var n = 0;
                foreach (var p in bp.EnemySpawnPoints)
                {
                    var d = Vector3.Distance(p, start);
                    if (d >= min && d <= max)
                        n++;
                }
                return n;
            }

            // A default wave places enemies 15 to 200 away, generated levels 10 to 300; a close
            // fight (10 to 60) needs a handful too.
            Assert.True(InRange(10f, 200f) >= 15, $"{name} start {i}: {InRange(10f, 200f)} points within 10-200");
            Assert.True(InRange(15f, 200f) >= 15, $"{name} start {i}: {InRange(15f, 200f)} points within 15-200");
            Assert.True(InRange(10f, 60f) >= 5, $"{name} start {i}: {InRange(10f, 60f)} points within 10-60");
            Assert.True(InRange(120f, 300f) >= 5, $"{name} start {i}: {InRange(120f, 300f)} points within 120-300");
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Spawn_points_cover_the_whole_map(string name)
    {
        // Split the map into a 4 by 4 grid of tiles: the spawner should be able to use every one.
        var bp = Layouts.Get(name);
        var a = bp.Area;
        var counts = new int[16];
        foreach (var p in bp.EnemySpawnPoints)
        {
            var c = Math.Clamp((int)((p.X - a.MinX) / a.Width * 4f), 0, 3);
            var r = Math.Clamp((int)((p.Z - a.MinZ) / a.Depth * 4f), 0, 3);
            counts[r * 4 + c]++;
        }
        for (var i = 0; i < 16; i++)
            Assert.True(counts[i] >= 2, $"{name}: tile {i % 4},{i / 4} has {counts[i]} spawn points");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Objective_zones_are_reachable_and_apart(string name)
    {
        var bp = Layouts.Get(name);
        var reach = Layouts.Reach(name);
        Assert.Equal(5, bp.CaptureZones.Count);
        Assert.Equal(5, bp.BombZones.Count);

        var centres = new List<(string What, Vector3 At)>();
        foreach (var z in bp.CaptureZones)
        {
            Assert.InRange(z.Radius, 4f, 6f);
            centres.Add(("capture", z.Center));
        }
        foreach (var z in bp.BombZones)
        {
            Assert.InRange(z.Radius, 2.5f, 3.5f);
            centres.Add(("bomb", z.Center));

            // The charge sits against something solid, not inside it, and within the zone.
            Assert.True(bp.DistanceToNearestCollider(z.BombPosition) <= 0.6f, $"{name} bomb {z.BombPosition} stands in the open");
            Assert.False(bp.CapsuleBlocked(z.BombPosition with { Y = 0f }, 0.2f, 0.6f), $"{name} bomb {z.BombPosition} is inside a prop");
            Assert.True(MathUtil.FlatDistance(z.BombPosition, z.Center) < z.Radius, $"{name} bomb {z.BombPosition} lies outside its zone");
        }
        foreach (var (what, at) in centres)
        {
            Assert.True(bp.IsStandable(at), $"{name} {what} zone {at} is blocked");
            Assert.True(reach.IsReached(at), $"{name} {what} zone {at} cannot be walked to");
        }
        for (var i = 0; i < centres.Count; i++)
            for (var j = i + 1; j < centres.Count; j++)
                Assert.True(Vector3.Distance(centres[i].At, centres[j].At) >= 20f,
                    $"{name}: {centres[i].What} zone {centres[i].At} and {centres[j].What} zone {centres[j].At} are too close");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_perimeter_is_closed(string name)
    {
        var bp = Layouts.Get(name);
        var centre = bp.Area.Center;

        // Rays from the middle at knee and head height meet something solid before the edge.
        foreach (var height in (ReadOnlySpan<float>)[0.5f, 1.5f])
        {
            for (var i = 0; i < 32; i++)
            {
                var angle = i * MathF.PI * 2f / 32f;
                var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var origin = centre + new Vector3(0f, height, 0f);
                var exit = bp.Area.ExitDistance(origin, dir);
                Assert.True(bp.Raycast(origin, dir, exit, out _), $"{name}: ray {i} at {height} m leaves the map");
            }
        }

        // And on foot: nothing the first start reaches touches the edge of the map.
        var reach = Layouts.Reach(name);
        for (var t = bp.Area.MinX + 0.5f; t < bp.Area.MaxX; t += 1f)
        {
            foreach (var p in new[] { new Vector3(t, 0f, bp.Area.MinZ + 0.5f), new Vector3(t, 0f, bp.Area.MaxZ - 0.5f), new Vector3(bp.Area.MinX + 0.5f, 0f, t), new Vector3(bp.Area.MaxX - 0.5f, 0f, t) })
                Assert.False(reach.IsReached(p), $"{name}: the edge of the map at {p} can be walked to");
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Props_are_sane_and_within_the_draw_budget(string name)
    {
        var bp = Layouts.Get(name);
        Assert.InRange(bp.Props.Count, 600, 1600);
        foreach (var p in bp.Props)
        {
            Assert.True(p.IsStatic, $"{name}: {p.Group} {p.Kind} is not static");
            Assert.True(!p.IsWalkable || p.Collides, $"{name}: {p.Group} {p.Kind} is walkable but not solid");
            var s = p.Size;
            Assert.True(s.X > 0f && s.Z > 0f && (s.Y > 0f || p.Kind == PropKind.Plane), $"{name}: {p.Group} {p.Kind} has size {s}");
        }

        // Something to look at everywhere: every 52 by 52 tile of the map holds props besides the ground.
        var a = bp.Area;
        var counts = new int[25];
        foreach (var p in bp.Props)
        {
            if (p.Group == "ground" || !a.Contains(p.Position))
                continue;
            var c = Math.Clamp((int)((p.Position.X - a.MinX) / a.Width * 5f), 0, 4);
            var r = Math.Clamp((int)((p.Position.Z - a.MinZ) / a.Depth * 5f), 0, 4);
            counts[r * 5 + c]++;
        }
        for (var i = 0; i < counts.Length; i++)
            Assert.True(counts[i] >= 8, $"{name}: tile {i % 5},{i / 5} holds only {counts[i]} props");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Lights_and_sky_suit_the_place(string name)
    {
        var bp = Layouts.Get(name);
        Assert.True(bp.Sun.Direction.Y < -0.2f, "the sun shines downwards");
        Assert.InRange(bp.Sun.Direction.Length(), 0.99f, 1.01f);
        foreach (var l in bp.Lamps)
        {
            Assert.True(l.Range > 0f && l.Intensity > 0f);
            Assert.True(l.Position.Y > 1f, $"{name}: lamp at {l.Position} is on the ground");
        }
        if (name == IndustrialYard.EnvironmentName)
        {
            // Dusk: a dim sky overhead and orange sodium lamps along the roads.
            Assert.True(bp.Atmosphere.SkyTop.B > bp.Atmosphere.SkyTop.R && bp.Atmosphere.SkyTop.B < 0.5f);
            Assert.True(bp.Lamps.Count >= 10);
            Assert.All(bp.Lamps, l => Assert.True(l.Color.R > l.Color.B));
        }
        else
        {
            // Midday haze: a pale blue sky, a warm horizon and stronger sun.
            Assert.True(bp.Atmosphere.SkyTop.B > bp.Atmosphere.SkyTop.R);
            Assert.True(bp.Atmosphere.SkyHorizon.R > bp.Atmosphere.SkyHorizon.B);
            Assert.True(bp.Sun.Intensity > IndustrialYard.Sun().Intensity);
        }
    }
}
