using Ironyard.Engine;

namespace Ironyard.Game.Device;

/// <summary>
/// Per-environment references for scene wiring: the two environments' roots, their enemy spawn
/// points and the surprise crate. Put it on the gameplay scene's root; nothing runs on it.
/// </summary>
public sealed class EnvironmentObjectsScriptable : Behaviour
{
    public SceneObject? IndustrialEnv;
    public SceneObject? DustEnv;
    public SceneObject? IndustrialEnemiesInstantiatePoints;
    public SceneObject? DustEnemiesInstantiatePoints;
    public SceneObject? CrateSurprizeBox;
}
