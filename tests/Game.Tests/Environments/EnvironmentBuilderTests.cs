/*
 * Turns blueprints into live scene objects on a headless runtime, then compares those objects with
 * the blueprint data. Most tests get their scene from one helper, while the last registers its own
 * so that two environments meet in one scene. The comparisons lean on order: object i under a
 * parent must come from entry i of the matching blueprint list. The Industrial blueprint is a
 * shared instance that the tests only read, whereas each runtime is new.
 */
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>
/// The adapter from blueprint to scene: one object per prop with the shared meshes and palette
/// materials, the same colliders the layout checks used (so engine rays agree with them), and the
/// markers where the blueprint put them.
/// </summary>
public sealed class EnvironmentBuilderTests
{
    /// <summary>
    /// The scene callback fills parts, so the value is only non-null once LoadSceneNow has run it.
    /// One tick of 1/60 s follows before a test looks at the result.
    /// </summary>
    private static (Runtime Runtime, EnvironmentParts Parts) Build(EnvironmentBlueprint bp)
    {
        var rt = new Runtime(EngineServices.Headless(seed: 1));
        EnvironmentParts? parts = null;
        rt.RegisterScene(0, "Test", scene => parts = EnvironmentBuilder.Build(scene, bp));
        rt.LoadSceneNow(0);
        rt.Tick(1f / 60f);
        return (rt, parts!);
    }

    [Fact]
    public void Props_become_objects_sharing_meshes_and_palette_materials()
    {
        var bp = Layouts.Industrial;
        var (_, parts) = Build(bp);
        Assert.Equal(bp.Props.Count, parts.PropObjects.Count);

        // The first prop to use a palette name records its material, and each later prop with that
        // name must hold the same instance. An equal copy per prop would fail.
        var materials = new Dictionary<string, Material>();
        var walkable = 0;
        for (var i = 0; i < bp.Props.Count; i++)
        {
            var p = bp.Props[i];
            var r = parts.PropObjects[i].GetComponent<MeshRenderer>()!;
            Assert.True(r.IsStatic);
            Assert.Equal(p.Position, parts.PropObjects[i].Position);
            if (materials.TryGetValue(p.Material, out var m))
                Assert.Same(m, r.Material);
            else
                materials[p.Material] = r.Material!;
            // Only boxes, cylinders and ramps have their mesh checked; another kind, such as a
            // plane, passes through here with its renderer, position and material checked.
            if (p.Kind == PropKind.Box)
                Assert.Same(Mesh.UnitBox, r.Mesh);
            if (p.Kind == PropKind.Cylinder)
                Assert.Same(Mesh.UnitCylinder, r.Mesh);
            if (p.Kind == PropKind.Ramp)
                Assert.Same(EnvironmentBuilder.UnitWedge, r.Mesh);
            if (p.IsWalkable)
                walkable++;
        }
        Assert.Equal(walkable, parts.WalkableSurfaces.Count);

        // Glowing palette entries glow; patterned ones keep their pattern.
        Assert.True(materials["lamp-glow"].EmissionStrength > 0f);
        // The indexer throws when no prop uses the name, so these palette names must stay in use
        // in the Industrial layout.
        Assert.Equal(MaterialPattern.Stripes, materials["container-red"].Pattern);
        Assert.Equal(bp.ColorOf("asphalt").Color, materials["asphalt"].Color);

        // The group tree reads like the map.
        Assert.NotNull(parts.Props.Find("containers/a/row2"));
        Assert.NotNull(parts.Props.Find("cranes/portal"));
    }

    [Fact]
    public void Engine_rays_meet_the_same_surfaces_as_the_blueprint()
    {
        var bp = Layouts.Industrial;
        var (rt, parts) = Build(bp);
        var physics = rt.Physics();

        // Volumes returns an array for each prop, so the expected collider count is the sum of
        // their lengths, not the number of props.
        var volumes = bp.Props.Sum(p => p.Volumes().Length);
        var colliders = new List<Collider>();
        parts.Props.GetComponentsInChildren(colliders);
        Assert.Equal(volumes, colliders.Count);

        // Straight down from above, and level at chest height from every start: same hit, same distance.
        var rng = new Random(5);
        // The fixed seed gives the same rays on each run. Next(-125, 125) yields -125 to 124, so
        // with the offsets X runs from -124.63 to 124.37 and Z from -124.39 to 124.61, never on a
        // whole number.
        var rays = new List<(Vector3 From, Vector3 Dir)>();
        for (var i = 0; i < 300; i++)
            rays.Add((new Vector3(rng.Next(-125, 125) + 0.37f, 40f, rng.Next(-125, 125) + 0.61f), -Vector3.UnitY));
        // Sixteen steps of 0.3927 radians, about an eighth of pi, make one full circle; k = 4
        // gives 1.5708, which points along +Z.
        foreach (var s in bp.PlayerStarts)
            for (var k = 0; k < 16; k++)
                rays.Add((s.Position + new Vector3(0f, 1.3f, 0f), new Vector3(MathF.Cos(k * 0.3927f), 0f, MathF.Sin(k * 0.3927f))));
        foreach (var (from, dir) in rays)
        {
            var a = bp.Raycast(from, dir, 300f, out var expected);
            var b = physics.Raycast(from, dir, 300f, out var actual);
            // Both must agree on a miss as well as a hit. Distances are compared only after a hit,
            // within 0.02.
            Assert.Equal(a, b);
            if (a)
                Assert.True(MathF.Abs(expected.Distance - actual.Distance) < 0.02f, $"ray from {from} along {dir}: blueprint {expected.Distance}, engine {actual.Distance}");
        }
    }

