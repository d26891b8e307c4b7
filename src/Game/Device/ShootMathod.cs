using Ironyard.Engine;

namespace Ironyard.Game.Device;

/// <summary>
/// Holds the fire buttons of the in-game controls for whoever wires them. Put it on the HUD canvas of
/// the gameplay scene; the last one to start is the one in <see cref="instance"/>.
/// </summary>
public sealed class ShootMathod : Behaviour
{
    /// <summary>The most recently started copy.</summary>
    public static ShootMathod? instance { get => GameProcessState.Current.Shoot; set => GameProcessState.Current.Shoot = value; }

    /// <summary>The fire buttons.</summary>
    public SceneObject[] ShootButton = Array.Empty<SceneObject>();

    protected override void OnStart() => instance = this;
}
