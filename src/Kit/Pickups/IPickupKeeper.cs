namespace Ironyard.Kit.Pickups;

/// <summary>
/// Takes a pickup back once it has been used, in place of its removal: for pickups a pool lends out
/// (the game's crates), which are put away and handed out again rather than made anew.
/// </summary>
public interface IPickupKeeper
{
    /// <summary>The pickup was taken; it is the keeper's to put away now.</summary>
    void TakeBack(KitHealthPickup pickup);
}
