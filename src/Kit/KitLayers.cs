namespace Ironyard.Kit;

/// <summary>The physics layers the kit puts things on, and the masks its rays use.</summary>
public static class KitLayers
{
    /// <summary>Walls, floors, cover: everything solid of the level.</summary>
    public const int Default = 0;

    /// <summary>The player's body and pickup trigger.</summary>
    public const int Player = 8;

    /// <summary>NPC body parts that take bullets (head, torso, limbs); they also block the player's body.</summary>
    public const int NpcHitLocation = 13;

    /// <summary>Pickups and trigger volumes.</summary>
    public const int Pickup = 18;

    /// <summary>What the crosshair looks through when no weapon is in hand: layers 0, 13 and 18.</summary>
    public const int CrosshairMask = (1 << Default) | (1 << NpcHitLocation) | (1 << Pickup);

    /// <summary>What the player's bullets hit: the level and NPC body parts.</summary>
    public const int PlayerBulletMask = (1 << Default) | (1 << NpcHitLocation);

    /// <summary>What NPC bullets and NPC eyes stop at: the level and the player.</summary>
    public const int NpcBulletMask = (1 << Default) | (1 << Player);
}
