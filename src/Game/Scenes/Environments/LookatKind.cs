namespace Ironyard.Game.Scenes.Environments;

/// <summary>What a watcher that keeps turning to the player looks like.</summary>
public enum LookatKind
{
    /// <summary>A surveillance camera on a bracket.</summary>
    Camera,

    /// <summary>A gun turret on a post.</summary>
    Turret,
}
