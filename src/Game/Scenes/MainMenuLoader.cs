using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes;

/// <summary>The splash's only job: show the title card for 2.5 seconds, then load the menu.</summary>
public sealed class MainMenuLoader : Behaviour
{
    public const float Delay = 2.5f;

    /// <summary>Fills up over the wait, so the card visibly goes somewhere.</summary>
    public UIProgressBar? LoadingBar;

    private double _startedAt;

    protected override void OnStart()
    {
        _startedAt = Clock.UnscaledTime;
        Invoke(nameof(LoadMenu), Delay);
    }

    protected override void OnUpdate()
    {
        if (LoadingBar is not null)
            LoadingBar.Value = (float)Math.Clamp((Clock.UnscaledTime - _startedAt) / Delay, 0.0, 1.0);
    }

    public void LoadMenu() => Runtime.LoadScene(Scene.BuildIndex + 1);
}
