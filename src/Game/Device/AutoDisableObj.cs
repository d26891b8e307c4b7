using Ironyard.Engine;

namespace Ironyard.Game.Device;

/// <summary>
/// Hides its object once, a while after it first starts; later activations keep it up. Put it on
/// one-off flashes: the level's opening banner, a hit splash that is copied fresh each time.
/// </summary>
public sealed class AutoDisableObj : Behaviour
{
    /// <summary>Seconds of game time from start-up to hiding.</summary>
    public float TimeDelay = 1.6f;

    protected override void OnStart() => Invoke(nameof(DisableObj), TimeDelay);

    public void DisableObj() => SceneObject.SetActive(false);
}
