/*
 * Checks the geometry behind the environment layouts: collision volumes of boxes and cylinders,
 * floors on ramps, room for a standing body, the walk grid, input checks and group names. Most
 * tests start from Blank, a flat square of ground at height zero, and add one or two props whose
 * distances can be worked out by hand. Two work directly on the volumes of a single Prop. The
 * expected numbers come from those sizes, so changing a prop means working them out again.
 */
using Ironyard.Engine.Rendering;
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>
/// The shapes the layout checks (and the colliders) are made of, on small hand-made blueprints where
/// the right answer is known.
/// </summary>
public sealed class BlueprintGeometryTests
{
    private static EnvironmentBlueprint Blank(float half = 20f)
    {
        var bp = new EnvironmentBlueprint("Test", 1, new PlayArea(-half, -half, half, half),
            IndustrialYard.Atmosphere(), IndustrialYard.Sun());
        // The colour has to be registered before the ground uses it, because a box with an unknown
        // colour name is refused.
        bp.AddColor(new PaletteColor("grey", Color.Gray));
        // Centred at -0.5 and 1 high, the ground has its top face at exactly 0, which the tests
        // take as floor level.
        bp.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(2f * half, 1f, 2f * half), "grey", PropFlags.Floor);
        return bp;
    }

    [Fact]
    public void A_turned_box_is_hit_and_measured_in_its_own_frame()
    {
        // A 4 x 2 x 2 box turned 90 degrees: its long side now runs along Z.
        var v = new Prop(PropKind.Box, new Vector3(10f, 1f, 0f), new Vector3(4f, 2f, 2f), "grey", PropFlags.Solid, "t", Yaw: 90f).Volumes().Single();
        // After the turn the half sizes are 1 along X and 2 along Z. So z = 1.9 is inside, while x
        // = 11.1 is outside although the unturned box would reach to 12.
        Assert.True(v.Contains(new Vector3(10f, 1f, 1.9f)));
        Assert.False(v.Contains(new Vector3(11.1f, 1f, 0f)));
        Assert.Equal(0.5f, v.DistanceTo(new Vector3(10f, 1f, 2.5f)), 3);
        Assert.True(v.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 50f, out var t, out var n));
        // The near face is at x = 10 - 1 = 9, and its normal points back at the ray. With a limit
        // of 8 the same ray ends before the face and misses.
        Assert.Equal(9f, t, 3);
        Assert.Equal(-1f, n.X, 3);
        Assert.False(v.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 8f, out _, out _));
        Assert.Equal(new Vector3(9f, 0f, -2f), v.BoundsMin, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_fat_cylinder_collides_as_a_snug_octagon()
    {
        var volumes = new Prop(PropKind.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(8f, 6f, 8f), "grey", PropFlags.Solid, "t").Volumes();
        Assert.Equal(4, volumes.Length);
        bool Inside(Vector3 p) => volumes.Any(v => v.Contains(p));
        // Directions go round in steps of 11.25 degrees, so both the flat sides and the corners of
        // the octagon are tried.
        for (var i = 0; i < 32; i++)
        {
            var a = i * MathF.PI / 16f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Assert.True(Inside(new Vector3(0f, 3f, 0f) + dir * 3.95f), $"inside the round wall at {i}");
            // An octagon drawn round a circle of radius 4 has its corners at 4 / cos(22.5 degrees)
            // = 4.33, just inside 4.4. A plain square box would reach 5.66 at its corners and
            // fail.
            Assert.False(Inside(new Vector3(0f, 3f, 0f) + dir * 4.4f), $"no phantom corner at {i}");
        }
    }

    [Fact]
    public void A_ramp_is_a_floor_from_its_foot_to_its_top()
    {
        var bp = Blank();
        bp.Ramp("ramp", new Vector3(0f, 0f, 5f), 2f, 3f, 6f, "grey", yaw: 0f);
        // The ramp rises 3 over a length of 6, so the height is half the distance from the foot: 3
        // along gives 1.5.
        foreach (var (along, height) in new[] { (0.5f, 0.25f), (3f, 1.5f), (5.5f, 2.75f) })
        {
            // With yaw 0 the ramp climbs towards negative Z, so the distance is taken away from
            // the foot at z = 5.
            var p = new Vector3(0f, height, 5f - along);
            Assert.True(bp.TryGetFloor(p, out var floor, out var prop), $"no floor {along} up the ramp");
            Assert.Equal(PropKind.Ramp, bp.Props[prop].Kind);
            Assert.InRange(floor, height - 0.02f, height + 0.02f);
        }

        // Beside the ramp there is only the ground.
        Assert.True(bp.TryGetFloor(new Vector3(2f, 0f, 2f), out var ground, out _));
        Assert.Equal(0f, ground, 3);
    }

    [Theory]
    [InlineData(0f, 0.55f, false)] // clear of the wall
    [InlineData(0f, 0.35f, true)] // shoulder in the wall
    [InlineData(0.2f, 0.8f, false)] // a kerb, but out of reach
    [InlineData(0.2f, 0.2f, true)] // a kerb under the body
    public void A_body_is_blocked_by_what_it_overlaps_but_not_by_the_floor(float kerb, float gap, bool blocked)
    {
        var bp = Blank();
        // Both shapes are placed so that the near face stands at x = gap: the kerb is 2 wide and
        // centred at gap + 1, the wall 1 wide and centred at gap + 0.5.
        if (kerb > 0f)
            bp.Block("kerb", gap + 1f, 0f, new Vector3(2f, kerb, 4f), "grey");
        else
            bp.Block("wall", gap + 0.5f, 0f, new Vector3(1f, 3f, 4f), "grey");
        Assert.Equal(blocked, bp.CapsuleBlocked(Vector3.Zero));
        // The ground lies under the origin in every case, so being blocked is the only thing that
        // can make the spot unusable.
        Assert.Equal(!blocked, bp.IsStandable(Vector3.Zero));
    }

    [Fact]
    public void The_walk_grid_does_not_slip_through_a_thin_fence()
    {
        var bp = Blank();
        // The fence is 0.05 thick and runs the whole 40 of the ground, so there is no way round
        // its ends.
        bp.Box("fence", new Vector3(0.5f, 1.5f, 0f), new Vector3(0.05f, 3f, 40f), "grey");
        var grid = WalkGrid.Build(bp);
        grid.Flood(new Vector3(-10f, 0f, 0f));
        // A far point on the starting side must be reached as well; otherwise an empty flood would
        // pass the next check.
        Assert.True(grid.IsReached(new Vector3(-10f, 0f, 15f)));
        Assert.False(grid.IsReached(new Vector3(10f, 0f, 0f)));

        // Cut a gate and the other side opens up.
        var gated = Blank();
        // The two pieces cover z from -20 to -2 and from 2 to 20, leaving a gate 4 wide in the
        // middle.
        gated.Box("fence", new Vector3(0.5f, 1.5f, -11f), new Vector3(0.05f, 3f, 18f), "grey");
        gated.Box("fence", new Vector3(0.5f, 1.5f, 11f), new Vector3(0.05f, 3f, 18f), "grey");
        var open = WalkGrid.Build(gated);
        open.Flood(new Vector3(-10f, 0f, 0f));
        Assert.True(open.IsReached(new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void Designer_slips_are_refused_at_once()
    {
        var bp = Blank();
        // Assert.Throws accepts the exact exception type only, so a derived type such as
        // ArgumentNullException would fail these checks.
        Assert.Throws<ArgumentException>(() => bp.Box("x", Vector3.Zero, Vector3.One, "no-such-colour"));
        Assert.Throws<ArgumentException>(() => bp.Box("x", Vector3.Zero, new Vector3(1f, float.NaN, 1f), "grey"));
        // Reusing a colour name is refused, so the grey that Blank registered cannot be replaced
        // by black.
        Assert.Throws<ArgumentException>(() => bp.AddColor(new PaletteColor("grey", Color.Black)));
        Assert.Throws<KeyNotFoundException>(() => bp.ColorOf("no-such-colour"));
    }

    [Fact]
    public void Groups_nest_by_path()
    {
        var bp = Blank();
        bp.Block("containers/row1", 5f, 5f, Vector3.One, "grey");
        bp.Block("containers/row2", 5f, 8f, Vector3.One, "grey");
        bp.Block("containers-old", 5f, 11f, Vector3.One, "grey");
        // A group includes what lies below it on the path, split at the slash. "containers-old"
        // shares the first letters but is a group of its own and is not counted.
        Assert.Equal(2, bp.CountInGroup("containers"));
        Assert.Equal(1, bp.CountInGroup("containers/row2"));
        // Names come in the order of first use, with the ground from Blank in front. The parent
        // "containers" is missing because no prop was put directly in it.
        Assert.Equal(new[] { "ground", "containers/row1", "containers/row2", "containers-old" }, bp.Groups());
    }

    /// <summary>
    /// Lets Assert.Equal compare vectors by distance, since a turned box has small rounding errors
    /// in its bounds.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
