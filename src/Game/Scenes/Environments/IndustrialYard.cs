/*
 * Lays out a fenced 260 m square freight yard as a blueprint: coloured props, lamps, player
 * starts, capture and bomb zones, levels and spawn points. Create registers the palette first,
 * then runs one builder method per district, and ends with the markers, the levels and the spawn
 * scatter. A single seeded Random is handed from builder to builder, so the order of the calls and
 * the number of draws in each decide the layout that a seed gives. Positions are literal world
 * coordinates (x east, z south, y up), and several must agree between methods, such as a roof, its
 * ramp and the enemy placed on it.
 */
using System.Numerics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The Industrial environment: a fenced freight yard at dusk. North (−Z) and west are concrete walls,
/// east and south a chain-link fence with the truck gate. Container yard A fills the north-east under
/// three rubber-tyred gantries, yard B the south-east under a big portal crane; warehouses and sheds
/// stand in the north-west, the tank farm with its pipe racks in the south-west, and the open concrete
/// apron with the truck bays in the middle south. Two roads cross the yard west of centre.
/// </summary>
public static class IndustrialYard
{
    public const string EnvironmentName = "Industrial";

    /// <summary>Half the side of the square yard.</summary>
    public const float HalfSize = 130f;

    /// <summary>
    /// Shared by the street lamps and the high masts in Lamps, so a change here retints both.
    /// </summary>
    internal static readonly Color Sodium = new(1f, 0.62f, 0.28f);

    /// <summary>
    /// Each entry is a palette id from AddPalette. ContainerColor picks an entry uniformly, and red
    /// and blue stand here twice, so each of those two has a chance of 2 in 8 and the other four 1
    /// in 8.
    /// </summary>
    internal static readonly string[] ContainerColors =
        ["container-red", "container-rust", "container-blue", "container-green", "container-grey", "container-orange", "container-red", "container-blue"];

    /// <summary>
    /// Palette ids handed to PropKit.Barrels by the workshop and the clutter. An id added here also
    /// needs an entry in AddPalette.
    /// </summary>
    internal static readonly string[] BarrelColors = ["barrel-blue", "barrel-red", "barrel-yellow", "barrel-blue"];

    /// <summary>
    /// Returns a new blueprint on each call. The seed goes both into the blueprint and into the
    /// Random used here, so equal seeds repeat the same sequence of draws for stack heights,
    /// colours, small turns and clutter.
    /// </summary>
    public static EnvironmentBlueprint Create(int seed = 1)
    {
        var bp = new EnvironmentBlueprint(EnvironmentName, seed, new PlayArea(-HalfSize, -HalfSize, HalfSize, HalfSize), Atmosphere(), Sun());
        // The props added below name their colours by string id only, so a new id has to be
        // registered here as well as used there.
        AddPalette(bp);
        // One generator serves the whole yard. A draw added or removed in one builder shifts the
        // results of those that run after it, down to the spawn scatter. Ground, Perimeter,
        // Skyline, TankFarm, PipeRacks, Lamps and Markers take no draws, so editing them leaves
        // the random choices elsewhere as they were.
        var rng = new Random(seed);

        Ground(bp);
        Perimeter(bp);
        Skyline(bp);
        ContainerYardA(bp, rng);
        ContainerYardB(bp, rng);
        Warehouses(bp, rng);
        TankFarm(bp);
        PipeRacks(bp);
        Apron(bp, rng);
        TruckBays(bp, rng);
        Outbuildings(bp, rng);
        Lamps(bp);
        Clutter(bp, rng);

        // Markers adds the five player starts before the levels that refer to them by StartIndex 0
        // to 4.
        Markers(bp);
        IndustrialLevels.AddTo(bp);
        // Runs last, when the blueprint already holds the props, zones, starts and levels, and
        // when its own draws can no longer shift theirs.
        SpawnScatter.Scatter(bp, rng, cellSize: 19f);
        return bp;
    }

    /// <summary>
    /// The fog ramps linearly from 35 m to 260 m, the second being the full side of the yard (2 ×
    /// HalfSize). Across half the yard, 130 m, it has covered (130 − 35) / 225, about 42 % of the
    /// ramp, so the far walls and the skyline fade without vanishing for a player near the middle.
    /// </summary>
    public static EnvironmentAtmosphere Atmosphere() => new(
        SkyTop: new Color(0.17f, 0.21f, 0.29f),
        SkyHorizon: new Color(0.58f, 0.5f, 0.48f),
        SkyGround: new Color(0.14f, 0.14f, 0.15f),
        Fog: FogMode.Linear,
        FogColor: new Color(0.4f, 0.42f, 0.48f),
        FogDensity: 0.01f,
        FogStart: 35f,
        FogEnd: 260f,
        AmbientColor: new Color(0.36f, 0.39f, 0.47f),
        AmbientIntensity: 0.72f);

    /// <summary>A low sun behind the overcast in the west, more glow than light.</summary>
    public static SunLight Sun() => new(Vector3.Normalize(new Vector3(0.82f, -0.38f, 0.3f)), new Color(1f, 0.72f, 0.52f), 1.05f);

    /// <summary>
    /// Registers the colours under the ids that the builders pass as plain strings. The compiler
    /// can't check those strings, so renaming an id means searching for its uses here, in the two
    /// colour arrays and in the arguments to PropKit.
    /// </summary>
    internal static void AddPalette(EnvironmentBlueprint bp)
    {
        // Fills in what an entry leaves out: a plain pattern, a pattern colour at 0.8 of the base
        // colour, no glow, a concrete surface and a shine of 0.2. Metal, wood and sand must
        // therefore be named through s. "steel", for example, gives no pattern colour and gets
        // (0.36, 0.376, 0.4).
        void Add(string id, Color c, PatternHint p = PatternHint.Plain, Color? pc = null, float scale = 1f, float glow = 0f, KitSurface s = KitSurface.Concrete, float shine = 0.2f) =>
            bp.AddColor(new PaletteColor(id, c, p, pc ?? c * 0.8f, scale, glow, s, shine));

        Add("asphalt", new Color(0.2f, 0.2f, 0.21f), PatternHint.Noise, new Color(0.15f, 0.15f, 0.16f), 0.6f);
        Add("concrete", new Color(0.52f, 0.51f, 0.49f), PatternHint.Grid, new Color(0.4f, 0.39f, 0.37f), 0.25f);
        Add("concrete-wall", new Color(0.48f, 0.47f, 0.45f), PatternHint.Noise, new Color(0.4f, 0.39f, 0.38f), 0.7f);
        Add("paint-yellow", new Color(0.86f, 0.7f, 0.14f));
        Add("paint-white", new Color(0.84f, 0.84f, 0.8f));
        Add("rail", new Color(0.28f, 0.26f, 0.24f), PatternHint.Stripes, new Color(0.4f, 0.38f, 0.36f), 1.5f, s: KitSurface.Metal);

        Add("container-red", new Color(0.55f, 0.15f, 0.1f), PatternHint.Stripes, new Color(0.42f, 0.11f, 0.07f), 3f, s: KitSurface.Metal);
        Add("container-rust", new Color(0.5f, 0.27f, 0.13f), PatternHint.Stripes, new Color(0.38f, 0.19f, 0.09f), 3f, s: KitSurface.Metal);
        Add("container-blue", new Color(0.12f, 0.27f, 0.5f), PatternHint.Stripes, new Color(0.09f, 0.2f, 0.38f), 3f, s: KitSurface.Metal);
        Add("container-green", new Color(0.16f, 0.37f, 0.22f), PatternHint.Stripes, new Color(0.11f, 0.28f, 0.16f), 3f, s: KitSurface.Metal);
        Add("container-grey", new Color(0.52f, 0.54f, 0.55f), PatternHint.Stripes, new Color(0.42f, 0.44f, 0.45f), 3f, s: KitSurface.Metal);
        Add("container-orange", new Color(0.76f, 0.38f, 0.1f), PatternHint.Stripes, new Color(0.6f, 0.29f, 0.07f), 3f, s: KitSurface.Metal);
        Add("container-door", new Color(0.2f, 0.2f, 0.21f), PatternHint.Stripes, new Color(0.12f, 0.12f, 0.13f), 2f, s: KitSurface.Metal);

        Add("steel", new Color(0.45f, 0.47f, 0.5f), s: KitSurface.Metal, shine: 0.5f);
        Add("steel-dark", new Color(0.18f, 0.19f, 0.2f), s: KitSurface.Metal, shine: 0.4f);
        Add("crane-yellow", new Color(0.86f, 0.62f, 0.1f), s: KitSurface.Metal, shine: 0.35f);
        Add("cab-white", new Color(0.86f, 0.86f, 0.82f), s: KitSurface.Metal);
        Add("glass", new Color(0.07f, 0.09f, 0.12f), s: KitSurface.Metal, shine: 0.9f);
        // Glow is zero unless given; only this entry, "lamp-glow" and "window-glow" set it. It is
        // a property of the colour, while lamps that light the scene are added apart from it, as
        // the masts in Lamps show.
        Add("warn-glow", new Color(1f, 0.15f, 0.08f), glow: 2.5f, s: KitSurface.Metal);
        Add("hazard", new Color(0.9f, 0.74f, 0.1f), PatternHint.Stripes, new Color(0.08f, 0.08f, 0.08f), 1.5f, s: KitSurface.Metal);

        Add("shed-wall", new Color(0.58f, 0.6f, 0.6f), PatternHint.Stripes, new Color(0.48f, 0.5f, 0.5f), 4f, s: KitSurface.Metal);
        Add("shed-blue", new Color(0.28f, 0.38f, 0.5f), PatternHint.Stripes, new Color(0.22f, 0.3f, 0.4f), 4f, s: KitSurface.Metal);
        Add("shed-roof", new Color(0.34f, 0.35f, 0.36f), PatternHint.Stripes, new Color(0.27f, 0.28f, 0.29f), 3f, s: KitSurface.Metal);
        Add("shutter", new Color(0.62f, 0.62f, 0.6f), PatternHint.Stripes, new Color(0.5f, 0.5f, 0.48f), 6f, s: KitSurface.Metal);
        Add("office", new Color(0.8f, 0.8f, 0.76f), PatternHint.Grid, new Color(0.66f, 0.66f, 0.62f), 0.5f, s: KitSurface.Metal);
        Add("brick", new Color(0.45f, 0.24f, 0.18f), PatternHint.Grid, new Color(0.35f, 0.3f, 0.27f), 4f);
        Add("dark", new Color(0.04f, 0.04f, 0.05f));

        Add("pipe-grey", new Color(0.6f, 0.6f, 0.58f), s: KitSurface.Metal, shine: 0.5f);
        Add("pipe-red", new Color(0.58f, 0.12f, 0.1f), s: KitSurface.Metal, shine: 0.4f);
        Add("pipe-yellow", new Color(0.8f, 0.64f, 0.12f), s: KitSurface.Metal, shine: 0.4f);
        Add("pipe-lagged", new Color(0.74f, 0.74f, 0.7f), PatternHint.Stripes, new Color(0.6f, 0.6f, 0.57f), 2f, s: KitSurface.Metal);
        Add("tank", new Color(0.76f, 0.76f, 0.73f), PatternHint.Stripes, new Color(0.68f, 0.68f, 0.65f), 0.5f, s: KitSurface.Metal);

        Add("wood", new Color(0.48f, 0.34f, 0.2f), PatternHint.Stripes, new Color(0.38f, 0.26f, 0.15f), 6f, s: KitSurface.Wood);
        Add("crate", new Color(0.6f, 0.45f, 0.26f), PatternHint.Grid, new Color(0.42f, 0.3f, 0.17f), 3f, s: KitSurface.Wood);
        Add("pallet", new Color(0.56f, 0.43f, 0.26f), PatternHint.Stripes, new Color(0.36f, 0.27f, 0.15f), 8f, s: KitSurface.Wood);
        Add("barrel-blue", new Color(0.1f, 0.24f, 0.58f), PatternHint.Stripes, new Color(0.08f, 0.18f, 0.45f), 2f, s: KitSurface.Metal);
        Add("barrel-red", new Color(0.6f, 0.1f, 0.08f), PatternHint.Stripes, new Color(0.45f, 0.08f, 0.06f), 2f, s: KitSurface.Metal);
        Add("barrel-yellow", new Color(0.8f, 0.6f, 0.1f), PatternHint.Stripes, new Color(0.62f, 0.45f, 0.07f), 2f, s: KitSurface.Metal);
        Add("skip-green", new Color(0.2f, 0.34f, 0.2f), s: KitSurface.Metal);
        Add("cone-orange", new Color(0.95f, 0.4f, 0.05f));
        Add("rubber", new Color(0.07f, 0.07f, 0.07f));
        Add("truck-red", new Color(0.62f, 0.1f, 0.08f), s: KitSurface.Metal, shine: 0.5f);
        Add("truck-blue", new Color(0.1f, 0.22f, 0.48f), s: KitSurface.Metal, shine: 0.5f);
        Add("sandbag", new Color(0.55f, 0.5f, 0.37f), PatternHint.Noise, new Color(0.45f, 0.4f, 0.29f), 3f, s: KitSurface.Sand);

        Add("fence", new Color(0.55f, 0.57f, 0.58f), PatternHint.Checker, new Color(0.22f, 0.23f, 0.24f), 6f, s: KitSurface.Metal);
        Add("lamp-pole", new Color(0.33f, 0.34f, 0.36f), s: KitSurface.Metal, shine: 0.4f);
        Add("lamp-glow", new Color(1f, 0.66f, 0.32f), glow: 3f, s: KitSurface.Metal);
        Add("window-glow", new Color(0.95f, 0.78f, 0.45f), glow: 1.2f);
        Add("skyline", new Color(0.2f, 0.22f, 0.26f));
        Add("skyline-far", new Color(0.27f, 0.29f, 0.33f));
    }

