namespace Ironyard.Engine.Physics;

/// <summary>Where the world keeps a collider for queries.</summary>
internal enum Placement : byte
{
    None,
    Still,
    Moving,
    Trigger,
    Large,
}
