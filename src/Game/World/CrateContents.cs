using Ironyard.Engine;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.World;

/// <summary>What a supply crate holds: 5 to 24 health and 20 to 99 rounds, drawn when the crate starts.</summary>
public sealed class CrateContents : Behaviour
{
    protected override void OnStart()
    {
        var pickup = GetComponent<KitHealthPickup>();
        if (pickup is null || !pickup.MyCustomBox)
            return;
        var random = Services.Random;
        pickup.HealthInt = random.Range(5, 25);
        pickup.BulletsInt = random.Range(20, 100);
    }
}
