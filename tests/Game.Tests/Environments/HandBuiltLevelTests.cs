using Ironyard.Engine;
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>
/// The five hand-built Industrial levels against the mission's level table: enough enemies to reach
/// each kill total, placed where they can stand, set pieces that work where they were put.
/// </summary>
public sealed class HandBuiltLevelTests
{
    /// <summary>The mission's hand-built table: kills needed per level.</summary>
    private static readonly int[] KillTotals = [2, 4, 5, 3, 6];

    private static EnvironmentBlueprint Bp => Layouts.Industrial;

    private static PlayerStart StartOf(HandBuiltLevel level) =>
        Bp.PlayerStarts[(level.Number - 1) % Bp.PlayerStarts.Count];

    [Fact]
    public void Five_levels_in_order_with_reachable_kill_totals()
    {
        var levels = Bp.HandBuiltLevels;
        Assert.Equal(5, levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            Assert.Equal(i + 1, level.Number);
            Assert.Equal(i % Bp.PlayerStarts.Count, level.StartIndex);
            Assert.False(string.IsNullOrWhiteSpace(level.Name));
            if (level.HasEndlessSource)
            {
                // A guard post keeps releasing hunters, so fewer need to be placed; never more than the total.
                Assert.InRange(level.Enemies.Count, 1, KillTotals[i] - 1);
                Assert.True(level.EnemiesAtStart >= KillTotals[i] - 1);
            }
            else
            {
                Assert.Equal(KillTotals[i], level.Enemies.Count);
            }
        }
        Assert.Empty(DustTown.Create().HandBuiltLevels);
    }

    [Fact]
    public void The_set_pieces_are_all_used()
    {
        var levels = Bp.HandBuiltLevels;
        Assert.Contains(levels, l => l.Sources.Count > 0);
        Assert.Contains(levels, l => l.Watchers.Count > 0);
        Assert.Contains(levels, l => l.Enemies.Any(e => e.DownMovement));
        Assert.Contains(levels, l => l.Enemies.Any(e => e.Raised));
        Assert.Contains(levels, l => l.Enemies.Any(e => e.HuntsAtOnce));
        foreach (var s in levels.SelectMany(l => l.Sources))
        {
            Assert.InRange(s.ActiveEnemies, 2, 3);
            Assert.True(s.Health > 0f);
        }
    }

    [Fact]
    public void Enemies_stand_where_they_can_in_reach_of_their_start()
    {
        var reach = Layouts.Reach(IndustrialYard.EnvironmentName);
        foreach (var level in Bp.HandBuiltLevels)
        {
            var start = StartOf(level).Position;
            foreach (var e in level.Enemies)
            {
                var where = $"level {level.Number} enemy at {e.Position}";
                Assert.True(Bp.IsStandable(e.Position), $"{where} has no room to stand");
                Assert.InRange(Vector3.Distance(e.Position, start), 12f, 150f);
                if (e.Raised)
                    Assert.True(e.Position.Y > 2f, $"{where} is marked raised but stands on the ground");
                else
                    Assert.True(e.Position.Y == 0f && reach.IsReached(e.Position), $"{where} is not on walkable ground");
            }
        }
    }

    [Fact]
    public void Descending_enemies_have_open_sky_above_them()
    {
        foreach (var e in Bp.HandBuiltLevels.SelectMany(l => l.Enemies).Where(e => e.DownMovement))
        {
            // They come down from 70 on a rope: nothing may stand in the way, a little to the side either.
            foreach (var (dx, dz) in new[] { (0f, 0f), (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
                Assert.False(Bp.Raycast(e.Position + new Vector3(dx, 0.5f, dz), Vector3.UnitY, 72f, out var hit),
                    $"descent at {e.Position} is blocked by {Bp.Props[hit.PropIndex].Group}");
        }
    }

    [Fact]
    public void Guard_posts_have_room_to_release_their_hunters()
    {
        foreach (var s in Bp.HandBuiltLevels.SelectMany(l => l.Sources))
        {
            // Hunters appear anywhere within 12 units on X and Z: that square is open ground, and the
            // bunker itself overlaps nothing of the yard.
            for (var dx = -12f; dx <= 12f; dx += 1f)
            {
                for (var dz = -12f; dz <= 12f; dz += 1f)
                {
                    var p = s.Position + new Vector3(dx, 0f, dz);
                    Assert.True(Bp.IsStandable(p), $"guard post at {s.Position}: hunters cannot appear at {p}");
                }
            }
            Assert.True(s.Size.X >= 2f && s.Size.Y >= 2f && s.Size.Z >= 2f);
        }
    }

    [Fact]
    public void Watchers_sit_on_their_mounts()
    {
        foreach (var w in Bp.HandBuiltLevels.SelectMany(l => l.Watchers))
        {
            Assert.True(Bp.Raycast(w.Position, -Vector3.UnitY, 10f, out var hit), $"watcher at {w.Position} floats");
            Assert.InRange(hit.Distance, w.MountHeight - 0.3f, w.MountHeight + 0.3f);
            Assert.False(Bp.CapsuleBlocked(w.Position - new Vector3(0f, 0.3f, 0f), 0.3f, 0.6f), $"watcher at {w.Position} is inside a prop");
        }
    }

    [Fact]
    public void The_zones_a_level_switches_on_are_a_walk_from_its_start()
    {
        // The mission switches on capture zone (and bomb zone) number level − 1, wrapped by the count.
        foreach (var (levelNumber, capture, bomb) in new[] { (3, true, false), (4, false, true), (5, true, true) })
        {
            var level = Bp.HandBuiltLevels[levelNumber - 1];
            var start = StartOf(level).Position;
            var cl = levelNumber - 1;
            if (capture)
                Assert.InRange(MathUtil.FlatDistance(Bp.CaptureZones[cl % Bp.CaptureZones.Count].Center, start), 15f, 150f);
            if (bomb)
                Assert.InRange(MathUtil.FlatDistance(Bp.BombZones[cl % Bp.BombZones.Count].Center, start), 15f, 150f);
        }
    }
}