    // ---- ground, walls, what lies beyond -------------------------------------------------------

    private static void Ground(EnvironmentBlueprint bp)
    {
        // Box takes the centre of the prop, so a 1 m thick slab at y −0.5 has its top at exactly y
        // 0, the level the rest of the yard stands on. The extra 2 m carries it 1 m past the play
        // area on each side.
        bp.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfSize + 2f, 1f, 2f * HalfSize + 2f), "asphalt", PropFlags.Floor);

        // Concrete slabs (drawn on the asphalt, flush with it) under the buildings and the apron.
        bp.Plane("ground/slabs", new Vector3(-87f, 0.01f, -78f), 74f, 92f, "concrete");
        // Covers x −20 to 48 and z −6 to 56 under the apron. Flat planes are layered by height:
        // slabs at 0.01, shed floors at 0.015, markings at 0.02. Two overlapping planes at the
        // same height would flicker against each other.
        bp.Plane("ground/slabs", new Vector3(14f, 0.01f, 25f), 68f, 62f, "concrete");

        // Road markings: east-west road z -22..-10, north-south road x -34..-22.
        const string lines = "ground/markings";
        // The two long edge lines stop 2 m short of the play area at either end: 260 − 4 = 256 m.
        bp.Plane(lines, new Vector3(0f, 0.02f, -21.6f), 2f * HalfSize - 4f, 0.2f, "paint-white");
        bp.Plane(lines, new Vector3(0f, 0.02f, -10.4f), 2f * HalfSize - 4f, 0.2f, "paint-white");
        // The north-south edge lines come in two pieces, z −128 to −24 and z −10 to 128, which
        // leaves the junction with the east-west road open.
        bp.Plane(lines, new Vector3(-33.6f, 0.02f, -76f), 0.2f, 104f, "paint-white");
        bp.Plane(lines, new Vector3(-22.4f, 0.02f, -76f), 0.2f, 104f, "paint-white");
        bp.Plane(lines, new Vector3(-33.6f, 0.02f, 59f), 0.2f, 138f, "paint-white");
        bp.Plane(lines, new Vector3(-22.4f, 0.02f, 59f), 0.2f, 138f, "paint-white");
        // Centre dashes, 4 m long, start every 14 m from x −122. The condition drops those within
        // the junction: of −38, −24 and −10 only −24 is left out.
        for (var x = -122f; x < 126f; x += 14f)
            if (x < -36f || x > -20f)
                bp.Plane(lines, new Vector3(x, 0.02f, -16f), 4f, 0.18f, "paint-yellow");
        // The same spacing along z, but the blocked band is −24 to −8 with both ends included, so
        // the dashes at −24 and −10 are dropped and those at −38 and 4 stay.
        for (var z = -122f; z < 126f; z += 14f)
            if (z < -24f || z > -8f)
                bp.Plane(lines, new Vector3(-28f, 0.02f, z), 0.18f, 4f, "paint-yellow");

        // Zebra crossing over the road from the apron to the catwalk ramp.
        for (var i = 0; i < 10; i++)
            bp.Plane(lines, new Vector3(-6f, 0.02f, -20.9f + i * 1.2f), 3f, 0.6f, "paint-white");

        // Yellow walkways along the container yards.
        bp.Plane(lines, new Vector3(62f, 0.02f, -27f), 120f, 0.3f, "paint-yellow");
        bp.Plane(lines, new Vector3(50f, 0.02f, 70f), 0.3f, 100f, "paint-yellow");
    }

    /// <summary>
    /// Walls two sides of the square in concrete and fences the other two, with a 16 m hole in the
    /// south fence that the gate fills.
    /// </summary>
    private static void Perimeter(EnvironmentBlueprint bp)
    {
        // The centre line of the walls and fences. A 1 m thick wall at 129 reaches from 128.5 to
        // 129.5, so it stays inside the play area that ends at 130.
        const float wall = HalfSize - 1f;
        const float height = 4.6f;

        // North and west: cast concrete with pilasters and a coping.
        foreach (var (group, alongX, at) in new[] { ("perimeter/north", true, -wall), ("perimeter/west", false, -wall) })
        {
            var center = alongX ? new Vector3(0f, height * 0.5f, at) : new Vector3(at, height * 0.5f, 0f);
            var size = alongX ? new Vector3(2f * HalfSize, height, 1f) : new Vector3(1f, height, 2f * HalfSize);
            bp.Box(group, center, size, "concrete-wall");
            // The coping is centred 0.12 above the wall's top and is 0.25 high, so it rests on the
            // wall at 4.6 m with a hair of overlap, and it is 0.3 wider than the wall.
            var coping = alongX ? new Vector3(2f * HalfSize, 0.25f, 1.3f) : new Vector3(1.3f, 0.25f, 2f * HalfSize);
            bp.Box(group, center + new Vector3(0f, height * 0.5f + 0.12f, 0f), coping, "concrete", PropFlags.Scenery);
            // Sixteen pilasters per wall, from −125 to 115 in steps of 16.
            for (var t = -wall + 4f; t < wall; t += 16f)
            {
                var p = alongX ? new Vector3(t, height * 0.5f, at) : new Vector3(at, height * 0.5f, t);
                // Pilasters are half a metre deeper and 0.1 taller than the wall, so they stand
                // out 0.25 on both sides and no face lies in the same plane as the wall's.
                var s = alongX ? new Vector3(0.8f, height + 0.1f, 1.5f) : new Vector3(1.5f, height + 0.1f, 0.8f);
                bp.Box(group, p, s, "concrete-wall");
            }
        }

        // East and south: chain-link on a plinth, posts, barbed wire. The south side has the truck gate.
        Fence(bp, "perimeter/east", false, wall, -wall, wall);
        // The stretches end at x 30 and begin again at 46, where the gate posts stand. Moving the
        // gate means changing both fence calls and the gate's props together.
        Fence(bp, "perimeter/south", true, wall, -wall, 30f);
        Fence(bp, "perimeter/south", true, wall, 46f, wall);
        const string gate = "perimeter/gate";
        bp.Block(gate, 30f, wall, new Vector3(0.6f, 4.8f, 0.6f), "steel-dark");
        bp.Block(gate, 46f, wall, new Vector3(0.6f, 4.8f, 0.6f), "steel-dark");
        // 15.4 m wide around x 38, the panel runs from 30.3 to 45.7, exactly between the inner
        // faces of the two 0.6 m posts. With its base at 0.1 and a height of 3.2 its top meets the
        // upper hazard rail at 3.3.
        bp.Block(gate, 38f, wall + 0.2f, new Vector3(15.4f, 3.2f, 0.15f), "fence", PropFlags.Solid, 0f, 0.1f);
        bp.Box(gate, new Vector3(38f, 3.3f, wall + 0.2f), new Vector3(15.4f, 0.2f, 0.2f), "hazard", PropFlags.Scenery);
        bp.Box(gate, new Vector3(38f, 0.1f, wall + 0.2f), new Vector3(15.4f, 0.2f, 0.2f), "hazard", PropFlags.Scenery);

        // Barrier arm and guard booth inside the gate.
        bp.Block(gate, 31.2f, wall - 4f, new Vector3(0.5f, 1.1f, 0.5f), "hazard");
        // The arm begins at x 31.45, the face of its post (31.2 + 0.25), and reaches to 38.95, so
        // it bars about half of the gateway.
        bp.Box(gate, new Vector3(35.2f, 1.0f, wall - 4f), new Vector3(7.5f, 0.12f, 0.12f), "hazard", PropFlags.Scenery);
        bp.Block(gate, 50.5f, wall - 4f, new Vector3(3f, 2.8f, 3f), "cab-white");
        // The booth's north face is at wall − 5.5, and the window sits 0.02 in front of it. Doors
        // and windows elsewhere in the yard keep a similar small gap, because a panel in the plane
        // of its wall would flicker.
        bp.Box(gate, new Vector3(50.5f, 1.9f, wall - 5.52f), new Vector3(2.4f, 0.9f, 0.05f), "window-glow", PropFlags.Scenery);
        bp.Block(gate, 50.5f, wall - 4f, new Vector3(3.4f, 0.2f, 3.4f), "steel-dark", PropFlags.Scenery, 0f, 2.8f);
    }

    /// <summary>
    /// Builds one straight stretch, along X at a fixed z or along Z at a fixed x. Expects from to
    /// be less than to, since the difference becomes the length of the props.
    /// </summary>
    internal static void Fence(EnvironmentBlueprint bp, string group, bool alongX, float at, float from, float to)
    {
        var length = to - from;
        var mid = (from + to) * 0.5f;
        // P and S let the rest be written as along, up and across; they alone decide which world
        // axis is which.
        Vector3 P(float t, float y) => alongX ? new Vector3(t, y, at) : new Vector3(at, y, t);
        Vector3 S(float l, float h, float w) => alongX ? new Vector3(l, h, w) : new Vector3(w, h, l);
        bp.Box(group, P(mid, 0.2f), S(length, 0.4f, 0.4f), "concrete");
        bp.Box(group, P(mid, 2.2f), S(length, 3.6f, 0.08f), "fence");
        bp.Box(group, P(mid, 4.05f), S(length, 0.05f, 0.6f), "steel-dark", PropFlags.Scenery);
        // Whole 12 m spans, at least one, then spread evenly so that a post stands at both ends.
        // The south stretch from −129 to 30 is 159 m long: 159 / 12 gives 13 spans, so 14 posts
        // about 12.2 m apart.
        var posts = Math.Max(1, (int)(length / 12f));
        for (var i = 0; i <= posts; i++)
            bp.Cylinder(group, P(from + length * i / posts, 2.1f), 0.14f, 4.2f, "steel-dark", PropFlags.Scenery);
    }

    /// <summary>What the player sees over the walls: sheds, chimneys and cranes of the neighbouring port.</summary>
    internal static void Skyline(EnvironmentBlueprint bp)
    {
        const string g = "skyline";
        // These blocks stand outside the play area, the nearest with its face at x 145, and carry
        // the Scenery flag.
        bp.Block(g, -70f, -175f, new Vector3(60f, 18f, 25f), "skyline", PropFlags.Scenery);
        bp.Block(g, 10f, -190f, new Vector3(45f, 26f, 30f), "skyline-far", PropFlags.Scenery);
        // Cylinder, like Box, takes its centre, so a 60 m chimney at y 30 stands on the ground and
        // the warning light at 60.5 caps it. The first size is the diameter.
        bp.Cylinder(g, new Vector3(-45f, 30f, -200f), 5f, 60f, "skyline-far", PropFlags.Scenery);
        bp.Cylinder(g, new Vector3(-30f, 26f, -205f), 4f, 52f, "skyline-far", PropFlags.Scenery);
        bp.Sphere(g, new Vector3(-45f, 60.5f, -200f), new Vector3(1.2f), "warn-glow", PropFlags.Scenery);

        // A ship-to-shore crane on the quay beyond the north-east corner.
        bp.Block(g, 80f, -170f, new Vector3(2f, 45f, 2f), "skyline", PropFlags.Scenery);
        bp.Block(g, 100f, -170f, new Vector3(2f, 45f, 2f), "skyline", PropFlags.Scenery);
        bp.Box(g, new Vector3(85f, 46f, -170f), new Vector3(90f, 2.5f, 3f), "skyline", PropFlags.Scenery);
        bp.Box(g, new Vector3(90f, 55f, -170f), new Vector3(2f, 18f, 2f), "skyline", PropFlags.Scenery);
        bp.Block(g, 160f, -60f, new Vector3(30f, 14f, 70f), "skyline", PropFlags.Scenery);
        bp.Block(g, 175f, 60f, new Vector3(40f, 20f, 50f), "skyline-far", PropFlags.Scenery);
        bp.Block(g, 40f, 175f, new Vector3(90f, 12f, 30f), "skyline", PropFlags.Scenery);
        bp.Block(g, -90f, 170f, new Vector3(50f, 22f, 30f), "skyline-far", PropFlags.Scenery);
        bp.Block(g, -175f, 20f, new Vector3(30f, 16f, 80f), "skyline", PropFlags.Scenery);
        bp.Cylinder(g, new Vector3(-170f, 12f, -80f), 18f, 24f, "skyline-far", PropFlags.Scenery);
    }

    // ---- containers ----------------------------------------------------------------------------

    /// <summary>
    /// One container standing on <paramref name="baseY"/>; <paramref name="alongX"/> says which way its
    /// length runs. Its doors are a dark panel at the end <paramref name="doorEnd"/> points to (−1 or +1
    /// along its length; 0 when that end is hidden against a neighbour). Its top is walkable.
    /// </summary>
    internal static void Container(EnvironmentBlueprint bp, string group, float x, float z, float baseY, bool alongX, float length, string color, Random rng, int doorEnd = 1)
    {
        // Turns the box by up to 0.8° either way around its main direction so that stacks look set
        // down by a crane. Both draws come before the early return, so doorEnd has no influence on
        // the random sequence.
        var yaw = (alongX ? 0f : 90f) + (float)(rng.NextDouble() * 1.6 - 0.8);
        var jitter = (float)(rng.NextDouble() * 0.3 - 0.15);
        // The shift of up to 0.15 m goes along the box's length only; side by side, boxes in a
        // double or triple row are just 0.01 m apart.
        if (alongX) x += jitter; else z += jitter;
        // The 2.6 m height is also the step that callers use for the next level of a stack, so the
        // two have to change together.
        bp.Block(group, x, z, new Vector3(length, 2.6f, 2.44f), color, PropFlags.Floor, yaw, baseY);
        if (doorEnd == 0)
            return;
        // The door's offset is turned by the same yaw as the box, jitter included, so the panel
        // stays on the end face, 0.02 in front of it.
        var door = PropKit.Rotate(new Vector2(doorEnd * (length * 0.5f + 0.02f), 0f), yaw);
        bp.Box(group, new Vector3(x + door.X, baseY + 1.3f, z + door.Y), new Vector3(0.05f, 2.4f, 2.3f), "container-door", PropFlags.Scenery, yaw);
    }

    /// <summary>Which end of a slot in a block of <paramref name="count"/> faces an aisle (0 for the hidden inner ones).</summary>
    private static int OpenEnd(int slot, int count) => slot == 0 ? -1 : slot == count - 1 ? 1 : 0;

    /// <summary>
    /// Takes one draw: 12 % leave the slot empty, 33 % give one box, 33 % two and 22 % three. A
    /// smaller max folds the taller results into itself; with max 2 a draw of 0.9 would give 2.
    /// </summary>
    private static int StackHeight(Random rng, int max)
    {
        var r = rng.NextDouble();
        var h = r < 0.12 ? 0 : r < 0.45 ? 1 : r < 0.78 ? 2 : 3;
        return Math.Min(h, max);
    }

    private static string ContainerColor(Random rng) => ContainerColors[rng.Next(ContainerColors.Length)];

    /// <summary>Rows z centre of yard A (north-east), three containers deep, 40-foot boxes along X.</summary>
    internal static readonly float[] YardARows = [-114f, -97.65f, -81.3f, -64.95f, -48.6f];

    /// <summary>Slot centres along X of yard A: two blocks of four with a cross aisle at x 54.8..64.8.</summary>
    internal static readonly float[] YardASlots = [12.1f, 24.3f, 36.5f, 48.7f, 70.9f, 83.1f, 95.3f, 107.5f];

    /// <summary>
    /// Fills five rows, three lanes deep, slot by slot and then level by level. Row centres are
    /// 16.35 m apart and a row is about 7.34 m deep, which leaves aisles of 9 m between them. The
    /// number of draws depends on the heights drawn, so a change to one slot carries on through the
    /// rest of the yard.
    /// </summary>
    private static void ContainerYardA(EnvironmentBlueprint bp, Random rng)
    {
        for (var j = 0; j < YardARows.Length; j++)
        {
            var group = $"containers/a/row{j + 1}";
            for (var lane = -1; lane <= 1; lane++)
            {
                var z = YardARows[j] + lane * 2.45f;
                for (var slot = 0; slot < YardASlots.Length; slot++)
                {
                    var x = YardASlots[slot];
                    // The eight slots are two blocks of four, so the remainder gives −1, 0, 0, 1
                    // in each block: only the outer boxes show doors, towards the ends of the
                    // block.
                    var end = OpenEnd(slot % 4, 4);
                    var h = StackHeight(rng, 3);
                    for (var level = 0; level < h; level++)
                    {
                        // Decided anew for each level, with a chance of 18 %. Two 6.06 m boxes
                        // centred 3.07 m either side of the slot fill 12.2 m, as one long box
                        // does. The half at the open end takes the door and the other gets 0.
                        if (rng.NextDouble() < 0.18)
                        {
                            // Two 20-footers share the slot.
                            Container(bp, group, x - 3.07f, z, level * 2.6f, true, 6.06f, ContainerColor(rng), rng, end < 0 ? -1 : 0);
                            Container(bp, group, x + 3.07f, z, level * 2.6f, true, 6.06f, ContainerColor(rng), rng, end > 0 ? 1 : 0);
                        }
                        else
                        {
                            Container(bp, group, x, z, level * 2.6f, true, 12.19f, ContainerColor(rng), rng, end);
                        }
                    }
                }
            }
        }

        // The raised walkway along the yard's west side, ramps at both ends.
        const string cw = "catwalks/yard-a";
        // The deck runs from z −44 to −100 at 5.5 m. RailedRamp is given the foot of the ramp, its
        // width, its rise and its run: −30.5 − 13.5 = −44 and −113.5 + 13.5 = −100, so each ramp
        // ends at the deck. Change height or length in one call and the others must follow.
        PropKit.Catwalk(bp, cw, new Vector2(-6f, -44f), new Vector2(-6f, -100f), 5.5f, 2.4f, "steel", "pipe-yellow");
        PropKit.RailedRamp(bp, cw, new Vector3(-6f, 0f, -30.5f), 2.4f, 5.5f, 13.5f, 0f, "steel", "pipe-yellow");
        PropKit.RailedRamp(bp, cw, new Vector3(-6f, 0f, -113.5f), 2.4f, 5.5f, 13.5f, 180f, "steel", "pipe-yellow");

        // Rubber-tyred gantries straddling rows 2, 4 and 1.
        Gantry(bp, "cranes/rtg1", 16f, YardARows[1], 14f, 7.35f, 17f, rng);
        // Over row 4, with legs at x 72 and 86. Each gantry draws once for its trolley, so adding
        // or removing one changes yard B and what comes after it.
        Gantry(bp, "cranes/rtg2", 72f, YardARows[3], 14f, 7.35f, 17f, rng);
        Gantry(bp, "cranes/rtg3", 88f, YardARows[0], 14f, 7.35f, 17f, rng);
    }

    /// <summary>Yard B (south-east): four double columns of boxes running along Z.</summary>
    internal static readonly float[] YardBColumns = [60f, 77f, 94f, 111f];

    /// <summary>
    /// Two groups of three slots, 12.2 m apart. The gap between z 60.6 and 76 is the cross aisle,
    /// wide enough for the portal crane's legs at 63.5 and 72.5.
    /// </summary>
    internal static readonly float[] YardBSlots = [30.1f, 42.3f, 54.5f, 82.1f, 94.3f, 106.5f];

    /// <summary>
    /// Builds like yard A, turned by 90° and without split slots. Each column has two lanes, 1.225
    /// m either side of its centre.
    /// </summary>
    private static void ContainerYardB(EnvironmentBlueprint bp, Random rng)
    {
        for (var i = 0; i < YardBColumns.Length; i++)
        {
            var group = $"containers/b/col{i + 1}";
            for (var lane = -1; lane <= 1; lane += 2)
            {
                var x = YardBColumns[i] + lane * 1.225f;
                for (var slot = 0; slot < YardBSlots.Length; slot++)
                {
                    var z = YardBSlots[slot];
                    // The height is drawn for each slot before the bomb stack is forced to at
                    // least one box, so the forced stack uses its draw like the others. That
                    // stack, centred at x 92.775 and z 54.5, is the one the fourth bomb zone in
                    // Markers relies on.
                    var h = StackHeight(rng, 3);

                    // The fourth bomb is planted against this stack, so it is never missing.
                    if (i == 2 && lane == -1 && slot == 2)
                        h = Math.Max(h, 1);
                    for (var level = 0; level < h; level++)
                        Container(bp, group, x, z, level * 2.6f, false, 12.19f, ContainerColor(rng), rng, -OpenEnd(slot % 3, 3));
                }
            }
        }

        // The portal crane over the cross aisle of yard B, legs outside the columns.
        PortalCrane(bp, "cranes/portal", 54f, 120f, 63.5f, 72.5f, 24f);
    }

    /// <summary>
    /// A rubber-tyred gantry: four legs in the aisles either side of a row, girders across, a trolley,
    /// the driver's cab and a spreader hanging over the stacks.
    /// </summary>
    internal static void Gantry(EnvironmentBlueprint bp, string g, float x0, float rowZ, float span, float rowWidth, float height, Random rng)
    {
        // The legs stand 1.6 m beyond the row's edge: 7.35 / 2 + 1.6 = 5.275 m from its centre. In
        // yard A this is in the 9 m aisle, clear of the next row, which begins about 12.7 m away.
        var legZ = rowWidth * 0.5f + 1.6f;
        foreach (var lx in (ReadOnlySpan<float>)[x0, x0 + span])
        {
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                bp.Block(g, lx, rowZ + s * legZ, new Vector3(0.9f, height, 0.9f), "crane-yellow");
            bp.Box(g, new Vector3(lx, height + 0.7f, rowZ), new Vector3(1.2f, 1.4f, 2f * legZ + 1.2f), "crane-yellow");
        }
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bp.Block(g, x0 + span * 0.5f, rowZ + s * legZ, new Vector3(span + 2f, 1.0f, 1.3f), "steel-dark");
            bp.Box(g, new Vector3(x0 + span * 0.5f, height - 0.5f, rowZ + s * legZ), new Vector3(span, 1.0f, 0.9f), "crane-yellow");
        }
        // The only draw here moves the trolley up to 1 m across the row; the cables and the
        // spreader use the same z and hang below it.
        var trolleyZ = rowZ + (float)(rng.NextDouble() * 2.0 - 1.0);
        var trolleyX = x0 + span * 0.5f;
        bp.Box(g, new Vector3(trolleyX, height + 2.2f, trolleyZ), new Vector3(4f, 1.6f, 3f), "crane-yellow");
        bp.Box(g, new Vector3(x0 + 2.5f, height - 2.4f, rowZ + legZ), new Vector3(2.2f, 2.4f, 2.2f), "cab-white");
        bp.Box(g, new Vector3(x0 + 2.5f, height - 2.2f, rowZ + legZ - 1.12f), new Vector3(1.8f, 1.1f, 0.05f), "glass", PropFlags.Scenery);
        // Three boxes reach 7.8 m and the spreader's underside is at 9.15, so it clears the
        // highest stack. The cables span from here to the trolley's underside at height + 1.4, so
        // height must stay above 8 m or their length drops to zero or less. At 17 m they are 9 m
        // long.
        var spreaderY = 9.4f;
        foreach (var dx in (ReadOnlySpan<float>)[-1.4f, 1.4f])
            bp.Cylinder(g, new Vector3(trolleyX + dx, (height + 1.4f + spreaderY) * 0.5f, trolleyZ), 0.07f, height + 1.4f - spreaderY, "steel-dark", PropFlags.Scenery);
        bp.Box(g, new Vector3(trolleyX, spreaderY, trolleyZ), new Vector3(12.2f, 0.5f, 2.4f), "crane-yellow");
        bp.Sphere(g, new Vector3(x0, height + 1.7f, rowZ - legZ), new Vector3(0.4f), "warn-glow", PropFlags.Scenery);
        bp.Sphere(g, new Vector3(x0 + span, height + 1.7f, rowZ + legZ), new Vector3(0.4f), "warn-glow", PropFlags.Scenery);
    }

    /// <summary>
    /// Spans and centres come from subtracting west from east and north from south, so the
    /// arguments have to be in that order. The call gives a bridge with legs 66 m apart.
    /// </summary>
    private static void PortalCrane(EnvironmentBlueprint bp, string g, float xWest, float xEast, float zNorth, float zSouth, float height)
    {
        foreach (var x in (ReadOnlySpan<float>)[xWest, xEast])
        {
            foreach (var z in (ReadOnlySpan<float>)[zNorth, zSouth])
                bp.Block(g, x, z, new Vector3(1.4f, height, 1.4f), "crane-yellow");
            bp.Block(g, x, (zNorth + zSouth) * 0.5f, new Vector3(1.6f, 1.2f, zSouth - zNorth + 3f), "steel-dark");
            bp.Box(g, new Vector3(x, height * 0.55f, (zNorth + zSouth) * 0.5f), new Vector3(0.8f, 0.8f, zSouth - zNorth), "crane-yellow");
        }
        var span = xEast - xWest;
        var midX = (xWest + xEast) * 0.5f;
        foreach (var z in (ReadOnlySpan<float>)[zNorth, zSouth])
            bp.Box(g, new Vector3(midX, height + 1f, z), new Vector3(span + 3f, 2f, 1.6f), "crane-yellow");
        bp.Box(g, new Vector3(midX, height + 2.5f, (zNorth + zSouth) * 0.5f), new Vector3(6f, 2f, zSouth - zNorth + 2f), "crane-yellow");
        bp.Box(g, new Vector3(midX + 5f, height - 2f, zSouth + 0.2f), new Vector3(3f, 2.8f, 2.4f), "cab-white");
        bp.Box(g, new Vector3(midX + 5f, height - 1.8f, zSouth + 1.42f), new Vector3(2.6f, 1.2f, 0.05f), "glass", PropFlags.Scenery);
        var mid = (zNorth + zSouth) * 0.5f;
        // The cables run from the main beams down to 12 m: at height 24 they are centred at 18 and
        // are 12 m long. A crane of 12 m or lower would leave them no length.
        foreach (var dz in (ReadOnlySpan<float>)[-1f, 1f])
            bp.Cylinder(g, new Vector3(midX, (height + 12f) * 0.5f, mid + dz), 0.08f, height - 12f, "steel-dark", PropFlags.Scenery);
        // The spreader's long side is along Z, the way the boxes of yard B lie.
        bp.Box(g, new Vector3(midX, 11.8f, mid), new Vector3(2.4f, 0.5f, 12.2f), "crane-yellow");
        bp.Sphere(g, new Vector3(xWest, height + 2.4f, zNorth), new Vector3(0.5f), "warn-glow", PropFlags.Scenery);
        bp.Sphere(g, new Vector3(xEast, height + 2.4f, zSouth), new Vector3(0.5f), "warn-glow", PropFlags.Scenery);

        // Crane rails along the aisle.
        foreach (var z in (ReadOnlySpan<float>)[zNorth, zSouth])
            bp.Plane(g, new Vector3(midX, 0.02f, z), span + 8f, 0.5f, "rail");
    }

    // ---- buildings -----------------------------------------------------------------------------

    /// <summary>A door or gap in one face of a shed: which face, centre along it, width and height.</summary>
    private readonly record struct Opening(char Face, float At, float Width, float Height);

    /// <summary>
    /// A shed with 0.4 thick walls, doors left open (gaps with a lintel over
    /// them and the rolled-up shutter), a low-pitched roof and a dark inside you can walk into.
    /// Faces: 'N' (−Z), 'S', 'E' (+X), 'W'.
    /// </summary>
    private static void Shed(EnvironmentBlueprint bp, string g, float minX, float minZ, float maxX, float maxZ, float height, string wall, Opening[] openings)
    {
        const float t = 0.4f;
        foreach (var face in "NSEW")
        {
            var alongX = face is 'N' or 'S';
            // Insets the centre line by half the wall thickness, so the outer faces land exactly
            // on the minimum and maximum bounds that the caller gave.
            var at = face switch { 'N' => minZ + t * 0.5f, 'S' => maxZ - t * 0.5f, 'E' => maxX - t * 0.5f, _ => minX + t * 0.5f };
            var from = alongX ? minX : minZ;
            var to = alongX ? maxX : maxZ;
            var cuts = new List<Opening>();
            foreach (var o in openings)
                if (o.Face == face)
                    cuts.Add(o);
            // The loop below walks the wall from one end to the other, so the openings have to
            // come in order whatever order the caller listed them in. They must also not overlap,
            // since each one moves the cursor to its far edge.
            cuts.Sort((a, b) => a.At.CompareTo(b.At));
            var cursor = from;
            foreach (var o in cuts)
            {
                var a = o.At - o.Width * 0.5f;
                var b = o.At + o.Width * 0.5f;
                // Each opening makes two pieces: full wall up to its near edge, then a lintel
                // above it. Warehouse 1's east face runs from z −122 to −98 with an 8 m door at
                // −110: wall to −114, lintel from 6 to 10 m high as far as −106, and the rest of
                // the wall after the loop.
                WallPiece(bp, g, alongX, at, cursor, a, 0f, height, t, wall);
                WallPiece(bp, g, alongX, at, a, b, o.Height, height, t, wall);

                // The shutter rolled up under the lintel, and the dark floor just inside.
                var shutter = alongX ? new Vector3(o.At, o.Height - 0.25f, at) : new Vector3(at, o.Height - 0.25f, o.At);
                var shutterSize = alongX ? new Vector3(o.Width, 0.5f, 0.7f) : new Vector3(0.7f, 0.5f, o.Width);
                bp.Box(g, shutter, shutterSize, "shutter", PropFlags.Scenery);
                cursor = b;
            }
            // Closes the wall after the last opening. A face without openings gets its whole wall
            // here, because the cursor is still at the start.
            WallPiece(bp, g, alongX, at, cursor, to, 0f, height, t, wall);
        }

        // Roof: two slabs pitched either side of a ridge along X, plus a dark ceiling so the inside reads as shade.
        var cx = (minX + maxX) * 0.5f;
        var cz = (minZ + maxZ) * 0.5f;
        var depth = maxZ - minZ;
        const float pitch = 7f;
        // Length of a slab along the slope, and the height of its middle above the eaves. For a 24
        // m deep warehouse at 7° that is 12 / cos 7° ≈ 12.09 m and tan 7° × 6 ≈ 0.74 m. The two
        // slabs tilt opposite ways so that both rise towards the ridge.
        var half = depth * 0.5f / MathF.Cos(pitch * MathF.PI / 180f);
        var rise = MathF.Tan(pitch * MathF.PI / 180f) * depth * 0.25f;
        bp.Box(g, new Vector3(cx, height + rise + 0.15f, cz - depth * 0.25f), new Vector3(maxX - minX + 0.6f, 0.3f, half + 0.4f), "shed-roof", PropFlags.Solid, 0f, pitch);
        bp.Box(g, new Vector3(cx, height + rise + 0.15f, cz + depth * 0.25f), new Vector3(maxX - minX + 0.6f, 0.3f, half + 0.4f), "shed-roof", PropFlags.Solid, 0f, -pitch);
        bp.Box(g, new Vector3(cx, height - 0.05f, cz), new Vector3(maxX - minX - 2f * t, 0.1f, depth - 2f * t), "dark", PropFlags.Scenery);
        bp.Plane(g, new Vector3(cx, 0.015f, cz), maxX - minX - 2f * t, depth - 2f * t, "concrete");
    }

    /// <summary>
    /// Adds a box for a stretch of wall between two points and two heights. Pieces under 5 cm in
    /// length or height, negative ones included, are dropped, so an opening may begin at a corner
    /// or reach the top of the wall without leaving a sliver.
    /// </summary>
    private static void WallPiece(EnvironmentBlueprint bp, string g, bool alongX, float at, float from, float to, float bottom, float top, float t, string material)
    {
        if (to - from < 0.05f || top - bottom < 0.05f)
            return;
        var mid = (from + to) * 0.5f;
        var y = (bottom + top) * 0.5f;
        var center = alongX ? new Vector3(mid, y, at) : new Vector3(at, y, mid);
        var size = alongX ? new Vector3(to - from, top - bottom, t) : new Vector3(t, top - bottom, to - from);
        bp.Box(g, center, size, material);
    }

    private static void Warehouses(EnvironmentBlueprint bp, Random rng)
    {
        Shed(bp, "sheds/warehouse1", -122f, -122f, -86f, -98f, 10f, "shed-wall",
            [new Opening('E', -110f, 8f, 6f), new Opening('S', -96f, 6f, 5f)]);
        Shed(bp, "sheds/warehouse2", -122f, -84f, -86f, -60f, 10f, "shed-wall",
            [new Opening('E', -72f, 8f, 6f), new Opening('N', -104f, 6f, 5f)]);
        Shed(bp, "sheds/shed1", -76f, -122f, -62f, -110f, 5.5f, "shed-blue", [new Opening('S', -69f, 4.5f, 3.8f)]);
        Shed(bp, "sheds/shed2", -76f, -96f, -62f, -84f, 5.5f, "shed-blue", [new Opening('E', -90f, 4.5f, 3.8f)]);
        Shed(bp, "sheds/workshop", -78f, -68f, -58f, -52f, 6f, "shed-wall", [new Opening('S', -68f, 10f, 4.6f)]);

        // Inside the warehouses: pallet racking with crates, and a forklift by the door.
        foreach (var (g, z0) in new[] { ("sheds/warehouse1/racks", -118.5f), ("sheds/warehouse2/racks", -80.5f) })
        {
            // The offsets from z0 are shared by both warehouses: each z0 is 3.5 m inside the north
            // wall (−122 and −84), so the same furniture fits in either.
            PalletRack(bp, g, -116f, z0, 12f, rng);
            PropKit.CrateStack(bp, g, -112f, z0 + 9f, rng, "crate");
            PropKit.Pallets(bp, g, -104f, z0 + 10f, 4, 0f, "pallet");
            // The forklift stands 6 m inside the east door, turned 90° to 120°.
            Forklift(bp, g, -92f, z0 + 10f, 90f + (float)(rng.NextDouble() * 30.0));
        }

        // Workshop: a bench, drums and a skip outside.
        bp.Block("sheds/workshop", -74f, -63f, new Vector3(4f, 0.9f, 1.2f), "steel");
        PropKit.Barrels(bp, "sheds/workshop", -61f, -64f, 4, rng, BarrelColors);
        Skip(bp, "sheds/workshop", -66f, -48f, 0f);

        // The two-storey office by the road, with a ramp up to its roof.
        const string office = "sheds/office";
        bp.Block(office, -110f, -42f, new Vector3(20f, 7f, 12f), "brick");
        // Roof slab from 7 to 7.3 m, flagged as floor. The top at 7.3 has to match the rise of the
        // ramp below and the raised enemy that level 5 places at (−110, 7.3, −42).
        bp.Block(office, -110f, -42f, new Vector3(20.4f, 0.3f, 12.4f), "concrete", PropFlags.Floor, 0f, 7f);
        for (var i = 0; i < 5; i++)
        {
            var x = -118f + i * 4f;
            // On the ground floor windows 0, 2 and 4 are lit; upstairs only window 3 is.
            bp.Box(office, new Vector3(x, 2f, -35.97f), new Vector3(2f, 1.2f, 0.05f), i % 2 == 0 ? "window-glow" : "glass", PropFlags.Scenery);
            bp.Box(office, new Vector3(x, 5.2f, -35.97f), new Vector3(2f, 1.2f, 0.05f), i == 3 ? "window-glow" : "glass", PropFlags.Scenery);
        }
        bp.Box(office, new Vector3(-100.3f, 1.2f, -44f), new Vector3(0.5f, 2.4f, 1.6f), "dark", PropFlags.Scenery);
        // Parapets on the north, west and east edges, standing on the roof at 7.3 m. The south
        // edge has none because the ramp runs along it.
        foreach (var (x, z, len, alongX) in new[] { (-110f, -47.9f, 20.4f, true), (-119.9f, -42f, 12.4f, false), (-100.1f, -42f, 12.4f, false) })
            bp.Box(office, new Vector3(x, 7.8f, z), alongX ? new Vector3(len, 1.0f, 0.25f) : new Vector3(0.25f, 1.0f, len), "concrete");
        // The foot is at x −101 and the ramp climbs 17 m westward to x −118, hugging the roof's
        // south edge at z −35.8.
        PropKit.RailedRamp(bp, office, new Vector3(-101f, 0f, -34.6f), 2.4f, 7.3f, 17f, 90f, "steel", "steel-dark");
        bp.Box(office, new Vector3(-110f, 8.6f, -45f), new Vector3(3f, 1.2f, 2f), "steel", PropFlags.Solid);
    }

    /// <summary>
    /// Bays are 3 m wide, so 12 m gives four bays and five uprights on each side. The length should
    /// be a multiple of three; otherwise the shelves, which use the full length, run past the last
    /// upright.
    /// </summary>
    private static void PalletRack(EnvironmentBlueprint bp, string g, float x0, float z, float length, Random rng)
    {
        const float depth = 1.2f;
        var bays = (int)(length / 3f);
        for (var i = 0; i <= bays; i++)
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                bp.Block(g, x0 + i * 3f, z + s * depth * 0.5f, new Vector3(0.12f, 5f, 0.12f), "pipe-red");
        foreach (var y in (ReadOnlySpan<float>)[1.6f, 3.2f, 4.8f])
            bp.Box(g, new Vector3(x0 + length * 0.5f, y, z), new Vector3(length, 0.12f, depth), "hazard", PropFlags.Solid);
        bp.Block(g, x0 + length * 0.5f, z, new Vector3(length, 0.15f, depth), "pallet");
        for (var i = 0; i < bays; i++)
        {
            // The load heights are the tops of what carries them: the base pallet at 0.15 and the
            // lower two shelves at 1.6 and 3.2 plus half their 0.12 thickness. The shelf at 4.8
            // stays empty.
            foreach (var y in (ReadOnlySpan<float>)[0.15f, 1.66f, 3.26f])
            {
                // Three places in ten stay empty. An empty place costs one draw and a filled one
                // three, so the chance set here also affects later random choices.
                if (rng.NextDouble() < 0.3)
                    continue;
                var h = 0.9f + (float)rng.NextDouble() * 0.5f;
                bp.Block(g, x0 + i * 3f + 1.5f, z, new Vector3(2.4f, h, 1.0f), rng.NextDouble() < 0.6 ? "crate" : "cab-white", PropFlags.Solid, 0f, y);
            }
        }
    }

    private static void Forklift(EnvironmentBlueprint bp, string g, float x, float z, float yaw)
    {
        // Turns an offset from the truck's centre by its yaw. The parts also take yaw for
        // themselves, so that position and orientation turn together. The mast and forks are on
        // the local −Z side.
        Vector3 At(float dx, float y, float dz)
        {
            var p = PropKit.Rotate(new Vector2(dx, dz), yaw);
            return new Vector3(x + p.X, y, z + p.Y);
        }
        bp.Box(g, At(0f, 0.8f, 0f), new Vector3(1.2f, 1.2f, 2.2f), "crane-yellow", PropFlags.Solid, yaw);
        bp.Box(g, At(0f, 2.1f, 0.3f), new Vector3(1.2f, 0.08f, 1.4f), "steel-dark", PropFlags.Scenery, yaw);
        bp.Box(g, At(0f, 1.6f, -1.25f), new Vector3(1f, 3f, 0.15f), "steel-dark", PropFlags.Solid, yaw);
        bp.Box(g, At(0f, 0.1f, -1.9f), new Vector3(0.9f, 0.06f, 1.1f), "steel-dark", PropFlags.Scenery, yaw);
        // Cylinders stand upright until turned: a roll of 90 lays them across X for a wheel, a
        // pitch of 90 along Z, as with the pipes, and the yaw then turns the result.
        foreach (var (dx, dz) in new[] { (-0.65f, -0.7f), (0.65f, -0.7f), (-0.65f, 0.7f), (0.65f, 0.7f) })
            bp.Cylinder(g, At(dx, 0.32f, dz), 0.64f, 0.3f, "rubber", PropFlags.Scenery, yaw, 0f, 90f);
    }

    private static void Skip(EnvironmentBlueprint bp, string g, float x, float z, float yaw)
    {
        bp.Block(g, x, z, new Vector3(3.6f, 1.5f, 1.8f), "skip-green", PropFlags.Solid, yaw);
        bp.Box(g, new Vector3(x, 1.55f, z), new Vector3(3.7f, 0.1f, 1.9f), "steel-dark", PropFlags.Scenery, yaw, 4f);
    }

    // ---- tank farm and pipes -------------------------------------------------------------------

    internal static readonly Vector2[] Tanks = [new(-108f, 22f), new(-108f, 54f), new(-76f, 22f), new(-76f, 54f)];

    /// <summary>
    /// Builds four tanks, 16 m across and 12 m high, with the catwalk between the pairs at z 22 and
    /// z 54. Their positions come from the Tanks array, which PipeRacks reads as well, so moving a
    /// tank moves its feed pipe too.
    /// </summary>
    private static void TankFarm(EnvironmentBlueprint bp)
    {
        for (var i = 0; i < Tanks.Length; i++)
        {
            var g = $"tanks/tank{i + 1}";
            var t = Tanks[i];
            bp.Cylinder(g, new Vector3(t.X, 6f, t.Y), 16f, 12f, "tank");
            bp.Cone(g, new Vector3(t.X, 12.75f, t.Y), 16.2f, 1.5f, "tank");
            bp.Cylinder(g, new Vector3(t.X, 0.2f, t.Y), 17f, 0.4f, "concrete");
            bp.Cylinder(g, new Vector3(t.X, 9f, t.Y), 16.1f, 0.6f, "pipe-red", PropFlags.Scenery);

            // Ladder up the side facing the catwalk and the pipe into it.
            var side = t.Y < 38f ? 1f : -1f;
            bp.Box(g, new Vector3(t.X + 3f, 6.5f, t.Y + side * 7.9f), new Vector3(0.6f, 13f, 0.1f), "steel-dark", PropFlags.Scenery);
            bp.Cylinder(g, new Vector3(t.X - 3f, 5.2f, t.Y + side * 9.5f), 0.6f, 3.4f, "pipe-grey", PropFlags.Solid, 0f, 90f);
        }

        // The catwalk between the tanks at six metres, ramp at the east end.
        const string g2 = "catwalks/tankfarm";
        // The deck height of 6 m is used again as the ramp's rise, and level 3 puts a raised enemy
        // on it at (−92, 6, 38). The ramp's foot at x −49.5 less its 14.5 m run meets the deck's
        // east end at −64.
        PropKit.Catwalk(bp, g2, new Vector2(-120f, 38f), new Vector2(-64f, 38f), 6f, 2.4f, "steel", "pipe-yellow");
        PropKit.RailedRamp(bp, g2, new Vector3(-49.5f, 0f, 38f), 2.4f, 6f, 14.5f, 90f, "steel", "pipe-yellow");

        // Pump house and a valve manifold at the foot of the farm.
        bp.Block("tanks/pumphouse", -58f, 60f, new Vector3(8f, 4f, 6f), "brick");
        bp.Block("tanks/pumphouse", -58f, 60f, new Vector3(8.4f, 0.3f, 6.4f), "concrete", PropFlags.Solid, 0f, 4f);
        bp.Box("tanks/pumphouse", new Vector3(-53.98f, 1.2f, 60f), new Vector3(0.05f, 2.4f, 1.4f), "dark", PropFlags.Scenery);
        for (var i = 0; i < 4; i++)
        {
            var z = 57.3f + i * 1.8f;
            bp.Cylinder("tanks/manifold", new Vector3(-65f, 0.8f, z), 0.5f, 5f, "pipe-yellow", PropFlags.Solid, 0f, 0f, 90f);
            bp.Cylinder("tanks/manifold", new Vector3(-65f, 1.5f, z), 0.9f, 0.1f, "pipe-red", PropFlags.Scenery, 0f, 90f);
        }
    }

    /// <summary>
    /// Two racks meet at the corner near x −42, z 80. Only the tanks at z 54 feed them: the pipe
    /// goes from the tank's edge at 62 to the rack's line at 80, so it is 18 m long and centred at
    /// 71.
    /// </summary>
    private static void PipeRacks(EnvironmentBlueprint bp)
    {
        // East-west rack along z 80 from the west wall to x -40, then north along x -42 to the road.
        const string g = "pipes/rack-south";
        for (var x = -124f; x <= -44f; x += 8f)
            RackBent(bp, g, x, 80f, true);
        // Each pipe's height is roughly the top of its cross beam (4.15 or 6.15) plus its own
        // radius, so a thicker pipe needs a higher y. The run is 84 m centred at x −83, from the
        // west wall to −41.
        foreach (var (y, dz, d, m) in new[] { (4.45f, -1.4f, 0.7f, "pipe-grey"), (4.5f, -0.3f, 0.8f, "pipe-lagged"), (4.4f, 0.8f, 0.6f, "pipe-red"), (6.4f, -1f, 0.5f, "pipe-yellow"), (6.45f, 0.6f, 0.6f, "pipe-grey") })
            bp.Cylinder(g, new Vector3(-83f, y, 80f + dz), d, 84f, m, PropFlags.Solid, 90f, 90f);

        const string g2 = "pipes/rack-east";
        for (var z = 72f; z >= -2f; z -= 8f)
            RackBent(bp, g2, -42f, z, false);
        // The pipes run from z −3 to 81. The three lower ones share their x offsets with the
        // vertical pieces that take them into the ground at z −3.
        foreach (var (y, dx, d, m) in new[] { (4.45f, -1.4f, 0.7f, "pipe-grey"), (4.5f, -0.3f, 0.8f, "pipe-lagged"), (4.4f, 0.8f, 0.6f, "pipe-red"), (6.4f, 0.6f, 0.6f, "pipe-grey") })
            bp.Cylinder(g2, new Vector3(-42f + dx, y, 39f), d, 84f, m, PropFlags.Solid, 0f, 90f);

        // Where the pipes dive into the ground at the road: elbows down into a valve pit.
        foreach (var dx in (ReadOnlySpan<float>)[-1.4f, -0.3f, 0.8f])
            bp.Cylinder(g2, new Vector3(-42f + dx, 2.2f, -3f), 0.7f, 4.5f, "pipe-grey");
        bp.Block(g2, -42f, -4.5f, new Vector3(5f, 0.6f, 3f), "concrete");

        // A big low pipeline on sleepers along the west wall.
        for (var z = -20f; z <= 120f; z += 10f)
            bp.Block("pipes/west-line", -125.2f, z, new Vector3(1.6f, 0.5f, 0.6f), "concrete");
        // Runs from z −20 to 120, the same stretch as the sleepers. With a radius of 0.6 at y 1.1
        // its underside rests on their tops at 0.5.
        bp.Cylinder("pipes/west-line", new Vector3(-125.2f, 1.1f, 50f), 1.2f, 140f, "pipe-lagged", PropFlags.Solid, 0f, 90f);

        // Tanks feed the rack.
        foreach (var t in Tanks)
            if (t.Y > 38f)
                bp.Cylinder("pipes/feeds", new Vector3(t.X + 4f, 3.2f, (t.Y + 8f + 80f) * 0.5f), 0.5f, 80f - t.Y - 8f, "pipe-grey", PropFlags.Solid, 0f, 90f);
    }

    /// <summary>One bent of a pipe rack: two columns four metres apart and two cross beams.</summary>
    private static void RackBent(EnvironmentBlueprint bp, string g, float x, float z, bool alongX)
    {
        foreach (var s in (ReadOnlySpan<float>)[-2f, 2f])
        {
            // The columns are spread across the run of the pipes, so a rack along X has them apart
            // in Z and the other way round.
            var (cx, cz) = alongX ? (x, z + s) : (x + s, z);
            bp.Block(g, cx, cz, new Vector3(0.35f, 6.6f, 0.35f), "steel");
        }
        foreach (var y in (ReadOnlySpan<float>)[4f, 6f])
            bp.Box(g, new Vector3(x, y, z), alongX ? new Vector3(0.35f, 0.3f, 4.6f) : new Vector3(4.6f, 0.3f, 0.35f), "steel");
    }

    // ---- apron, trucks, lamps, clutter ---------------------------------------------------------

    /// <summary>Where the guard bunker of the last hand-built level stands; kept clear of everything.</summary>
    internal static readonly Vector3 BunkerSite = new(14f, 0f, 24f);

    /// <summary>
    /// The barriers at z 20 and 26 are left out, which opens a gap from 15.6 to 30.4. That test
    /// compares floats exactly and holds because the loop counts in whole numbers; a fractional
    /// step could miss it.
    /// </summary>
    private static void Apron(EnvironmentBlueprint bp, Random rng)
    {
        const string g = "apron";

        // Jersey barriers lining the apron's road side, with gaps to walk through.
        for (var z = 2f; z <= 50f; z += 6f)
            if (z is not (20f or 26f))
                bp.Block(g, -19f, z, new Vector3(0.6f, 0.85f, 3.2f), "concrete");

        // A watch tower in the corner, a flagpole and a stack of sandbags.
        const string tower = "apron/watchtower";
        foreach (var (dx, dz) in new[] { (-1.4f, -1.4f), (1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, 1.4f) })
            bp.Block(tower, 42f + dx, 50f + dz, new Vector3(0.25f, 6f, 0.25f), "steel-dark");
        bp.Block(tower, 42f, 50f, new Vector3(3.4f, 0.2f, 3.4f), "wood", PropFlags.Solid, 0f, 6f);
        bp.Block(tower, 42f, 50f, new Vector3(3.6f, 0.15f, 3.6f), "shed-roof", PropFlags.Scenery, 0f, 8.4f);
        bp.Cylinder(g, new Vector3(-10f, 6f, 50f), 0.12f, 12f, "steel", PropFlags.Scenery);
        bp.Box(g, new Vector3(-11f, 11.2f, 50f), new Vector3(2f, 1.2f, 0.03f), "container-red", PropFlags.Scenery);
        for (var i = 0; i < 6; i++)
            bp.Block(g, 36f + i * 1.1f, 2f, new Vector3(1.0f, 0.45f, 0.6f), "sandbag", PropFlags.Solid, (float)(rng.NextDouble() * 10.0 - 5.0));

        // The hatched box painted where the bunker goes up in the last level, and parking lines either side.
        var site = BunkerSite;
        // Outlines an 18 m square around BunkerSite, the position that level 5 passes to its enemy
        // source, so the paint follows the bunker if the site moves.
        foreach (var (dx, dz, w, d) in new[] { (0f, -9f, 18f, 0.4f), (0f, 9f, 18f, 0.4f), (-9f, 0f, 0.4f, 18f), (9f, 0f, 0.4f, 18f) })
            bp.Plane(g + "/markings", new Vector3(site.X + dx, 0.02f, site.Z + dz), w, d, "paint-yellow");
        // Seven diagonal stripes clipped to that square. A 45° line through the point (d, d) has a
        // chord of 2√2 × (9 − |d|), where 2.83 stands for 2√2: about 25.5 m for the middle stripe
        // and 5.1 m for the outermost. The offset has to stay below 9.
        for (var i = -3; i <= 3; i++)
            bp.Plane(g + "/markings", new Vector3(site.X + i * 2.4f, 0.02f, site.Z + i * 2.4f), 0.35f, 2.83f * (9f - MathF.Abs(i) * 2.4f), "paint-yellow", PropFlags.Scenery, -45f);
        for (var x = -14f; x <= -2f; x += 3f)
            bp.Plane(g + "/markings", new Vector3(x, 0.02f, 44f), 0.2f, 6f, "paint-white");

        // A parked container on blocks at the apron's east edge, good cover near the middle.
        Container(bp, "apron/parked", 44f, 22f, 0f, false, 12.19f, "container-grey", rng);
        // A shorter box on the first one's roof. Both run along Z, so their random shift leaves x
        // alone and the lower west face stays near 42.78, where the level 5 charge sits.
        Container(bp, "apron/parked", 44f, 22f, 2.6f, false, 6.06f, "container-orange", rng);
    }

    private static void TruckBays(EnvironmentBlueprint bp, Random rng)
    {
        const string g = "trucks/bays";
        for (var x = -16f; x <= 44f; x += 6f)
            bp.Plane(g, new Vector3(x, 0.02f, 108f), 0.2f, 18f, "paint-white");
        bp.Plane(g, new Vector3(14f, 0.02f, 99f), 60f, 0.2f, "paint-white");

        // Bay lines are 6 m apart starting at x −16, so −7, 11 and 29 are the middles of the
        // second, fifth and eighth bays.
        Truck(bp, "trucks/truck1", -7f, 110f, "truck-red", "container-blue", rng);
        Truck(bp, "trucks/truck2", 11f, 110f, "truck-blue", "container-rust", rng);
        Truck(bp, "trucks/truck3", 29f, 110f, "cab-white", "container-green", rng);

        // Two portakabins stacked by the bays, a ramp up to the lower one's roof.
        const string k = "trucks/office";
        // The upper one sits back, leaving a terrace on the lower roof at its west end.
        bp.Block(k, -10f, 72f, new Vector3(10f, 2.8f, 3f), "office", PropFlags.Floor);
        // Both cabins end at x −5, but the upper one is 3 m shorter, leaving a terrace from x −15
        // to −12. Level 2's sniper stands there at (−13.5, 2.8, 72), so these sizes and that
        // placement belong together.
        bp.Block(k, -8.5f, 72f, new Vector3(7f, 2.8f, 3f), "office", PropFlags.Floor, 0f, 2.8f);
        bp.Box(k, new Vector3(-12f, 1.6f, 73.52f), new Vector3(2f, 0.9f, 0.05f), "window-glow", PropFlags.Scenery);
        bp.Box(k, new Vector3(-7f, 1.6f, 73.52f), new Vector3(2f, 0.9f, 0.05f), "glass", PropFlags.Scenery);
        bp.Box(k, new Vector3(-8f, 4.4f, 73.52f), new Vector3(2f, 0.9f, 0.05f), "window-glow", PropFlags.Scenery);
        // Climbs from x −5 westward over 7 m to −12, where the landing takes over. The landing's
        // top, 2.65 + 0.15, is level with the lower roof at 2.8.
        PropKit.RailedRamp(bp, k, new Vector3(-5f, 0f, 74.8f), 1.6f, 2.8f, 7f, 90f, "steel", "steel-dark");
        bp.Block(k, -13.5f, 74.8f, new Vector3(3f, 0.15f, 1.6f), "steel", PropFlags.Floor, 0f, 2.65f);
    }

    /// <summary>A tractor unit with a container on its trailer, nose to the north.</summary>
    private static void Truck(EnvironmentBlueprint bp, string g, float x, float zCab, string cab, string box, Random rng)
    {
        // Positions hang on zCab, the centre of the cab, with the trailer following to the south
        // (+Z). Cab and nose have their bases above the ground to leave room for the wheels.
        bp.Block(g, x, zCab, new Vector3(2.5f, 2.6f, 2.4f), cab, PropFlags.Solid, 0f, 0.7f);
        bp.Box(g, new Vector3(x, 2.5f, zCab - 1.22f), new Vector3(2.2f, 0.9f, 0.05f), "glass", PropFlags.Scenery);
        bp.Block(g, x, zCab - 1.5f, new Vector3(2.5f, 0.5f, 0.6f), "steel-dark", PropFlags.Solid, 0f, 0.4f);
        bp.Block(g, x, zCab + 7.6f, new Vector3(2.4f, 0.3f, 13.5f), "steel-dark", PropFlags.Solid, 0f, 1.05f);
        // The base of 1.35 is the top of the chassis, 1.05 + 0.3.
        Container(bp, g, x, zCab + 8f, 1.35f, false, 12.19f, box, rng);
        foreach (var dz in (ReadOnlySpan<float>)[-0.4f, 2.6f, 11f, 12.4f, 13.8f])
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                bp.Cylinder(g, new Vector3(x + s * 1.05f, 0.5f, zCab + dz), 1f, 0.4f, "rubber", PropFlags.Solid, 0f, 0f, 90f);
    }

    /// <summary>The yard's odds and ends: stores, parked flatbeds, the fuel canopy, substation, canteen, scrap.</summary>
    private static void Outbuildings(EnvironmentBlueprint bp, Random rng)
    {
        // Site stores: 20-footers in a line between the road and the catwalk, doors to the road.
        for (var i = 0; i < 6; i++)
        {
            var z = -118f + i * 15f;
            // End doors are switched off with 0; a long dark panel on the west side, facing the
            // road, is added instead.
            Container(bp, "stores", -15f, z, 0f, false, 6.06f, ContainerColor(rng), rng, 0);
            bp.Box("stores", new Vector3(-16.25f, 1.3f, z), new Vector3(0.05f, 2.4f, 5.8f), "container-door", PropFlags.Scenery);
            // The second and fifth stores carry another box on top.
            if (i % 3 == 1)
                Container(bp, "stores", -15f, z, 2.6f, false, 6.06f, ContainerColor(rng), rng, 0);
        }

        // Flatbed trailers waiting south of the road, two loaded with steel coils.
        for (var i = 0; i < 3; i++)
        {
            var g = $"trailers/flatbed{i + 1}";
            var x = 66f + i * 20f;
            bp.Block(g, x, -3f, new Vector3(13.5f, 0.3f, 2.5f), "steel-dark", PropFlags.Solid, 0f, 1.05f);
            bp.Block(g, x + 6.2f, -3f, new Vector3(0.3f, 1.05f, 0.3f), "steel-dark");
            // Wheels only at the west end; the east end rests on the post placed above, which is
            // as high as the deck's underside, 1.05.
            foreach (var dx in (ReadOnlySpan<float>)[-5.4f, -4f])
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                    bp.Cylinder(g, new Vector3(x + dx, 0.5f, -3f + s * 1.05f), 1f, 0.4f, "rubber", PropFlags.Solid, 90f, 0f, 90f);
            // The middle trailer stays empty. Coils on the others lie at 2.25: the deck's top at
            // 1.35 plus their radius of 0.9.
            if (i == 1)
                continue;
            for (var k = 0; k < 3; k++)
                bp.Cylinder(g, new Vector3(x - 3.5f + k * 3.2f, 2.25f, -3f), 1.8f, 1.5f, "steel", PropFlags.Solid, 90f, 0f, 90f);
        }

        // Fuel canopy with two pumps and the kiosk.
        const string fuel = "fuel";
        foreach (var (dx, dz) in new[] { (-5f, -3f), (5f, -3f), (-5f, 3f), (5f, 3f) })
            bp.Block(fuel, 108f + dx, 8f + dz, new Vector3(0.35f, 5.2f, 0.35f), "steel");
        bp.Box(fuel, new Vector3(108f, 5.45f, 8f), new Vector3(13f, 0.5f, 8.5f), "cab-white");
        bp.Box(fuel, new Vector3(108f, 5.2f, 8f), new Vector3(12.4f, 0.05f, 8f), "window-glow", PropFlags.Scenery);
        bp.Block(fuel, 105f, 8f, new Vector3(0.8f, 1.6f, 0.5f), "truck-red");
        bp.Block(fuel, 111f, 8f, new Vector3(0.8f, 1.6f, 0.5f), "truck-red");
        bp.Block(fuel, 121f, 8f, new Vector3(4f, 3f, 4f), "office");
        bp.Box(fuel, new Vector3(118.98f, 1.6f, 8f), new Vector3(0.05f, 1f, 2.6f), "window-glow", PropFlags.Scenery);

        // The substation compound: fenced in, three transformers and their insulators.
        const string sub = "substation";
        bp.Block(sub, -2f, 82f, new Vector3(14f, 3f, 0.08f), "fence", PropFlags.Solid, 0f, 0f);
        // With the three other panels this closes a compound from x −9 to 5 and z 82 to 90, with
        // no opening in it.
        bp.Box(sub, new Vector3(-2f, 1.5f, 90f), new Vector3(14f, 3f, 0.08f), "fence");
        bp.Box(sub, new Vector3(-9f, 1.5f, 86f), new Vector3(0.08f, 3f, 8f), "fence");
        bp.Box(sub, new Vector3(5f, 1.5f, 86f), new Vector3(0.08f, 3f, 8f), "fence");
        for (var i = 0; i < 3; i++)
        {
            var x = -6f + i * 4f;
            bp.Block(sub, x, 86f, new Vector3(2.2f, 2.4f, 1.8f), "skip-green");
            foreach (var dx in (ReadOnlySpan<float>)[-0.6f, 0f, 0.6f])
                bp.Cylinder(sub, new Vector3(x + dx, 2.9f, 86f), 0.2f, 1f, "cab-white", PropFlags.Scenery);
        }
        bp.Box(sub, new Vector3(-2f, 1.8f, 81.9f), new Vector3(1f, 0.7f, 0.03f), "hazard", PropFlags.Scenery);

        // The canteen: brick, flat roof, lit windows.
        const string canteen = "canteen";
        bp.Block(canteen, 32f, 82f, new Vector3(12f, 3.6f, 7f), "brick");
        bp.Block(canteen, 32f, 82f, new Vector3(12.6f, 0.3f, 7.6f), "concrete", PropFlags.Solid, 0f, 3.6f);
        bp.Box(canteen, new Vector3(28f, 1.1f, 78.47f), new Vector3(1.2f, 2.2f, 0.05f), "dark", PropFlags.Scenery);
        bp.Box(canteen, new Vector3(33f, 2f, 78.47f), new Vector3(5f, 1f, 0.05f), "window-glow", PropFlags.Scenery);
        // Stands on the roof slab: 3.6 + 0.3 = 3.9.
        bp.Block(canteen, 35f, 82f, new Vector3(1.6f, 0.8f, 1.2f), "steel", PropFlags.Scenery, 0f, 3.9f);
        for (var i = 0; i < 3; i++)
            bp.Block(canteen, 26f + i * 2.4f, 76f, new Vector3(1.8f, 0.75f, 0.8f), "wood");

        // Steel coils and concrete pipe sections in yard B's east lane.
        for (var i = 0; i < 4; i++)
            bp.Cylinder("yard-b/coils", new Vector3(121f, 0.9f, 34f + i * 1.7f), 1.8f, 1.4f, "steel", PropFlags.Solid, 0f, 90f);
        for (var i = 0; i < 3; i++)
            bp.Cylinder("yard-b/culverts", new Vector3(120f + i * 2.2f, 1f, 104f), 2f, 2.4f, "concrete", PropFlags.Solid, 0f, 90f);

        // Timber stacks between the sheds and the road.
        for (var i = 0; i < 3; i++)
            for (var k = 0; k < 3; k++)
                bp.Block("timber", -50f + i * 5f, -118f, new Vector3(4f, 0.5f, 1.6f), "wood", PropFlags.Solid, (k - 1) * 3f, k * 0.5f);

        // The scrap corner south of the tank farm: crushed cars, a dumped container, cover walls.
        const string scrap = "scrap";
        for (var i = 0; i < 5; i++)
        {
            var x = -116f + i * 5.5f;
            var z = 118f - (i % 2) * 2f;
            bp.Block(scrap, x, z, new Vector3(4f, 1.2f, 1.8f), i % 2 == 0 ? "container-rust" : "truck-blue", PropFlags.Solid, (float)(rng.NextDouble() * 30.0 - 15.0));
            // The first, third and fifth wrecks get a second one on top at 1.2 m, turned by its
            // own draw, so it lies askew on the lower one.
            if (i % 2 == 0)
                bp.Block(scrap, x + 0.3f, z, new Vector3(3.6f, 1.0f, 1.6f), "container-red", PropFlags.Solid, (float)(rng.NextDouble() * 40.0 - 20.0), 1.2f);
        }
        Container(bp, scrap, -86f, 104f, 0f, true, 12.19f, "container-rust", rng, 1);
        // A half-width door panel turned 70° at the container's east end, so that this end looks
        // ajar.
        bp.Box(scrap, new Vector3(-80.2f, 1.3f, 102.2f), new Vector3(0.05f, 2.4f, 1.15f), "container-door", PropFlags.Scenery, 70f);
        foreach (var (x, z, yaw) in new[] { (-96f, 94f, 0f), (-72f, 96f, 90f), (-108f, 104f, 90f) })
        {
            bp.Block(scrap, x, z, new Vector3(5f, 1.6f, 0.6f), "concrete-wall", PropFlags.Solid, yaw);
            bp.Block(scrap, x, z, new Vector3(5f, 0.2f, 1f), "concrete", PropFlags.Solid, yaw);
        }
    }

    private static void Lamps(EnvironmentBlueprint bp)
    {
        const string g = "lamps";
        // Posts stand 2 m north of the east-west road, and the list skips the stretch from −56 to
        // 16, where the other road and the catwalk ramp come in. The yaw turns each row of posts
        // towards its road: 180 south, 90 west and −90 east.
        foreach (var x in (ReadOnlySpan<float>)[-116f, -86f, -56f, 16f, 46f, 76f, 106f])
            PropKit.LampPost(bp, g, x, -24f, 180f, 8f, "lamp-pole", "lamp-glow", Sodium);
        foreach (var z in (ReadOnlySpan<float>)[10f, 40f, 70f, 100f])
            PropKit.LampPost(bp, g, -20.5f, z, 90f, 8f, "lamp-pole", "lamp-glow", Sodium);
        foreach (var z in (ReadOnlySpan<float>)[-44f, -74f, -104f])
            PropKit.LampPost(bp, g, -35.5f, z, -90f, 8f, "lamp-pole", "lamp-glow", Sodium);

        // High masts over the container yards and the apron: tall poles with a ring of floodlights.
        foreach (var (x, z) in new[] { (59.8f, -32f), (86f, 118f), (-4f, 56f), (-60f, 10f) })
        {
            var m = "lamps/mast";
            bp.Cylinder(m, new Vector3(x, 11f, z), 0.6f, 22f, "lamp-pole");
            bp.Box(m, new Vector3(x, 22.2f, z), new Vector3(3f, 0.5f, 3f), "lamp-glow", PropFlags.Scenery);
            // The lamp hangs at 21.4 m, just under the glowing head whose underside is at 21.95,
            // so the head is not between the light and the ground.
            bp.AddLamp(new Vector3(x, 21.4f, z), Sodium, 2.6f, 48f, m);
        }
    }

    /// <summary>Drums, pallets, crates and cones where a yard collects them: in corners, by doors, along walls.</summary>
    private static void Clutter(EnvironmentBlueprint bp, Random rng)
    {
        const string g = "clutter";
        (float X, float Z)[] spots =
        [
            (-82f, -104f), (-82f, -66f), (-60f, -102f), (-50f, -60f), (-118f, -92f), (-117f, -52f),
            (-100f, 4f), (-60f, 30f), (-90f, 70f), (-118f, 100f), (-70f, 110f), (-50f, 96f),
            (2f, -36f), (58f, -38f), (120f, -40f), (120f, -120f), (59f, -120f), (0f, -124f),
            (52f, 14f), (122f, 16f), (122f, 70f), (68f, 120f), (-4f, 90f), (40f, 84f),
            (-8f, 30f), (30f, 48f), (-44f, -30f), (-90f, -28f), (124f, -4f), (102f, 120f),
        ];
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            // The index plus a draw of 0 to 2 picks the kind, so neighbours in the list tend to
            // differ and each spot has one kind it can't get. Spot 5 gives 1, 2 or 3 and so never
            // case 0. Reordering the spots therefore changes what may stand where.
            switch ((i + rng.Next(3)) % 4)
            {
                case 0:
                    // The upper bound of Next is exclusive, so this is 3 to 7 drums.
                    PropKit.Barrels(bp, g + "/drums", x, z, rng.Next(3, 8), rng, BarrelColors);
                    break;
                case 1:
                    // Two to six pallets, turned by 0° or 90°, with a lower pile of one to three
                    // beside them.
                    PropKit.Pallets(bp, g + "/pallets", x, z, rng.Next(2, 7), rng.Next(0, 2) * 90f, "pallet");
                    PropKit.Pallets(bp, g + "/pallets", x + 1.5f, z + 0.3f, rng.Next(1, 4), 0f, "pallet");
                    break;
                case 2:
                    PropKit.CrateStack(bp, g + "/crates", x, z, rng, "crate");
                    break;
                default:
                    PropKit.Barrels(bp, g + "/drums", x, z, rng.Next(2, 4), rng, BarrelColors);
                    PropKit.CrateStack(bp, g + "/crates", x + 2.5f, z, rng, "crate");
                    break;
            }
        }

        // Traffic cones at the gate and the road works by the crossing.
        foreach (var (x, z) in new[] { (34f, 118f), (36f, 116f), (40f, 118f), (-30f, -6f), (-29f, -4f), (-28f, -2f) })
            bp.Cone(g + "/cones", new Vector3(x, 0.35f, z), 0.45f, 0.7f, "cone-orange");
        Skip(bp, g + "/skips", -48f, -100f, 90f);
        Skip(bp, g + "/skips", 120f, 40f, 90f);
    }

    // ---- markers -------------------------------------------------------------------------------

    /// <summary>Player starts: one per hand-built level, in level order, each in an open spot.</summary>
    internal static readonly PlayerStart[] Starts =
    [
        new(new Vector3(-28f, 0f, 4f), -30f),
        new(new Vector3(14f, 0f, 44f), 135f),
        new(new Vector3(-56f, 0f, 100f), 40f),
        new(new Vector3(86f, 0f, 86f), 0f),
        new(new Vector3(-60f, 0f, -16f), -90f),
    ];

    /// <summary>
    /// The order of the calls matters: levels refer to a start by its index, and the zones are
    /// meant for the levels by their place in the list. Insert new entries at the end, or adjust
    /// the levels too.
    /// </summary>
    private static void Markers(EnvironmentBlueprint bp)
    {
        foreach (var s in Starts)
            bp.AddPlayerStart(s.Position, s.Yaw);

        // Capture zones, in order: road east of the crossing, yard A cross aisle, between the tanks
        // (level 3), north end of yard B, the apron (level 5).
        bp.AddCaptureZone(new Vector3(-4f, 0f, -16f), 5f);
        // Centred in yard A's cross aisle, which runs from x 54.8 to 64.8. At 4.5 it is smaller
        // than its neighbours, reaching 55.3 and 64.3 and so staying clear of the stacks on both
        // sides.
        bp.AddCaptureZone(new Vector3(59.8f, 0f, -72f), 4.5f);
        bp.AddCaptureZone(new Vector3(-92f, 0f, 16f), 5f);
        bp.AddCaptureZone(new Vector3(86f, 0f, 14f), 5f);
        // Ends at z 9, short of the bunker's painted square, which starts at z 15.
        bp.AddCaptureZone(new Vector3(22f, 0f, 4f), 5f);

        // Bomb zones, in order; the charge sits against a wall or a container, the zone in front of it:
        // warehouse 1, the pump house, the office, a yard B stack (level 4), the parked container (level 5).
        bp.AddBombZone(new Vector3(-83.2f, 0f, -118f), 3f, new Vector3(-85.7f, 0.3f, -118f), -90f);
        // The charge is 0.3 m in front of the pump house's east face at x −54, and the zone's
        // centre is 2.5 m further out. These are literals, so moving a building in its own method
        // means moving its zone here.
        bp.AddBombZone(new Vector3(-51.2f, 0f, 58f), 3f, new Vector3(-53.7f, 0.3f, 58f), -90f);
        bp.AddBombZone(new Vector3(-106f, 0f, -51f), 3f, new Vector3(-106f, 0.3f, -48.3f), 0f);
        // Depends on the stack that ContainerYardB keeps at one box or more; its west face is near
        // x 91.56, just behind the charge at 91.2.
        bp.AddBombZone(new Vector3(88.6f, 0f, 54.5f), 3f, new Vector3(91.2f, 0.3f, 54.5f), -90f);
        bp.AddBombZone(new Vector3(39.8f, 0f, 22f), 3f, new Vector3(42.45f, 0.3f, 22f), -90f);
    }
}
