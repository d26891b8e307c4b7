/*
 * Checks how a CharacterController moves through box worlds: falling, sliding, stepping, climbing,
 * jumping and being blocked. Most tests build a PhysicsScene, place a controller with its feet at
 * the origin and drive it with Walk, which ticks the world and then calls Move with one frame's
 * displacement. Expected positions come from geometry: a controller of radius 0.5 stops with its
 * centre 0.5 short of a face. Frame counts turn into distance as speed * frames / 60.
 */
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Moves once per frame with the kit's usual gravity handling.</summary>
    private static void Walk(PhysicsScene s, CharacterController cc, Vector3 velocity, int frames, Action? everyFrame = null)
    {
        var fall = 0f;
        for (var i = 0; i < frames; i++)
        {
            s.Tick(Dt);
            // IsGrounded still holds the result of the previous Move. On the ground a steady -1
            // presses the controller down so that contact is found again. In the air the speed
            // grows by about 0.16 a frame.
            fall = cc.IsGrounded ? -1f : fall - 9.81f * Dt;
            // Move takes a displacement, so the velocity is multiplied by the frame time.
            // SimpleMove, used in other tests, takes a velocity and adds gravity itself.
            cc.Move(new Vector3(velocity.X, fall, velocity.Z) * Dt);
            everyFrame?.Invoke();
        }
    }

    [Fact]
    public void FallsOntoTheFloorAndStandsGrounded()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f);
        var cc = s.Controller(new Vector3(0, 3, 0));
        s.Tick(Dt);

        // A free fall of 3 units takes about 0.78 seconds, or 47 frames, so 120 is ample and
        // serves only to end the loop if the controller never lands.
        for (var i = 0; i < 120 && !cc.IsGrounded; i++)
        {
            s.Tick(Dt);
            cc.SimpleMove(Vector3.Zero);
            Assert.False(cc.IsGrounded && cc.SceneObject.Position.Y > 0.1f, "grounded in mid-air");
        }

        // Grounded as soon as the floor is within the skin...
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.SceneObject.Position.Y, -0.005f, cc.SkinWidth);
        Assert.True((cc.CollisionFlags & CollisionFlags.Below) != 0);
        // ...and standing still keeps it grounded while it settles onto the floor, never into it.
        for (var i = 0; i < 40; i++)
        {
            s.Tick(Dt);
            // SimpleMove returns whether the controller is grounded, so standing still must report
            // true on each of these frames.
            Assert.True(cc.SimpleMove(Vector3.Zero));
            Assert.True(cc.SceneObject.Position.Y > -0.005f);
        }
        Assert.Equal(0f, cc.SceneObject.Position.Y, 0.01f);

        // Walking off the edge of the floor ends grounding.
        var edge = s.Box("ledge", new Vector3(0, 5, 0), new Vector3(2, 0.2f, 2));
        // The ledge's top is at 5 + 0.1 = 5.1 and it reaches 1 unit from its centre, so the feet
        // are placed exactly on it.
        cc.SceneObject.Position = new Vector3(0, 5.1f, 0);
        s.Tick(Dt);
        cc.SimpleMove(Vector3.Zero);
        Assert.True(cc.IsGrounded);
        // 40 frames at speed 5 cover 3.3 units, well past the edge at x = 1. They last 0.67
        // seconds, too short to fall the 5.1 units to the floor, so the controller must still be
        // in the air.
        for (var i = 0; i < 40; i++)
        {
            s.Tick(Dt);
            cc.SimpleMove(new Vector3(5, 0, 0));
        }
        Assert.False(cc.IsGrounded);
        Assert.True(cc.SceneObject.Position.Y < 5f);
        Assert.NotNull(edge);
    }

    [Fact]
    public void DiagonalIntoAWallSlidesAlongItAndNeverEntersIt()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("wall", new Vector3(2, 1.5f, 0), new Vector3(0.4f, 3, 40));
        var cc = s.Controller(Vector3.Zero);
        var wallFace = 2f - 0.2f;

        // Flags describe a single move, so they are gathered over the whole walk. The wall contact
        // then counts on whichever frame it was reported.
        var flagsSeen = CollisionFlags.None;
        Walk(s, cc, new Vector3(4, 0, 4), 120, () =>
        {
            flagsSeen |= cc.CollisionFlags;
            // The centre may reach 1.8 - 0.5 = 1.3. Testing this after every move catches a brief
            // entry that the final position would not show.
            Assert.True(cc.SceneObject.Position.X <= wallFace - cc.Radius + 0.01f, $"inside the wall at {cc.SceneObject.Position}");
        });

        var p = cc.SceneObject.Position;
        Assert.Equal(wallFace - cc.Radius, p.X, 0.02f);
        // Two seconds at 4 units a second along Z, less the first moment spent reaching the wall.
        Assert.InRange(p.Z, 7.5f, 8.01f);
        Assert.True((flagsSeen & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Velocity.Z, 3.9f, 4.1f);
        // Velocity reports the movement achieved, not the one requested: X is still asked for at 4
        // but the wall reduces it to zero, while Z keeps its full 4.
        Assert.Equal(0f, cc.Velocity.X, 0.05f);
    }

    [Theory]
    [InlineData(0.1f, 0.3f, true)]
    [InlineData(0.28f, 0.3f, true)]
    [InlineData(0.45f, 0.3f, false)]
    [InlineData(1.0f, 0.3f, false)]
    // Steps taller than the radius are beyond the rounded bottom: lift, move, set down.
    [InlineData(0.65f, 0.7f, true)]
    [InlineData(0.8f, 0.7f, false)]
    public void StepsUpKerbsNoHigherThanTheStepOffset(float height, float stepOffset, bool climbs)
    {
        var s = new PhysicsScene();
        s.Floor();
        // Half the height as Y rests the kerb on the floor, and its near face is at 7 - 5 = 2.
        s.Box("kerb", new Vector3(7, height * 0.5f, 0), new Vector3(10, height, 6));
        var cc = s.Controller(Vector3.Zero);
        cc.StepOffset = stepOffset;

        // 90 frames at speed 3 cover 4.5 units, enough to be well onto the kerb when it can be
        // climbed.
        Walk(s, cc, new Vector3(3, 0, 0), 90);

        var p = cc.SceneObject.Position;
        if (climbs)
        {
            // Hardly slowed: 1.5 seconds at 3 units a second.
            Assert.InRange(p.X, 4.2f, 4.51f);
            Assert.Equal(height, p.Y, 0.03f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // A blocked controller stands at 2 - 0.5 = 1.5, still on the floor. The 0.45 case
            // matters because that kerb is lower than the radius, so the rounded bottom alone must
            // not carry the controller over it.
            Assert.Equal(2f - cc.Radius, p.X, 0.03f);
            Assert.Equal(0f, p.Y, 0.03f);
        }
    }

    [Fact]
    public void ClimbsAStaircaseAndComesBackDown()
    {
        var s = new PhysicsScene();
        s.Floor();
        // Stair i has its front face at x = 2 + 0.4 * i and its top at 0.2 * i. That gives rises
        // of 0.2 and treads of 0.4, from x = 2.4 up to a last top at 1.2. The boxes overlap behind
        // their front faces, so there are no gaps.
        for (var i = 1; i <= 6; i++)
            s.Box($"stair{i}", new Vector3(2 + i * 0.4f + 2, i * 0.1f, 0), new Vector3(4, i * 0.2f, 4));
        var cc = s.Controller(Vector3.Zero);

        Walk(s, cc, new Vector3(2, 0, 0), 180);
        Assert.Equal(1.2f, cc.SceneObject.Position.Y, 0.03f);
        Assert.True(cc.SceneObject.Position.X > 5.5f);

        // 9 units back from about x = 6 ends near x = -3, clear of the stairs, so the feet must be
        // on the floor again.
        Walk(s, cc, new Vector3(-3, 0, 0), 180);
        Assert.Equal(0f, cc.SceneObject.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(6f)]    // running
    [InlineData(20f)]   // far faster than any player moves
    [InlineData(180f)]  // three units in one frame
    public void DoesNotPassAThinWall(float speed)
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("sheet", new Vector3(1.5f, 1.5f, 0), new Vector3(0.02f, 3, 10));
        var cc = s.Controller(Vector3.Zero);

        // At speed 180 one move covers 3 units and would end beyond the 0.02-thick sheet. Looking
        // for an overlap at the end position would find nothing, so the whole motion has to be
        // swept.
        Walk(s, cc, new Vector3(speed, 0, 0), 30);

        Assert.True(cc.SceneObject.Position.X < 1.5f - cc.Radius + 0.01f, $"through the wall: {cc.SceneObject.Position}");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void WalksUpGentleRampsButNotSteepOnes(float angle, bool climbs)
    {
        var s = new PhysicsScene();
        s.Floor();
        // A long slab tilted about Z, its low edge buried at x = 2.
        var rad = angle * MathUtil.Deg2Rad;
        var length = 8f;
        // The centre lies half a length up the slope from x = 2 and 0.25 lower, half the slab's
        // thickness. At 20 degrees the top surface is then only about 0.02 above the floor at x =
        // 2, so no kerb gets in the way of the walk.
        var centre = new Vector3(2 + MathF.Cos(rad) * length * 0.5f, MathF.Sin(rad) * length * 0.5f - 0.25f, 0);
        s.Box("ramp", centre, new Vector3(length, 0.5f, 6), MathUtil.Euler(0, 0, angle));
        var cc = s.Controller(Vector3.Zero);

        // 6 units of walking reach about x = 6 on the gentle ramp, where the surface is near 1.47.
        // The steep ramp may lift the controller a little at its foot, hence the 0.35 limit.
        Walk(s, cc, new Vector3(3, 0, 0), 120);

        var y = cc.SceneObject.Position.Y;
        if (climbs)
            Assert.True(y > 1f, $"stayed at {cc.SceneObject.Position}");
        else
            Assert.True(y < 0.35f, $"climbed to {cc.SceneObject.Position}");
    }

    [Fact]
    public void HeadHitsTheCeilingOnAJump()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("ceiling", new Vector3(0, 2.75f, 0), new Vector3(6, 0.5f, 6));
        var cc = s.Controller(Vector3.Zero);
        // A few frames standing still settle the controller on the floor, so the jump starts from
        // a known height.
        Walk(s, cc, Vector3.Zero, 5);

        // The ceiling's underside is at 2.5 and the controller is 2 tall, so only 0.5 of the 1.5
        // asked for is available.
        var flags = cc.Move(new Vector3(0, 1.5f, 0));

        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.Equal(0.5f, cc.SceneObject.Position.Y, 0.02f);
    }

    [Fact]
    public void IgnoredCollidersAndTriggersDoNotBlock()
    {
        var s = new PhysicsScene();
        s.Floor();
        var glass = s.Box("glass", new Vector3(2, 1.5f, 0), new Vector3(0.2f, 3, 10));
        s.Box("zone", new Vector3(5, 1.5f, 0), new Vector3(1, 3, 10), trigger: true);
        var cc = s.Controller(Vector3.Zero);
        s.World.IgnoreCollision(cc, glass);

        // 80 frames at speed 6 cover 8 units, through both the ignored glass at x = 2 and the
        // trigger zone at x = 5.
        Walk(s, cc, new Vector3(6, 0, 0), 80);

        Assert.True(cc.SceneObject.Position.X > 7f);
        // Passing false ends the exemption, so the same walk must now stop in front of the glass,
        // near x = 1.4.
        s.World.IgnoreCollision(cc, glass, false);
        cc.SceneObject.Position = Vector3.Zero;
        Walk(s, cc, new Vector3(6, 0, 0), 40);
        Assert.True(cc.SceneObject.Position.X < 2f);
    }

    [Fact]
    public void OwnChildCollidersDoNotBlockButOtherControllersDo()
    {
        var s = new PhysicsScene();
        s.Floor();
        var cc = s.Controller(Vector3.Zero);
        var gun = s.Object("gun", Vector3.Zero, parent: cc.SceneObject).AddComponent<BoxCollider>();
        // The gun box overlaps the controller's own capsule, so it would hinder the walk if child
        // colliders counted as obstacles.
        gun.SceneObject.LocalPosition = new Vector3(0.4f, 1.4f, -0.5f);
        var other = s.Controller(new Vector3(3, 0, 0));
        other.SceneObject.Name = "enemy";

        Walk(s, cc, new Vector3(4, 0, 0), 60);

        // Both controllers have radius 0.5, so the centres stay 1 apart: 3 - 1 = 2. Unhindered,
        // the walk would have reached 4.
        Assert.Equal(2f, cc.SceneObject.Position.X, 0.05f);
        Assert.True(s.World.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, 20f, out var hit));
        // The ray comes from the left and meets the capsule at x = 1.5, before the gun. This shows
        // that queries see a controller as a collider.
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void BadMotionAndInactiveControllerAreIgnoredWithAWarning()
    {
        var s = new PhysicsScene();
        s.Floor();
        var cc = s.Controller(Vector3.Zero);
        s.Tick(Dt);

        cc.Move(new Vector3(float.NaN, 0, 0));
        cc.Move(new Vector3(0, float.PositiveInfinity, 0));
        RaycastTests.AssertClose(Vector3.Zero, cc.SceneObject.Position, 0.02f);
        cc.SceneObject.SetActive(false);
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        RaycastTests.AssertClose(Vector3.Zero, cc.SceneObject.Position, 0.02f);

        // NaN and infinity were both passed in, yet only one line is logged: the warning is not
        // repeated for the second bad motion.
        Assert.Single(s.Log.Lines, l => l.Contains("not a number"));
        Assert.Single(s.Log.Lines, l => l.Contains("not active"));
    }
}
