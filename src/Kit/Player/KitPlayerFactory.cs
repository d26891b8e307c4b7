using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Player;

/// <summary>
/// Builds the player: the body (tag "Player", layer 8) with its capsule, the camera at eye height,
/// the weapon set below the camera, the pickup trigger (tag "pick") and, if wanted, the HUD.
/// <code>
/// Player                 CharacterController, KitPlayer, AudioSource
///   Camera               Camera, AudioListener
///     Weapons            KitWeaponSet
///       {slot}-{gun}     KitWeapon (switched off until taken in hand)
///         Model          MeshRenderer
///           Muzzle       flash particles and light
///   PickTrigger          SphereCollider (trigger), tag "pick"
/// HUD                    Canvas, KitHud (a scene root)
/// </code>
/// </summary>
public static class KitPlayerFactory
{
    public static KitPlayer Create(Scene scene, Vector3 position, float yaw = 0f, bool withHud = true)
    {
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = KitLayers.Player;
        root.Position = position;
        root.Rotation = MathUtil.Euler(0f, yaw, 0f);

        var player = new KitPlayer();
        root.AddComponent(new CharacterController
        {
            Height = player.standHeight,
            Radius = player.radius,
            Center = new Vector3(0f, player.standHeight * 0.5f, 0f),
            StepOffset = 0.35f,
        });

        var cam = scene.CreateObject("Camera", root);
        cam.Layer = KitLayers.Player;
        cam.LocalPosition = new Vector3(0f, player.standEyeHeight, 0f);
        cam.AddComponent(new Camera { FieldOfView = player.fieldOfView, NearClip = 0.01f, FarClip = 600f, Depth = 10 });
        cam.AddComponent<AudioListener>();

        var weapons = scene.CreateObject("Weapons", cam);
        weapons.Layer = KitLayers.Player;
        weapons.AddComponent<KitWeaponSet>();

        var pick = scene.CreateObject("PickTrigger", root);
        pick.Tag = "pick";
        pick.Layer = KitLayers.Player;
        pick.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.9f, Center = new Vector3(0f, 0.9f, 0f) });

        root.AddComponent(player);
        root.AddComponent(new ContactShadow { radius = 0.42f });
        if (withHud)
            KitHud.Build(scene, player);
        return player;
    }

    /// <summary>Puts catalog gun <paramref name="gunNumber"/> in a slot of the player's weapon set.</summary>
    public static KitWeapon AddGun(KitPlayer player, int gunNumber, int slot, string? objectName = null)
    {
        var set = player.SceneObject.GetComponentInChildren<KitWeaponSet>(includeInactive: true)
            ?? throw new InvalidOperationException("KitPlayerFactory.AddGun: the player has no weapon set");
        return AddGun(set, gunNumber, slot, objectName);
    }

    public static KitWeapon AddGun(KitWeaponSet set, int gunNumber, int slot, string? objectName = null)
    {
        var scene = set.SceneObject.Scene;
        if (!KitGunCatalog.IsValid(gunNumber))
            scene.Runtime.Log.Warn($"KitPlayerFactory: no gun number {gunNumber}; using the pistol");
        var stats = KitGunCatalog.Get(gunNumber);
        var model = KitGunModels.Get(stats.Index);

        var o = scene.CreateObject(objectName ?? $"{slot}-{stats.Name}", set.SceneObject);
        o.Layer = KitLayers.Player;
        var weapon = new KitWeapon();
        weapon.ApplyStats(stats);
        weapon.slot = slot;

        var m = scene.CreateObject("Model", o);
        m.Layer = KitLayers.Player;
        m.LocalPosition = weapon.hipPosition;
        m.AddComponent(new MeshRenderer(model.Mesh, scene.Runtime.Render().ColorMaterial(Color.White)) { CastShadows = false });
        var muzzle = scene.CreateObject("Muzzle", m);
        muzzle.LocalPosition = model.Muzzle;

        weapon.model = m;
        weapon.muzzle = muzzle;
        weapon.aimPosition = model.AimPosition;
        o.AddComponent(weapon);
        // The set takes guns in hand; until then they are put away.
        o.SetActive(false);
        set.SetWeapon(slot, weapon);
        return weapon;
    }

    /// <summary>All ten catalog guns, each in the slot the game's gun numbers switch to.</summary>
    public static void AddAllGuns(KitPlayer player)
    {
        for (var n = 0; n < KitGunCatalog.Count; n++)
            AddGun(player, n, KitWeaponSet.SlotOfGun(n));
    }
}
