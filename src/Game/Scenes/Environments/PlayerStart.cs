using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>Where the player begins a mission, on the ground, looking along <paramref name="Yaw"/> (degrees, 0 = -Z).</summary>
public readonly record struct PlayerStart(Vector3 Position, float Yaw);
