using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// An enemy a hand-built level puts in place itself. <paramref name="Position"/> is where it stands
/// (its walking surface); a descending one starts 70 units above it and lands there.
/// </summary>
/// <param name="HuntsAtOnce">Goes for the player as soon as the mission starts.</param>
/// <param name="DownMovement">Comes down on a rope from height 70 before it fights.</param>
/// <param name="Raised">Stands on a catwalk, roof or container top rather than the ground.</param>
public readonly record struct EnemyPlacement(Vector3 Position, float Yaw, bool HuntsAtOnce = false, bool DownMovement = false, bool Raised = false);
