using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Settings;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Game.World;

/// <summary>
/// Colours the crosshair by whoever is under it (white for nobody, green for friends, red for
/// hostiles) and, for hostiles, pulls the trigger of the gun in hand every frame: the auto-fire. The
/// gun's own fire rate, magazine and reload decide whether a shot leaves. Auto-fire is switched off by
/// disabling this whole behaviour, which leaves the crosshair in its last colour. The look ray starts
/// level with the player rather than at the eye, so nothing between the camera and the body counts.
/// </summary>
public sealed class ColorCrosshairByTarget : Behaviour
{
    /// <summary>Crosshair colour by faction number 0 (nobody) to 3.</summary>
    public Color[] factionColor = [Color.White, Color.Green, Color.Red, Color.Magenta];

    public float unarmedCrosshairRange = 50f;

    /// <summary>Layers 0, 13 and 18: the level, NPC body parts and pickups.</summary>
    public int unarmedCrosshairMask = 270337;

    /// <summary>The main camera's object.</summary>
    public SceneObject? mainCamTransform;

    public KitPlayer? player;

    public bool ShouldAutoFire;

    /// <summary>Faction under the crosshair at the last look (0 for nobody).</summary>
    public int CurrentFaction { get; private set; }

    /// <summary>The NPC under the crosshair at the last look.</summary>
    public KitNpcBrain? CurrentTarget { get; private set; }

    protected override void OnWake()
    {
        player = GetComponent<KitPlayer>();
        mainCamTransform = Runtime.Render().MainCamera?.SceneObject ?? player?.CameraObject;
        ShouldAutoFire = true;
        UseStoredPalette();
    }

    /// <summary>Takes the crosshair colours of a palette (the options screen calls it when the player picks one).</summary>
    public void UsePalette(CrosshairPalette palette)
    {
        if (factionColor is null || factionColor.Length < CrosshairColors.FactionCount)
            factionColor = new Color[CrosshairColors.FactionCount];
        CrosshairColors.CopyTo(palette, factionColor);
    }

    // The player's colour-blind palette wins; the game's own palette keeps whatever the scene set.
    private void UseStoredPalette()
    {
        var palette = PlayerSettings.Load(Services.Store, Services.Log).CrosshairPalette;
        if (palette != CrosshairPalette.Default)
            UsePalette(palette);
    }

    protected override void OnLateUpdate()
    {
        if (player is null)
            return;
        var cam = mainCamTransform;
        if (cam is null || cam.IsDestroyed)
        {
            cam = mainCamTransform = Runtime.Render().MainCamera?.SceneObject ?? player.CameraObject;
            if (cam is null)
                return;
        }

        var playerObject = player.SceneObject;
        var pivot = playerObject.Position + playerObject.Up * 0.8f;
        var camPosition = cam.Position;
        var forward = cam.Forward;
        var depth = Vector3.Distance(camPosition, pivot);

        var weapon = player.WeaponBehaviorComponent;
        var range = weapon is not null ? weapon.range : unarmedCrosshairRange;
        var mask = weapon is not null ? weapon.bulletMask : unarmedCrosshairMask;

        KitNpcBrain? npc = null;
        if (float.IsFinite(range) && range > 0f
            && Runtime.Physics().Raycast(camPosition + forward * depth, forward, range, out var hit, mask))
        {
            var struck = hit.Collider.SceneObject;
            // A body part's collider sits below the soldier that thinks for it.
            npc = struck.GetComponentInChildren<KitNpcBrain>() ?? struck.GetComponentInParent<KitNpcBrain>();
        }

        var faction = npc?.factionNum ?? 0;
        CurrentFaction = faction;
        CurrentTarget = npc;
        var image = player.crosshairUiImage;
        if (image is not null)
            image.Color = ColorOf(faction);

        if (npc is not null && faction >= 2 && ShouldAutoFire)
            player.PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent?.Fire();
    }

    /// <summary>The colour of a faction number; numbers past the colours get the hostile colour (anything armed is a threat).</summary>
    public Color ColorOf(int faction)
    {
        var colors = factionColor;
        if (colors is null || colors.Length == 0)
            return Color.White;
        if (faction <= 0)
            return colors[0];
        if (faction < colors.Length)
            return colors[faction];
        return colors[Math.Min(2, colors.Length - 1)];
    }
}
