/*
 * Lets kit tests run without a real game, by answering the host interface with a switch, lists and
 * optional delegates. Tests count the names in Calls or compare their positions; impacts go to
 * their own list, and magazine changes leave no entry. A delegate has to be set before the frame
 * in which its hook runs, or that call is missed.
 */
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

/// <summary>A stand-in game: a world switch, and a log of every hook the kit calls, in order.</summary>
internal sealed class RecordingKitHost : Behaviour, IKitHost
{
    /// <summary>
    /// Read through IsWorldRunning on each query, so a test can flip it between frames.
    /// </summary>
    public bool Running = true;

    public readonly List<string> Calls = new();
    public readonly List<KitImpact> Impacts = new();
    public readonly List<KitDamage> KillingHits = new();

    public Func<KitHealthPickup, KitPlayer, bool>? PickupUse;
    public Action<KitWeapon, int>? MagazineRule;
    public Action<KitWeaponSet>? WeaponSetStart;
    public Action<KitPlayer>? PlayerWake;

    public bool IsWorldRunning => Running;

    /// <summary>
    /// Matches the whole name exactly; a misspelt name gives 0, just like a hook that never ran.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    void IKitHost.OnNpcKilled(KitNpcHealth npc, in KitDamage hit)
    {
        Calls.Add("killed");
        KillingHits.Add(hit);
    }

    void IKitHost.OnNpcDamaged(KitNpcHealth npc) => Calls.Add("damaged");

    void IKitHost.AfterNpcDeathEvent(KitNpcHealth npc) => Calls.Add("after-death");

    void IKitHost.OnHeadShot(KitHitLocation location, in KitDamage hit) => Calls.Add("headshot");

    void IKitHost.OnImpact(in KitImpact impact) => Impacts.Add(impact);

    void IKitHost.OnWeaponSetStart(KitWeaponSet set)
    {
        Calls.Add("set-start");
        WeaponSetStart?.Invoke(set);
    }

    void IKitHost.OnWeaponWake(KitWeapon weapon) => Calls.Add("weapon-wake");

    /// <summary>
    /// Without a rule the gun keeps its magazine.
    /// </summary>
    void IKitHost.ChangeMagzineSize(KitWeapon weapon, int gunNumber) => MagazineRule?.Invoke(weapon, gunNumber);

    void IKitHost.OnPlayerWake(KitPlayer player)
    {
        Calls.Add("player-wake");
        PlayerWake?.Invoke(player);
    }

    void IKitHost.OnReloadStart(KitWeapon weapon) => Calls.Add("reload");

    void IKitHost.OnPlayerDeath(KitPlayer player) => Calls.Add("player-death");

    void IKitHost.OnPickupEnter(KitHealthPickup pickup, Collider other) => Calls.Add("pickup-enter");

    void IKitHost.OnPickupExit(KitHealthPickup pickup, Collider other) => Calls.Add("pickup-exit");

    bool IKitHost.OnPickupUse(KitHealthPickup pickup, KitPlayer player)
    {
        Calls.Add("pickup-use");
        // With no delegate the answer is false; the attempt is logged either way.
        return PickupUse?.Invoke(pickup, player) ?? false;
    }
}
