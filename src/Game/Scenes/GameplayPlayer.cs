using System.Numerics;
using Ironyard.Engine;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The player of a mission: the kit's body, camera and HUD, carrying all ten shop guns. Each gun sits
/// in the slot the in-game gun buttons switch to and, where it differs, in the slot the weapon set
/// starts with, so both of the game's slot tables land on the same real gun. The game switches guns
/// with its own two buttons and opens crates with its own panel, so the kit's number keys, gun cycling
/// and grab-everything are off (the player's bound keys go onto the game's buttons instead).
/// </summary>
internal static class GameplayPlayer
{
    /// <summary>Slot the weapon set starts with for gun numbers 0 to 9.</summary>
    public static readonly int[] StartSlots = [2, 3, 4, 5, 6, 7, 8, 9, 11, 12];

    public static KitPlayer Build(Scene scene, Vector3 position, float yaw)
    {
        var player = KitPlayerFactory.Create(scene, position, yaw, withHud: true);
        for (var n = 0; n < KitGunCatalog.Count; n++)
        {
            var switchSlot = KitWeaponSet.SlotOfGun(n);
            KitPlayerFactory.AddGun(player, n, switchSlot);
            if (StartSlots[n] != switchSlot)
                KitPlayerFactory.AddGun(player, n, StartSlots[n]);
        }

        LeaveActionsToTheGameButtons(player);
        return player;
    }

    /// <summary>
    /// The game's gun cards, crate panel and pause button own these actions; the kit's own number keys,
    /// gun cycling and grab-everything (and its prompt for it) would answer the same keys twice. Done at
    /// build and again whenever the player's bindings are put into the kit.
    /// </summary>
    public static void LeaveActionsToTheGameButtons(KitPlayer player)
    {
        var controls = player.controls;
        for (var i = 0; i < 9; i++)
            controls.Bind(KitAction.Weapon1 + i);
        controls.Bind(KitAction.NextWeapon);
        controls.Bind(KitAction.PreviousWeapon);
        controls.Bind(KitAction.Use);
        if (player.canvasObj?.GetComponent<KitHud>() is { promptText: { } prompt } hud)
        {
            prompt.SceneObject.SetActive(false);
            hud.promptText = null;
        }
    }
}
