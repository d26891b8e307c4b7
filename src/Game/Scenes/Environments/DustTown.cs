/*
 * Lays out a walled desert town as an EnvironmentBlueprint: props grouped by path-like names,
 * coloured by palette id, followed by the gameplay markers. Create drives it all, from palette,
 * ground, walls and dunes through a grid of town blocks to arches, street clutter, markers and
 * scattered spawn points. X grows to the east, Z to the south and Y upwards, so north is negative
 * Z, and a block centre held in a Vector2 keeps its Z in the Y field. One seeded Random is passed
 * from builder to builder, which makes the order of calls part of the layout. Many positions are
 * worked out from the block and wall constants, but the markers and clutter spots are plain
 * coordinates that must be moved by hand when those change.
 */
using System.Numerics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The Dust environment: a walled desert town under a hazy midday sun. A 7 by 7 grid of blocks of
/// flat-roofed sandstone houses with narrow alleys through them, wide streets between, and a market
/// square with stalls and the well in the middle. Gates (shut) in the north and south walls, towers at
/// the corners and along the walls, a mosque, a caravanserai, a walled compound, a palm square and a
/// grove by the east wall. Beyond the walls: dunes and mesas.
/// </summary>
public static class DustTown
{
    public const string EnvironmentName = "Dust";

    /// <summary>
    /// Half the side of the square play area. It has to stay beyond the outer face of the town
    /// walls, which lies at 127 + 1.2 = 128.2.
    /// </summary>
    public const float HalfSize = 130f;

    /// <summary>Distance between neighbouring block centres (a block is 25 across, a street 9).</summary>
    public const float BlockPitch = 34f;

    /// <summary>
    /// The outermost block centres lie at 3 × 34 = 102, so the blocks end at 114.5 and leave a lane
    /// of 11.3 metres before the walls' inner face at 125.8.
    /// </summary>
    public const float BlockSize = 25f;

    /// <summary>Centre line of the town walls.</summary>
    public const float WallLine = 127f;

    private const float WallThickness = 2.4f;
    private const float WallHeight = 7f;

    /// <summary>
    /// HouseBlock picks an entry at random, so the repeated sandstone comes up twice as often as
    /// each of the others.
    /// </summary>
    private static readonly string[] HouseColors = ["sandstone", "sandstone-light", "sandstone", "plaster-white", "plaster-ochre", "sandstone-dark"];
    private static readonly string[] Cloths = ["cloth-red", "cloth-blue", "cloth-green", "cloth-yellow"];

