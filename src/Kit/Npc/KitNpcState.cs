namespace Ironyard.Kit.Npc;

/// <summary>What an NPC's brain is doing.</summary>
public enum KitNpcState
{
    /// <summary>Standing about.</summary>
    Idle,

    /// <summary>Strolling between random points near home.</summary>
    Patrol,

    /// <summary>Walking to the player (or where it was last seen), up to attack range.</summary>
    Hunt,

    /// <summary>Standing, facing the player and shooting in bursts while it can see the player.</summary>
    Attack,

    Dead,
}
