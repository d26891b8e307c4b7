using Ironyard.Engine;
using Ironyard.Engine.Audio;

namespace Ironyard.Game.Audio;

/// <summary>
/// Sits on the sound manager's temporary positional player and removes the object once its player
/// has nothing sounding any more, so a long mission of call-outs leaves no trail of dead objects.
/// A player held by the global pause still counts as sounding.
/// </summary>
public sealed class RemoveWhenSilent : Behaviour
{
    private AudioSource? _source;

    protected override void OnStart() => _source = SceneObject.GetComponentInChildren<AudioSource>();

    protected override void OnUpdate()
    {
        if (_source is { IsDestroyed: false } s && (s.IsPlaying || s.IsPaused))
            return;
        SceneObject.Destroy();
    }
}
