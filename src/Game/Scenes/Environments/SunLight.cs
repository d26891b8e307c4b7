using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>The environment's directional light: where it shines to, its colour and strength.</summary>
public readonly record struct SunLight(Vector3 Direction, Color Color, float Intensity);
