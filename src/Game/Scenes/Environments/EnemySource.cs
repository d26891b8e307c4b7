using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// A guard post that keeps releasing hunters on open ground within 12 units of itself until the
/// mission ends. <paramref name="Size"/> is the bunker's footprint and height (its collider).
/// </summary>
/// <param name="ReplacementDelay">Seconds before a killed hunter of the post is replaced (0: on the next step).</param>
public readonly record struct EnemySource(Vector3 Position, float Yaw, int ActiveEnemies, float Health, Vector3 Size, float ReplacementDelay = 0f);
