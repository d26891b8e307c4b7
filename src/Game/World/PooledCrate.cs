using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.World;

/// <summary>
/// Sits on a crate the <see cref="CratePool"/> lends out. It counts the crate's lifetime on the game
/// clock (a delayed call, cancelled when the player takes the crate first), takes the crate back when
/// it is used, and remembers the body it fell from, so the two stop ignoring each other once the
/// crate is put away.
/// </summary>
public sealed class PooledCrate : Behaviour, IPickupKeeper
{
    /// <summary>The colliders of the body the crate lies in, ignored by the crate's own while it is out.</summary>
    internal readonly List<Collider> IgnoredWith = new(32);

    /// <summary>The pool it belongs to.</summary>
    internal CratePool? Owner { get; set; }

    /// <summary>The crate's pickup, when its recipe has one.</summary>
    internal KitHealthPickup? Pickup { get; set; }

    /// <summary>The crate's contents, when it has them.</summary>
    internal CrateContents? Contents { get; set; }

    /// <summary>Out in the world (not on the pool's shelf).</summary>
    public bool IsOut { get; internal set; }

    /// <summary>The physics step count when it was put away; it goes out again only after a later step.</summary>
    internal long ShelvedAtStep { get; set; } = -1;

    /// <summary>Its lifetime is over: back to the pool, as a new crate would have been removed.</summary>
    public void Expire() => Owner?.Return(this);

    void IPickupKeeper.TakeBack(KitHealthPickup pickup)
    {
        CancelInvoke(nameof(Expire));
        Owner?.Return(this);
    }
}