    [Fact]
    public void Markers_land_where_the_blueprint_says()
    {
        var bp = Layouts.Industrial;
        var (rt, parts) = Build(bp);

        Assert.Equal(bp.PlayerStarts.Count, parts.PlayerStartsParent.ChildCount);
        for (var i = 0; i < bp.PlayerStarts.Count; i++)
        {
            var o = parts.PlayerStartsParent.GetChild(i);
            var s = bp.PlayerStarts[i];
            Assert.Equal(s.Position, o.Position);
            // This compares plain numbers to two decimals, so a start's yaw must lie in the range
            // YawOf returns: the same heading written a full turn away would fail.
            Assert.Equal(s.Yaw, MathUtil.YawOf(o.Forward), 2);
        }

        Assert.Equal(5, parts.CaptureZonesParent.ChildCount);
        Assert.Equal(5, parts.BombZonesParent.ChildCount);
        for (var i = 0; i < 5; i++)
        {
            var capture = parts.CaptureZonesParent.GetChild(i);
            Assert.Equal(bp.CaptureZones[i].Center, capture.Position);
            // Zones are built switched off, and the mission turns on the ones a level needs.
            Assert.False(capture.ActiveSelf);
            var bomb = parts.BombZonesParent.GetChild(i);
            Assert.Equal(bp.BombZones[i].Center, bomb.Position);
            Assert.False(bomb.ActiveSelf);
            Assert.True(Vector3.Distance(bp.BombZones[i].BombPosition, bomb.Find("Bomb")!.Position) < 1e-4f);
        }

        // The spawn-point set: a fresh copy each time, one child per point, at the origin.
        var first = rt.Instantiate(parts.EnemyPointsTemplate, Vector3.Zero, Quaternion.Identity);
        var second = rt.Instantiate(parts.EnemyPointsTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(bp.EnemySpawnPoints.Count, first.ChildCount);
        Assert.Equal(bp.EnemySpawnPoints.Count, second.ChildCount);
        for (var i = 0; i < bp.EnemySpawnPoints.Count; i++)
            Assert.Equal(bp.EnemySpawnPoints[i], first.GetChild(i).Position);

        // The lights parent holds one child besides the lamps, so ten lamps mean eleven children.
        Assert.Equal(bp.Lamps.Count, parts.Lights.ChildCount - 1);
        Assert.Equal(LightType.Directional, parts.Sun.Type);
        Assert.True(Vector3.Distance(bp.Sun.Direction, parts.Sun.Direction) < 1e-4f);
    }

    [Fact]
    public void Hand_built_levels_wait_switched_off_with_their_pieces_in_place()
    {
        var bp = Layouts.Industrial;
        var (_, parts) = Build(bp);
        // The parent and each level root are off separately, so switching on the parent alone
        // still leaves each level off.
        Assert.False(parts.HandBuiltLevelsParent.ActiveSelf);
        Assert.Equal(5, parts.HandBuiltLevelsParent.ChildCount);
        for (var i = 0; i < 5; i++)
        {
            var level = parts.HandBuiltLevels[i];
            Assert.Same(parts.HandBuiltLevelsParent.GetChild(i), level.Root);
            Assert.False(level.Root.ActiveSelf);
            Assert.Equal(level.Level.Enemies.Count, level.Enemies.Count);
            for (var k = 0; k < level.Enemies.Count; k++)
            {
                Assert.Equal(level.Level.Enemies[k].Position, level.Enemies[k].Position);
                // Placed enemies are bare position markers here, without a single component.
                Assert.Empty(level.Enemies[k].Components);
            }
            for (var k = 0; k < level.Sources.Count; k++)
            {
                var post = level.Sources[k];
                Assert.Equal(level.Level.Sources[k].Position, post.Position);
                var box = post.GetComponent<BoxCollider>()!;
                Assert.Equal(level.Level.Sources[k].Size, box.Size);
            }
            for (var k = 0; k < level.Watchers.Count; k++)
            {
                var pivot = level.Watchers[k];
                Assert.Equal(level.Level.Watchers[k].Position, pivot.Position);

                // The head turns with its pivot, so it cannot be merged into the static geometry.
                var heads = new List<MeshRenderer>();
                // The levels are inactive, so without includeInactive the search would skip these
                // renderers and the list would come back empty.
                pivot.GetComponentsInChildren(heads, includeInactive: true);
                Assert.NotEmpty(heads);
                Assert.All(heads, r => Assert.False(r.IsStatic));
            }
        }
    }

    [Fact]
    public void The_surviving_environment_sets_the_sky_and_fog()
    {
        var industrial = Layouts.Industrial;
        var dust = Layouts.Get(DustTown.EnvironmentName);
        var rt = new Runtime(EngineServices.Headless(seed: 1));
        rt.RegisterScene(0, "Test", scene =>
        {
            // Industrial is built first and destroyed after the second build, so the sky and fog
            // read below must be those of the later environment, untouched by the removal.
            var a = EnvironmentBuilder.Build(scene, industrial);
            EnvironmentBuilder.Build(scene, dust);

            // What the mission does on waking when Industrial is not played.
            a.Root.Destroy();
        });
        rt.LoadSceneNow(0);
        rt.Tick(1f / 60f);
        var env = rt.Render().Environment;
        Assert.Equal(dust.Atmosphere.FogColor, env.FogColor);
        Assert.Equal(dust.Atmosphere.SkyTop, env.SkyTop);
        Assert.Equal(dust.Atmosphere.Fog, env.Fog);
        // Leaving off the first letter lets one case-sensitive search match both "Error" and
        // "error". The cast needs the headless services to log to a MemoryLog.
        Assert.Equal(0, ((MemoryLog)rt.Services.Log).Lines.Count(l => l.Contains("rror", StringComparison.Ordinal)));
    }
}
