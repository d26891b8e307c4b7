namespace Ironyard.Game.Settings;

/// <summary>What a player can put on a key of their choice.</summary>
public enum BindingAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Jump,
    Crouch,
    Use,
    Reload,
    Fire,
    Aim,
    NextWeapon,
    PreviousWeapon,
    PrimaryGun,
    SniperGun,
    Pause,
}
