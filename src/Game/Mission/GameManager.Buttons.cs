using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Mission;

// The in-game buttons: every button of the gameplay scene calls here with its name.
public partial class GameManager : IButtonHandler
{
    /// <summary>Handles a button by its name; every press first asks for the click.</summary>
    public void OnButtonClick(string BtnName)
    {
        soundManager?.PlayBtnSound();
        switch (BtnName)
        {
            case "7":
                SetSound(on: false);
                break;
            case "8":
                SetSound(on: true);
                break;
            default:
                Services.Log.Info("Assign button name or number");
                break;
        }
    }

    // "7" switches sound off (stored 1), "8" on (stored 0).
    private void SetSound(bool on)
    {
        var store = Services.Store;
        store.SetInt(StoredKeys.sound, on ? 0 : 1);
        store.Save();
        SetShown(SoundOnBtn, on);
        SetShown(SoundOffBtn, !on);
        soundManager?.PlayGamePlayMusic(true);
        Runtime.Audio().Paused = !on;
    }
}
