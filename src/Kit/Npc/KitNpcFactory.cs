using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Npc;

/// <summary>
/// Builds soldiers out of shapes: helmet, head, torso with vest, arms, legs and a rifle, with hit
/// locations on the head (×3, head-shot clip), torso (×1) and limbs (×0.6). The pivot is at the feet.
/// Child order of a soldier, which games may rely on:
/// <code>
/// Soldier            PhysicsBody, NavAgent, KitNpcHealth, KitNpcAttack, KitNpcBrain, KitNpcAnimator
///   0 Body           the model that falls at death: Torso, Head, ArmL, ArmR, LegL, LegR, Rifle (Muzzle)
///   1 HealthBar      empty, reserved for the game (a health bar above the head)
///   2 Voice          AudioSource for the soldier's voice (silenced at death)
/// </code>
/// </summary>
public static class KitNpcFactory
{
    /// <summary>
    /// These indices hold only as long as BuildSoldier creates the children in this order.
    /// KitNpcHealth also falls back to child 0 as the model that topples when its bodyModel is not
    /// set.
    /// </summary>
    public const int BodyChild = 0;
    public const int ReservedChild = 1;
    public const int VoiceChild = 2;

    /// <summary>
    /// Built on the first read of Value: one thread runs the builder while others wait. An
    /// exception in the builder is kept and thrown again on later reads. The meshes are shared, so
    /// changing one in place changes each soldier of this look.
    /// </summary>
    private static readonly Lazy<SoldierMeshes> Hostile = new(() => BuildMeshes(hostile: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SoldierMeshes> Friendly = new(() => BuildMeshes(hostile: false), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A soldier standing at <paramref name="position"/>, of faction 1 (friendly) or 2 and above (hostile).</summary>
    public static SceneObject CreateSoldier(Scene scene, Vector3 position, int faction = 2, SceneObject? parent = null, float yaw = 0f)
    {
        var root = scene.CreateObject("Soldier", parent);
        root.Position = position;
        root.Rotation = MathUtil.Euler(0f, yaw, 0f);
        BuildSoldier(root, faction);
        return root;
    }

    /// <summary>A template for spawners: each copy is a fresh soldier of the faction.</summary>
    public static ObjectTemplate SoldierTemplate(int faction = 2, string name = "Soldier") =>
        new(name, root => BuildSoldier(root, faction));

    /// <summary>Fills an empty object with a soldier (its children and components).</summary>
    public static void BuildSoldier(SceneObject root, int faction)
    {
        var scene = root.Scene;
        var meshes = faction == 1 ? Friendly.Value : Hostile.Value;
        var material = scene.Runtime.Render().ColorMaterial(Color.White);

        // 0: the body model.
        var body = scene.CreateObject("Body", root);
        var torso = Part(scene, body, "Torso", new Vector3(0f, 1.05f, 0f), meshes.Torso, material);
        AddLocation(torso, KitBodyPart.Torso, null);
        torso.AddComponent(new BoxCollider { Size = new Vector3(0.44f, 0.62f, 0.3f) });

        var head = Part(scene, body, "Head", new Vector3(0f, 1.55f, 0f), meshes.Head, material);
        AddLocation(head, KitBodyPart.Head, KitSounds.HeadShot);
        head.AddComponent(new SphereCollider { Radius = 0.14f, Center = new Vector3(0f, 0.02f, 0f) });

        // Arms reach forward to the rifle; each pivots at its shoulder.
        var armL = Part(scene, body, "ArmL", new Vector3(-0.27f, 1.3f, 0f), meshes.Arm, material);
        armL.LocalRotation = MathUtil.Euler(65f, -10f, 0f);
        AddLimb(armL, KitBodyPart.Arm, 0.56f, 0.07f);
        var armR = Part(scene, body, "ArmR", new Vector3(0.27f, 1.3f, 0f), meshes.Arm, material);
        armR.LocalRotation = MathUtil.Euler(50f, 15f, 0f);
        AddLimb(armR, KitBodyPart.Arm, 0.56f, 0.07f);

        var legL = Part(scene, body, "LegL", new Vector3(-0.11f, 0.8f, 0f), meshes.Leg, material);
        AddLimb(legL, KitBodyPart.Leg, 0.82f, 0.09f);
        var legR = Part(scene, body, "LegR", new Vector3(0.11f, 0.8f, 0f), meshes.Leg, material);
        AddLimb(legR, KitBodyPart.Leg, 0.82f, 0.09f);

        var rifleModel = KitGunModels.Get(2);
        var rifle = Part(scene, body, "Rifle", new Vector3(0.08f, 1.2f, -0.28f), rifleModel.Mesh, material);
        var muzzle = scene.CreateObject("Muzzle", rifle);
        muzzle.LocalPosition = rifleModel.Muzzle;

        // 1: reserved for the game.
        var reserved = scene.CreateObject("HealthBar", root);
        reserved.LocalPosition = new Vector3(0f, 2.05f, 0f);

        // 2: the voice.
        var voiceObject = scene.CreateObject("Voice", root);
        voiceObject.LocalPosition = new Vector3(0f, 1.55f, 0f);
        var voice = voiceObject.AddComponent(new AudioSource { PlayOnWake = false, Spatial = true, MaxDistance = 40f });

        root.AddComponent(new PhysicsBody { IsKinematic = true });
        root.AddComponent(new NavAgent { Speed = 1.8f, AngularSpeed = 360f, StoppingDistance = 0.3f });
        root.AddComponent(new KitNpcHealth { bodyModel = body, gunObj = rifle, voice = voice });
        root.AddComponent(new KitNpcAttack { muzzle = muzzle });
        root.AddComponent(new KitNpcBrain { factionNum = faction });
        root.AddComponent(new KitNpcAnimator { legLeft = legL, legRight = legR, armLeft = armL, armRight = armR });
        root.AddComponent(new ContactShadow { radius = 0.5f });
    }

    /// <summary>
    /// Readies a soldier that is kept switched off until it is needed (a pool, a wave's copies made
    /// while the level loads): what its gun and its ground shadow would build when it wakes and
    /// starts (sound, flash, tracers, shadow patch) is built now. With <see cref="MakeRoomFor"/> for
    /// the lot, switching it on in the middle of play makes nothing.
    /// </summary>
    public static void MakeReady(SceneObject soldier)
    {
        soldier.GetComponent<KitNpcAttack>()?.MakeReady();
        soldier.GetComponent<ContactShadow>()?.MakePatch();
    }

    /// <summary>
    /// For every switched-off soldier under <paramref name="root"/>: the player it will fight and the
    /// level's impact effects, looked up once now instead of by each soldier with a search of the
    /// whole scene when a wave brings it in. Call it once the scene is built.
    /// </summary>
    public static void FindWorldAhead(SceneObject root)
    {
        var player = root.Runtime.FindFirst<KitPlayer>();
        var brains = new List<KitNpcBrain>();
        root.GetComponentsInChildren(brains, includeInactive: true);
        foreach (var brain in brains)
            if (player is not null && !brain.SceneObject.ActiveInHierarchy)
                brain.Target ??= player;
        var attacks = new List<KitNpcAttack>();
        root.GetComponentsInChildren(attacks, includeInactive: true);
        foreach (var attack in attacks)
            if (!attack.SceneObject.ActiveInHierarchy)
                attack.FindEffectsAhead();
    }

    /// <summary>
    /// Room in the engine's lists for every switched-off soldier under <paramref name="root"/> coming
    /// into play at once (see <see cref="KitRoom.MakeRoomFor"/>). Made once, when they are all built.
    /// </summary>
    public static void MakeRoomFor(SceneObject root) => KitRoom.MakeRoomFor(root);

    /// <summary>
    /// Calls to this fix the child order inside Body. The offset is relative to the parent, and the
    /// layer is set even on the rifle, which gets no hit location or collider.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = KitLayers.NpcHitLocation;
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }

    private static void AddLocation(SceneObject o, KitBodyPart part, string? headShotClip) =>
        o.AddComponent(new KitHitLocation { part = part, damageMultiplier = KitHitLocation.DefaultMultiplier(part), headShotClip = headShotClip });

    /// <summary>
    /// Expects a mesh hanging down from its pivot: the capsule is centred half a length below it,
    /// so an arm of 0.56 has its centre at -0.28.
    /// </summary>
    private static void AddLimb(SceneObject o, KitBodyPart part, float length, float radius)
    {
        AddLocation(o, part, null);
        o.AddComponent(new CapsuleCollider { Radius = radius, Height = length, Center = new Vector3(0f, -length * 0.5f, 0f) });
    }

    private sealed record SoldierMeshes(Mesh Torso, Mesh Head, Mesh Arm, Mesh Leg);

    /// <summary>
    /// Each mesh is modelled around the point where BuildSoldier places it: torso and head around
    /// their centres, arms from the shoulder, legs from the hip. Resizing a shape here calls for
    /// matching offsets and colliders there.
    /// </summary>
    private static SoldierMeshes BuildMeshes(bool hostile)
    {
        var uniform = hostile ? new Color(0.36f, 0.38f, 0.26f) : new Color(0.3f, 0.36f, 0.46f);
        var vest = hostile ? new Color(0.22f, 0.24f, 0.16f) : new Color(0.2f, 0.24f, 0.3f);
        var helmet = hostile ? new Color(0.26f, 0.28f, 0.18f) : new Color(0.22f, 0.27f, 0.35f);
        var band = hostile ? new Color(0.7f, 0.1f, 0.08f) : new Color(0.15f, 0.65f, 0.2f);
        var skin = new Color(0.78f, 0.6f, 0.47f);
        var boots = new Color(0.12f, 0.1f, 0.08f);
        var black = new Color(0.06f, 0.06f, 0.07f);

        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.58f, 0.24f), Quaternion.Identity, uniform);       // torso
        // Wider and deeper than the torso box but shorter, so the uniform shows above and below it
        // and the surfaces do not coincide.
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.46f, 0.42f, 0.3f), Quaternion.Identity, vest);        // vest
        b.AddBox(new Vector3(-0.1f, -0.02f, -0.16f), new Vector3(0.12f, 0.14f, 0.05f), Quaternion.Identity, black); // pouches
        b.AddBox(new Vector3(0.1f, -0.02f, -0.16f), new Vector3(0.12f, 0.14f, 0.05f), Quaternion.Identity, black);
        b.AddBox(new Vector3(0f, -0.27f, 0f), new Vector3(0.44f, 0.06f, 0.26f), Quaternion.Identity, black);     // belt
        b.AddBox(new Vector3(0f, 0.31f, 0f), new Vector3(0.12f, 0.06f, 0.12f), Quaternion.Identity, skin);       // neck
        var torso = b.Build(hostile ? "Soldier torso (hostile)" : "Soldier torso (friendly)");

        // The builder is shared by the four meshes; emptying it keeps the torso's boxes out of the
        // head.
        b.Clear();
        b.AddSphere(Vector3.Zero, 0.12f, 12, skin);                                                                   // head
        // Larger than the skull and set higher, so skin shows only from about 0.03 below the
        // centre down.
        b.AddSphere(new Vector3(0f, 0.045f, 0.005f), 0.138f, 12, helmet);                                            // helmet dome
        b.AddCylinder(new Vector3(0f, 0.03f, 0f), 0.15f, 0.02f, 12, Quaternion.Identity, helmet);                    // brim
        b.AddBox(new Vector3(0f, 0.0f, -0.11f), new Vector3(0.17f, 0.045f, 0.03f), Quaternion.Identity, black);      // goggles
        var head = b.Build(hostile ? "Soldier head (hostile)" : "Soldier head (friendly)");

        b.Clear();
        b.AddBox(new Vector3(0f, -0.14f, 0f), new Vector3(0.12f, 0.3f, 0.12f), Quaternion.Identity, uniform);       // upper arm
        b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(0.13f, 0.05f, 0.13f), Quaternion.Identity, band);         // arm band
        // Reaches up to -0.28 while the upper arm ends at -0.29, an overlap that leaves no gap at
        // the elbow.
        b.AddBox(new Vector3(0f, -0.41f, 0f), new Vector3(0.1f, 0.26f, 0.1f), Quaternion.Identity, uniform);        // forearm
        b.AddBox(new Vector3(0f, -0.57f, 0f), new Vector3(0.08f, 0.08f, 0.09f), Quaternion.Identity, black);        // glove
        var arm = b.Build(hostile ? "Soldier arm (hostile)" : "Soldier arm (friendly)");

        b.Clear();
        b.AddBox(new Vector3(0f, -0.21f, 0f), new Vector3(0.16f, 0.42f, 0.17f), Quaternion.Identity, uniform);      // thigh
        b.AddBox(new Vector3(0f, -0.39f, -0.02f), new Vector3(0.15f, 0.08f, 0.06f), Quaternion.Identity, vest);     // knee pad
        b.AddBox(new Vector3(0f, -0.59f, 0f), new Vector3(0.14f, 0.34f, 0.15f), Quaternion.Identity, uniform);      // shin
        // Shifted towards -Z so the toes point forward.
        b.AddBox(new Vector3(0f, -0.76f, -0.04f), new Vector3(0.15f, 0.09f, 0.26f), Quaternion.Identity, boots);    // boot
        var leg = b.Build(hostile ? "Soldier leg (hostile)" : "Soldier leg (friendly)");

        // All four are plain Mesh values, so a swapped order would still compile and put the wrong
        // shape on a part.
        return new SoldierMeshes(torso, head, arm, leg);
    }
}
