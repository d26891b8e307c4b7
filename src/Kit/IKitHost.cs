using Ironyard.Engine.Physics;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit;

/// <summary>
/// The one seam between the kit and a game built on it. A game behaviour implements this; kit
/// components look it up once (when they wake or start) with <c>FindFirst&lt;IKitHost&gt;()</c>.
/// Without a host (the stand-alone arena) the world always runs and every hook is silent.
/// Everything but <see cref="IsWorldRunning"/> has an empty default, so a game fills in only
/// the hooks it cares about.
/// </summary>
public interface IKitHost
{
    /// <summary>
    /// The game's "mission is in play" gate. While false the player takes no input and does not
    /// move, NPCs start no bursts, dead bodies stop falling and spawners spawn nothing.
    /// </summary>
    bool IsWorldRunning { get; }

    /// <summary>An NPC's hit points went from above 0 to 0 or below. Runs before the NPC's <c>onDie</c> event.</summary>
    void OnNpcKilled(KitNpcHealth npc, in KitDamage hit) { }

    /// <summary>An NPC took a hit and is still alive (hit points already lowered).</summary>
    void OnNpcDamaged(KitNpcHealth npc) { }

    /// <summary>Right after the NPC's <c>onDie</c> event, before the body falls.</summary>
    void AfterNpcDeathEvent(KitNpcHealth npc) { }

    /// <summary>
    /// A lethal player shot on a head location from under 15 units, reported once per location.
    /// The kit has already played the location's head-shot clip.
    /// </summary>
    void OnHeadShot(KitHitLocation location, in KitDamage hit) { }

    /// <summary>Every bullet impact, after the kit's own particles and sound.</summary>
    void OnImpact(in KitImpact impact) { }

    /// <summary>The weapon set starts; called before it picks <c>firstWeapon</c>, so the game may change it.</summary>
    void OnWeaponSetStart(KitWeaponSet set) { }

    /// <summary>A weapon wakes (first time it is taken in hand): the place to apply upgrades.</summary>
    void OnWeaponWake(KitWeapon weapon) { }

    /// <summary>The rule behind <see cref="KitWeapon.ChangeMagzineSize"/>: the kit knows no upgrades, the game does.</summary>
    void ChangeMagzineSize(KitWeapon weapon, int gunNumber) { }

    /// <summary>The player wakes: the place to hand over armour (hit points).</summary>
    void OnPlayerWake(KitPlayer player) { }

    /// <summary>A reload really started (reserve had at least one round).</summary>
    void OnReloadStart(KitWeapon weapon) { }

    /// <summary>The player died; the kit has played the death sound and stopped the body.</summary>
    void OnPlayerDeath(KitPlayer player) { }

    /// <summary>The player's pickup trigger (tag "pick") entered a pickup.</summary>
    void OnPickupEnter(KitHealthPickup pickup, Collider other) { }

    /// <summary>The player's pickup trigger left a pickup.</summary>
    void OnPickupExit(KitHealthPickup pickup, Collider other) { }

    /// <summary>
    /// The player used a pickup that is a custom box. Return true when the game dealt out the
    /// contents itself; false lets the kit heal by the pickup's own amount.
    /// </summary>
    bool OnPickupUse(KitHealthPickup pickup, KitPlayer player) => false;
}
