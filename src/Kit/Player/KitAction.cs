namespace Ironyard.Kit.Player;

/// <summary>Everything the player can do with a key or button.</summary>
public enum KitAction
{
    Forward,
    Back,
    Left,
    Right,
    Run,
    Jump,
    Crouch,
    Use,
    Reload,
    Fire,
    Aim,
    NextWeapon,
    PreviousWeapon,
    Weapon1,
    Weapon2,
    Weapon3,
    Weapon4,
    Weapon5,
    Weapon6,
    Weapon7,
    Weapon8,
    Weapon9,
}
