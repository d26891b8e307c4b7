using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>An area to hold: the player stands inside the sphere around <paramref name="Center"/> (on the ground).</summary>
public readonly record struct CaptureZone(Vector3 Center, float Radius);
