namespace Ironyard.Game.World;

/// <summary>What an objective zone asks of the player.</summary>
public enum TaskObj
{
    /// <summary>Stay by the bomb for three seconds to defuse it.</summary>
    DefuseTheBomb = 0,

    /// <summary>Hold the area for four seconds to capture it.</summary>
    CaptureArea = 1,

    /// <summary>Kept for the level data; a zone of this kind does nothing.</summary>
    BombTimer = 2,

    /// <summary>Kept for the level data; a zone of this kind does nothing.</summary>
    RotateBullet = 3,
}
