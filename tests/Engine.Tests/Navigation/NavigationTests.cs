/*
 * Checks navigation from the grid up: which ground counts as walkable, how paths bend round
 * obstacles, and how NavAgent components follow those paths. Each test builds its own
 * PhysicsScene, many of them from Yard, so no state passes from one test to the next. Agent tests
 * add the agent, tick the scene, give a destination and tick on while they watch the object's
 * position. Paths come back in a caller's list of corners with a status, so a partial path can be
 * told from a complete one. The last tests cover when the grid is built and rebuilt, including on
 * a worker.
 */
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Tests.Physics;

namespace Ironyard.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 40 x 40 yard with a wall across the middle (gap at its far end) and a container.</summary>
    private static PhysicsScene Yard()
    {
        // The floor reaches from -20 to 20 on X and Z. The wall covers z -20 to 12 and x -0.15 to
        // 0.15, so the only way past it is the 8 unit gap between z 12 and 20. Other tests rely on
        // these numbers.
        var s = new PhysicsScene();
        s.Floor(top: 0f, size: 40f);
        s.Box("wall", new Vector3(0, 1.5f, -4), new Vector3(0.3f, 3, 32));
        // Covers x 7 to 13 and z 6.8 to 9.2 with its top at 2.6, too high to step onto from the
        // floor.
        s.Box("container", new Vector3(10, 1.3f, 8), new Vector3(6, 2.6f, 2.4f));
        return s;
    }

    [Fact]
    public void GridMarksWallsContainerTopsAndClearanceFromEdges()
    {
        var s = Yard();
        // The underside is at 3.2 - 0.2 = 3.0, which leaves headroom for the floor below to stay
        // walkable.
        s.Box("beam", new Vector3(-8, 3.2f, 5), new Vector3(1, 0.4f, 10));   // walked under
        s.Box("crate", new Vector3(-8, 0.5f, -8), new Vector3(1, 1, 1), trigger: true); // triggers do not count
        var grid = s.Runtime.Navigation().Build();

        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)), "on the wall");
        // The wall's face is at x 0.15, so this point has 0.4 of clearance and is refused, while x
        // 1.3 below has 1.15 and passes.
        Assert.False(grid.IsWalkable(new Vector3(0.55f, 0, 0)), "within a radius of the wall");
        Assert.True(grid.IsWalkable(new Vector3(1.3f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(-8, 0, 5)), "under the beam");
        Assert.True(grid.IsWalkable(new Vector3(-8, 0, -8)), "under a trigger");
        Assert.False(grid.IsWalkable(new Vector3(19.8f, 0, 0)), "at the yard's edge");
        Assert.True(grid.IsWalkable(new Vector3(10, 2.6f, 8)), "a container top is ground");
        // The query is made at height 0 and still answers 2.6: the height comes from the ground at
        // that X and Z, not from the Y passed in.
        Assert.True(grid.TryGetHeight(new Vector3(10, 0, 8), out var top));
        Assert.Equal(2.6f, top, 0.01f);
        Assert.True(grid.RegionCount >= 2, "the container top is its own region");

        var corners = new List<Vector3>();
        // The goal is on top of the container, in another region than the start, so the path can
        // only end on ground close to it.
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(new Vector3(5, 0, 0), new Vector3(10, 2.6f, 8), corners));
        Assert.True(MathUtil.FlatDistance(corners[^1], new Vector3(10, 0, 8)) < 2.6f, $"ends near the container: {corners[^1]}");
        // The last corner is still at floor height, which shows the path did not climb the
        // container.
        Assert.Equal(0f, corners[^1].Y, 0.01f);
    }

    [Fact]
    public void PathGoesAroundTheWallAndStraightAcrossOpenGround()
    {
        var s = Yard();
        var nav = s.Runtime.Navigation();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(-5, 0, -8), new Vector3(-5, 0, 8), corners));
        // Open ground needs no bends, so only the start and the end remain, with no corner for
        // each cell crossed.
        Assert.Equal(2, corners.Count);

        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(-5, 0, -8), new Vector3(5, 0, -8), corners));
        Assert.True(corners.Count >= 3, "bends round the wall's end");
        // The wall ends at z 12, so a true way round must have a corner beyond it.
        Assert.Contains(corners, c => c.Z > 12f);
        // The path ends at the point asked for. The loop below then casts one unit above the
        // floor, well within the wall's height of 3.
        RaycastTests.AssertClose(new Vector3(5, 0, -8), corners[^1]);
        // No leg of the path crosses the wall.
        for (var i = 1; i < corners.Count; i++)
            Assert.False(s.World.Linecast(corners[i - 1] + Vector3.UnitY, corners[i] + Vector3.UnitY, out var hit), $"leg {i} hits {hit}");
    }

    [Fact]
    public void PathsThroughAClutteredYardNeverCutThroughAnything()
    {
        // The fixed seed gives the same props and the same routes on each run, so a failing path
        // number can be looked at again.
        var s = new PhysicsScene();
        s.Floor(top: 0f, size: 80f);
        var rng = new Random(2024);
        for (var i = 0; i < 80; i++)
        {
            // Cycles through three shapes: a container, a thin wall and a crate one unit high.
            var size = i % 3 == 0 ? new Vector3(6, 2.6f, 2.4f) : i % 3 == 1 ? new Vector3(0.3f, 3, 8) : new Vector3(1, 1, 1);
            // Half the height as Y stands the prop on the floor. X and Z stay within 35, which
            // keeps centres 5 units inside the edge at 40.
            var p = new Vector3(rng.NextSingle() * 70 - 35, size.Y * 0.5f, rng.NextSingle() * 70 - 35);
            s.Box($"prop{i}", p, size, MathUtil.Euler(0, rng.NextSingle() * 360, 0));
        }
        var grid = s.Runtime.Navigation().Build();
        var corners = new List<Vector3>();
        var complete = 0;

        for (var i = 0; i < 60; i++)
        {
            // Either end may fall inside or on top of a prop, which is why a partial path is
            // accepted below but an invalid one is not.
            var from = new Vector3(rng.NextSingle() * 70 - 35, 0, rng.NextSingle() * 70 - 35);
            var to = new Vector3(rng.NextSingle() * 70 - 35, 0, rng.NextSingle() * 70 - 35);
            var status = grid.FindPath(from, to, corners);
            Assert.NotEqual(NavPathStatus.Invalid, status);
            if (status == NavPathStatus.Complete)
            {
                complete++;
                // Compares X and Z only, by borrowing the corner's own Y, since the destination
                // may lie on a prop's top rather than at height 0.
                RaycastTests.AssertClose(new Vector3(to.X, corners[^1].Y, to.Z), corners[^1]);
            }
            // The first leg may start off the walkable cells (a start pressed against a wall).
            for (var k = 2; k < corners.Count; k++)
            {
                // Each leg is checked twice: against the grid's own cells, then against the real
                // shapes. The grid check alone would miss cells wrongly marked walkable.
                Assert.True(grid.LineOfSight(corners[k - 1], corners[k]), $"path {i} leg {k} leaves the walkable cells");
                // Half a unit up clears the floor but still hits the lowest prop, which is one
                // unit high.
                var a = corners[k - 1] + new Vector3(0, 0.5f, 0);
                var b = corners[k] + new Vector3(0, 0.5f, 0);
                Assert.False(s.World.Linecast(a, b, out var hit), $"path {i} leg {k} runs through {hit}");
            }
        }
        // Guards against an empty success: if nearly all paths were partial, the checks above
        // could pass while proving little.
        Assert.True(complete > 30, $"only {complete} of 60 paths complete");
    }

    [Fact]
    public void AgentWalksRoundTheWallToAPointBehindIt()
    {
        var s = Yard();
        var enemy = s.Object("enemy", new Vector3(-5, 0, -8));
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 6f;
        s.Tick();
        var target = new Vector3(5, 0, -8);
        Assert.True(agent.SetDestination(target));
        // The path is ready as soon as SetDestination returns, with no tick in between, so its
        // length can be read at once.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var pathLength = agent.RemainingDistance;
        // The straight line is only 10 units. Going up to z 12 and back takes about 20.6 each way,
        // some 41 in all, so anything over 30 must go round.
        Assert.True(pathLength > 30f, $"the way round is long: {pathLength}");

        // The cap of 600 ticks makes a stuck agent fail at the checks below instead of looping for
        // ever.
        for (var i = 0; i < 600 && agent.HasPath; i++)
        {
            s.Tick();
            var p = enemy.Position;
            // Half the wall's thickness plus a margin of 0.3, less than the 0.4 of clearance the
            // grid already refuses, so a proper path stays outside it.
            Assert.False(MathF.Abs(p.X) < 0.15f + 0.3f && p.Z < 12f, $"passed through the wall at {p}");
        }

        // Reaching the end drops the path. Compare the stopping distance test, where the agent
        // halts short and keeps it.
        Assert.False(agent.HasPath);
        RaycastTests.AssertClose(target, enemy.Position, 0.01f);
        Assert.Equal(0f, agent.RemainingDistance);
        // It turned to face where it was walking (towards -Z on the last leg, from the wall's end).
        Assert.True(Vector3.Dot(enemy.Forward, Vector3.Normalize(target - new Vector3(0, 0, 13))) > 0.9f);
    }

    [Fact]
    public void AgentStopsAtTheStoppingDistance()
    {
        var s = Yard();
        // The destination is 10 units off, so with a stopping distance of 3 the agent should walk
        // 7 and halt.
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = 3f;
        s.Tick();
        agent.SetDestination(new Vector3(-5, 0, 0));

        s.Run(240);

        Assert.Equal(3f, MathUtil.FlatDistance(enemy.Position, new Vector3(-5, 0, 0)), 0.01f);
        Assert.Equal(3f, agent.RemainingDistance, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Three units of path are left over, so HasPath cannot be used alone to tell whether an
        // agent is still moving.
        Assert.True(agent.HasPath, "arrived, still on its path");
    }

    [Fact]
    public void BaseOffsetHoldsThePivotAboveTheGroundAndLowersTheAgent()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f, size: 40f);
        s.Box("deck", new Vector3(5, 0.5f, 0), new Vector3(10, 1f, 10));       // raised ground, top at 1
        // With no rotation this is a level block from x -4 to -1, its top at 1 like the deck's.
        s.Box("ramp", new Vector3(-2.5f, 0.5f, 0), new Vector3(3f, 1f, 10f), MathUtil.Euler(0, 0, 0));
        var enemy = s.Object("enemy", new Vector3(5, 70, 0));
        var agent = enemy.AddComponent<NavAgent>();
        agent.BaseOffset = 70f;
        s.Tick();
        // Deck top 1 plus offset 70. The tick sets this height although no destination has been
        // given.
        Assert.Equal(71f, enemy.Position.Y, 0.01f);

        // The game lowers the offset to bring the enemy down from the sky.
        for (var i = 0; i < 70; i++)
        {
            // Runs from 69 down to 0, and each new offset must show in the height after a single
            // tick.
            agent.BaseOffset = 70f - (i + 1);
            s.Tick();
            Assert.Equal(1f + agent.BaseOffset, enemy.Position.Y, 0.01f);
        }

        agent.BaseOffset = 0.5f;
        // This point is past the deck's edge at z 5, where the floor is at 0. The final height of
        // 1.5 is deck top 1 plus offset 0.5, so the agent stayed on the deck.
        agent.SetDestination(new Vector3(5, 0, 8));
        s.Run(300);
        Assert.Equal(1.5f, enemy.Position.Y, 0.01f);
    }

    [Fact]
    public void UnreachableDestinationWalksToTheNearestReachablePlace()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f, size: 40f);
        // A closed pen: nobody gets in.
        s.Box("n", new Vector3(10, 1, 14), new Vector3(8, 2, 0.4f));
        // The four sides overlap at the corners and enclose x 6 to 14 and z 6 to 14 without a gap.
        s.Box("s", new Vector3(10, 1, 6), new Vector3(8, 2, 0.4f));
        s.Box("e", new Vector3(14, 1, 10), new Vector3(0.4f, 2, 8));
        s.Box("w", new Vector3(6, 1, 10), new Vector3(0.4f, 2, 8));
        var enemy = s.Object("enemy", new Vector3(-10, 0, 10));
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 8f;
        s.Tick();

        // Inside the pen, nearest its west wall.
        agent.SetDestination(new Vector3(7.5f, 0, 10));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        s.Run(300);

        var p = enemy.Position;
        // The west wall's outer face is at x 5.8, so the agent has come up to the pen but not into
        // it.
        Assert.InRange(p.X, 4f, 5.8f);
        Assert.InRange(p.Z, 9f, 11f);
        // The end of a partial path counts as arrival too, so callers must read PathStatus to know
        // the goal was missed.
        Assert.False(agent.HasPath);
        // Destination keeps the point asked for, not the place where the walk ended.
        Assert.Equal(new Vector3(7.5f, 0, 10), agent.Destination);
    }

    [Fact]
    public void NothingMovesWhenDisabledOrWhileTheClockStands()
    {
        var s = Yard();
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var agent = enemy.AddComponent<NavAgent>();
        s.Tick();
        // The path is in place before anything is switched off, so standing still below is not for
        // want of somewhere to go.
        agent.SetDestination(new Vector3(-5, 0, 0));

        agent.Enabled = false;
        s.Run(30);
        Assert.Equal(-15f, enemy.Position.X, 1e-4f);

        agent.Enabled = true;
        s.Runtime.Clock.Speed = 0f;
        s.Run(30);
        Assert.Equal(-15f, enemy.Position.X, 1e-4f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        s.Runtime.Clock.Speed = 1f;
        s.Run(30);
        // Thirty ticks make half a second, hence Speed * 0.5. The distance still counts from -15,
        // so the 60 idle ticks before are not caught up.
        Assert.Equal(-15f + agent.Speed * 0.5f, enemy.Position.X, 0.05f);
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 0.01f);

        agent.IsStopped = true;
        s.Run(30);
        Assert.Equal(-15f + agent.Speed * 0.5f, enemy.Position.X, 0.05f);
        // Stopping holds the agent in place without losing its path, so it could go on later.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AgentWithAControllerIsBlockedByBodiesAndFindsAnotherWay()
    {
        var s = Yard();
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var cc = enemy.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        cc.Radius = 0.4f;
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 4f;
        // A parked truck the grid does not know about (it has a body), squarely in the way.
        var truck = s.Object("truck", new Vector3(-10, 1, 0));
        truck.AddComponent<PhysicsBody>().IsKinematic = true;
        // Blocks x -10.75 to -9.25 and z -0.75 to 0.75, across the straight line along z 0 that
        // the grid gives.
        truck.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2, 1.5f);
        s.Tick();

        agent.SetDestination(new Vector3(-5, 0, 0));
        s.Run(300);

        // Looser than the 0.01 used for agents without a controller, as this one is pushed aside
        // by collisions on its way.
        Assert.True(MathUtil.FlatDistance(enemy.Position, new Vector3(-5, 0, 0)) < 0.3f, $"stuck at {enemy.Position}");
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void RebuildAfterTheLevelChangesSendsAgentsAroundTheNewWall()
    {
        var s = Yard();
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 5f;
        s.Tick();
        agent.SetDestination(new Vector3(-5, 0, 0));
        Assert.Equal(2, agent.Corners.Count);

        s.Box("barricade", new Vector3(-10, 1, 0), new Vector3(0.5f, 2, 10));
        // The grid does not follow scene edits by itself here; the rebuild is what brings the
        // barricade into it.
        s.Runtime.Navigation().Rebuild();
        s.Tick();

        // The destination is not set again: one tick after the rebuild the agent has replaced its
        // straight path of two corners.
        Assert.True(agent.Corners.Count >= 3);
        for (var i = 0; i < 300 && agent.HasPath; i++)
        {
            s.Tick();
            // These are the barricade's own bounds, x -10.25 to -9.75 and z -5 to 5.
            Assert.False(MathF.Abs(enemy.Position.X + 10f) < 0.25f && MathF.Abs(enemy.Position.Z) < 5f, $"through the barricade at {enemy.Position}");
        }
        Assert.True(MathUtil.FlatDistance(enemy.Position, new Vector3(-5, 0, 0)) < 0.01f);
    }

    [Fact]
    public void GridIsBuiltLazilyForTheLoadedSceneAndBadInputIsRefused()
    {
        var s = Yard();
        var nav = s.Runtime.Navigation();
        Assert.True(nav.IsStale);
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var agent = enemy.AddComponent<NavAgent>();
        s.Tick();

        // Refused with false and one log line, checked further down.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.True(agent.SetDestination(new Vector3(-12, 0, 0)));
        // Nothing asked for a build directly; the first valid destination caused it, and the
        // single log line shows it happened once.
        Assert.False(nav.IsStale);
        Assert.Single(s.Log.Lines, l => l.StartsWith("Navigation:", StringComparison.Ordinal) && l.Contains("walkable"));
        Assert.Single(s.Log.Lines, l => l.Contains("not a number"));

        // Unusable settings are replaced, not obeyed.
        nav.Build(new NavigationSettings { CellSize = -1f, AgentRadius = float.NaN });
        // The negative size gave way to 0.5, and each replaced setting is named in the log.
        Assert.Equal(0.5f, nav.Grid!.CellSize);
        Assert.Contains(s.Log.Lines, l => l.Contains("CellSize"));
        Assert.Contains(s.Log.Lines, l => l.Contains("AgentRadius"));

        // An empty world builds an empty grid that answers "no path".
        var empty = new PhysicsScene();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Invalid, empty.Runtime.Navigation().CalculatePath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_worker_build_leaves_the_frames_alone_and_gives_the_grid_a_build_here_would()
    {
        var here = Yard();
        // The same yard built directly on this thread gives the numbers the worker's grid must
        // match.
        var expected = here.Runtime.Navigation().Build();

        var s = Yard();
        var nav = s.Runtime.Navigation();
        nav.BuildOnWorker = true;
        var enemy = s.Object("enemy", new Vector3(-15, 0, 0));
        var agent = enemy.AddComponent<NavAgent>();
        nav.Invalidate();
        s.Tick();
        // The shapes are copied at the end of the next frame; until the grid is in, agents stand.
        Assert.True(nav.IsBuilding);
        Assert.Null(nav.Grid);
        s.Tick();
        // The worker may already be done by now, so either state is allowed.
        Assert.True(nav.IsBuilding || nav.Grid is not null);
        // Ticks go on inside the wait because the finished grid is taken in by a frame. The 200
        // rounds of 5 ms give the worker at least a second.
        for (var i = 0; i < 200 && nav.IsBuilding; i++)
        {
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Thread.Sleep(5);
            s.Tick();
        }
        Assert.False(nav.IsStale);
        Assert.Equal(expected.WalkableCellCount, nav.Grid!.WalkableCellCount);
        Assert.Equal(expected.RegionCount, nav.Grid.RegionCount);
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 0)));

        // A level that changes shape while its grid is on the way gets a grid of the new shape.
        s.Box("barricade", new Vector3(-10, 1, 0), new Vector3(0.5f, 2, 10));
        nav.Invalidate();
        s.Tick();
        s.Tick();
        Assert.True(nav.IsStale);
        // Invalidated once more while work may be under way, so GetGrid must return a grid of the
        // current shape rather than an older result.
        nav.Invalidate();
        var grid = nav.GetGrid();
        Assert.False(grid.IsWalkable(new Vector3(-10, 0, 0)), "the barricade is in the grid asked for");
        // GetGrid answers at once and leaves no build pending behind it.
        Assert.False(nav.IsBuilding);
    }
}
