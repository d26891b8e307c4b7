/*
 * Builds the held model of each of the ten guns out of boxes, cylinders and a sphere, and hands
 * them out by gun number. The first call to Get runs BuildAll through the lazy field, and later
 * calls index the same array. Each gun's method fills its own MeshBuilder, mostly through Box and
 * Tube, then passes it to Finish, which builds the mesh and works out the muzzle point from its
 * bounds. Bore height, sight height and aim depth are typed in by hand, so moving a barrel, sight
 * or scope means changing the matching number in that gun's Finish call too.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Weapons;

/// <summary>
/// The ten guns as they are held in view, each one mesh built from boxes and cylinders with its
/// own silhouette. Model space: the barrel points along -Z, the hand holds the origin. Meshes are
/// built once per process and shared (they never change).
/// </summary>
public static class KitGunModels
{
    /// <summary>
    /// Palette shared by the guns. A colour is given with each part as it is added, so one mesh can
    /// mix several, and changing a value here recolours each gun that uses it.
    /// </summary>
    private static readonly Color Metal = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Steel = new(0.5f, 0.51f, 0.54f);
    private static readonly Color Wood = new(0.42f, 0.26f, 0.13f);
    private static readonly Color DarkWood = new(0.3f, 0.18f, 0.09f);
    private static readonly Color Olive = new(0.28f, 0.31f, 0.2f);
    private static readonly Color Tan = new(0.62f, 0.53f, 0.37f);
    private static readonly Color Glass = new(0.15f, 0.3f, 0.4f);

    /// <summary>
    /// Laziness matters for more than speed: static fields are initialised from top to bottom, and
    /// AlongZ and AlongX are declared further down. Building the array right here would use them
    /// while they are still all-zero quaternions. If a builder throws, Lazy keeps that exception
    /// and throws it again on each later access.
    /// </summary>
    private static readonly Lazy<KitGunModel[]> Models = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The model of a gun number (0 to 9); other numbers get the rifle.</summary>
    public static KitGunModel Get(int gunNumber) => KitGunCatalog.IsValid(gunNumber) ? Models.Value[gunNumber] : Models.Value[2];

    /// <summary>
    /// The position in this list is the gun number, so the order has to match the catalog. Get
    /// falls back on index 2, the assault rifle, which must therefore stay third.
    /// </summary>
    private static KitGunModel[] BuildAll() =>
    [
        Pistol(), Smg(), AssaultRifle(), Shotgun(), BoltSniper(),
        Carbine(), MachineGun(), HeavySniper(), MarksmanRifle(), Revolver(),
    ];

    // Along Z: cylinders are made upright, so lay them down.
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    /// <summary>
    /// A quarter turn about Z lays an upright cylinder sideways. It ends up pointing to -X, but a
    /// cylinder looks the same from both ends, so the sign does not matter.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>
    /// A positive angle turns +Y towards +Z, so the top of a part leans back to the shooter and its
    /// lower end swings towards the muzzle. Grips use negative angles, which bring their lower end
    /// back.
    /// </summary>
    private static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// The position is the centre of the box and the size is its full extent. The pistol's slide,
    /// at y 0.062 and 0.034 high, thus reaches up to 0.079, exactly where its front sight (centre
    /// 0.083, height 0.008) begins.
    /// </summary>
    private static void Box(MeshBuilder b, float x, float y, float z, float w, float h, float d, Color c, float tilt = 0f) =>
        b.AddBox(new Vector3(x, y, z), new Vector3(w, h, d), tilt == 0f ? Quaternion.Identity : Tilt(tilt), c);

    /// <summary>
    /// The z is the middle of the tube, so its front end lies at z minus half the length. The
    /// optional x comes before segments, so a caller that only changes the segment count has to
    /// name that argument.
    /// </summary>
    private static void Tube(MeshBuilder b, float y, float z, float radius, float length, Color c, float x = 0f, int segments = 12) =>
        b.AddCylinder(new Vector3(x, y, z), radius, length, segments, AlongZ, c);

    // The muzzle sits just past the front of the barrel, wherever the model's front ends.
    private static KitGunModel Finish(MeshBuilder b, string name, float boreHeight, float sightHeight, float aimDepth)
    {
        // The mesh must be built first, because the muzzle position is read from its finished
        // bounds.
        var mesh = b.Build(name);
        // The barrel points along -Z, so the smallest Z is the foremost point of the whole mesh,
        // whichever part it belongs to. A part added in front of the barrel would carry the flash
        // and tracers forward with it.
        return new KitGunModel(mesh, new Vector3(0f, boreHeight, mesh.Bounds.Min.Z - 0.005f), sightHeight, aimDepth);
    }

    private static KitGunModel Pistol()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.062f, -0.075f, 0.03f, 0.034f, 0.19f, Black);          // slide
        Box(b, 0f, 0.036f, -0.06f, 0.027f, 0.022f, 0.15f, Metal);          // frame
        Box(b, 0f, -0.015f, 0.012f, 0.028f, 0.11f, 0.045f, Black, -14f);   // grip
        Box(b, 0f, 0.012f, -0.04f, 0.006f, 0.03f, 0.035f, Metal);          // trigger guard
        Tube(b, 0.062f, -0.175f, 0.007f, 0.012f, Steel);                   // muzzle
        Box(b, 0f, 0.083f, -0.16f, 0.004f, 0.008f, 0.008f, Steel);         // front sight
        Box(b, 0f, 0.083f, 0.012f, 0.02f, 0.008f, 0.008f, Steel);          // rear sight
        // The sight height is the top edge of both sights, 0.083 + 0.004 = 0.087. Aimed, the gun
        // therefore sits at (0, -0.087, -0.3), further from the eye than the long guns.
        return Finish(b, "Gun P9 Sidearm", 0.062f, 0.087f, -0.3f);
    }

    private static KitGunModel Smg()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.045f, -0.1f, 0.048f, 0.07f, 0.3f, Olive);             // receiver
        // Runs from z -0.38 to -0.24 and so reaches 0.01 into the receiver, whose front is at
        // -0.25; the overlap leaves no gap at the joint.
        Tube(b, 0.05f, -0.31f, 0.02f, 0.14f, Black);                       // suppressor
        Box(b, 0f, -0.09f, -0.13f, 0.026f, 0.18f, 0.038f, Black, 6f);      // stick magazine
        Box(b, 0f, -0.04f, 0.02f, 0.03f, 0.1f, 0.04f, Black, -12f);        // grip
        Box(b, 0f, 0.045f, 0.13f, 0.012f, 0.012f, 0.16f, Metal);           // wire stock
        Box(b, 0f, 0.0f, 0.2f, 0.012f, 0.09f, 0.012f, Metal);              // butt plate
        Box(b, 0f, 0.09f, -0.08f, 0.02f, 0.018f, 0.12f, Black);            // rail
        return Finish(b, "Gun Wasp SMG", 0.05f, 0.1f, -0.2f);
    }

    private static KitGunModel AssaultRifle()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.035f, -0.12f, 0.055f, 0.08f, 0.38f, Metal);           // receiver
        Box(b, 0f, 0.035f, -0.43f, 0.062f, 0.066f, 0.24f, Black);          // handguard
        Tube(b, 0.035f, -0.63f, 0.011f, 0.18f, Steel);                     // barrel
        Box(b, 0f, 0.04f, -0.73f, 0.03f, 0.03f, 0.04f, Black);             // flash hider
        Box(b, 0f, -0.08f, -0.17f, 0.03f, 0.12f, 0.06f, Metal, 10f);       // magazine, curved in two parts
        // The steeper tilt and the more forward centre continue the bend of the upper part.
        Box(b, 0f, -0.17f, -0.2f, 0.03f, 0.08f, 0.06f, Metal, 24f);
        Box(b, 0f, -0.045f, 0.03f, 0.032f, 0.11f, 0.045f, Black, -15f);    // grip
        Box(b, 0f, 0.015f, 0.2f, 0.045f, 0.095f, 0.24f, Black);            // stock
        Box(b, 0f, 0.1f, -0.12f, 0.02f, 0.045f, 0.12f, Black);             // carry handle sight
        Box(b, 0f, 0.09f, -0.52f, 0.008f, 0.03f, 0.01f, Black);            // front post
        // The bore height follows the flash hider at 0.04, not the barrel at 0.035. The hider is
        // also the foremost part: its front is at -0.73 - 0.02 = -0.75, which puts the muzzle at
        // -0.755.
        return Finish(b, "Gun AR-7", 0.04f, 0.118f, -0.18f);
    }

    private static KitGunModel Shotgun()
    {
        var b = new MeshBuilder();
        Tube(b, 0.055f, -0.44f, 0.018f, 0.72f, Steel);                     // barrel
        Tube(b, 0.018f, -0.4f, 0.016f, 0.56f, Metal);                      // magazine tube
        // Wraps the magazine tube, which spans y 0.002 to 0.034 inside the pump's -0.005 to 0.045.
        Box(b, 0f, 0.02f, -0.46f, 0.052f, 0.05f, 0.17f, Wood);             // pump
        Box(b, 0f, 0.045f, -0.04f, 0.05f, 0.075f, 0.22f, Metal);           // receiver
        Box(b, 0f, -0.02f, 0.2f, 0.046f, 0.1f, 0.32f, Wood, 8f);           // stock
        Box(b, 0f, -0.005f, 0.06f, 0.007f, 0.035f, 0.05f, Metal);          // trigger guard
        Box(b, 0f, 0.076f, -0.78f, 0.006f, 0.008f, 0.006f, Steel);         // bead sight
        // The sight line runs over the top of the bead, 0.076 + 0.004 = 0.08.
        return Finish(b, "Gun Breacher 12", 0.055f, 0.08f, -0.16f);
    }

    private static KitGunModel BoltSniper()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.005f, -0.16f, 0.05f, 0.065f, 0.62f, Wood);            // fore-end and body
        Box(b, 0f, -0.03f, 0.24f, 0.045f, 0.13f, 0.26f, Wood, 6f);         // butt
        Box(b, 0f, -0.04f, 0.07f, 0.03f, 0.08f, 0.04f, DarkWood, -20f);    // wrist
        Tube(b, 0.025f, -0.72f, 0.012f, 0.5f, Steel);                      // barrel
        Box(b, 0f, 0.04f, -0.02f, 0.042f, 0.04f, 0.2f, Metal);             // action
        // Added directly because Tube only lays cylinders along Z. The handle spans x 0.02 to
        // 0.07, starting just inside the action's side at 0.021 and ending within the knob.
        b.AddCylinder(new Vector3(0.045f, 0.045f, 0.04f), 0.006f, 0.05f, 8, AlongX, Steel);   // bolt handle
        b.AddSphere(new Vector3(0.072f, 0.045f, 0.04f), 0.011f, 8, Steel);                    // bolt knob
        Tube(b, 0.095f, -0.1f, 0.018f, 0.3f, Black);                       // scope tube
        Tube(b, 0.095f, -0.28f, 0.026f, 0.06f, Black);                     // objective bell
        Tube(b, 0.095f, 0.07f, 0.022f, 0.05f, Black);                      // eyepiece
        // A thin disc whose back touches the front of the bell at z -0.31, so it shows in front of
        // it instead of being buried inside.
        Tube(b, 0.095f, -0.312f, 0.021f, 0.004f, Glass);                   // lens
        Box(b, 0f, 0.07f, -0.16f, 0.014f, 0.03f, 0.02f, Black);            // scope rings
        Box(b, 0f, 0.07f, -0.03f, 0.014f, 0.03f, 0.02f, Black);
        // The sight height equals the height of the scope tubes, so the eye looks along the
        // scope's axis. With the hand 0.16 in front, the eye is at model z 0.16, behind the
        // eyepiece that ends at 0.095.
        return Finish(b, "Gun Kestrel", 0.025f, 0.095f, -0.16f);
    }

    private static KitGunModel Carbine()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.035f, -0.1f, 0.054f, 0.078f, 0.34f, Tan);             // receiver
        Box(b, 0f, 0.035f, -0.35f, 0.06f, 0.064f, 0.18f, Tan);             // short handguard
        Tube(b, 0.035f, -0.5f, 0.011f, 0.14f, Black);                      // barrel
        Box(b, 0f, -0.09f, -0.14f, 0.03f, 0.15f, 0.06f, Black, 12f);       // magazine
        Box(b, 0f, -0.045f, 0.04f, 0.032f, 0.1f, 0.045f, Black, -15f);     // grip
        Box(b, 0f, 0.03f, 0.13f, 0.03f, 0.03f, 0.16f, Black);              // buffer tube
        Box(b, 0f, 0.005f, 0.2f, 0.04f, 0.085f, 0.1f, Tan);                // collapsed stock
        Box(b, 0f, 0.095f, -0.1f, 0.03f, 0.035f, 0.06f, Black);            // red dot
        Box(b, 0f, 0.1f, -0.128f, 0.022f, 0.022f, 0.003f, Glass);
        Box(b, 0f, -0.03f, -0.35f, 0.022f, 0.06f, 0.028f, Black);          // fore grip
        // The sight line passes through the centre of the red dot's glass, at y 0.1.
        return Finish(b, "Gun K4 Carbine", 0.035f, 0.1f, -0.2f);
    }

    private static KitGunModel MachineGun()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.035f, -0.15f, 0.08f, 0.1f, 0.46f, Metal);             // receiver
        Tube(b, 0.04f, -0.62f, 0.024f, 0.48f, Black, segments: 10);        // heat shield
        // Starts at z -0.86, where the heat shield ends, and reaches -0.94, so it sets the muzzle
        // point at -0.945.
        Tube(b, 0.04f, -0.9f, 0.012f, 0.08f, Steel);                       // muzzle
        Box(b, 0.0f, -0.1f, -0.16f, 0.13f, 0.13f, 0.14f, Olive);           // ammunition box
        Box(b, 0f, -0.05f, 0.05f, 0.034f, 0.11f, 0.045f, Black, -15f);     // grip
        Box(b, 0f, 0.01f, 0.24f, 0.05f, 0.11f, 0.28f, Black, 4f);          // stock
        Box(b, 0f, 0.13f, -0.2f, 0.02f, 0.05f, 0.16f, Black);              // carry handle
        // The two legs mirror each other in x; change them together.
        Box(b, 0.04f, -0.06f, -0.78f, 0.01f, 0.16f, 0.01f, Steel, 25f);    // bipod legs, folded back
        Box(b, -0.04f, -0.06f, -0.78f, 0.01f, 0.16f, 0.01f, Steel, 25f);
        return Finish(b, "Gun Anvil LMG", 0.04f, 0.13f, -0.2f);
    }

    private static KitGunModel HeavySniper()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.03f, -0.15f, 0.07f, 0.1f, 0.56f, Black);              // receiver
        Tube(b, 0.035f, -0.8f, 0.019f, 0.76f, Metal);                      // thick barrel
        // Reaches z -1.255, past the barrel's end at -1.18, so the brake decides where the flash
        // appears.
        Box(b, 0f, 0.035f, -1.21f, 0.07f, 0.045f, 0.09f, Black);           // muzzle brake
        Box(b, 0f, -0.1f, -0.16f, 0.045f, 0.12f, 0.09f, Black, 4f);        // magazine
        Box(b, 0f, -0.05f, 0.1f, 0.034f, 0.11f, 0.045f, Black, -15f);      // grip
        Box(b, 0f, 0.05f, 0.25f, 0.03f, 0.03f, 0.26f, Metal);              // skeleton stock: top bar
        Box(b, 0f, -0.04f, 0.3f, 0.03f, 0.03f, 0.16f, Metal);              // bottom bar
        Box(b, 0f, 0.0f, 0.38f, 0.04f, 0.14f, 0.03f, Black);               // butt pad
        Tube(b, 0.12f, -0.12f, 0.024f, 0.36f, Olive);                      // big scope
        Tube(b, 0.12f, -0.33f, 0.034f, 0.08f, Olive);
        Tube(b, 0.12f, 0.08f, 0.027f, 0.06f, Olive);
        Tube(b, 0.12f, -0.372f, 0.029f, 0.004f, Glass);
        Box(b, 0f, 0.09f, -0.2f, 0.018f, 0.04f, 0.025f, Black);            // rings
        Box(b, 0f, 0.09f, -0.04f, 0.018f, 0.04f, 0.025f, Black);
        Box(b, 0f, -0.07f, -0.62f, 0.012f, 0.14f, 0.012f, Steel, -20f);    // monopod
        // The scope's tubes share y 0.12, which is also the sight height; raise or lower them
        // together.
        return Finish(b, "Gun Longbow .50", 0.035f, 0.12f, -0.16f);
    }

    private static KitGunModel MarksmanRifle()
    {
        var b = new MeshBuilder();
        Box(b, 0f, 0.035f, -0.12f, 0.056f, 0.08f, 0.4f, Olive);            // receiver
        Box(b, 0f, 0.035f, -0.5f, 0.06f, 0.066f, 0.36f, Black);            // long handguard
        Tube(b, 0.035f, -0.79f, 0.012f, 0.24f, Steel);                     // barrel
        Box(b, 0f, -0.08f, -0.15f, 0.032f, 0.14f, 0.065f, Black, 3f);      // straight box magazine
        Box(b, 0f, -0.045f, 0.04f, 0.032f, 0.11f, 0.045f, Black, -15f);    // grip
        Box(b, 0f, 0.01f, 0.22f, 0.05f, 0.1f, 0.26f, Olive, 3f);           // stock
        Box(b, 0f, 0.08f, 0.24f, 0.04f, 0.03f, 0.12f, Olive);              // cheek rest
        Tube(b, 0.105f, -0.12f, 0.018f, 0.3f, Black);                      // scope
        Tube(b, 0.105f, -0.29f, 0.025f, 0.05f, Black);
        Tube(b, 0.105f, 0.045f, 0.021f, 0.04f, Black);
        Tube(b, 0.105f, -0.317f, 0.02f, 0.004f, Glass);
        Box(b, 0f, 0.08f, -0.16f, 0.016f, 0.035f, 0.02f, Black);           // mount
        Box(b, 0f, 0.08f, -0.06f, 0.016f, 0.035f, 0.02f, Black);
        // The 0.105 is the scope's axis, while the muzzle comes from the barrel's front at -0.79 -
        // 0.12 = -0.91.
        return Finish(b, "Gun Ranger DMR", 0.035f, 0.105f, -0.16f);
    }

    private static KitGunModel Revolver()
    {
        var b = new MeshBuilder();
        Tube(b, 0.05f, -0.03f, 0.027f, 0.055f, Steel, segments: 8);        // cylinder
        // Sits higher than the cylinder's centre so that their tops line up: 0.066 + 0.011 and
        // 0.05 + 0.027 both give 0.077.
        Tube(b, 0.066f, -0.13f, 0.011f, 0.15f, Steel);                     // barrel
        Box(b, 0f, 0.082f, -0.13f, 0.012f, 0.012f, 0.15f, Steel);          // top rib
        Box(b, 0f, 0.055f, 0.01f, 0.03f, 0.05f, 0.05f, Steel);             // frame
        Box(b, 0f, -0.02f, 0.04f, 0.03f, 0.1f, 0.05f, Wood, -22f);         // grip
        Box(b, 0f, 0.01f, -0.02f, 0.006f, 0.03f, 0.03f, Steel);            // trigger guard
        Box(b, 0f, 0.09f, 0.03f, 0.008f, 0.014f, 0.02f, Steel, 30f);       // hammer
        Box(b, 0f, 0.092f, -0.2f, 0.004f, 0.01f, 0.008f, Steel);           // front sight
        // The bore height is the barrel's 0.066, not the cylinder's 0.05. The barrel's front at
        // -0.205 is just ahead of the front sight's -0.204, so it sets the muzzle at -0.21.
        return Finish(b, "Gun Bulldog", 0.066f, 0.094f, -0.3f);
    }
}
