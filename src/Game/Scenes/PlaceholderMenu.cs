using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Scenes;

/// <summary>
/// A bare menu to get into a mission until the real one is in: pick Industrial or Dust ("20", "21"),
/// step the level number down or up ("22", "23") and start ("9"), which hands the choice over and
/// loads the gameplay scene a second later.
/// </summary>
public sealed class PlaceholderMenu : Behaviour, IButtonHandler
{
    public const float StartDelay = 1f;
    public const int HighestLevel = 99;

    public UIText? LevelText;
    public UIButton? IndustrialButton;
    public UIButton? DustButton;
    public SceneObject? LoadingPanel;

    /// <summary>Environment about to be played (1 Industrial, 2 Dust).</summary>
    public int Environment = 1;

    /// <summary>Level number about to be played.</summary>
    public int Level = 1;

    private SoundManager? _sound;

    protected override void OnStart()
    {
        // A mission may have ended with the clock stopped.
        Clock.Speed = 1f;
        if (MainMenuManager.SelectedEnv is 1 or 2)
            Environment = MainMenuManager.SelectedEnv;
        if (MainMenuManager.currentLevelFromMainMenu >= 1)
            Level = Math.Min(MainMenuManager.currentLevelFromMainMenu, HighestLevel);
        LoadingPanel?.SetActive(false);
        _sound = FindFirst<SoundManager>();
        _sound?.PlayBGMusic();
        Refresh();
    }

    public void OnButtonClick(string name)
    {
        _sound?.PlayBtnSound();
        switch (name)
        {
            case "20":
                Environment = 1;
                break;
            case "21":
                Environment = 2;
                break;
            case "22":
                Level = Math.Max(1, Level - 1);
                break;
            case "23":
                Level = Math.Min(HighestLevel, Level + 1);
                break;
            case "9":
                MainMenuManager.SelectedEnv = Environment;
                MainMenuManager.currentLevelFromMainMenu = Level;
                LoadingPanel?.SetActive(true);
                Invoke(nameof(StartMission), StartDelay);
                break;
            default:
                Services.Log.Info("Assign button name or number");
                break;
        }
        Refresh();
    }

    public void StartMission() => Runtime.LoadScene(Scene.BuildIndex + 1);

    private void Refresh()
    {
        if (LevelText is not null)
            LevelText.Text = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
        Mark(IndustrialButton, Environment == 1);
        Mark(DustButton, Environment == 2);
    }

    private static void Mark(UIButton? button, bool chosen)
    {
        if (button is null)
            return;
        button.OutlineWidth = chosen ? 3f : 0f;
        button.OutlineColor = new Color(1f, 0.68f, 0.2f);
    }
}
