namespace Ironyard.Game.Scenes.Environments;

/// <summary>The collider shapes the engine knows; every prop's collision is made of these.</summary>
public enum PropVolumeKind
{
    Box,
    Sphere,
    Capsule,
}
