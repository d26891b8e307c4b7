/*
 * Checks RenderWorld, which keeps the lists a renderer draws from: dynamic batches, static
 * renderers, cameras, lights and the environment. Tests make a headless runtime through
 * EngineFixture, add objects to its scene and read the world back. Switching a component or object
 * on or off shows in the lists at once, while a destroyed object leaves only when a tick ends the
 * frame. Dynamic renderers are grouped by mesh and material, and StaticBatcher merges static ones
 * into larger meshes. Version numbers tell a reader when batches or merged geometry have to be
 * taken again.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void OnlyLiveVisibleRenderersAreListedAndEachWayOutTakesThemOff()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var off = scene.CreateObject("Hidden parent");
        off.SetActive(false);
        var hiddenChild = Shapes.Box(scene, "Under hidden", Vector3.Zero, Vector3.One, Color.Gray, off);
        var a = Shapes.Box(scene, "A", Vector3.Zero, Vector3.One, Color.Gray);
        var b = Shapes.Box(scene, "B", Vector3.Zero, Vector3.One, Color.Gray);
        var c = Shapes.Box(scene, "C", Vector3.Zero, Vector3.One, Color.Gray);
        var d = Shapes.Box(scene, "D", Vector3.Zero, Vector3.One, Color.Gray);
        var wall = Shapes.Box(scene, "Wall", Vector3.Zero, Vector3.One, Color.Gray, isStatic: true);
        rt.Tick(1 / 60f);
        // A, B, C and D. The child of the inactive parent is not counted, and the wall is listed
        // apart as static.
        Assert.Equal(4, world.DynamicCount);
        Assert.Single(world.StaticRenderers);

        // Each object leaves by a different route: inactive object, disabled component, cleared
        // Visible flag, and destruction for a dynamic and a static one.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        c.Visible = false;
        d.SceneObject.Destroy();
        wall.SceneObject.Destroy();
        Assert.Equal(1, world.DynamicCount); // destroyed ones stay until the end of the frame
        rt.Tick(1 / 60f);

        Assert.Equal(0, world.DynamicCount);
        Assert.Empty(world.StaticRenderers);
        // Empty batches stay for renderers that come back, however long it takes.
        Assert.All(world.DynamicBatches, batch => Assert.Equal(0, batch.Count));
        // Runs past the age at which empty batches may go. They still stay, as there are fewer of
        // them than the number kept.
        rt.Run(RenderWorld.EmptyBatchFrames + 10, 1 / 60f);
        Assert.NotEmpty(world.DynamicBatches);

        off.SetActive(true);
        a.SceneObject.SetActive(true);
        b.Enabled = true;
        c.Visible = true;
        // The hidden child takes the place of D, which was destroyed, so the count is four again,
        // with no tick needed.
        Assert.Equal(4, world.DynamicCount);
        // All these boxes have the same mesh and colour, so the child joins the first batch.
        Assert.Contains(hiddenChild, world.DynamicBatches[0].Renderers);
    }

    [Fact]
    public void ReservedAndEmptiedBatchesStayWithTheirSceneSoShowingAgainMakesNoGarbage()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var shades = new[] { new Material(Color.Gray, "Shade 0"), new Material(Color.DarkGray, "Shade 1") };
        var marks = new List<MeshRenderer>();
        // Reserving makes the batches before any renderer is shown, with room for all 40 marks, so
        // neither has to grow later.
        world.Reserve(Mesh.UnitBox, shades[0], 40, scene);
        world.Reserve(Mesh.UnitBox, shades[1], 40, scene);
        for (var i = 0; i < 40; i++)
            marks.Add(scene.CreateObject("Mark").AddComponent(new MeshRenderer(Mesh.UnitBox, shades[0]) { Visible = false }));
        rt.Tick(1 / 60f);
        // The marks are all invisible, so these two batches come from the reservations alone.
        Assert.Equal(2, world.DynamicBatches.Count);
        var batchesVersion = world.BatchesVersion;

        // Marks show, step through the shades and hide again; long after, they show again.
        void Round()
        {
            foreach (var m in marks)
            {
                m.Material = shades[0];
                m.Visible = true;
            }
            rt.Tick(1 / 60f);
            foreach (var m in marks)
                m.Material = shades[1];
            rt.Tick(1 / 60f);
            foreach (var m in marks)
                m.Visible = false;
            // One frame more than the empty limit, so a batch that would be dropped for age is
            // dropped within the round and its rebuilding would show as garbage.
            rt.Run(RenderWorld.EmptyBatchFrames + 1, 1 / 60f);
        }
        // A first round outside the measurement takes one-time costs, such as compiling methods
        // and growing lists.
        Round();
        var allocated = long.MaxValue;
        for (var i = 0; i < 2; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            // The smaller of two rounds counts, so a stray allocation in one of them does not fail
            // the test, while a steady one still does.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(2, world.DynamicBatches.Count);
        // Renderers joining and leaving batches do not count as a change of batches (the renderer uploads on one).
        Assert.Equal(batchesVersion, world.BatchesVersion);

        // Their scene gone, the empty batches go with it at the end of a frame.
        rt.LoadScene(1);
        // The scene asked for by LoadScene is given two ticks here to replace the old one and for
        // the old batches to be cleared.
        rt.Tick(1 / 60f);
        rt.Tick(1 / 60f);
        Assert.Empty(world.DynamicBatches);
        // Dropping batches does change the version, unlike renderers moving between them.
        Assert.NotEqual(batchesVersion, world.BatchesVersion);
    }

    [Fact]
    public void PastTheKeptNumberLongEmptyBatchesGo()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        // The <= makes one batch more than the number kept, and a new material for each object
        // stops them from sharing one.
        for (var i = 0; i <= RenderWorld.KeptBatches; i++)
            scene.CreateObject("Flash").AddComponent(new MeshRenderer(Mesh.UnitBox, new Material(Color.White, "Own")));
        var lasting = scene.CreateObject("Lasting").AddComponent(new MeshRenderer(Mesh.UnitSphere, new Material(Color.Red, "Lasting")));
        rt.Tick(1 / 60f);
        // Destroying while walking the roots works because objects are only removed at the end of
        // the frame.
        foreach (var r in rt.ActiveScene.Roots)
            if (r.Name == "Flash")
                r.Destroy();
        rt.Run(RenderWorld.EmptyBatchFrames + 2, 1 / 60f);
        // Once over the limit, all the long-empty batches go, not just the one in excess. The
        // batch still in use stays.
        Assert.Single(world.DynamicBatches);
        Assert.Same(lasting.Material, world.DynamicBatches[0].Material);
    }

    [Fact]
    public void RepeatedShapesShareOneBatchUntilOneGetsItsOwnMaterial()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var crates = new List<MeshRenderer>();
        // The crates differ in depth, from 1 to 5, yet share a batch, since size goes into the
        // instance matrix and not the mesh.
        for (var i = 0; i < 5; i++)
            crates.Add(Shapes.Box(scene, "Crate", new Vector3(i * 2f, 0f, 0f), new Vector3(1f, 1f, 1f + i), Color.Brown));
        Shapes.Sphere(scene, "Ball", Vector3.Zero, 0.5f, Color.Brown);

        // One batch for the boxes and one for the ball: same colour, but another mesh.
        Assert.Equal(2, world.DynamicBatches.Count);
        var boxes = world.DynamicBatches[0];
        Assert.Same(Mesh.UnitBox, boxes.Mesh);
        Assert.Equal(5, boxes.Count);

        // The instance matrices carry each crate's size and place.
        Span<Matrix4x4> m = stackalloc Matrix4x4[8];
        Assert.Equal(5, boxes.CopyModelMatrices(m));
        // Crate 2 is at x 4 with size (1, 1, 3), so the unit box's corner lands at (4 + 0.5, 0.5,
        // 1.5). Its index is looked up, so the order within the batch does not matter.
        var third = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), m[boxes.Renderers.ToList().IndexOf(crates[2])]);
        MeshTests.AssertClose(new Vector3(4.5f, 0.5f, 1.5f), third, 1e-5f);

        // Asking for MaterialInstance gives this crate a material of its own, so it moves to a
        // third batch and the other four keep the shared brown.
        crates[0].MaterialInstance.Color = Color.Red;
        Assert.Equal(Color.Brown, crates[1].Material!.Color);
        Assert.Equal(3, world.DynamicBatches.Count);
        Assert.Equal(4, boxes.Count);
    }

    [Fact]
    public void StaticVersionMovesWithTheMergedGeometryOnly()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var v0 = world.StaticVersion;
        var wall = Shapes.Box(scene, "Wall", Vector3.Zero, new Vector3(10f, 3f, 0.3f), Color.Gray, isStatic: true);
        var crate = Shapes.Box(scene, "Crate", Vector3.Zero, Vector3.One, Color.Gray);
        var v1 = world.StaticVersion;
        Assert.NotEqual(v0, v1);

        // Things the merged mesh does not hold: material values, moving props.
        wall.Material!.Color = Color.Red;
        // Moving a dynamic object leaves the version alone; its place is not part of the merged
        // mesh.
        crate.SceneObject.Position = new Vector3(5f, 0f, 0f);
        rt.Tick(1 / 60f);
        Assert.Equal(v1, world.StaticVersion);

        // Holds each version met so far. A new one must differ from all of them, so hiding and
        // then showing the wall may not return to an earlier number.
        var seen = new List<int> { v1 };
        void Changes(string what, Action act)
        {
            act();
            // Read straight after the change, with no tick, so the version has to move at once.
            var v = world.StaticVersion;
            Assert.False(seen.Contains(v), what);
            seen.Add(v);
        }
        Changes("moved", () => wall.SceneObject.Position = Vector3.UnitX);
        // Only the parent's position changes after the wall is attached, so the move has to pass
        // down to the child.
        Changes("parent moved", () => { var p = scene.CreateObject("Yard"); wall.SceneObject.SetParent(p); p.Position = Vector3.UnitZ; });
        Changes("resized", () => wall.MeshScale = Vector3.One);
        Changes("other material", () => wall.Material = new Material(Color.Blue));
        Changes("hidden", () => wall.Visible = false);
        Changes("shown", () => wall.Visible = true);
        Changes("made dynamic", () => wall.IsStatic = false);
    }

    [Fact]
    public void StaticBatcherMergesPerMaterialInWorldSpaceAndSplitsAtTheVertexLimit()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        for (var i = 0; i < 10; i++)
            Shapes.Box(scene, "Slab", new Vector3(i * 10f, 0f, 0f), new Vector3(2f, 1f, 2f), Color.Gray, isStatic: true);
        Shapes.Box(scene, "Door", new Vector3(0f, 0f, 50f), Vector3.One, Color.Red, isStatic: true);
        var batches = new List<StaticBatch>();

        StaticBatcher.Build(world.StaticRenderers, batches);
        Assert.Equal(2, batches.Count);
        var grey = batches.Single(b => b.Material.Color == Color.Gray);
        Assert.Equal(10, grey.SourceCount);
        // A box has 24 vertices, four for each of six faces, so ten slabs give 240.
        Assert.Equal(240, grey.Mesh.VertexCount);
        // Slab centres run from x 0 to 90 and each reaches 1 further, hence -1 to 91: the vertices
        // are already in world space.
        Assert.Equal(new BoundingBox(new Vector3(-1f, -0.5f, -1f), new Vector3(91f, 0.5f, 1f)), grey.Bounds);

        // The same list is passed again and holds only the new result; otherwise the earlier grey
        // batch would be counted too.
        StaticBatcher.Build(world.StaticRenderers, batches, maxVertices: 100);
        // Four slabs make 96 vertices and a fifth would make 120, so the ten split into 4, 4 and
        // 2.
        Assert.Equal(3, batches.Count(b => b.Material.Color == Color.Gray)); // 4 slabs of 24 vertices fit under 100
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= 100));

        StaticBatcher.Build(world.StaticRenderers, batches, chunkSize: 25f);
        // With chunks of 25 the slabs fall into groups at x 0 to 20, 30 to 40, 50 to 70 and 80 to
        // 90.
        Assert.Equal(5, batches.Count); // grey slabs in chunks 0..3 on X, the door alone
        // Ten slabs and the door: splitting loses none and repeats none.
        Assert.Equal(11, batches.Sum(b => b.SourceCount));
    }

    [Fact]
    public void MainCameraIsTheLiveOneOfHighestDepth()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var menu = scene.CreateObject("Menu cam").AddComponent<Camera>();
        var player = scene.CreateObject("Player cam").AddComponent(new Camera { Depth = 5 });

        Assert.Same(player, world.MainCamera);
        Assert.True(player.IsMain);
        player.Enabled = false;
        // Disabling the deeper camera hands over at once. Destroying it further down needs a tick
        // first.
        Assert.Same(menu, world.MainCamera);
        player.Enabled = true;
        player.SceneObject.Destroy();
        rt.Tick(1 / 60f);
        Assert.Same(menu, world.MainCamera);
        Assert.Single(world.Cameras);
    }

    [Fact]
    public void LightsPickedAreTheNearestLitOnesAndTheStrongestSun()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var world = rt.Render();
        var lamps = new List<Light>();
        // Out of order on purpose to the test's result, so a list in creation order would fail the
        // check for nearest first.
        foreach (var x in new[] { 7f, 1f, 12f, 3f, 5f, 2f })
        {
            var o = scene.CreateObject("Lamp " + x);
            o.Position = new Vector3(x, 0f, 0f);
            lamps.Add(o.AddComponent(new Light { Type = LightType.Point, Range = 5f }));
        }
        lamps[5].Color = Color.Black; // a blinking lamp in its dark phase
        scene.CreateObject("Dim sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 0.3f });
        var sun = scene.CreateObject("Sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 1.2f });

        var picked = new List<Light>();
        Assert.Equal(3, world.GetPointLights(Vector3.Zero, picked, 3));
        // The black lamp at x 2 is passed over, so the third place goes to x 5.
        Assert.Equal(new[] { 1f, 3f, 5f }, picked.Select(l => l.SceneObject.Position.X));
        // All five lit lamps come back, even the one at x 12, whose range of 5 does not reach the
        // origin.
        Assert.Equal(5, world.GetPointLights(Vector3.Zero, picked));
        Assert.Same(sun, world.Sun);
        sun.SceneObject.SetActive(false);
        // The stronger sun's object is inactive, so the choice falls to the dim one.
        Assert.Equal(0.3f, world.Sun!.Intensity);
    }

    [Fact]
    public void EachSceneStartsFromTheDefaultSkyAndFog()
    {
        var rt = EngineFixture.NewRuntime(out _);
        var env = rt.Render().Environment;
        env.Fog = FogMode.Linear;
        env.FogStart = 10f;
        env.FogEnd = 30f;
        // Within a scene the same object is returned, so settings made through it last.
        Assert.Same(env, rt.Render().Environment);
        Assert.Equal(0f, env.FogAmount(5f));
        // (20 - 10) / (30 - 10) = 0.5. Nearer than the start gives 0 and beyond the end gives 1.
        Assert.Equal(0.5f, env.FogAmount(20f), 5);
        Assert.Equal(1f, env.FogAmount(99f));

        rt.LoadSceneNow(1);
        // The linear fog set above must not carry over into the next scene.
        Assert.Equal(FogMode.None, rt.Render().Environment.Fog);
    }
}
