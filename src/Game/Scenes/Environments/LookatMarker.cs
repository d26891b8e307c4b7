using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// A watcher that keeps turning to face the player. <paramref name="Position"/> is its pivot; it sits
/// on a post <paramref name="MountHeight"/> tall standing on whatever is below (a roof, a container top).
/// </summary>
public readonly record struct LookatMarker(Vector3 Position, LookatKind Kind, float MountHeight);
