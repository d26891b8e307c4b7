using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// A bomb to defuse: the charge sits at <paramref name="BombPosition"/> against a wall or container,
/// and the player defuses it from inside the sphere around <paramref name="Center"/>.
/// </summary>
public readonly record struct BombZone(Vector3 Center, float Radius, Vector3 BombPosition, float BombYaw);
