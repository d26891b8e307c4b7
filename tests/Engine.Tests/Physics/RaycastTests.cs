/*
 * Tests the physics world's queries: rays, sphere casts and overlap spheres, with their filters
 * and their handling of bad input. Small scenes have answers worked out by hand, while one large
 * random scene compares the world with a plain loop over its colliders. Other tests move, disable
 * and destroy colliders between queries to pin down when a change becomes visible, so the placing
 * of Tick calls there is part of what is tested. AssertClose, at the end, also serves the
 * navigation and controller tests.
 */
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

public class RaycastTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The first column picks the shape in BuildShape, so a name with a special shape must match
    /// there exactly. Distances are ray origin to surface: the box under a parent scaled by 3 sits
    /// at x = 3 with half width 1.5, so a ray from x = -5 travels 5 + 1.5 = 6.5. The turned box
    /// keeps distance 4 because ray and box turn together.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // name, ray origin, ray direction, expected distance, expected normal
        { "box", new(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box from above", new(0.5f, 9, -0.5f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "box turned 30 degrees", Vector3.Transform(-Vector3.UnitX, MathUtil.Euler(0, 30, 0)) * 5f, Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 30, 0)), 4f, Vector3.Transform(-Vector3.UnitX, MathUtil.Euler(0, 30, 0)) },
        { "box scaled by its object", new(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "box under a scaled parent", new(-5, 0, 0), Vector3.UnitX, 6.5f, -Vector3.UnitX },
        { "sphere scaled by its object", new(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "sphere off centre", new(0, 0, -6), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule side", new(-5, 0.8f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule cap", new(0, 10, 0), -Vector3.UnitY, 8.5f, Vector3.UnitY },
        { "capsule lying on its side", new(-5, 0, 0), Vector3.UnitX, 3.5f, -Vector3.UnitX },
        { "unnormalised direction", new(-5, 0, 0), new(10, 0, 0), 4f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void RayHitsEachShapeAtItsSurface(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var s = new PhysicsScene();
        Collider target = BuildShape(s, shape);

        Assert.True(s.World.Raycast(origin, direction, 100f, out var hit), shape);
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, Tolerance);
        AssertClose(normal, hit.Normal);
        // The hit point is rebuilt with a normalised direction, because distance is measured in
        // world units even when the direction passed in has length 10.
        AssertClose(origin + Vector3.Normalize(direction) * distance, hit.Point);
        // Cutting the ray 0.01 short of the surface must lose the hit, which shows that the length
        // limit applies to the exact shape and not to a looser bound around it.
        Assert.False(s.World.Raycast(origin, direction, distance - 0.01f, out _), "the hit lies beyond a shorter ray");
    }

    private static Collider BuildShape(PhysicsScene s, string shape)
    {
        switch (shape)
        {
            case "box turned 30 degrees":
                return s.Box("b", Vector3.Zero, new Vector3(2), MathUtil.Euler(0, 30, 0));
            case "box scaled by its object":
            {
                var b = s.Box("b", Vector3.Zero, Vector3.One);
                // Scale multiplies the size: a unit box scaled by 4 on X reaches 2 from its
                // centre, giving 5 - 2 = 3.
                b.SceneObject.LocalScale = new Vector3(4, 1, 1);
                return b;
            }
            case "box under a scaled parent":
            {
                var parent = s.Object("parent", Vector3.Zero);
                parent.LocalScale = new Vector3(3);
                var child = s.Object("child", Vector3.Zero, parent: parent);
                // The local offset is scaled by the parent too, so 1 becomes 3 in the world. The
                // new BoxCollider keeps its default size of one unit, which the parent scales to
                // 3.
                child.LocalPosition = new Vector3(1, 0, 0);
                return child.AddComponent<BoxCollider>();
            }
            case "sphere scaled by its object":
            {
                var sp = s.Sphere("s", Vector3.Zero, 1f);
                // A sphere stays round under uneven scale and takes the largest factor. The ray
                // runs along X, where the scale is 1, and still meets a radius of 2.
                sp.SceneObject.LocalScale = new Vector3(1, 2, 1);
                return sp;
            }
            case "sphere off centre":
            {
                var sp = s.Sphere("s", new Vector3(0, 0, -1), 2f);
                // The collider's centre cancels the object's offset of -1, so the sphere surrounds
                // the world origin. Ignoring Center would give a distance of 3 instead of 4.
                sp.Center = new Vector3(0, 0, 1);
                return sp;
            }
            case "capsule side":
            case "capsule cap":
                return s.Capsule("c", Vector3.Zero, 0.5f, 3f);
            case "capsule lying on its side":
                return s.Capsule("c", Vector3.Zero, 0.5f, 3f, MathUtil.Euler(0, 0, 90));
            // The plain 2-unit cube serves the names without a case of their own: the box, the box
            // from above and the unnormalised direction. A misspelt name also ends up here.
            default:
                return s.Box("b", Vector3.Zero, new Vector3(2));
        }
    }

    [Fact]
    public void TurnedThinBoxIsMissedWhereTheUnturnedOneWouldBeHit()
    {
        var s = new PhysicsScene();
        var plank = s.Box("plank", Vector3.Zero, new Vector3(4, 1, 0.2f));
        var ray = (origin: new Vector3(1.5f, 0, -5), dir: Vector3.UnitZ);

        Assert.True(s.World.Raycast(ray.origin, ray.dir, 20f, out _));
        // The quarter turn puts the plank's 4-unit length along Z and leaves only 0.1 on either
        // side of x = 0. The ray at x = 1.5 now misses, and the one at x = 0 meets the end at z =
        // -2 after 3 units. No tick runs in between, so the query must notice the rotation itself.
        plank.SceneObject.Rotation = MathUtil.Euler(0, 90, 0);
        Assert.False(s.World.Raycast(ray.origin, ray.dir, 20f, out _));
        Assert.True(s.World.Raycast(new Vector3(0, 0, -5), ray.dir, 20f, out var hit));
        Assert.Equal(3f, hit.Distance, Tolerance);
    }

    /// <summary>
    /// The three boxes stand in line at x = 2, 4 and 6: a trigger on layer 0, a solid on layer 3
    /// and a solid on layer 0. The expected name is the nearest box that passes both filters, and
    /// null means a miss. With layer 0 excluded, for example, the trigger drops out even though
    /// triggers are asked for, which leaves "layer 3".
    /// </summary>
    public static TheoryData<int, TriggerInteraction, string?> FilterCases => new()
    {
        { LayerMask.Everything, TriggerInteraction.Ignore, "layer 3" },
        { LayerMask.Everything, TriggerInteraction.Collide, "trigger" },
        { LayerMask.AllExcept(3), TriggerInteraction.Ignore, "far" },
        { LayerMask.AllExcept(0), TriggerInteraction.Collide, "layer 3" },
        { LayerMask.Of(0, 3), TriggerInteraction.Collide, "trigger" },
        { LayerMask.Of(5), TriggerInteraction.Collide, null },
        { LayerMask.Nothing, TriggerInteraction.Collide, null },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void LayerMaskAndTriggerChoiceDecideWhatTheRaySees(int mask, TriggerInteraction triggers, string? expected)
    {
        var s = new PhysicsScene();
        s.Box("trigger", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        s.Box("layer 3", new Vector3(4, 0, 0), Vector3.One, layer: 3);
        s.Box("far", new Vector3(6, 0, 0), Vector3.One);

        var got = s.World.Raycast(Vector3.Zero, Vector3.UnitX, 50f, out var hit, mask, triggers);

        Assert.Equal(expected, got ? hit.Collider.Name : null);
    }

    [Fact]
    public void NearestHitWinsWhateverTheOrderCollidersWereAdded()
    {
        var s = new PhysicsScene();
        // The order is mixed on purpose, so neither the first nor the last box added is the
        // nearest.
        foreach (var x in new[] { 9f, 3f, 12f, 6f })
            s.Box($"at {x}", new Vector3(x, 0, 0), Vector3.One);

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 50f, out var hit));
        Assert.Equal("at 3", hit.Collider.Name);

        var all = new List<RaycastHit>();
        Assert.Equal(4, s.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 50f, all));
        // The list must come back sorted from near to far, whatever order the search met the boxes
        // in.
        Assert.Equal(["at 3", "at 6", "at 9", "at 12"], all.Select(h => h.Collider.Name));
        // Near faces lie at 2.5, 5.5, 8.5 and 11.5, so a length of 7 reaches two of them.
        Assert.Equal(2, s.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 7f, all));
    }

    [Fact]
    public void RayStartingInsideAColliderSeesPastIt()
    {
        var s = new PhysicsScene();
        s.Capsule("own body", Vector3.Zero, 0.5f, 2f);
        s.Box("wall", new Vector3(0, 0, -5), new Vector3(4, 4, 1));

        // The ray starts within the capsule, which must not report itself. This is what lets a
        // character cast a ray from inside its own body.
        Assert.True(s.World.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
    }

    [Fact]
    public void QueriesFollowCollidersThatMoveAppearAndDisappear()
    {
        var s = new PhysicsScene();
        s.Tick();
        // Added, then placed, within one frame: seen at once.
        var box = s.Box("box", Vector3.Zero, Vector3.One);
        // The collider is moved after it was added but before any tick, and the query must use the
        // new place: 5 - 0.5 = 4.5.
        box.SceneObject.Position = new Vector3(5, 0, 0);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, Tolerance);

        // A static collider moved by script is caught at the next step and watched from then on.
        s.Tick();
        // This move is followed by a tick before the query, because a static collider that has not
        // moved before is only checked at the step.
        box.SceneObject.Position = new Vector3(8, 0, 0);
        s.Tick();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out hit));
        Assert.Equal(7.5f, hit.Distance, Tolerance);
        // No tick follows this time. The box has already been seen moving, so the query itself
        // must pick up the new position.
        box.SceneObject.Position = new Vector3(3, 0, 0);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out hit));
        Assert.Equal(2.5f, hit.Distance, Tolerance);

        // A body's colliders are watched on every query: a child moved through its parent.
        var enemy = s.Object("enemy", new Vector3(0, 0, 20));
        enemy.AddComponent<PhysicsBody>().IsKinematic = true;
        var head = s.Object("head", Vector3.Zero, parent: enemy).AddComponent<SphereCollider>();
        head.SceneObject.LocalPosition = new Vector3(0, 1.7f, 0);
        s.Tick();
        // Only the parent moves, and no tick runs before the ray. The head must be found at its
        // new place, and hit.Body must be the body on the parent.
        enemy.Position = new Vector3(0, 0, -10);
        Assert.True(s.World.Raycast(new Vector3(0, 1.7f, 0), -Vector3.UnitZ, 20f, out hit));
        Assert.Same(head, hit.Collider);
        Assert.Same(enemy.GetComponent<PhysicsBody>(), hit.Body);

        // Disabling the component, deactivating its object and destroying it must each take effect
        // at the next query, without a tick.
        box.Enabled = false;
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        box.SceneObject.SetActive(true);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        box.SceneObject.Destroy();
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _), "a dying object is not shot twice");
        s.Tick();
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        // Only the enemy's head is left, so the destroyed box has also been dropped from the
        // world's count.
        Assert.Equal(1, s.World.ColliderCount);
    }

    [Fact]
    public void TreeAnswersMatchCheckingEveryColliderThroughAdditionsAndRemovals()
    {
        var s = new PhysicsScene();
        // The seed fixes the scene and the rays. Next draws from the same generator, so changing
        // the number or order of draws changes what follows.
        var rng = new Random(12345);
        // Ground and a perimeter wall big enough to be kept outside the tree, plus a crowd of props.
        var colliders = new List<Collider>
        {
            s.Box("ground", new Vector3(0, -6, 0), new Vector3(300, 1, 300)),
            s.Box("perimeter", new Vector3(0, 0, 48), new Vector3(120, 6, 1), MathUtil.Euler(0, 10, 0)),
        };
        for (var i = 0; i < 400; i++)
        {
            var p = new Vector3(Next(-50, 50), Next(-5, 5), Next(-50, 50));
            var rot = MathUtil.Euler(Next(-40, 40), Next(0, 360), Next(-40, 40));
            Collider c = (i % 3) switch
            {
                0 => s.Box($"b{i}", p, new Vector3(Next(0.2f, 6), Next(0.2f, 4), Next(0.2f, 6)), rot),
                1 => s.Sphere($"s{i}", p, Next(0.2f, 2)),
                _ => s.Capsule($"c{i}", p, Next(0.2f, 1), Next(1, 4), rot),
            };
            // A few layers, so rays with masks skip whole branches of the tree.
            c.SceneObject.Layer = rng.Next(4) switch { 0 => 0, 1 => 8, 2 => 13, _ => 18 };
            colliders.Add(c);
        }
        // The same comparison runs before and after the first tick, because colliders that were
        // only just added must be found as reliably as settled ones.
        CompareRays(120);
        s.Tick();
        CompareRays(120);

        // Settled colliders change layer: the very next rays must see them on the new one.
        for (var i = 2; i < colliders.Count; i += 5)
            colliders[i].SceneObject.Layer = colliders[i].Layer == 13 ? 8 : 13;
        CompareRays(120);

        for (var i = 2; i < colliders.Count; i += 2)
            colliders[i].SceneObject.Destroy();
        // The wall shrinks back into the tree, the ground stays outside it.
        ((BoxCollider)colliders[1]).Size = new Vector3(30, 6, 1);
        // The step lets the world take in the removals and the resized wall. Destroyed colliders
        // must leave the local list as well before the next comparison, or the plain loop would
        // test dead objects.
        s.Tick();
        colliders.RemoveAll(c => c.IsDestroyed);
        // Some survivors are shifted, the ground at index 0 among them, so entries have to be
        // moved as well as removed before the final comparison.
        for (var i = 0; i < colliders.Count; i += 3)
            colliders[i].SceneObject.Position += new Vector3(Next(-10, 10), 0, Next(-10, 10));
        s.Tick();
        // From 402 colliders, indices 2, 4 and so on up to 400 were destroyed, which leaves 202.
        Assert.Equal(colliders.Count, s.World.ColliderCount);
        // 202 entries fit in a balanced binary tree about 8 levels deep. The limit of 24 allows
        // some imbalance but fails if the tree degenerates towards a list.
        Assert.InRange(s.World.TreeHeight, 1, 24);
        CompareRays(120);

        // Finds the right answer by asking each collider directly, then requires the world to
        // agree on whether there is a hit, on its distance and on the number of hits.
        void CompareRays(int count)
        {
            var all = new List<RaycastHit>();
            // Layer 5 is used by no collider, so that mask must give a miss and a count of zero.
            // With 120 rays and five masks, each mask gets 24 rays.
            int[] masks = [LayerMask.Everything, 1 << 0 | 1 << 8, 1 << 13, 1 << 8 | 1 << 18, 1 << 5];
            for (var r = 0; r < count; r++)
            {
                var mask = masks[r % masks.Length];
                var origin = new Vector3(Next(-60, 60), Next(-8, 8), Next(-60, 60));
                var dir = Vector3.Normalize(new Vector3(Next(-1, 1), Next(-0.4f, 0.3f), Next(-1, 1)));
                Collider? expected = null;
                var best = float.MaxValue;
                var expectedCount = 0;
                foreach (var c in colliders)
                {
                    // The local list holds solid colliders only, so the layer is the one filter
                    // that has to be repeated here.
                    if ((mask & (1 << c.Layer)) != 0 && c.Raycast(origin, dir, 80f, out var h))
                    {
                        expectedCount++;
                        if (h.Distance < best)
                        {
                            best = h.Distance;
                            expected = c;
                        }
                    }
                }
                var got = s.World.Raycast(origin, dir, 80f, out var hit, mask);
                Assert.Equal(expected is not null, got);
                // The distance is compared and not the collider, since two overlapping shapes can
                // be hit at practically the same distance.
                if (got)
                    Assert.Equal(best, hit.Distance, Tolerance);
                Assert.Equal(expectedCount, s.World.RaycastAll(origin, dir, 80f, all, mask));
            }
        }

        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    }

    [Fact]
    public void SphereCastMeetsFacesAndRoundedEdgesOfBoxes()
    {
        var s = new PhysicsScene();
        s.Box("crate", Vector3.Zero, new Vector3(2));

        // Face on: the sphere's front touches the face at x = -1.
        Assert.True(s.World.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, 10f, out var hit));
        // The distance is how far the sphere's centre travels: it stops at x = -1.5, half a unit
        // before the face, so 5 - 1.5 = 3.5. The hit point is on the box itself.
        Assert.Equal(3.5f, hit.Distance, Tolerance);
        AssertClose(new Vector3(-1, 0, 0), hit.Point);

        // Grazing the edge at (-1, y, 1): a ray would miss, the sphere must not.
        var origin = new Vector3(-5, 0, 1.3f);
        Assert.False(s.World.Raycast(origin, Vector3.UnitX, 10f, out _));
        Assert.True(s.World.SphereCast(origin, 0.5f, Vector3.UnitX, 10f, out hit));
        // The centre passes 0.3 outside the edge at z = 1. With radius 0.5 it touches when it is
        // sqrt(0.25 - 0.09) = 0.4 short of the edge along X, so the travel is 4 - 0.4 = 3.6.
        var expected = 4f - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(expected, hit.Distance, Tolerance);
        AssertClose(new Vector3(-1, 0, 1), hit.Point);

        // Passing outside the rounded corner region.
        Assert.False(s.World.SphereCast(new Vector3(-5, 0, 1.45f), 0.4f, new Vector3(1, 0, 0.5f), 10f, out _));
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesItExactly()
    {
        var s = new PhysicsScene();
        s.Box("box", Vector3.Zero, new Vector3(2));
        s.Sphere("ball", new Vector3(4, 0, 0), 1f);
        s.Capsule("pole", new Vector3(2.5f, 0, 3.5f), 0.5f, 4f);
        s.Box("zone", new Vector3(0, 0, -4), new Vector3(2), trigger: true);
        s.Box("hidden", new Vector3(2.5f, 0, 0), Vector3.One, layer: 9);
        var found = new List<Collider>();

        // The box's top is at 1, which is 0.9 below the sphere's centre and within its radius of
        // 1.5.
        Assert.Equal(["box"], Names(s.World.OverlapSphere(new Vector3(0, 1.9f, 0), 1.5f, found), found));
        // Near the corner (1,1,1) but outside the rounded reach.
        Assert.Empty(Names(s.World.OverlapSphere(new Vector3(1.6f, 1.6f, 1.6f), 1f, found), found));
        // From this centre the box's nearest edge, at x = 1 and z = 1, is sqrt(1.5² + 0.5²), about
        // 1.581, away. Radius 1.6 reaches it and the 1.55 used below does not, while the other
        // three shapes, at most 1.5 away, stay in both results.
        Assert.Equal(["ball", "box", "hidden", "pole"], Names(s.World.OverlapSphere(new Vector3(2.5f, 0, 1.5f), 1.6f, found), found));
        Assert.Equal(["ball", "box", "pole"], Names(s.World.OverlapSphere(new Vector3(2.5f, 0, 1.5f), 1.6f, found, LayerMask.AllExcept(9)), found));
        Assert.Equal(["ball", "hidden", "pole"], Names(s.World.OverlapSphere(new Vector3(2.5f, 0, 1.5f), 1.55f, found), found));
        // The centre lies on the zone's face, so only the trigger rule can keep it out. Triggers
        // are ignored unless the caller asks for them, as the next line does.
        Assert.Empty(Names(s.World.OverlapSphere(new Vector3(0, 0, -3), 0.5f, found), found));
        Assert.Equal(["zone"], Names(s.World.OverlapSphere(new Vector3(0, 0, -3), 0.5f, found, triggers: TriggerInteraction.Collide), found));
        // The ball's top is at y = 1, so the gap is 0.5 here, inside the radius of 0.6. On the
        // next line it is 1.5 against a radius of 0.4.
        Assert.True(s.World.CheckSphere(new Vector3(4, 1.5f, 0), 0.6f));
        Assert.False(s.World.CheckSphere(new Vector3(4, 2.5f, 0), 0.4f));

        // The call's arguments are evaluated in order, so the overlap has filled the list before
        // it is read here. Names are sorted because the order of overlap results is not part of
        // what is tested.
        static string[] Names(int count, List<Collider> list)
        {
            Assert.Equal(count, list.Count);
            return list.Select(c => c.Name).Order().ToArray();
        }
    }

    [Fact]
    public void UnusableQueriesAnswerNothingAndWarnOnce()
    {
        var s = new PhysicsScene();
        s.Box("box", new Vector3(3, 0, 0), Vector3.One);

        // A zero direction and a NaN direction share one warning, and so do the NaN and the
        // negative length. Five refused queries therefore leave just three lines in the log.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        Assert.False(s.World.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 0), 10f, out _));
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, float.NaN, out _));
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, -1f, out _));
        Assert.Equal(0, s.World.OverlapSphere(new Vector3(float.PositiveInfinity, 0, 0), 1f, new List<Collider>()));
        // Infinity is a valid length for a ray but not a valid coordinate for a sphere's centre.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, out _), "an endless ray is fine");

        Assert.Single(s.Log.Lines, l => l.Contains("no usable direction"));
        Assert.Single(s.Log.Lines, l => l.Contains("ray length"));
        Assert.Single(s.Log.Lines, l => l.Contains("overlap sphere"));
    }

    [Fact]
    public void BadShapeSizesFallBackWithOneWarning()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(3, 0, 0), new Vector3(float.NaN, 1, 1));

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out var hit));
        // The near face at 2.5 means the unusable width was replaced by 1. The collider stays in
        // the world and can still be hit.
        Assert.Equal(2.5f, hit.Distance, Tolerance);
        box.Center = new Vector3(float.PositiveInfinity, 0, 0);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        // The infinite centre is replaced as well, but the box has already been reported once, so
        // no second line appears.
        Assert.Single(s.Log.Lines, l => l.Contains("box") && l.Contains("using"));
    }

    /// <summary>
    /// The limit itself counts as close. A NaN in either vector makes the distance NaN, the
    /// comparison false and the assertion fail, so bad positions cannot slip through.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