    public static EnvironmentBlueprint Create(int seed = 1)
    {
        var bp = new EnvironmentBlueprint(EnvironmentName, seed, new PlayArea(-HalfSize, -HalfSize, HalfSize, HalfSize), Atmosphere(), Sun());
        AddPalette(bp);
        // The same seed gives the same town only while the draws keep their number and order. One
        // extra draw in an early block changes the houses, clutter and spawn points that come
        // after it.
        var rng = new Random(seed);

        // The box is one metre thick and centred half a metre down, which puts its top at y = 0,
        // the level the props stand on. It reaches one metre past the play area on each side.
        bp.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfSize + 2f, 1f, 2f * HalfSize + 2f), "sand", PropFlags.Floor);
        Walls(bp);
        Desert(bp);

        // Rows run from north to south and columns from west to east, with block (0, 0) at the
        // origin. Nine cells are special places and the other 40 become house blocks.
        for (var j = -3; j <= 3; j++)
        {
            for (var i = -3; i <= 3; i++)
            {
                var c = new Vector2(i * BlockPitch, j * BlockPitch);
                switch ((i, j))
                {
                    case (0, 0): Market(bp, rng); break;
                    case (0, 3): GatePlaza(bp, rng, c, 1f); break;
                    case (0, -3): GatePlaza(bp, rng, c, -1f); break;
                    case (1, -1): Mosque(bp, c); break;
                    case (-2, -2): Caravanserai(bp, rng, c); break;
                    case (2, 2): Compound(bp, rng, c); break;
                    case (-2, 2): PalmSquare(bp, rng, c); break;
                    case (3, 0): Grove(bp, rng, c); break;
                    case (-3, 0): Stables(bp, rng, c); break;
                    // Adding 3 turns the grid range −3 to 3 into digits 0 to 6, column first: the
                    // block at (1, 0) is named houses/b43.
                    default: HouseBlock(bp, rng, $"houses/b{i + 3}{j + 3}", c); break;
                }
            }
        }
        // The arches stand in street mouths and the clutter on fixed street spots, both outside
        // the block footprints, so neither depends on what the grid loop drew.
        MarketArches(bp);
        StreetClutter(bp, rng);

        Markers(bp);
        // Scattering comes last because it needs the finished layout to place spawn points in. It
        // also takes whatever draws are left in the sequence, so changes to it can't disturb the
        // houses.
        SpawnScatter.Scatter(bp, rng, cellSize: 19f);
        return bp;
    }

    public static EnvironmentAtmosphere Atmosphere() => new(
        SkyTop: new Color(0.45f, 0.64f, 0.88f),
        SkyHorizon: new Color(0.93f, 0.86f, 0.72f),
        SkyGround: new Color(0.7f, 0.6f, 0.45f),
        Fog: FogMode.Exponential,
        FogColor: new Color(0.88f, 0.8f, 0.66f),
        FogDensity: 0.0042f,
        FogStart: 40f,
        FogEnd: 300f,
        AmbientColor: new Color(0.62f, 0.56f, 0.5f),
        AmbientIntensity: 0.95f);

    /// <summary>High, warm, a little west of south.</summary>
    public static SunLight Sun() => new(Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f)), new Color(1f, 0.94f, 0.82f), 1.25f);

    /// <summary>
    /// Registers the ids that the builders below pass as plain strings. Renaming one means changing
    /// its uses as well, including the names in HouseColors and Cloths, which no compiler check
    /// ties to this list.
    /// </summary>
    private static void AddPalette(EnvironmentBlueprint bp)
    {
        // Fills in the usual case: a plain, dull, concrete-like surface without glow. When no
        // pattern colour is given it becomes the base colour times 0.85, so a base channel of 0.2
        // gives 0.17.
        void Add(string id, Color c, PatternHint p = PatternHint.Plain, Color? pc = null, float scale = 1f, float glow = 0f, KitSurface s = KitSurface.Concrete, float shine = 0.1f) =>
            bp.AddColor(new PaletteColor(id, c, p, pc ?? c * 0.85f, scale, glow, s, shine));

        var cream = new Color(0.9f, 0.86f, 0.76f);
        Add("sand", new Color(0.76f, 0.64f, 0.45f), PatternHint.Noise, new Color(0.68f, 0.56f, 0.38f), 0.4f, s: KitSurface.Sand);
        Add("dune", new Color(0.8f, 0.66f, 0.46f), PatternHint.Noise, new Color(0.74f, 0.6f, 0.41f), 0.1f, s: KitSurface.Sand);
        Add("mesa", new Color(0.66f, 0.47f, 0.33f), PatternHint.Stripes, new Color(0.58f, 0.4f, 0.28f), 0.3f);
        Add("paving", new Color(0.7f, 0.62f, 0.5f), PatternHint.Grid, new Color(0.56f, 0.49f, 0.38f), 1f);
        Add("sandstone", new Color(0.78f, 0.66f, 0.48f), PatternHint.Noise, new Color(0.7f, 0.58f, 0.41f), 1.5f);
        Add("sandstone-light", new Color(0.86f, 0.78f, 0.62f), PatternHint.Noise, new Color(0.79f, 0.7f, 0.55f), 1.5f);
        Add("sandstone-dark", new Color(0.64f, 0.52f, 0.37f), PatternHint.Noise, new Color(0.56f, 0.45f, 0.31f), 1.5f);
        Add("plaster-white", new Color(0.9f, 0.87f, 0.8f), PatternHint.Noise, new Color(0.83f, 0.79f, 0.71f), 1.2f);
        Add("plaster-ochre", new Color(0.82f, 0.62f, 0.38f), PatternHint.Noise, new Color(0.74f, 0.55f, 0.33f), 1.2f);
        Add("wall-stone", new Color(0.72f, 0.6f, 0.43f), PatternHint.Grid, new Color(0.6f, 0.5f, 0.35f), 0.8f);
        Add("door-wood", new Color(0.42f, 0.27f, 0.14f), PatternHint.Stripes, new Color(0.33f, 0.2f, 0.1f), 5f, s: KitSurface.Wood);
        Add("door-blue", new Color(0.2f, 0.38f, 0.55f), PatternHint.Stripes, new Color(0.16f, 0.3f, 0.45f), 5f, s: KitSurface.Wood);
        Add("window", new Color(0.12f, 0.1f, 0.08f));
        Add("dark", new Color(0.07f, 0.05f, 0.04f));
        Add("wood", new Color(0.55f, 0.4f, 0.24f), PatternHint.Stripes, new Color(0.45f, 0.32f, 0.18f), 6f, s: KitSurface.Wood);
        Add("crate", new Color(0.62f, 0.48f, 0.3f), PatternHint.Grid, new Color(0.45f, 0.33f, 0.19f), 3f, s: KitSurface.Wood);
        Add("cloth-red", new Color(0.72f, 0.16f, 0.12f), PatternHint.Stripes, cream, 2f, s: KitSurface.Wood);
        Add("cloth-blue", new Color(0.18f, 0.32f, 0.6f), PatternHint.Stripes, cream, 2f, s: KitSurface.Wood);
        Add("cloth-green", new Color(0.2f, 0.45f, 0.25f), PatternHint.Stripes, cream, 2f, s: KitSurface.Wood);
        Add("cloth-yellow", new Color(0.85f, 0.68f, 0.2f), PatternHint.Stripes, new Color(0.7f, 0.3f, 0.1f), 2f, s: KitSurface.Wood);
        Add("rug", new Color(0.6f, 0.15f, 0.12f), PatternHint.Checker, new Color(0.85f, 0.7f, 0.35f), 3f, s: KitSurface.Wood);
        Add("palm-trunk", new Color(0.45f, 0.33f, 0.2f), PatternHint.Stripes, new Color(0.35f, 0.25f, 0.15f), 3f, s: KitSurface.Wood);
        Add("palm-leaf", new Color(0.28f, 0.45f, 0.16f), PatternHint.Stripes, new Color(0.22f, 0.36f, 0.12f), 4f, s: KitSurface.Wood);
        Add("coconut", new Color(0.35f, 0.25f, 0.12f), s: KitSurface.Wood);
        Add("water", new Color(0.2f, 0.35f, 0.4f), shine: 0.9f);
        Add("pot-clay", new Color(0.7f, 0.4f, 0.25f));
        Add("fruit-orange", new Color(0.9f, 0.5f, 0.1f));
        Add("fruit-green", new Color(0.45f, 0.62f, 0.2f));
        Add("dome", new Color(0.25f, 0.52f, 0.56f), PatternHint.Grid, new Color(0.8f, 0.78f, 0.7f), 1.5f, shine: 0.5f);
        Add("gold", new Color(0.85f, 0.68f, 0.3f), s: KitSurface.Metal, shine: 0.7f);
        Add("hay", new Color(0.85f, 0.72f, 0.4f), PatternHint.Stripes, new Color(0.75f, 0.6f, 0.3f), 6f, s: KitSurface.Sand);
        Add("lantern-glow", new Color(1f, 0.75f, 0.4f), glow: 2f, s: KitSurface.Metal);
        Add("iron", new Color(0.2f, 0.19f, 0.18f), s: KitSurface.Metal, shine: 0.4f);
    }

    // ---- walls and the desert beyond -----------------------------------------------------------

    private static void Walls(EnvironmentBlueprint bp)
    {
        // The gate opening is 8 metres wide. The other constant is the outer face of the walls,
        // 128.2, to which the wall pieces run so that they meet at the corners.
        const float gateHalf = 4f;
        const float end = WallLine + WallThickness * 0.5f;

        // North and south walls are split by their gates; east and west run whole.
        foreach (var (g, z) in new[] { ("walls/north", -WallLine), ("walls/south", WallLine) })
        {
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Centre of the piece between the gate and the corner: (4 + 128.2) / 2 = 66.1 on
                // either side, with a length of 124.2.
                var mid = s * (gateHalf + end) * 0.5f;
                bp.Box(g, new Vector3(mid, WallHeight * 0.5f, z), new Vector3(end - gateHalf, WallHeight, WallThickness), "wall-stone");
            }
            Gate(bp, g, z, gateHalf);
        }
        bp.Box("walls/east", new Vector3(WallLine, WallHeight * 0.5f, 0f), new Vector3(WallThickness, WallHeight, 2f * end), "wall-stone");
        bp.Box("walls/west", new Vector3(-WallLine, WallHeight * 0.5f, 0f), new Vector3(WallThickness, WallHeight, 2f * end), "wall-stone");

        // Battlements along the outer edge, every eight metres, gaps at the towers.
        for (var t = -WallLine + 8f; t < WallLine - 6f; t += 8f)
        {
            // A merlon is 1.2 deep, so centring it 0.6 beyond the wall line sets its outer side
            // flush with the wall face at 128.2.
            var outer = WallLine + 0.6f;
            // The loop visits −119, −111 and so on up to 113. This test leaves out −7, 1 and 9,
            // where the gate and its two towers stand; 9 itself fails because the comparison is
            // strict.
            if (MathF.Abs(t) > 9f)
            {
                bp.Box("walls/north/merlons", new Vector3(t, WallHeight + 0.5f, -outer), new Vector3(1.4f, 1f, 1.2f), "wall-stone");
                bp.Box("walls/south/merlons", new Vector3(t, WallHeight + 0.5f, outer), new Vector3(1.4f, 1f, 1.2f), "wall-stone");
            }
            // Only t = 1 is left out here. The tower halfway along reaches 4 metres either way,
            // and the merlons at −7 and 9 clear it.
            if (MathF.Abs(t) > 6f)
            {
                bp.Box("walls/east/merlons", new Vector3(outer, WallHeight + 0.5f, t), new Vector3(1.2f, 1f, 1.4f), "wall-stone");
                bp.Box("walls/west/merlons", new Vector3(-outer, WallHeight + 0.5f, t), new Vector3(1.2f, 1f, 1.4f), "wall-stone");
            }
        }

        // Round towers at the corners, square ones halfway along east and west and either side of the gates.
        foreach (var (x, z) in new[] { (-WallLine, -WallLine), (WallLine, -WallLine), (-WallLine, WallLine), (WallLine, WallLine) })
        {
            var g = "walls/towers";
            // The three drums are given by their middle heights and stack without a gap: 0 to 12,
            // then 12 to 12.6, then 12.6 to 13.6. Changing one height means moving the drums above
            // it.
            bp.Cylinder(g, new Vector3(x, 6f, z), 10f, 12f, "wall-stone");
            bp.Cylinder(g, new Vector3(x, 12.3f, z), 10.8f, 0.6f, "sandstone-dark");
            bp.Cylinder(g, new Vector3(x, 13.1f, z), 8f, 1.0f, "wall-stone", PropFlags.Scenery);
        }
        foreach (var (x, z, size) in new[] { (-WallLine, 0f, 8f), (WallLine, 0f, 8f), (-9f, -WallLine, 6.5f), (9f, -WallLine, 6.5f), (-9f, WallLine, 6.5f), (9f, WallLine, 6.5f) })
        {
            var g = "walls/towers";
            bp.Block(g, x, z, new Vector3(size, 11f, size), "wall-stone");
            // The slab starts at 11, on top of the tower, and is 0.5 thick, which is why the four
            // corner blocks below start at 11.5.
            bp.Block(g, x, z, new Vector3(size + 0.8f, 0.5f, size + 0.8f), "sandstone-dark", PropFlags.Solid, 0f, 11f);
            foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                bp.Block(g, x + dx * (size * 0.5f), z + dz * (size * 0.5f), new Vector3(1.2f, 1.1f, 1.2f), "wall-stone", PropFlags.Solid, 0f, 11.5f);
            // Its door faces into the town: the mid-wall towers' inner X face, the gate towers' inner Z face.
            var midWall = MathF.Abs(z) < 1f;
            // Puts the door 0.03 outside the tower face so that it is not buried in the wall. For
            // the east tower that is 127 − 4.03 = 122.97, just in front of the face at 123.
            var inset = size * 0.5f + 0.03f;
            var door = midWall ? new Vector3(x - MathF.Sign(x) * inset, 1.3f, z) : new Vector3(x, 1.3f, z - MathF.Sign(z) * inset);
            bp.Box(g, door, midWall ? new Vector3(0.05f, 2.6f, 1.6f) : new Vector3(1.6f, 2.6f, 0.05f), "door-wood", PropFlags.Scenery);
        }
    }

    /// <summary>The town gate: a shut pair of studded doors under a stone lintel.</summary>
    private static void Gate(EnvironmentBlueprint bp, string g, float z, float half)
    {
        // The lintel fills the height from 6 to 7, from the top of the doors to the top of the
        // walls. Its extra 0.2 of width pushes it 0.1 into the wall on each side, so no slit
        // shows.
        bp.Box(g + "/gate", new Vector3(0f, 6.5f, z), new Vector3(2f * half + 0.2f, 1f, WallThickness), "sandstone-dark");
        bp.Box(g + "/gate", new Vector3(-half * 0.5f, 3f, z), new Vector3(half, 6f, 0.5f), "door-wood");
        bp.Box(g + "/gate", new Vector3(half * 0.5f, 3f, z), new Vector3(half, 6f, 0.5f), "door-wood");
        // The door leaves are 0.5 thick, so an offset of 0.3 lays the 0.1 thick iron against their
        // inner face. Subtracting the sign of z points to the town side at both gates.
        bp.Box(g + "/gate", new Vector3(0f, 3f, z - MathF.Sign(z) * 0.3f), new Vector3(0.15f, 6f, 0.1f), "iron", PropFlags.Scenery);
        bp.Box(g + "/gate", new Vector3(0f, 3f, z - MathF.Sign(z) * 0.3f), new Vector3(2f * half, 0.2f, 0.1f), "iron", PropFlags.Scenery);
    }

    private static void Desert(EnvironmentBlueprint bp)
    {
        // The dunes are flattened balls centred at ground level, so only the upper half shows: a
        // height of 16 gives a dune 8 metres tall. They lie outside the play area and are scenery.
        const string g = "desert";
        foreach (var (x, z, w, h, d) in new[]
        {
            (-60f, -190f, 120f, 16f, 60f), (70f, -200f, 90f, 22f, 70f), (200f, -40f, 70f, 14f, 120f), (190f, 110f, 80f, 18f, 90f),
            (30f, 200f, 140f, 20f, 70f), (-120f, 190f, 90f, 14f, 60f), (-200f, 60f, 60f, 18f, 110f), (-190f, -100f, 70f, 12f, 80f),
        })
            bp.Sphere(g, new Vector3(x, 0f, z), new Vector3(w, h, d), "dune", PropFlags.Scenery);
        bp.Block(g, -150f, -320f, new Vector3(120f, 40f, 40f), "mesa", PropFlags.Scenery, 12f);
        bp.Block(g, 180f, -300f, new Vector3(90f, 55f, 50f), "mesa", PropFlags.Scenery, -20f);
        bp.Block(g, 320f, 150f, new Vector3(60f, 35f, 120f), "mesa", PropFlags.Scenery, 8f);
        bp.Cone(g, new Vector3(-300f, 22f, 200f), 110f, 44f, "mesa");
    }

    // ---- houses --------------------------------------------------------------------------------

    /// <summary>
    /// A block of four houses, each flush to its streets, with a three-metre alley cross between them.
    /// Some have a second storey (now and then set back behind a roof terrace), some a ramp up to the
    /// roof, and now and then a room bridges the alley.
    /// </summary>
    private static void HouseBlock(EnvironmentBlueprint bp, Random rng, string g, Vector2 c)
    {
        // Houses are numbered 0 north-west, 1 north-east, 2 south-west and 3 south-east. The
        // arrays keep each one's width and lower-body height for the alley room, which is built
        // after all four are known.
        const float edge = BlockSize * 0.5f;
        var heights = new float[4];
        var widths = new float[4];
        // About three blocks in ten get a ramp, on one of the four houses. The value −1 matches no
        // house, and in that case the second draw is not made.
        var rampAt = rng.NextDouble() < 0.3 ? rng.Next(4) : -1;
        for (var q = 0; q < 4; q++)
        {
            var sx = q % 2 == 0 ? -1f : 1f;
            var sz = q < 2 ? -1f : 1f;
            // Width and depth run from 8.5 to just under 11. Two houses share 25 metres, so the
            // alley between them is never narrower than 3 metres and can open up to 8.
            var w = 8.5f + (float)rng.NextDouble() * 2.5f;
            var d = 8.5f + (float)rng.NextDouble() * 2.5f;
            // The house with the ramp stays at one storey, so that the ramp can reach its roof.
            // The first test also skips the draw for that house.
            var twoStorey = q != rampAt && rng.NextDouble() < 0.45;
            var h = twoStorey ? 6.8f + (float)rng.NextDouble() * 0.8f : 3.6f + (float)rng.NextDouble() * 0.6f;
            var color = HouseColors[rng.Next(HouseColors.Length)];

            // Footprint flush to the block's outer corner.
            var cx = c.X + sx * (edge - w * 0.5f);
            // With a depth of 10 on the south side the centre lies 7.5 from the block centre, so
            // the house covers 2.5 to 12.5. The street faces therefore stay put whatever size is
            // drawn, and the fixed bomb marker at a corner house relies on that.
            var cz = c.Y + sz * (edge - d * 0.5f);
            var setBack = twoStorey && rng.NextDouble() < 0.45;
            // A set-back house stops its lower body at 3.8, so the roof slab above it ends at 4.1,
            // where the upper storey begins.
            var bodyHeight = setBack ? 3.8f : h;
            bp.Block(g, cx, cz, new Vector3(w, bodyHeight, d), color);
            bp.Block(g, cx, cz, new Vector3(w + 0.3f, 0.3f, d + 0.3f), color, PropFlags.Floor, 0f, bodyHeight);
            if (setBack)
            {
                // The upper storey is 3.5 metres narrower and keeps to the street side, which
                // leaves the terrace towards the alley. Its height of h − 3.8 from a base of 4.1
                // ends at h + 0.3, where the top slab is laid.
                var uw = w - 3.5f;
                var ux = c.X + sx * (edge - uw * 0.5f);
                bp.Block(g, ux, cz, new Vector3(uw, h - 3.8f, d), color, PropFlags.Solid, 0f, 4.1f);
                bp.Block(g, ux, cz, new Vector3(uw + 0.3f, 0.3f, d + 0.3f), color, PropFlags.Floor, 0f, h + 0.3f);
            }
            // Stores the height of the part that borders the alley. A set-back house records 3.8,
            // which falls short of the 4 metres the alley room asks for.
            heights[q] = setBack ? 3.8f : h;
            widths[q] = w;

            // Door and windows on a street face (the X face when a ramp runs along the Z face).
            var doorOnX = q == rampAt || rng.NextDouble() < 0.5;
            var door = rng.NextDouble() < 0.25 ? "door-blue" : "door-wood";
            var offset = (float)(rng.NextDouble() * 3.0 - 1.5);
            if (doorOnX)
            {
                var fx = cx + sx * (w * 0.5f + 0.03f);
                bp.Box(g, new Vector3(fx, 1.15f, cz + offset), new Vector3(0.08f, 2.3f, 1.4f), door, PropFlags.Scenery);
                // Heights above 5 only come from two-storey houses, since a single storey stays
                // below 4.2. The window would otherwise hang above the roof.
                if (h > 5f)
                    bp.Box(g, new Vector3(fx, 5.2f, cz - offset), new Vector3(0.08f, 1.1f, 0.9f), "window", PropFlags.Scenery);
            }
            else
            {
                var fz = cz + sz * (d * 0.5f + 0.03f);
                bp.Box(g, new Vector3(cx + offset, 1.15f, fz), new Vector3(1.4f, 2.3f, 0.08f), door, PropFlags.Scenery);
                if (h > 5f)
                    bp.Box(g, new Vector3(cx - offset, 5.2f, fz), new Vector3(0.9f, 1.1f, 0.08f), "window", PropFlags.Scenery);
            }

            if (q == rampAt)
            {
                // A plain stone ramp in the street along the Z face, from the block corner up to the roof.
                var top = bodyHeight + 0.3f;
                // The run is 2.1 times the rise, a slope of about 25 degrees, unless the house is
                // too narrow. A top of 4.5 wants 9.45 metres, but a house 8.5 wide allows 8.3,
                // which makes the ramp a little steeper.
                var run = MathF.Min(top * 2.1f, w - 0.2f);
                // The foot is at the outer street corner and the yaw makes the ramp climb back
                // along the house towards the alley. Its centre is 0.8 from the wall with a width
                // of 1.5, so it runs 0.05 clear of the face.
                var foot = new Vector3(cx + sx * (w * 0.5f), 0f, cz + sz * (d * 0.5f + 0.8f));
                bp.Ramp(g, foot, 1.5f, top, run, color, sx > 0 ? 90f : -90f);
            }
        }

        // A room over the alley between the two northern or the two southern houses.
        if (rng.NextDouble() < 0.35)
        {
            // Picks houses 0 and 1 in the north or 2 and 3 in the south, with a the western house
            // and b the eastern one.
            var pair = rng.Next(2);
            var a = pair * 2;
            var b = a + 1;
            // Both neighbours must be about as tall as the room, which spans 2.9 to 4.1. If either
            // is lower, nothing is built and no colour is drawn.
            if (heights[a] >= 4f && heights[b] >= 4f)
            {
                var sz = pair == 0 ? -1f : 1f;
                // West and east are the two house faces along the alley. With widths of 10 and 9
                // they lie at −2.5 and 3.5 from the block centre, and the room is made 6.6 wide,
                // so it sinks 0.3 into each house.
                var west = c.X - edge + widths[a];
                var east = c.X + edge - widths[b];
                var z = c.Y + sz * (edge - 3f);
                bp.Box(g, new Vector3((west + east) * 0.5f, 3.5f, z), new Vector3(east - west + 0.6f, 1.2f, 4f), HouseColors[rng.Next(HouseColors.Length)]);
                bp.Box(g, new Vector3((west + east) * 0.5f, 2.85f, z), new Vector3(east - west, 0.1f, 3.6f), "wood", PropFlags.Scenery);
            }
        }
    }

    // ---- the square, landmarks, open places -----------------------------------------------------

    private static void Market(EnvironmentBlueprint bp, Random rng)
    {
        const string g = "market";
        // The paving is 43 across because the neighbouring blocks begin at 34 − 12.5 = 21.5 on
        // each side. It is raised by 0.01 so that it does not flicker against the ground at the
        // same height.
        bp.Plane(g, new Vector3(0f, 0.01f, 0f), 43f, 43f, "paving");
        Well(bp, g + "/well", 0f, 0f);
        var slot = 0;
        foreach (var z in (ReadOnlySpan<float>)[-15f, 15f])
        {
            foreach (var x in (ReadOnlySpan<float>)[-12f, -4f, 4f, 12f])
                Stall(bp, $"{g}/stall{++slot}", x, z, z < 0f ? 180f : 0f, Cloths[rng.Next(Cloths.Length)], rng);
        }
        Stall(bp, $"{g}/stall{++slot}", -16f, -5f, 90f, Cloths[rng.Next(Cloths.Length)], rng);
        Stall(bp, $"{g}/stall{++slot}", -16f, 5f, 90f, Cloths[rng.Next(Cloths.Length)], rng);

        // Lanterns on posts around the well.
        foreach (var (x, z) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
        {
            // The post ends at 3.2 and the lantern box spans about 3.13 to 3.58, so the lamp added
            // at 3.3 sits inside the glowing box.
            bp.Cylinder(g + "/lanterns", new Vector3(x, 1.6f, z), 0.14f, 3.2f, "iron");
            bp.Box(g + "/lanterns", new Vector3(x, 3.35f, z), new Vector3(0.35f, 0.45f, 0.35f), "lantern-glow", PropFlags.Scenery);
            bp.AddLamp(new Vector3(x, 3.3f, z), new Color(1f, 0.72f, 0.4f), 0.8f, 9f, g + "/lanterns");
        }
        PropKit.CrateStack(bp, g + "/crates", -18f, -18f, rng, "crate");
        PropKit.CrateStack(bp, g + "/crates", 18f, 18f, rng, "crate");
        Pots(bp, g + "/pots", 17.5f, -18f, rng);
        Palm(bp, g + "/palm1", -19f, 19f, rng);
        Palm(bp, g + "/palm2", 19f, -19.5f, rng);
    }

    /// <summary>A stone well with its winch frame and a little roof.</summary>
    private static void Well(EnvironmentBlueprint bp, string g, float x, float z)
    {
        bp.Cylinder(g, new Vector3(x, 0.45f, z), 3f, 0.9f, "sandstone-dark");
        // The stone drum below is solid, so the water is a thin disc whose top lies at 0.905, just
        // above the rim at 0.9. Any lower and the drum would hide it.
        bp.Cylinder(g, new Vector3(x, 0.88f, z), 2.3f, 0.05f, "water", PropFlags.Scenery);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            bp.Block(g, x + s * 1.3f, z, new Vector3(0.2f, 2.6f, 0.2f), "wood");
        // The roll of 90 degrees lays the cylinder along X. Its length of 2.8 equals the distance
        // between the outer sides of the two posts.
        bp.Cylinder(g, new Vector3(x, 2.4f, z), 0.18f, 2.8f, "wood", PropFlags.Scenery, 0f, 0f, 90f);
        bp.Box(g, new Vector3(x, 2.85f, z), new Vector3(3.2f, 0.12f, 2f), "wood", PropFlags.Scenery);
        bp.Cylinder(g, new Vector3(x + 0.3f, 1.6f, z), 0.35f, 0.4f, "wood", PropFlags.Scenery);
    }

    /// <summary>A market stall facing <paramref name="yaw"/>: posts, a striped awning sloping to the front, a counter with goods.</summary>
    private static void Stall(EnvironmentBlueprint bp, string g, float x, float z, float yaw, string cloth, Random rng)
    {
        // Turns an offset in the stall's own axes into a world position. It moves only the centre,
        // so the solid parts are also given the yaw themselves, or they would stand square to the
        // map.
        Vector3 At(float dx, float y, float dz)
        {
            var p = PropKit.Rotate(new Vector2(dx, dz), yaw);
            return new Vector3(x + p.X, y, z + p.Y);
        }
        // The posts on the counter's side, at negative local Z, are 0.4 taller than the other
        // pair. The awning spans the difference with its tilt of 8 degrees, so post heights,
        // awning height and tilt belong together.
        foreach (var (dx, dz, h) in new[] { (-1.5f, -1.2f, 2.5f), (1.5f, -1.2f, 2.5f), (-1.5f, 1.2f, 2.1f), (1.5f, 1.2f, 2.1f) })
            bp.Box(g, At(dx, h * 0.5f, dz), new Vector3(0.12f, h, 0.12f), "wood", PropFlags.Solid, yaw);
        bp.Box(g, At(0f, 2.33f, 0f), new Vector3(3.5f, 0.06f, 2.9f), cloth, PropFlags.Scenery, yaw, -8f);
        bp.Box(g, At(0f, 0.45f, -1.0f), new Vector3(2.9f, 0.9f, 0.7f), "wood", PropFlags.Solid, yaw);
        bp.Plane(g, At(0f, 0.015f, 0.2f), 3f, 2.4f, "rug", PropFlags.Scenery, yaw);
        // One draw decides the goods for the whole stall, so its three piles are of one kind.
        // Their heights are set for a counter top at 0.9.
        var goods = rng.Next(3);
        for (var i = 0; i < 3; i++)
        {
            var p = At(-0.9f + i * 0.9f, 1.05f, -1.0f);
            if (goods == 0)
                bp.Sphere(g, p, new Vector3(0.6f, 0.3f, 0.5f), i % 2 == 0 ? "fruit-orange" : "fruit-green", PropFlags.Scenery);
            else if (goods == 1)
                bp.Cylinder(g, p + new Vector3(0f, 0.1f, 0f), 0.35f, 0.5f, "pot-clay", PropFlags.Scenery);
            else
                bp.Box(g, p, new Vector3(0.6f, 0.25f, 0.5f), Cloths[(i + 1) % Cloths.Length], PropFlags.Scenery, yaw);
        }
    }

    /// <summary>
    /// A palm built from a leaning trunk of two pieces, a crown of drooping fronds and coconuts.
    /// Only the trunk's foot blocks; the rest is for the eye.
    /// </summary>
    private static void Palm(EnvironmentBlueprint bp, string g, float x, float z, Random rng)
    {
        // A lean of 3 to 11 degrees in a random direction, and a height of 7 to 10 metres split
        // evenly between the two trunk pieces.
        var lean = (float)(rng.NextDouble() * 8.0 + 3.0);
        var leanYaw = (float)(rng.NextDouble() * 360.0);
        var dir = PropKit.Forward(leanYaw);
        var height = 7f + (float)rng.NextDouble() * 3f;
        var half = height * 0.5f;
        bp.Cylinder(g, new Vector3(x, half * 0.5f, z), 0.55f, half, "palm-trunk", PropFlags.Solid);
        var tilt = lean * MathF.PI / 180f;
        // The upper piece starts where the lower one ends. Its centre is half its length along the
        // leaning direction, and the crown lies at the full length. At a height of 8 and a lean of
        // 10 degrees the crown is at y = 7.94, about 0.69 to the side.
        var upper = new Vector3(x, half, z) + (Vector3.UnitY * MathF.Cos(tilt) + dir * MathF.Sin(tilt)) * (half * 0.5f);
        bp.Cylinder(g, upper, 0.45f, half, "palm-trunk", PropFlags.Scenery, leanYaw, -lean);
        var crown = new Vector3(x, half, z) + (Vector3.UnitY * MathF.Cos(tilt) + dir * MathF.Sin(tilt)) * half;
        for (var i = 0; i < 6; i++)
        {
            // Fronds are spaced by 60 degrees with up to 20 of jitter, so neighbours stay between
            // 40 and 80 degrees apart and the crown has no large bald side.
            var yaw = i * 60f + (float)(rng.NextDouble() * 20.0);
            var f = PropKit.Forward(yaw);
            // A frond is 3.4 long and placed by its middle. Moving it 1.6 out and 0.45 down lets
            // the tilted inner end meet the crown; a change of length or tilt needs a new offset.
            bp.Box(g, crown + f * 1.6f - new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.05f, 3.4f), "palm-leaf", PropFlags.Scenery, yaw, -22f);
        }
        bp.Sphere(g, crown - new Vector3(0f, 0.25f, 0f), new Vector3(0.8f, 0.6f, 0.8f), "coconut", PropFlags.Scenery);
    }

    private static void Pots(EnvironmentBlueprint bp, string g, float x, float z, Random rng)
    {
        // Four pots in two rows of two: the remainder gives the column and the whole-number
        // division the row. The height is 1.2 times the width and the centre half of that, so a
        // pot of any size stands on the ground.
        for (var i = 0; i < 4; i++)
        {
            var d = 0.6f + (float)rng.NextDouble() * 0.4f;
            bp.Cylinder(g, new Vector3(x + (i % 2) * 0.9f, d * 0.6f, z + (i / 2) * 0.9f), d, d * 1.2f, "pot-clay");
        }
    }

    /// <summary>
    /// The sign of side makes one layout serve both gates. Adding side times a distance goes
    /// towards the gate and subtracting goes towards the town: in the south, centred at z = 102,
    /// the palms stand at 93 and the cart at 108.
    /// </summary>
    private static void GatePlaza(EnvironmentBlueprint bp, Random rng, Vector2 c, float side)
    {
        var g = side > 0f ? "gates/south-plaza" : "gates/north-plaza";
        bp.Plane(g, new Vector3(c.X, 0.01f, c.Y), BlockSize, BlockSize, "paving");

        // A long stone trough for the caravans, palms either side of the road in, a cart and its load.
        bp.Block(g, c.X - 7f, c.Y, new Vector3(1.2f, 0.8f, 5f), "sandstone-dark");
        bp.Plane(g, new Vector3(c.X - 7f, 0.78f, c.Y), 0.9f, 4.6f, "water", PropFlags.Scenery);
        Palm(bp, g + "/palm1", c.X - 10f, c.Y - side * 9f, rng);
        Palm(bp, g + "/palm2", c.X + 10f, c.Y - side * 9f, rng);
        Cart(bp, g + "/cart", c.X + 8f, c.Y + side * 6f, side > 0f ? 20f : 200f);
        PropKit.CrateStack(bp, g + "/crates", c.X + 10f, c.Y - side * 2f, rng, "crate");
        Pots(bp, g + "/pots", c.X - 10f, c.Y + side * 8f, rng);
    }

    private static void Cart(EnvironmentBlueprint bp, string g, float x, float z, float yaw)
    {
        Vector3 At(float dx, float y, float dz)
        {
            var p = PropKit.Rotate(new Vector2(dx, dz), yaw);
            return new Vector3(x + p.X, y, z + p.Y);
        }
        bp.Box(g, At(0f, 0.9f, 0f), new Vector3(1.8f, 0.15f, 3f), "wood", PropFlags.Solid, yaw);
        bp.Box(g, At(0f, 1.25f, 0.2f), new Vector3(1.6f, 0.6f, 2.2f), "hay", PropFlags.Solid, yaw);
        // The roll of 90 degrees stands the flat cylinders on edge as wheels, one on each side of
        // the bed.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            bp.Cylinder(g, At(s * 1.0f, 0.6f, 0.3f), 1.2f, 0.12f, "wood", PropFlags.Solid, yaw, 0f, 90f);
        bp.Box(g, At(0f, 0.7f, -2.6f), new Vector3(0.1f, 0.1f, 2.4f), "wood", PropFlags.Scenery, yaw, -10f);
    }

    private static void Mosque(EnvironmentBlueprint bp, Vector2 c)
    {
        const string g = "mosque";
        bp.Block(g, c.X, c.Y, new Vector3(18f, 7f, 18f), "plaster-white");
        bp.Block(g, c.X, c.Y, new Vector3(18.6f, 0.4f, 18.6f), "sandstone-light", PropFlags.Solid, 0f, 7f);
        // The drum fills 7.4 to 8.6, from the top of the cornice to the middle of the dome. The
        // dome is a ball, so its lower half is hidden in the drum and the building, and its top is
        // at 13.6.
        bp.Cylinder(g, new Vector3(c.X, 8f, c.Y), 12.4f, 1.2f, "plaster-white");
        bp.Sphere(g, new Vector3(c.X, 8.6f, c.Y), new Vector3(12f, 10f, 12f), "dome");
        bp.Cone(g, new Vector3(c.X, 14.4f, c.Y), 0.5f, 2f, "gold");

        // The portal on the west face: a tall frame with a dark doorway.
        bp.Block(g, c.X - 9.3f, c.Y, new Vector3(0.6f, 8.4f, 6f), "sandstone-light");
        // The portal's front is at 9.6 from the centre and this panel reaches 9.645, so it shows
        // as a doorway without an opening being cut into the solid block.
        bp.Box(g, new Vector3(c.X - 9.62f, 2.5f, c.Y), new Vector3(0.05f, 5f, 3f), "dark", PropFlags.Scenery);

        // Minaret in the north-east corner of the block.
        var m = new Vector2(c.X + 10.5f, c.Y - 10.5f);
        // Shaft to 22, upper turret to 25, dome cap to 28, with the gilded tip starting slightly
        // inside the cap. The balcony ring is wrapped round the shaft at 17 to 17.5.
        bp.Cylinder(g + "/minaret", new Vector3(m.X, 11f, m.Y), 3.2f, 22f, "plaster-white");
        bp.Cylinder(g + "/minaret", new Vector3(m.X, 17.25f, m.Y), 4.4f, 0.5f, "sandstone-light", PropFlags.Scenery);
        bp.Cylinder(g + "/minaret", new Vector3(m.X, 23.5f, m.Y), 2.4f, 3f, "plaster-white", PropFlags.Scenery);
        bp.Cone(g + "/minaret", new Vector3(m.X, 26.5f, m.Y), 2.8f, 3f, "dome");
        bp.Cone(g + "/minaret", new Vector3(m.X, 28.4f, m.Y), 0.3f, 1.2f, "gold");
    }

    /// <summary>
    /// The caravanserai: a walled court with a covered gallery on three sides and its gate to the east.
    /// </summary>
    private static void Caravanserai(EnvironmentBlueprint bp, Random rng, Vector2 c)
    {
        const string g = "caravanserai";
        const float h = 6f;
        const float half = BlockSize * 0.5f;
        // The gate faces east, and the gallery below leaves out that side so that it does not
        // stand across the entrance.
        CourtWalls(bp, g, c, half, h, 'E', 4f, "sandstone");

        // Gallery: pillars three metres in from the walls, a roof slab over the walk.
        foreach (var (ax, az, alongX) in new[] { (0f, -1f, true), (0f, 1f, true), (-1f, 0f, false) })
        {
            // The pillars stand 8.9 from the centre under the inner edge of the roof, which covers
            // 8.6 to 12. The wall's inner face is at 11.5, so the roof is let half a metre into
            // it.
            var line = half - 3.6f;
            // Gives five pillars to a side, at −8.5, −4.3, −0.1, 4.1 and 8.3. They are 3.6 high,
            // which is where the roof slab begins.
            for (var t = -half + 4f; t <= half - 4f; t += 4.2f)
            {
                var px = alongX ? c.X + t : c.X + ax * line;
                var pz = alongX ? c.Y + az * line : c.Y + t;
                bp.Block(g + "/gallery", px, pz, new Vector3(0.7f, 3.6f, 0.7f), "sandstone-light");
            }
            var roof = alongX
                ? (new Vector3(c.X, 3.75f, c.Y + az * (half - 2.2f)), new Vector3(2f * half - 1f, 0.3f, 3.4f))
                : (new Vector3(c.X + ax * (half - 2.2f), 3.75f, c.Y), new Vector3(3.4f, 0.3f, 2f * half - 1f));
            bp.Box(g + "/gallery", roof.Item1, roof.Item2, "sandstone-dark", PropFlags.Floor);
        }
        bp.Block(g, c.X + 3f, c.Y + 4f, new Vector3(1.2f, 0.8f, 4f), "sandstone-dark");
        PropKit.CrateStack(bp, g + "/crates", c.X - 5f, c.Y + 6f, rng, "crate");
        Cart(bp, g + "/cart", c.X + 5f, c.Y - 5f, 60f);
    }

    /// <summary>Four walls round a block, with one gateway (gap under a lintel) in the given face.</summary>
    private static void CourtWalls(EnvironmentBlueprint bp, string g, Vector2 c, float half, float height, char gateFace, float gateWidth, string material)
    {
        const float t = 1f;
        foreach (var face in "NSEW")
        {
            var alongX = face is 'N' or 'S';
            // Places each wall half its thickness inside the block edge, so its outer face is
            // flush with the streets. The last arm of the switch serves 'W'.
            var at = face switch { 'N' => c.Y - half + t * 0.5f, 'S' => c.Y + half - t * 0.5f, 'E' => c.X + half - t * 0.5f, _ => c.X - half + t * 0.5f };
            var mid = alongX ? c.X : c.Y;
            // P and S let the code below think in distance along the wall and height; they swap
            // the axes for walls that run along Z.
            Vector3 P(float along, float y) => alongX ? new Vector3(along, y, at) : new Vector3(at, y, along);
            Vector3 S(float len, float hh) => alongX ? new Vector3(len, hh, t) : new Vector3(t, hh, len);
            if (face != gateFace)
            {
                bp.Box(g + "/walls", P(mid, height * 0.5f), S(2f * half, height), material);
                continue;
            }
            // With a half size of 12.5 and a gate of 4 metres, each side piece is 10.5 long and
            // covers 2 to 12.5 from the middle.
            var piece = half - gateWidth * 0.5f;
            bp.Box(g + "/walls", P(mid - gateWidth * 0.5f - piece * 0.5f, height * 0.5f), S(piece, height), material);
            bp.Box(g + "/walls", P(mid + gateWidth * 0.5f + piece * 0.5f, height * 0.5f), S(piece, height), material);
            // The lintel takes the top 1.5 metres of the wall, so the clear height depends on the
            // wall: 4.5 for the caravanserai and 3 for the compound. Walls of 1.5 or less would
            // leave no way through.
            bp.Box(g + "/walls", P(mid, height - 0.75f), S(gateWidth, 1.5f), "sandstone-dark");
            bp.Box(g + "/walls", P(mid, height + 0.3f), S(gateWidth + 2f, 0.6f), "sandstone-dark");
        }
    }

    private static void Compound(EnvironmentBlueprint bp, Random rng, Vector2 c)
    {
        const string g = "compound";
        const float half = BlockSize * 0.5f;
        CourtWalls(bp, g, c, half, 4.5f, 'W', 3.5f, "plaster-ochre");
        // The house starts at the inner face of the north wall and is 8 deep, which puts its front
        // at half − 9 north of the centre. The door and window below are set 0.03 in front of
        // that.
        bp.Block(g, c.X, c.Y - half + 5f, new Vector3(2f * half - 2f, 7f, 8f), "plaster-white");
        bp.Block(g, c.X, c.Y - half + 5f, new Vector3(2f * half - 1.7f, 0.3f, 8.3f), "plaster-white", PropFlags.Floor, 0f, 7f);
        bp.Box(g, new Vector3(c.X - 3f, 1.2f, c.Y - half + 9.03f), new Vector3(1.6f, 2.4f, 0.08f), "door-blue", PropFlags.Scenery);
        bp.Box(g, new Vector3(c.X + 4f, 4.8f, c.Y - half + 9.03f), new Vector3(3f, 1.2f, 0.08f), "window", PropFlags.Scenery);
        Palm(bp, g + "/palm", c.X + 6f, c.Y + 5f, rng);
        Well(bp, g + "/well", c.X - 5f, c.Y + 5f);
    }

    private static void PalmSquare(EnvironmentBlueprint bp, Random rng, Vector2 c)
    {
        const string g = "palm-square";
        bp.Plane(g, new Vector3(c.X, 0.01f, c.Y), BlockSize, BlockSize, "paving");
        var n = 0;
        foreach (var (dx, dz) in new[] { (-8f, -8f), (8f, -8f), (-8f, 8f), (8f, 8f) })
        {
            Palm(bp, $"{g}/palm{++n}", c.X + dx, c.Y + dz, rng);
            // Multiplying by 0.55 moves each bench from 8 to 4.4 off the middle, between the two
            // palms of its row. The centre stays open for the capture zone placed there.
            bp.Block(g + "/benches", c.X + dx * 0.55f, c.Y + dz, new Vector3(2.4f, 0.5f, 0.7f), "sandstone-dark");
        }
        Pots(bp, g + "/pots", c.X - 11f, c.Y, rng);
    }

    private static void Grove(EnvironmentBlueprint bp, Random rng, Vector2 c)
    {
        const string g = "grove";
        var n = 0;
        // Four palms form a rectangle, and the fifth stands in the middle, on the line of the
        // water channel laid below.
        foreach (var (dx, dz) in new[] { (-6f, -7f), (6f, -7f), (-6f, 7f), (6f, 7f), (0f, 0f) })
            Palm(bp, $"{g}/palm{++n}", c.X + dx, c.Y + dz, rng);
        bp.Plane(g, new Vector3(c.X, 0.02f, c.Y), 0.8f, BlockSize, "water", PropFlags.Scenery);

        // Low garden walls on the north and south, open in the middle.
        foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
                bp.Block(g + "/walls", c.X + sx * 7.5f, c.Y + sz * 12f, new Vector3(9f, 0.9f, 0.6f), "sandstone-dark");
    }

    private static void Stables(EnvironmentBlueprint bp, Random rng, Vector2 c)
    {
        const string g = "stables";
        // The back wall is the reference for the whole shed. The roof, posts and partitions are
        // offsets from it, so moving this line moves them together, while the hay and cart follow
        // the block centre.
        var back = c.X - 12f;
        bp.Block(g, back, c.Y, new Vector3(1f, 4.2f, 22f), "sandstone");
        bp.Block(g, back + 4f, c.Y, new Vector3(9f, 0.3f, 23f), "wood", PropFlags.Solid, 0f, 4.2f);
        for (var i = 0; i < 5; i++)
            bp.Block(g, back + 8f, c.Y - 10f + i * 5f, new Vector3(0.3f, 4.2f, 0.3f), "wood");
        // Three partitions from the wall's inner face, 5 metres long, divide the shed into four
        // stalls open to the east.
        for (var i = 0; i < 3; i++)
            bp.Block(g, back + 3f, c.Y - 5f + i * 5f, new Vector3(5f, 1.6f, 0.3f), "wood");
        // Bales 0 to 2 lie on the ground and bales 3 and 4 on top of the first two, one bale
        // height of 0.8 up. Each is turned by up to 5 degrees either way.
        for (var i = 0; i < 5; i++)
            bp.Block(g + "/hay", c.X + 2f + (i % 3) * 1.6f, c.Y + 6f, new Vector3(1.4f, 0.8f, 1.1f), "hay", PropFlags.Solid, (float)(rng.NextDouble() * 10.0 - 5.0), (i / 3) * 0.8f);
        Cart(bp, g + "/cart", c.X + 5f, c.Y - 6f, 150f);
    }

    /// <summary>Stone arches over the four streets that open into the market square.</summary>
    private static void MarketArches(EnvironmentBlueprint bp)
    {
        // Measured from the centre, a street runs from 12.5, the edge of the middle block, to
        // 21.5, where the next block begins. The arches stand at its middle, 17.
        const float near = BlockSize * 0.5f;
        const float far = BlockPitch - near;
        var mid = (near + far) * 0.5f;
        // One arch on each side of the square, each a quarter turn from the next. The flag says
        // whether the beam runs along X, which it does across a street heading north or south.
        foreach (var (x, z, alongX) in new[] { (mid, -far, true), (-mid, far, true), (-far, -mid, false), (far, mid, false) })
        {
            const string g = "market/arches";
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Half the street is 4.5, less half a pillar, so the pillars stand 3.9 from the
                // middle, flush with the street's edges, and leave 6.6 metres to pass.
                var off = s * ((far - near) * 0.5f - 0.6f);
                var (px, pz) = alongX ? (x + off, z) : (x, z + off);
                bp.Block(g, px, pz, new Vector3(1.2f, 5.2f, 1.2f), "sandstone-light");
            }
            // The extra 0.4 carries the beam 0.2 past the pillars into the buildings at each side.
            // Its height of 5.2 to 6.4 rests on the pillars.
            var span = far - near + 0.4f;
            bp.Box(g, new Vector3(x, 5.8f, z), alongX ? new Vector3(span, 1.2f, 1.4f) : new Vector3(1.4f, 1.2f, span), "sandstone-light");
            bp.Box(g, new Vector3(x, 4.95f, z), alongX ? new Vector3(span - 2.4f, 0.3f, 1.2f) : new Vector3(1.2f, 0.3f, span - 2.4f), "sandstone-dark", PropFlags.Scenery);
            bp.Box(g, new Vector3(x, 6.7f, z), alongX ? new Vector3(span * 0.5f, 0.6f, 1.2f) : new Vector3(1.2f, 0.6f, span * 0.5f), "sandstone-light", PropFlags.Scenery);
        }
    }

    /// <summary>Crates, pots and carts along the streets, at corners and by the walls.</summary>
    private static void StreetClutter(EnvironmentBlueprint bp, Random rng)
    {
        const string g = "streets";
        (float X, float Z)[] spots =
        [
            (-119f, -119f), (119f, -119f), (-119f, 119f), (119f, 119f), (-51f, 110f), (51f, -110f),
            (-85f, 30f), (85f, -30f), (-17f, 60f), (17f, -60f), (60f, 17f), (-60f, -17f),
            (120f, 60f), (-120f, -60f), (30f, 120f), (-30f, -120f), (51f, 85f), (-85f, -51f),
        ];
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            // The index sets a rotation of crates, pots and carts, and the draw moves a spot on by
            // at most one step. Spot 2 is thus a cart or crates, but never pots, which keeps the
            // kinds mixed over the map.
            switch ((i + rng.Next(2)) % 3)
            {
                case 0:
                    PropKit.CrateStack(bp, g + "/crates", x, z, rng, "crate");
                    break;
                case 1:
                    Pots(bp, g + "/pots", x, z, rng);
                    break;
                default:
                    Cart(bp, g + "/carts", x, z, (float)(rng.NextDouble() * 360.0));
                    break;
            }
        }
    }

    // ---- markers -------------------------------------------------------------------------------

    private static void Markers(EnvironmentBlueprint bp)
    {
        // A yaw of 0 looks north and 90 looks west, so the starts by the walls face into the town.
        // Keep props off these points, since they are fixed and do not follow the layout.
        bp.AddPlayerStart(new Vector3(0f, 0f, 119f), 0f);
        bp.AddPlayerStart(new Vector3(120f, 0f, -34f), 90f);
        bp.AddPlayerStart(new Vector3(-51f, 0f, -119f), 180f);
        bp.AddPlayerStart(new Vector3(-120f, 0f, 51f), -90f);
        bp.AddPlayerStart(new Vector3(12f, 0f, 8f), 90f);

        // Capture zones: the market, the south gate plaza, the caravanserai court, the palm square, a crossing.
        bp.AddCaptureZone(new Vector3(-10f, 0f, 2f), 5f);
        // This zone and the two after it lie in special blocks, not in house blocks, so their
        // ground does not change with the seed.
        bp.AddCaptureZone(new Vector3(6f, 0f, 100f), 5f);
        bp.AddCaptureZone(new Vector3(-68f, 0f, -68f), 5f);
        bp.AddCaptureZone(new Vector3(-68f, 0f, 68f), 5f);
        bp.AddCaptureZone(new Vector3(85f, 0f, -51f), 5f);

        // Bomb zones against the mosque, the east wall, the stables' back wall, a gate tower, a corner house.
        bp.AddBombZone(new Vector3(30f, 0f, -45.5f), 3f, new Vector3(30f, 0.3f, -43.3f), 0f);
        // In each of these zones the charge lies 2.2 to 2.9 metres from the centre, inside the
        // radius of 3. Moving a charge means moving its centre too, or the player could stand
        // beside it and still be outside the sphere.
        bp.AddBombZone(new Vector3(122.8f, 0f, 30f), 3f, new Vector3(125.45f, 0.3f, 30f), -90f);
        bp.AddBombZone(new Vector3(-117.5f, 0f, 5f), 3f, new Vector3(-114.85f, 0.3f, 5f), 90f);
        bp.AddBombZone(new Vector3(11f, 0f, -120.5f), 3f, new Vector3(11f, 0.3f, -123.4f), 180f);
        // The house face is at −34 + 12.5 = −21.5, and the charge 0.3 in front of it. Since that
        // house is at least 8.5 deep from its corner, it covers z = 42 at any drawn size.
        bp.AddBombZone(new Vector3(-18.5f, 0f, 42f), 3f, new Vector3(-21.2f, 0.3f, 42f), -90f);
    }
}
