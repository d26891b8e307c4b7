using Ironyard.Engine;
using Ironyard.Engine.Effects;

namespace Ironyard.Game.Device;

/// <summary>
/// Starts the particle effect on its object when the object starts. Put it on effects that must play
/// once the scene is up but not on wake: sparks over the shop, smoke from a burning barrel.
/// </summary>
public sealed class playParticle : Behaviour
{
    protected override void OnStart()
    {
        var effect = SceneObject.GetComponent<ParticleSystem>();
        if (effect is null)
        {
            Services.Log.Warn($"{SceneObject.Name}: playParticle found no particle effect");
            return;
        }
        effect.Play();
    }
}
