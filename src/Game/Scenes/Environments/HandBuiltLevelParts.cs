using Ironyard.Engine;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The scene objects of one hand-built level, ready for the gameplay scene builder to fill: an empty
/// marker per placed enemy, a guard post object (collider and bunker already on it) per enemy source,
/// and a turning pivot (with its camera or turret head) per watcher. Each list is in the order of
/// the matching list of <see cref="Level"/>.
/// </summary>
public sealed record HandBuiltLevelParts(
    SceneObject Root,
    HandBuiltLevel Level,
    IReadOnlyList<SceneObject> Enemies,
    IReadOnlyList<SceneObject> Sources,
    IReadOnlyList<SceneObject> Watchers);
