namespace Ironyard.Engine.Audio;

/// <summary>The ears of the player, usually on the camera. The last one switched on is the one used.</summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    protected internal override void OnAttached()
    {
        _system = Runtime.Audio();
        _system.Refresh(this);
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _system?.Refresh(this);

    protected internal override void OnRemoved() => _system?.Refresh(this);
}
