using Ironyard.Engine;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>The splash's one job: after the title card has had its moment, open the menu.</summary>
public sealed class MainMenuLoader : Behaviour
{
    /// <summary>Seconds the title card stays up.</summary>
    public const float Delay = 2.5f;

    /// <summary>Build position of the menu.</summary>
    public const int MenuScene = 1;

    protected override void OnStart() => Invoke(nameof(Loadscene), Delay);

    public void Loadscene() => Runtime.LoadScene(MenuScene);
}
