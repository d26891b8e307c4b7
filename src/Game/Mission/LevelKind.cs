namespace Ironyard.Game.Mission;

/// <summary>Where a level's enemies and objectives come from.</summary>
public enum LevelKind
{
    /// <summary>Industrial levels 1 to 5, built into the gameplay scene.</summary>
    HandBuilt,

    /// <summary>A record of the level table with its waves.</summary>
    Table,

    /// <summary>Past the table: worked out from the level number.</summary>
    Generated,
}
