namespace Ironyard.Engine.Animation;

/// <summary>
/// Advances the animators that are playing, after the behaviours' frame updates. Idle animators are
/// not in its list, so they cost nothing per frame.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<Animator> _playing = new();

    public AnimationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Animators advanced each frame right now.</summary>
    public int PlayingCount => _playing.Count;

    internal void Add(Animator animator)
    {
        if (animator.InSystem)
            return;
        animator.InSystem = true;
        _playing.Add(animator);
    }

    void IEngineSystem.OnFrameUpdate()
    {
        var clock = _runtime.Clock;
        // Animators started by an end event join next frame; they have already shown their first frame.
        var count = _playing.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _playing[i];
            if (a.IsLive)
                a.Advance(a.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        var kept = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var a = _playing[i];
            if (a.IsLive && a.IsPlaying)
                _playing[kept++] = a;
            else
                a.InSystem = false;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
    }
}
