using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Sdk.Video;

namespace Ironyard.Game.Mission;

// The end of a mission, the pause, and what a mission pays: the failure, success and pause steps of
// the frame update, the two delayed end operations with their panels and rewards, the back key, the music.
public partial class GameManager
{
    /// <summary>Seconds between the failure or success step and its panel.</summary>
    public const float EndPanelDelay = 3f;

    // The pay rules live in MissionRewards; these names stay for whoever reads them off the mission.
    public const int CashPerKill = MissionRewards.CashPerKill;
    public const int CashPerHeadShot = MissionRewards.CashPerHeadShot;
    public const int LevelRewardBase = MissionRewards.LevelRewardBase;
    public const int LevelRewardPerLevel = MissionRewards.LevelRewardPerLevel;

    /// <summary>Cash for the kills of this mission.</summary>
    public int KillReward => MissionRewards.KillCash(EnemiesKilled);

    /// <summary>Cash for the head shots of this mission.</summary>
    public int HeadShotReward => MissionRewards.HeadShotCash(HeadShotCounter);

    /// <summary>Cash for winning this level (it grows with the level, not with the level table).</summary>
    public int LevelRewardOnSuccess => MissionRewards.LevelCash(currentLevel);

    // ---- the three steps of the frame update -------------------------------------------------------

    // The player died or the bomb went off: the state changes now, the fail panel follows.
    private void FailureStep()
    {
        if (CurrentGameState != GameState.GamePlay || !IsGameOver)
            return;
        CurrentGameState = GameState.GameFail;
        IsGameOver = false;
        Invoke(nameof(GameOverMethod), EndPanelDelay);
    }

    // All objectives met: the next level is unlocked at once, the success panel follows. The request comes
    // back every frame until the panel stops play, so the unlock rises until it passes the level just won.
    private void SuccessStep()
    {
        if (CurrentGameState != GameState.GamePlay || !IsGameComplete)
            return;
        var key = MainMenuManager.SelectedEnv switch
        {
            LevelLookup.Industrial => StoredKeys.levels1Indus,
            LevelLookup.Dust => StoredKeys.levels2Dust,
            _ => null,
        };
        if (key is not null)
        {
            var store = Services.Store;
            var unlocked = store.GetInt(key);
            var after = MissionRewards.UnlockedAfterWin(unlocked, currentLevel);
            if (after != unlocked)
            {
                store.SetInt(key, after);
                // A won level must stay won even if the game is killed before the panel shows.
                store.Save();
            }
        }
        IsGameComplete = false;
        // One panel is enough: the later requests of these 3 seconds would only queue copies that a
        // resumed clock could pay out twice.
        if (!IsInvoking(nameof(GameCompleteMethod)))
            Invoke(nameof(GameCompleteMethod), EndPanelDelay);
    }

    private void PauseStep()
    {
        if (CurrentGameState != GameState.GamePlay || !IsGamePause)
            return;
        CurrentGameState = GameState.GamePause;
        IsGamePause = false;
        Invoke(nameof(GamePauseMethod), 0f);
        Clock.Speed = 0f;
        ChangeMusic();
    }

    // ---- the delayed operations --------------------------------------------------------------------

    /// <summary>The fail panel: kills and head shots pay, the level does not.</summary>
    public void GameOverMethod()
    {
        GamePlayCanvasObjects(false);
        SetShown(GameFailPanel, true);

        var store = Services.Store;
        var pay = MissionRewards.Pay(won: false, EnemiesKilled, HeadShotCounter, currentLevel);
        store.SetInt(StoredKeys.addXP, pay.Experience);
        SetAmount(KillsGFTxt, pay.Kills);
        SetAmount(HeadShotGFTxt, pay.HeadShots);
        SetAmount(LevelRewardGFTxt, pay.Level);
        SetAmount(TotalRewardGFTxt, pay.Total);
        AddCash(pay.Total);
        store.Save();

        Clock.Speed = 0f;
        ChangeMusic();
        AdsManager.Instance?.ShowKestrelInterstitial();
    }

    /// <summary>The success panel: kills, head shots and the level pay.</summary>
    public void GameCompleteMethod()
    {
        CurrentGameState = GameState.GameComplete;
        SetShown(GameCompletePanel, true);

        var store = Services.Store;
        var pay = MissionRewards.Pay(won: true, EnemiesKilled, HeadShotCounter, currentLevel);
        store.SetInt(StoredKeys.addXP, pay.Experience);
        SetAmount(KillsGCTxt, pay.Kills);
        SetAmount(HeadShotGCTxt, pay.HeadShots);
        SetAmount(LevelRewardGCTxt, pay.Level);
        SetAmount(TotalRewardGCTxt, pay.Total);
        AddCash(pay.Total);
        store.Save();

        Clock.Speed = 0f;
        ChangeMusic();
        GamePlayCanvasObjects(false);
        ShowEndAd();
    }

    /// <summary>The pause panel, and an ad unless the pause came from the low-health offer.</summary>
    public void GamePauseMethod()
    {
        GamePlayCanvasObjects(false);
        SetShown(GamePausePanel, true);
        if (RewardedVideoPanel is { ActiveSelf: true })
            return;
        ShowEndAd();
    }

    /// <summary>The back key: pauses in play, resumes when paused, leaves after the end, waits before the start.</summary>
    public void back()
    {
        switch (CurrentGameState)
        {
            case GameState.GameFail:
            case GameState.GameComplete:
                Perform(MissionOperation.ToMenu);
                break;
            case GameState.GamePause:
                Perform(MissionOperation.Resume);
                break;
            case GameState.GamePlay:
                IsGamePause = true;
                break;
        }
    }

    /// <summary>Play music in play, the panel music everywhere else.</summary>
    public void ChangeMusic() => soundManager?.PlayGamePlayMusic(CurrentGameState != GameState.GamePlay);

    public void Navig() { }

    // ---- helpers -----------------------------------------------------------------------------------

    private static void ShowEndAd()
    {
        var ads = AdsManager.Instance;
        if (ads is null)
            return;
        if (VideoAds.IsReady())
            ads.ShowLumenAds();
        else
            ads.ShowKestrelInterstitial();
    }

    private void AddCash(int amount)
    {
        var store = Services.Store;
        store.SetInt(StoredKeys.totalcash, MissionRewards.AddToPurse(store.GetInt(StoredKeys.totalcash), amount));
    }

    // The panel's amounts as numbers: the same digits, from the label's kept strings where it has them.
    private static void SetAmount(UIText? label, int amount) => label?.SetNumber(amount);
}
