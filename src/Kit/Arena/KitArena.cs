/*
 * Builds a playable yard entirely from code: Build sets light and fog, raises the solid boxes,
 * lays the navigation area over them, then adds the player, the spawner, the soldiers, the
 * director and the medkits. The class keeps no running state; what it makes lives in the scene,
 * and a new round comes from KitArenaDirector loading that scene again, not from a reset here. All
 * positions share one frame: the yard's centre is the origin, the floor's top is y = 0, the player
 * starts at positive z and the first soldiers stand at negative z.
 */
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Effects;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Arena;

/// <summary>
/// A small walled yard to play the kit alone: concrete floor, walls, crates, containers, sandbags
/// and pillars for cover, the player with all ten guns, five hostile soldiers who hunt and shoot
/// back (replaced a few seconds after each one falls) and two medkits. No game is needed: the kit
/// runs with its defaults. A fallen player gets a new round a few seconds later.
/// </summary>
public static class KitArena
{
    /// <summary>Half the width of the yard inside the walls.</summary>
    public const float HalfSize = 22f;

    /// <summary>
    /// BuildYard centres each wall at half this height, so changing it keeps the walls' feet at y =
    /// 0.
    /// </summary>
    public const float WallHeight = 4f;

    /// <summary>Where the player starts.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, 17f);

