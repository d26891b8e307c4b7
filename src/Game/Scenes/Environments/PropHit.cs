using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>What a ray through a blueprint struck first.</summary>
public readonly record struct PropHit(int PropIndex, float Distance, Vector3 Point, Vector3 Normal);
