using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Menu;
using Ironyard.Game.World;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Mission;

// Waking, start-up, the play panels and the gun icons.
public partial class GameManager
{
    /// <summary>The bomb countdown every mission starts with: five minutes.</summary>
    public const float BombCountdownSeconds = 300f;

    protected override void OnWake()
    {
        CurrentSelectedGun = MainMenuManager.SelectedGunNumber;
        Instance = this;
        // No zone objective unless the level set-up asks for one.
        IsAreasCapturedDone = true;
        // The level set-up only ever clears this flag, so a level that does not ask for a bomb
        // relies on it starting as true.
        IsBombDiffusedDone = true;

        // Zero means the menu handed over no environment. The scene's value is then copied back to
        // the menu's static, because the level set-up reads the static while zones and start
        // points use the field; both must agree.
        if (MainMenuManager.SelectedEnv != 0)
            SelectedEnv = MainMenuManager.SelectedEnv;
        else
            MainMenuManager.SelectedEnv = SelectedEnv;
        KeepOneEnvironment();

        if (MainMenuManager.currentLevelFromMainMenu == 0)
            MainMenuManager.currentLevelFromMainMenu = currentLevel;
        if (MainMenuManager.currentLevelFromMainMenu < 1)
        {
            // A level below 1 has no start point, record or rules; play the first level instead.
            Services.Log.Warn($"GameManager: level {MainMenuManager.currentLevelFromMainMenu} is not a level number; playing level 1");
            MainMenuManager.currentLevelFromMainMenu = 1;
        }
        // The menu's number is 1-based and the field 0-based: level 4 becomes index 3. After the
        // check above the index is at least 0, which the remainders that pick start points and
        // zones depend on.
        currentLevel = MainMenuManager.currentLevelFromMainMenu - 1;

        PlacePlayer();
    }

    protected override void OnStart()
    {
        var store = Services.Store;
        StoredRanges.Hold(store, Services.Log);
        var soundOff = store.GetInt(StoredKeys.sound) != 0;

        Services.Screen.SleepTimeout = ScreenService.NeverSleep;
        Runtime.Audio().Paused = soundOff;

        soundManager = FindFirst<SoundManager>();
        soundManager?.PlayGamePlayMusic(true);
        enemiesSystem = FindFirst<EnemiesSystem>();
        Clock.Speed = 1f;

        CurrentGameState = GameState.BeforeGamePlay;
        SetShown(BeforeGamePlayPanel, true);
        SetShown(GameFailPanel, false);
        SetShown(GameCompletePanel, false);
        SetShown(GamePausePanel, false);
        SetShown(LoadingPanel, false);
        SetShown(CurrentGun1Image, true);
        SetShown(CurrentGun2Image, true);
        SetShown(HealthAddBtn, false);
        SetShown(BulletsAddBtn, false);
        SetShown(CrateBoxToOpen, false);
        SetShown(CrateOpenBtn, false);
        SetShown(CrateItemCollected, false);
        SetShown(RewardedVideoPanel, false);
        SetShown(HeadShotAnim, false);

        BombTimer = BombCountdownSeconds;
        if (StayForBombOrCaptureBar is not null)
            SetShown(StayForBombOrCaptureBar.SceneObject, false);

        // Guns not in hand are switched off, and the weapon set raises the first one only after this start.
        weaponBehavior = FindFirst<KitWeapon>() ?? Runtime.FindFirst<KitWeapon>(includeInactive: true);

        var autoFireOn = store.GetInt(StoredKeys.autofire) != 1;
        var toggle = AutoFireToggle?.GetComponent<UIToggle>() ?? AutoFireToggle?.GetComponentInChildren<UIToggle>(includeInactive: true);
        if (toggle is not null)
            toggle.IsOn = autoFireOn;
        var autoFire = FindFirst<ColorCrosshairByTarget>();
        if (autoFire is not null)
            autoFire.Enabled = autoFireOn;

        PlayerCanvasObj2 = FindFirst<KitPlayer>();
        PlayerCanvasObj = PlayerCanvasObj2?.canvasObj;
        SetShown(PlayerCanvasObj, true);

        LevelAndEnemiesSetting();
        PrepareKillTexts();
        PrepareCrateNotices();
        // A death, a win, a wave or a head shot comes mid-mission: their delayed calls are looked up now.
        PrepareInvoke(nameof(GameOverMethod), nameof(GameCompleteMethod), nameof(GamePauseMethod), nameof(StartNextWave),
            nameof(HeadShotSetactiveFalse), nameof(BombIsPresendInTheLevel));
        GamePlayCanvasObjects(false);
        Perform(soundOff ? MissionOperation.SoundOff : MissionOperation.SoundOn);

        if (EnemiesCounterTxt is not null)
            EnemiesCounterTxt.Text = "Kills: " + EnemiesKilled.ToString(CultureInfo.InvariantCulture) + "/" + TotalEnemies.ToString(CultureInfo.InvariantCulture);

        ShowObjectives();
    }

