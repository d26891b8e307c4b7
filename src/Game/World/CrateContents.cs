using Ironyard.Engine;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.World;

/// <summary>
/// What a supply crate holds: 5 to 24 health and 20 to 99 rounds, drawn when the crate starts. A crate
/// from the pool draws again each time it is dropped, at the start a new crate would have had.
/// </summary>
public sealed class CrateContents : Behaviour
{
    /// <summary>Least health a crate holds; it holds less than <see cref="HealthEnd"/>.</summary>
    public const int HealthFrom = 5;
    public const int HealthEnd = 25;

    /// <summary>Fewest rounds a crate holds; it holds fewer than <see cref="BulletsEnd"/>.</summary>
    public const int BulletsFrom = 20;
    public const int BulletsEnd = 100;

    protected override void OnStart()
    {
        var pickup = GetComponent<KitHealthPickup>();
        if (pickup is null || !pickup.MyCustomBox)
            return;
        var random = Services.Random;
        pickup.HealthInt = random.Range(HealthFrom, HealthEnd);
        pickup.BulletsInt = random.Range(BulletsFrom, BulletsEnd);
    }

    /// <summary>On the shelf: switched off, so a crate put by for later never draws.</summary>
    internal void PutAway() => Enabled = false;

    /// <summary>Dropped again: it draws anew at its next start, in the order a new crate's draw would come.</summary>
    internal void Refill()
    {
        StartAgain();
        Enabled = true;
    }
}
