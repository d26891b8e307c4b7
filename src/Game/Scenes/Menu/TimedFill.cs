using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// Fills a loading bar from empty to full over a fixed time, on real time, from each activation: the
/// splash's wait and the second before a mission loads, shown rather than just waited out.
/// </summary>
public sealed class TimedFill : Behaviour
{
    public UIProgressBar? Bar;

    /// <summary>Seconds from empty to full.</summary>
    public float Duration = 1f;

    private double _startedAt;

    protected override void OnActivated()
    {
        _startedAt = Clock.UnscaledTime;
        Bar?.SetValueWithoutNotify(0f);
    }

    protected override void OnUpdate()
    {
        if (Bar is null)
            return;
        var t = Duration > 0f ? (Clock.UnscaledTime - _startedAt) / Duration : 1.0;
        Bar.NormalizedValue = (float)Math.Clamp(t, 0.0, 1.0);
    }
}
