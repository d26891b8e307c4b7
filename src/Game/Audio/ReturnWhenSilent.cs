using Ironyard.Engine;
using Ironyard.Engine.Audio;

namespace Ironyard.Game.Audio;

/// <summary>
/// Sits on the sound manager's positional player. Once its player has nothing sounding any more it
/// hands the object back to the manager that lent it, switched off for the next call-out, so a long
/// mission of call-outs neither leaves a trail of objects nor makes new ones; a player nobody lent
/// is removed instead. A player held by the global pause still counts as sounding.
/// </summary>
public sealed class ReturnWhenSilent : Behaviour
{
    private AudioSource? _source;

    /// <summary>The manager whose pool the player goes back to; null removes it when silent.</summary>
    internal SoundManager? Owner { get; set; }

    /// <summary>The player this watches (the first on its object or below).</summary>
    public AudioSource? Source => _source is { IsDestroyed: false } s ? s : _source = SceneObject.GetComponentInChildren<AudioSource>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (Source is { } s && (s.IsPlaying || s.IsPaused))
            return;
        if (Owner is { IsDestroyed: false } owner)
            owner.Return(this);
        else
            SceneObject.Destroy();
    }
}
