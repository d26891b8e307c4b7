/*
 * Turns a press on a gameplay button into a mission operation and carries it out. OnButtonClick
 * looks the name up in MissionButtons and hands the result to Perform, whose switch either does
 * the work in place or calls a private helper for it. Code that already knows the operation can
 * call Perform directly. The operations share the mission's state (CurrentGameState,
 * CurrentSelectedGun, IsAutoFire) and the settings store, and they leave the next level and the
 * pending video reward in static members of MainMenuManager.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;
using Ironyard.Game.World;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Mission;

// The in-game buttons: every button of the gameplay scene calls here with its name; code asks for the operations by name.
public partial class GameManager : IButtonHandler
{
    /// <summary>Gun number meaning "nothing in hand".</summary>
    public const int NoGunInHand = 150;

    /// <summary>A button of the gameplay scene, by its name: the operation it stands for (<see cref="MissionButtons"/>).</summary>
    public void OnButtonClick(string BtnName)
    {
        if (MissionButtons.TryGet(BtnName, out var operation))
        {
            // No click here: Perform asks for it, so a known name clicks through Perform and an
            // unknown one through the fallback below.
            Perform(operation);
            return;
        }
        soundManager?.PlayBtnSound();
        Services.Log.Info("Assign button name or number");
    }

    /// <summary>Carries out one of the mission's operations; every one first asks for the click, as its button does.</summary>
    public virtual void Perform(MissionOperation operation)
    {
        soundManager?.PlayBtnSound();
        switch (operation)
        {
            case MissionOperation.StartMission:
                StartMission();
                break;
            case MissionOperation.Restart:
                // Raised before the load is requested; LoadBuildPosition takes it down again when
                // the scene does not exist.
                SetShown(LoadingPanel, true);
                LoadBuildPosition(OwnBuildPosition);
                break;
            case MissionOperation.ToMenu:
                SetShown(LoadingPanel, true);
                LoadBuildPosition(OwnBuildPosition - 1);
                break;
            case MissionOperation.Resume:
                Resume();
                break;
            case MissionOperation.NextLevel:
                SetShown(LoadingPanel, true);
                // Both values are static and set before the load is requested, so they are in
                // place for the menu scene. Finishing level 3, for example, leaves 4 here.
                MainMenuManager.currentLevelFromMainMenu += 1;
                MainMenuManager.IsToLevelMenu = true;
                LoadBuildPosition(OwnBuildPosition - 1);
                break;
            case MissionOperation.Pause:
                IsGamePause = true;
                // Only the flag is raised here; the state, clock speed and panel that Resume sets
                // are not touched by this case.
                break;
            case MissionOperation.SoundOff:
                SetSound(on: false);
                break;
            case MissionOperation.SoundOn:
                SetSound(on: true);
                break;
            case MissionOperation.ToggleAutoFire:
                ToggleAutoFire();
                break;
            case MissionOperation.TakeCrateHealth:
                TakeCrateHealth();
                break;
            case MissionOperation.TakeCrateBullets:
                TakeCrateBullets();
                break;
            case MissionOperation.OpenCrate:
                OpenCrate();
                break;
            case MissionOperation.CloseCrate:
                SetShown(CrateOpenBtn, true);
                SetShown(CrateBoxToOpen, false);
                break;
            case MissionOperation.SkipHealthVideo:
                IsRewardedAdSkipped = true;
                SetShown(RewardedVideoPanel, false);
                // Goes through Perform rather than calling Resume directly, so an override of
                // Perform sees this resume too; the click is requested a second time on the way.
                Perform(MissionOperation.Resume);
                break;
            case MissionOperation.WatchVideoForHealth:
                WatchVideoForHealth();
                break;
            case MissionOperation.PayVideoHealth:
                // The pending reward is cleared before the player is looked up, so it is used up
                // even when no player is found.
                MainMenuManager.RewardedAdRewardInt = RewardCode.None;
                var player = FindFirst<KitPlayer>();
                player?.HealPlayer(player.maximumHitPoints, false);
                break;
            case MissionOperation.SwitchToPrimaryGun:
                Services.Log.Info("Working 1");
                SwitchGun(MainMenuManager.SelectedGunNumber, Gun1IconRect);
                break;
            case MissionOperation.SwitchToSniperGun:
                Services.Log.Info("Working 2");
                SwitchGun(MainMenuManager.SelectedSniperGunNumber, Gun2IconRect);
                break;
            // Still has an effect: the click was already requested above the switch.
            case MissionOperation.Nothing:
                break;
        }
    }

    // ---- start, resume, scenes ---------------------------------------------------------------------

    private void StartMission()
    {
        GamePlayCanvasObjects(true);
        SetShown(BeforeGamePlayPanel, false);
        CurrentGameState = GameState.GamePlay;
        // The bomb check runs after EndPanelDelay and is found by its method name; nameof keeps
        // that name right through a rename.
        if (!IsBombDiffusedDone)
            Invoke(nameof(BombIsPresendInTheLevel), EndPanelDelay);
        if (soundManager is not null)
        {
            // The voice line plays at the first position available: the FPS player's, then
            // Player's, then the world origin.
            var at = MyFPSPlayer?.Position ?? Player?.Position ?? Vector3.Zero;
            soundManager.PlayCustomAudioClip(soundManager.LetsGo, at, false, false);
        }
        ChangeMusic();
    }

    private void Resume()
    {
        CurrentGameState = GameState.GamePlay;
        Clock.Speed = 1f;
        SetShown(GamePausePanel, false);
        GamePlayCanvasObjects(true);
        ChangeMusic();
    }

    // The gameplay scene's own place in the build order; the menu is the one below it.
    private int OwnBuildPosition => SceneObject.Scene.BuildIndex;

    private void LoadBuildPosition(int index)
    {
        // A position without a scene keeps the mission running and hides the loading panel, which
        // would otherwise stay over the game. With the mission at position 2, Restart asks for 2
        // and the menu for 1.
        if (!Runtime.HasScene(index))
        {
            Services.Log.Warn($"GameManager: no scene at build position {index}; staying in the mission");
            SetShown(LoadingPanel, false);
            return;
        }
        Runtime.LoadScene(index);
    }

    // ---- settings ----------------------------------------------------------------------------------

    // Sound off is stored as 1, on as 0.
    private void SetSound(bool on)
    {
        var store = Services.Store;
        // Saved at once. Switching off stores 1, shows SoundOffBtn, hides SoundOnBtn and pauses
        // all audio, so exactly one of the two buttons is meant to show.
        store.SetInt(StoredKeys.sound, on ? 0 : 1);
        store.Save();
        SetShown(SoundOnBtn, on);
        SetShown(SoundOffBtn, !on);
        soundManager?.PlayGamePlayMusic(true);
        Runtime.Audio().Paused = !on;
    }

    // The toggle still shows the state before this press: on means the player is switching auto-fire off.
    private void ToggleAutoFire()
    {
        // The toggle may sit on the object itself or on a child, even an inactive one. If none is
        // found, the test below fails and the press switches auto-fire on.
        var toggle = AutoFireToggle?.GetComponent<UIToggle>() ?? AutoFireToggle?.GetComponentInChildren<UIToggle>(includeInactive: true);
        var autoFire = Runtime.FindFirst<ColorCrosshairByTarget>(includeInactive: true);
        var store = Services.Store;
        if (toggle is { IsOn: true })
        {
            IsAutoFire = false;
            // Stored inverted, like sound: 1 means off, 0 means on.
            store.SetInt(StoredKeys.autofire, 1);
            if (autoFire is not null)
                autoFire.Enabled = false;
            Services.Log.Info("auto off");
        }
        else
        {
            IsAutoFire = true;
            Services.Log.Info("auto on");
            store.SetInt(StoredKeys.autofire, 0);
            if (autoFire is not null)
                autoFire.Enabled = true;
        }
    }

    // ---- the health video --------------------------------------------------------------------------

    private void WatchVideoForHealth()
    {
        var ads = AdsManager.Instance;
        if (ads is null)
            return;
        if (ads.IsLumenAdsRewardedVideoReady())
        {
            // Set before the video is shown, so the reward is already named while it plays.
            MainMenuManager.RewardedAdRewardInt = RewardCode.HealthByVideoService;
            ads.ShowLumenRewardedVideoAds();
        }
        else if (ads.IsKestrelRewardedVideoReady())
        {
            ads.ShowKestrelRewardedVideo();
        }
        else
        {
            // With no video ready the panel stays up and the flag stays unset, so the player can
            // still press again or skip.
            return;
        }
        SetShown(RewardedVideoPanel, false);
        // Set after watching as well as after skipping, so it marks the offer as answered rather
        // than the video as declined.
        IsRewardedAdSkipped = true;
    }

    // ---- guns --------------------------------------------------------------------------------------

    // The button of the gun in hand empties the hands; pressed again it brings the gun back.
    private void SwitchGun(int gun, UIRect? icon)
    {
        // With gun 4 in hand, pressing 4 sets 150; the next press finds 4 different from 150 and
        // takes the lower path.
        if (CurrentSelectedGun == gun)
        {
            playerWeapons?.SwitchTheGun(NoGunInHand);
            CurrentSelectedGun = NoGunInHand;
            return;
        }
        weaponBehavior?.ChangeMagzineSize(gun);
        CurrentSelectedGun = gun;
        playerWeapons?.SwitchTheGun(gun);
        MoveAmmoReadOut(icon);
    }

    // The read-out's pivot goes where the icon's pivot is on screen. Worked out from the read-out's
    // parent, because the kit hides the read-out while the hands are empty and then its own place is stale.
    private void MoveAmmoReadOut(UIRect? icon)
    {
        var ammo = AmmoTextObject?.GetComponent<UIRect>();
        if (ammo is null || icon is null || icon.IsDestroyed)
            return;
        // Layout must be current before any ScreenRect is read, or the target would come from old
        // rectangles.
        Runtime.UI().EnsureLayout();
        var r = icon.ScreenRect;
        // An icon at (100, 40), sized (80, 60), with pivot (0.5, 0.5) gives (140, 70).
        var target = r.Position + r.Size * icon.Pivot;
        var parent = AmmoTextObject!.Parent?.GetComponent<UIRect>();
        var scale = parent?.PixelScale ?? Vector2.Zero;
        // A missing parent or a zero scale on either axis would make the division below
        // meaningless, so the screen position is set directly.
        if (parent is null || scale.X == 0f || scale.Y == 0f)
        {
            ammo.SetScreenPosition(target);
            return;
        }
        var p = parent.ScreenRect;
        var anchor = Vector2.Lerp(p.Position + p.Size * ammo.AnchorMin, p.Position + p.Size * ammo.AnchorMax, ammo.Pivot);
        // Undoes the layout: the distance from the anchor in pixels, divided by the parent's
        // scale, less the offset. With target (140, 70), anchor (400, 300), scale 2 and no offset,
        // the result is (-130, -115).
        ammo.AnchoredPosition = (target - anchor) / scale - ammo.Offset;
    }
}