    /// <summary>Shows or hides the play panels: the game's controls, the kit's HUD and the navigation canvas.</summary>
    public void GamePlayCanvasObjects(bool IsActive)
    {
        SetShown(GamePlayPanel, IsActive);
        SetShown(PlayerCanvasObj, IsActive);
        SetShown(NavigationCanvasPanel, IsActive);
    }

    /// <summary>Shows the icon of the chosen primary gun and of the chosen sniper gun, and no other.</summary>
    public void setGunImage()
    {
        // A number without a matching child hides every icon in that group.
        ShowOnlyChild(CurrentGun1Image, MainMenuManager.SelectedGunNumber);
        ShowOnlyChild(CurrentGun2Image, MainMenuManager.SelectedSniperGunNumber);
    }

    // ---- waking ------------------------------------------------------------------------------------

    private void KeepOneEnvironment()
    {
        if (SelectedEnv != 1 && SelectedEnv != 2)
            return;
        if (Environments.Length < 2)
        {
            Services.Log.Warn($"GameManager: the scene has {Environments.Length} environments, not 2; nothing switched");
            return;
        }
        // Environment 1 keeps element 0 and drops element 1; environment 2 keeps element 1 and
        // drops element 0.
        var keep = Environments[SelectedEnv - 1];
        var drop = Environments[2 - SelectedEnv];
        keep?.SetActive(true);
        if (drop is not null)
        {
            // Both environments stand on the same ground: switch the other one off now, so nothing of it
            // (colliders, lights, sky) takes part in this frame before it is gone at the end of it.
            drop.SetActive(false);
            drop.Destroy();
        }
    }

    // Another environment number has no start points of its own: the player stays where the scene put it.
    private void PlacePlayer()
    {
        if (SelectedEnv != 1 && SelectedEnv != 2)
            return;
        var points = SelectedEnv == 1 ? PlayerPositionPointsIndustrial : PlayerPositionPointsDust;
        if (points is null || points.ChildCount == 0 || Player is null)
        {
            Services.Log.Warn($"GameManager: no player start points for environment {SelectedEnv}; the player stays where the scene put it");
            return;
        }
        // Levels share the points by wrapping round: with 5 points, level index 7 uses child 2.
        // The empty case was ruled out above, so the remainder never divides by zero.
        var start = points.GetChild(currentLevel % points.ChildCount);
        Player.Position = start.Position;
        Player.Rotation = start.Rotation;
    }

    // ---- start-up ----------------------------------------------------------------------------------

    private void ShowObjectives()
    {
        var cl = currentLevel;
        // A true flag means met or not required, so the matching row and list entry are hidden.
        // Child 0 is kills, 1 capture and 2 bomb in both groups.
        if (IsAreasCapturedDone)
        {
            SetShown(ChildAt(TargetsGroup, 1), false);
            SetShown(ChildAt(ObjectivesGrid, 1), false);
        }
        else
        {
            var zones = SelectedEnv switch { 2 => CaptureAreasDust, 1 => CaptureAreasIndustrial, _ => null };
            if (SelectedEnv is 1 or 2)
                ActivateZone(zones, cl, "capture");
        }

        if (IsBombDiffusedDone)
        {
            SetShown(TimerForBomb, false);
            SetShown(ChildAt(TargetsGroup, 2), false);
            SetShown(ChildAt(ObjectivesGrid, 2), false);
        }
        else
        {
            var zones = SelectedEnv switch { 2 => BombsObjectsDust, 1 => BombsObjectsIndustrial, _ => null };
            if (SelectedEnv is 1 or 2)
                ActivateZone(zones, cl, "bomb");
            // Shown even if no bomb zone could be activated, since the countdown runs whenever the
            // bomb objective is open.
            SetShown(TimerForBomb, true);
        }

        // A waived kill objective must also set IsKillingTaskComplete, because that is the flag
        // the frame update tests for success; otherwise the level would still wait for the full
        // kill total.
        if (IsKillsTaskComplete)
        {
            SetShown(ChildAt(TargetsGroup, 0), false);
            SetShown(ChildAt(ObjectivesGrid, 0), false);
            IsKillingTaskComplete = true;
        }
    }

    private void ActivateZone(SceneObject? zones, int cl, string what)
    {
        if (zones is null || zones.ChildCount == 0)
        {
            Services.Log.Warn($"GameManager: environment {SelectedEnv} has no {what} zones; the objective cannot be reached");
            return;
        }
        // Wraps like the start points: with 4 zones, level index 6 activates child 2.
        zones.GetChild(cl % zones.ChildCount).SetActive(true);
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private static void SetShown(SceneObject? o, bool shown)
    {
        // Missing or destroyed objects are skipped, so callers can pass optional scene references
        // unchecked.
        if (o is not null && !o.IsDestroyed)
            o.SetActive(shown);
    }

    /// <summary>
    /// Gives null for a missing parent or an index out of range, which SetShown then ignores.
    /// </summary>
    private static SceneObject? ChildAt(SceneObject? parent, int index) =>
        parent is not null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void ShowOnlyChild(SceneObject? parent, int index)
    {
        if (parent is null)
            return;
        for (var i = 0; i < parent.ChildCount; i++)
            parent.GetChild(i).SetActive(i == index);
    }
}
