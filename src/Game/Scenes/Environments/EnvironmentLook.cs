using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// Puts an environment's sky, fog and ambient light into the render environment when the environment
/// starts. Both environments of the gameplay scene carry one; the mission destroys the one not played
/// before anything starts, so the survivor's look is the one that counts.
/// </summary>
public sealed class EnvironmentLook : Behaviour
{
    public EnvironmentAtmosphere? Atmosphere;

    protected override void OnStart() => Apply();

    protected override void OnActivated() => Apply();

    public void Apply()
    {
        if (Atmosphere is null || !IsLive)
            return;
        Atmosphere.ApplyTo(Runtime.Render().Environment);
    }
}
