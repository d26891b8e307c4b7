namespace Ironyard.Engine.Physics;

/// <summary>What a collider is made of, once placed in the world.</summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}
