using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>A point light (a lamp post's head, a lantern), in the group of the lamp that carries it.</summary>
public readonly record struct PointLamp(Vector3 Position, Color Color, float Intensity, float Range, string Group);
