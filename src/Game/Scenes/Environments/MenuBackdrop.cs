using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The scenery behind the main menu: a corner of the freight yard at dusk, seen from the ground by
/// the fence. A few container stacks, a gantry over them, sodium lamps coming on, the port skyline
/// beyond. Small on purpose: the menu draws it every frame behind its panels.
/// </summary>
public sealed class MenuBackdrop
{
    private MenuBackdrop(EnvironmentBlueprint blueprint, Vector3 cameraPosition, Vector3 cameraTarget)
    {
        Blueprint = blueprint;
        CameraPosition = cameraPosition;
        CameraTarget = cameraTarget;
    }

    public EnvironmentBlueprint Blueprint { get; }

    /// <summary>Where the menu camera stands (eye height by the fence).</summary>
    public Vector3 CameraPosition { get; }

    /// <summary>What it looks at: the middle of the stacks, a little up towards the crane.</summary>
    public Vector3 CameraTarget { get; }

    public static MenuBackdrop Create(int seed = 1)
    {
        var bp = new EnvironmentBlueprint("Menu", seed, new PlayArea(-45f, -45f, 45f, 45f), IndustrialYard.Atmosphere(), IndustrialYard.Sun());
        IndustrialYard.AddPalette(bp);
        var rng = new Random(seed);

        bp.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "asphalt", PropFlags.Floor);
        bp.Plane("ground/markings", new Vector3(0f, 0.02f, 8f), 60f, 0.3f, "paint-yellow");
        for (var x = -26f; x < 30f; x += 9f)
            bp.Plane("ground/markings", new Vector3(x, 0.02f, 14f), 4f, 0.18f, "paint-white");

        // Two rows of stacks under the gantry, the nearer one stepped so the eye climbs it.
        int[] near = [1, 2, 3, 2, 1];
        int[] far = [3, 2, 3, 3, 2];
        for (var s = 0; s < 5; s++)
        {
            var x = -24f + s * 12.3f;
            for (var level = 0; level < near[s]; level++)
                IndustrialYard.Container(bp, "containers/near", x, -2f, level * 2.6f, true, 12.19f, Color(rng), rng, s == 0 ? -1 : 0);
            for (var level = 0; level < far[s]; level++)
                IndustrialYard.Container(bp, "containers/far", x, -4.45f, level * 2.6f, true, 12.19f, Color(rng), rng, 0);
            for (var level = 0; level < Math.Max(1, far[s] - 1); level++)
                IndustrialYard.Container(bp, "containers/back", x, -20f, level * 2.6f, true, 12.19f, Color(rng), rng, 0);
        }
        IndustrialYard.Gantry(bp, "cranes/rtg", -2f, -3.2f, 14f, 4.9f, 17f, rng);

        // The fence the camera stands by, lamps along the lane, drums and pallets at its foot.
        IndustrialYard.Fence(bp, "perimeter", true, 24f, -45f, 45f);
        foreach (var x in (ReadOnlySpan<float>)[-30f, -6f, 18f])
            PropKit.LampPost(bp, "lamps", x, 12f, 180f, 8f, "lamp-pole", "lamp-glow", IndustrialYard.Sodium);
        PropKit.Barrels(bp, "clutter", 20f, 6f, 5, rng, IndustrialYard.BarrelColors);
        PropKit.Pallets(bp, "clutter", 23f, 4f, 4, 10f, "pallet");
        PropKit.CrateStack(bp, "clutter", -20f, 7f, rng, "crate");
        IndustrialYard.Skyline(bp);

        bp.AddPlayerStart(new Vector3(9f, 0f, 21f), 153f);
        return new MenuBackdrop(bp, new Vector3(9f, 1.7f, 21f), new Vector3(-4f, 5f, -4f));
    }

    private static string Color(Random rng) => IndustrialYard.ContainerColors[rng.Next(IndustrialYard.ContainerColors.Length)];
}