    /// <summary>The kit's own sounds, a clear midday sky and its sun: the arena's and the line-up's weather.</summary>
    internal static RenderEnvironment LightTheYard(Scene scene)
    {
        // The environment is reached through the runtime, not the scene, so these values are
        // written into what the renderer already holds; only the sun is a scene object. Returning
        // it lets Build add fog, while KitLineUp drops the result and leaves the fog as it finds
        // it.
        var runtime = scene.Runtime;
        KitSounds.RegisterDefaults(runtime.Audio().Clips);
        var env = runtime.Render().Environment;
        env.SkyTop = new Color(0.36f, 0.5f, 0.72f);
        env.SkyHorizon = new Color(0.78f, 0.8f, 0.82f);
        env.AmbientColor = new Color(0.42f, 0.43f, 0.47f);

        var sun = scene.CreateObject("Sun");
        sun.Rotation = MathUtil.Euler(-50f, 35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.1f });
        return env;
    }

    /// <summary>Builds the arena into a scene; returns the player.</summary>
    public static KitPlayer Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var env = LightTheYard(scene);
        env.Fog = FogMode.Linear;
        env.FogColor = new Color(0.74f, 0.77f, 0.8f);
        env.FogStart = 40f;
        env.FogEnd = 160f;

        BuildYard(scene);
        BuildCover(scene);

        var nav = runtime.Navigation();
        // The area reaches 1 past the inner wall faces, from -23 to 23, which matches the floor's
        // 46 by 46 and takes in the walls' outer faces at 22.6. With cells of 0.4 that is 115
        // cells a side. The mask names the layer Solid puts its boxes on, so a solid on another
        // layer would fall outside it; medkits, on the pickup layer, do.
        nav.Settings = new NavigationSettings
        {
            CellSize = 0.4f,
            AgentRadius = 0.4f,
            AreaMin = new Vector2(-HalfSize - 1f, -HalfSize - 1f),
            AreaMax = new Vector2(HalfSize + 1f, HalfSize + 1f),
            LayerMask = 1 << KitLayers.Default,
        };

        var player = KitPlayerFactory.Create(scene, PlayerStart, yaw: 0f);
        KitPlayerFactory.AddAllGuns(player);
        // Start with the assault rifle in hand.
        player.SceneObject.GetComponentInChildren<KitWeaponSet>(includeInactive: true)!.firstWeapon = KitWeaponSet.SlotOfGun(2);

        scene.CreateObject("ImpactEffects").AddComponent<KitImpactEffects>();

        // Reinforcements keep the yard busy: one more whenever fewer than five are up.
        var spawnerObject = scene.CreateObject("Reinforcements");
        // Two points lie in the far corners; the two at z = 2 stand in the openings between the
        // middle wall's ends (x = 17) and the side walls (x = 22). Moving the middle wall means
        // checking these. They are made as children before the spawner component joins their
        // parent, so they are in place when it arrives.
        foreach (var p in new[] { new Vector3(-19f, 0f, -19f), new Vector3(19f, 0f, -19f), new Vector3(-19f, 0f, 2f), new Vector3(19f, 0f, 2f) })
        {
            var point = scene.CreateObject("SpawnPoint", spawnerObject);
            point.Position = p;
            point.Rotation = MathUtil.Euler(0f, 180f, 0f);
        }
        var spawner = spawnerObject.AddComponent(new KitNpcSpawner { maxAlive = 5, interval = 8f, huntOnSpawn = true, minPlayerDistance = 14f });

        // Five soldiers on the far side; three of them come looking straight away.
        var spots = new[]
        {
            new Vector3(-12f, 0f, -14f), new Vector3(-4f, 0f, -17f), new Vector3(5f, 0f, -15f),
            new Vector3(13f, 0f, -12f), new Vector3(0f, 0f, -6f),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            // Yaw 180 is a half turn from the player's yaw 0, so the two sides start out facing
            // opposite ways across the yard.
            var soldier = KitNpcFactory.CreateSoldier(scene, spots[i], faction: 2, yaw: 180f);
            // The order of the spots matters: indexes 0 to 2 hunt at once, while the last two, at
            // (13, -12) and (0, -6), do not.
            soldier.GetComponent<KitNpcBrain>()!.huntPlayer = i < 3;
            // These soldiers come from the factory, not the spawner, so each is handed over to be
            // tracked. The five of them equal maxAlive, so the yard starts full; adding spots
            // means looking at that number too.
            spawner.Track(soldier.GetComponent<KitNpcHealth>()!);
        }

        // The player is passed in, so the director's own search for one in OnStart is skipped.
        scene.CreateObject("Director").AddComponent(new KitArenaDirector { player = player });

        Medkit(scene, new Vector3(-17f, 0f, 14f));
        Medkit(scene, new Vector3(17f, 0f, -2f));
        return player;
    }

    private static void BuildYard(Scene scene)
    {
        var concrete = Pattern(scene, new Color(0.55f, 0.55f, 0.53f), new Color(0.45f, 0.45f, 0.43f), MaterialPattern.Grid, 0.5f);
        var wall = Pattern(scene, new Color(0.62f, 0.6f, 0.56f), new Color(0.5f, 0.48f, 0.45f), MaterialPattern.Noise, 0.7f);
        var size = HalfSize * 2f;
        // Half a unit thick and centred at -0.25, which puts the walking surface at exactly y = 0,
        // the level every other box is measured from.
        Solid(scene, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(size + 2f, 0.5f, size + 2f), concrete, KitSurface.Concrete);
        var t = 0.6f;
        var h = WallHeight;
        // Each wall is pushed out by half its thickness so that its inner face lies on HalfSize:
        // centre -22.3, faces at -22 and -22.6. North and south are longer by two thicknesses
        // (45.2) and close the corners; west and east are 44 and fit between them without
        // overlapping.
        Solid(scene, "WallNorth", new Vector3(0f, h * 0.5f, -HalfSize - t * 0.5f), new Vector3(size + 2f * t, h, t), wall, KitSurface.Concrete);
        Solid(scene, "WallSouth", new Vector3(0f, h * 0.5f, HalfSize + t * 0.5f), new Vector3(size + 2f * t, h, t), wall, KitSurface.Concrete);
        Solid(scene, "WallWest", new Vector3(-HalfSize - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, size), wall, KitSurface.Concrete);
        Solid(scene, "WallEast", new Vector3(HalfSize + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, size), wall, KitSurface.Concrete);
    }

    private static void BuildCover(Scene scene)
    {
        var block = Plain(scene, new Color(0.58f, 0.57f, 0.54f));
        var crate = Pattern(scene, new Color(0.55f, 0.4f, 0.22f), new Color(0.42f, 0.3f, 0.16f), MaterialPattern.Stripes, 3f);
        var red = Pattern(scene, new Color(0.55f, 0.16f, 0.12f), new Color(0.42f, 0.12f, 0.09f), MaterialPattern.Stripes, 4f);
        var blue = Pattern(scene, new Color(0.16f, 0.3f, 0.5f), new Color(0.12f, 0.22f, 0.38f), MaterialPattern.Stripes, 4f);
        var sand = Pattern(scene, new Color(0.72f, 0.63f, 0.45f), new Color(0.6f, 0.52f, 0.36f), MaterialPattern.Noise, 2f);

        // A wall across the middle with gaps, so the soldiers have to come round.
        Solid(scene, "MidWallWest", new Vector3(-11f, 1.1f, 2f), new Vector3(12f, 2.2f, 0.5f), block, KitSurface.Concrete);
        // Mirrors the west half. The two cover x from -17 to -5 and from 5 to 17, leaving a gap 10
        // wide in the middle and one 5 wide at each side.
        Solid(scene, "MidWallEast", new Vector3(11f, 1.1f, 2f), new Vector3(12f, 2.2f, 0.5f), block, KitSurface.Concrete);

        // Containers and crates.
        Solid(scene, "ContainerRed", new Vector3(-14f, 1.3f, -7f), new Vector3(2.5f, 2.6f, 6f), red, KitSurface.Metal);
        Solid(scene, "ContainerBlue", new Vector3(12f, 1.3f, 10f), new Vector3(6f, 2.6f, 2.5f), blue, KitSurface.Metal);
        Solid(scene, "Crate1", new Vector3(-5f, 0.6f, 9f), new Vector3(1.2f, 1.2f, 1.2f), crate, KitSurface.Wood);
        Solid(scene, "Crate2", new Vector3(-3.7f, 0.6f, 9.3f), new Vector3(1.2f, 1.2f, 1.2f), crate, KitSurface.Wood);
        // Rests on the other two: its centre at 1.8 less half its height is 1.2, the top of Crate1
        // and Crate2, and its x range of -5 to -3.8 bridges the slit between them.
        Solid(scene, "Crate3", new Vector3(-4.4f, 1.8f, 9.1f), new Vector3(1.2f, 1.2f, 1.2f), crate, KitSurface.Wood);
        Solid(scene, "Crate4", new Vector3(7f, 0.6f, -5f), new Vector3(1.2f, 1.2f, 1.2f), crate, KitSurface.Wood);
        Solid(scene, "Crate5", new Vector3(3f, 0.5f, -11f), new Vector3(1f, 1f, 1f), crate, KitSurface.Wood);

        // Sandbag lines.
        Solid(scene, "SandbagsA", new Vector3(4f, 0.45f, 11f), new Vector3(4f, 0.9f, 0.8f), sand, KitSurface.Sand);
        Solid(scene, "SandbagsB", new Vector3(-8f, 0.45f, -12f), new Vector3(4f, 0.9f, 0.8f), sand, KitSurface.Sand);
        Solid(scene, "SandbagsC", new Vector3(16f, 0.45f, -6f), new Vector3(0.8f, 0.9f, 4f), sand, KitSurface.Sand);

        // Pillars.
        foreach (var p in new[] { new Vector3(-6f, 0f, -3f), new Vector3(6f, 0f, -3f), new Vector3(0f, 0f, 7f), new Vector3(-16f, 0f, 9f) })
            Solid(scene, "Pillar", p + new Vector3(0f, 1.75f, 0f), new Vector3(0.9f, 3.5f, 0.9f), block, KitSurface.Concrete);
    }

    /// <summary>
    /// Takes the box's centre, not its foot, and its full size, so something standing on the floor
    /// needs a centre y of half its height.
    /// </summary>
    private static void Solid(Scene scene, string name, Vector3 centre, Vector3 size, Material material, KitSurface surface)
    {
        var o = scene.CreateObject(name);
        o.Position = centre;
        o.Layer = KitLayers.Default;
        o.AddComponent(new MeshRenderer(Mesh.UnitBox, material, isStatic: true) { MeshScale = size });
        // Size goes to the mesh and the collider separately and the object's own scale is left
        // alone; change both together or shots and sight will disagree.
        o.AddComponent(new BoxCollider { Size = size });
        // Concrete boxes carry no surface component, so here a missing one stands for concrete.
        if (surface != KitSurface.Concrete)
            o.AddComponent(new KitSurfaceInfo(surface));
    }

    private static void Medkit(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("Medkit");
        o.Position = at;
        o.Layer = KitLayers.Pickup;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.3f, 0.35f), Quaternion.Identity, new Color(0.92f, 0.92f, 0.9f));
        // The lid's top is at 0.3 and these strips reach 0.306, so the red cross stands just proud
        // of it instead of sharing its plane and flickering.
        b.AddBox(new Vector3(0f, 0.301f, 0f), new Vector3(0.3f, 0.01f, 0.08f), Quaternion.Identity, new Color(0.8f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0f, 0.301f, 0f), new Vector3(0.08f, 0.01f, 0.22f), Quaternion.Identity, new Color(0.8f, 0.1f, 0.1f));
        o.AddComponent(new MeshRenderer(b.Build("Medkit"), scene.Runtime.Render().ColorMaterial(Color.White)));
        // A trigger does not block movement, and its radius of 1.1 is far wider than the box, so
        // coming close is enough to touch it.
        o.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.1f, Center = new Vector3(0f, 0.5f, 0f) });
        o.AddComponent(new KitHealthPickup { healAmount = 40f });
    }

    private static Material Plain(Scene scene, Color color) => scene.Runtime.Render().ColorMaterial(color);

    /// <summary>
    /// Makes a new material per call, so callers keep the result and share it among boxes. The name
    /// holds only the pattern: the crate, red and blue materials are all "Arena Stripes", so it
    /// cannot tell them apart.
    /// </summary>
    private static Material Pattern(Scene scene, Color a, Color b, MaterialPattern pattern, float scale) =>
        new(a, "Arena " + pattern) { Pattern = pattern, PatternColor = b, PatternScale = scale };
}
