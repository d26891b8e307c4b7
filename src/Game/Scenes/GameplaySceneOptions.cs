using Ironyard.Game.Mission;

namespace Ironyard.Game.Scenes;

/// <summary>What a gameplay scene is built with beyond the designer's data: for tests and tools.</summary>
public sealed record GameplaySceneOptions
{
    public static readonly GameplaySceneOptions Default = new();

    /// <summary>The level table; null loads the shipped Data/levels.json.</summary>
    public NumberOfLevels[]? Levels { get; init; }

    /// <summary>Environment the scene plays when the menu handed over none.</summary>
    public int DefaultEnvironment { get; init; } = 1;

    /// <summary>Level number the scene plays when the menu handed over none.</summary>
    public int DefaultLevel { get; init; } = 1;

    /// <summary>Ready enemies under the spawner.</summary>
    public int PoolSize { get; init; } = 10;

    /// <summary>The spawner and the guard posts make their new enemies while the level loads (off: each is built as it comes).</summary>
    public bool MakeEnemiesAhead { get; init; } = true;
}
