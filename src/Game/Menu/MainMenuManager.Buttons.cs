/*
 * Turns button presses of the menu into operations and carries them out. OnButtonClick looks the
 * name up in MenuButtons and hands the result to Perform, whose switch does the work in place or
 * calls a method of this class. The usual path is environment, level, an optional gun change, then
 * StartWithLoadout, which copies the stored gun values into the hand-over and starts the game
 * after a delay. SelectedGunNumber is also the gun on show in the shop, so a sniper change parks
 * the primary gun in TempSelectedGunNumber until ConfirmGunOnShow puts it back.
 */
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Sdk.Native;

namespace Ironyard.Game.Menu;

// Every button of the menu scene calls OnButtonClick with its name; code asks for the operations by name.
public partial class MainMenuManager : IButtonHandler
{
    /// <summary>
    /// Replaces the cash total in GiveTestCash, whereas VideoCash is added to it.
    /// </summary>
    public const int TestCash = 999300;
    public const int VideoCash = 1000;
    public const string NoAdToast = "AD NOT AVAILABLE AT THE MOMENT";
    public const string DefaultName = "Rook Halden";
    public const string DefaultAge = "26";

    /// <summary>Between the gender and the age on the profile card.</summary>
    public const string GenderAgeGap = "            ";

    // Consecutive guns of a skipped group are passed by pressing the row again; this keeps a shop
    // that holds nothing to stop on from pressing it for ever.
    private int _skipDepth;

    /// <summary>A button of the menu scene, by its name: the operation it stands for (<see cref="MenuButtons"/>).</summary>
    public void OnButtonClick(string BtnName)
    {
        // A known name leaves the click sound to Perform; only an unknown one reaches the sound
        // call below, so neither way clicks twice from here.
        if (MenuButtons.TryGet(BtnName, out var operation))
        {
            Perform(operation);
            return;
        }
        soundManager?.PlayBtnSound();
        Services.Log.Info("Assign button name or number");
    }

    /// <summary>Carries out one of the menu's operations, with the click its button makes.</summary>
    public virtual void Perform(MenuOperation operation)
    {
        // An operation that calls Perform again, such as ChangePrimaryGun with ShowGun, passes
        // here again and requests the sound once more.
        soundManager?.PlayBtnSound();
        var store = Services.Store;
        switch (operation)
        {
            case MenuOperation.OpenEnvironments:
                Hide(MainMenuPanel);
                Show(Environmentpanel);
                Hide(EnvironmentObjects);
                // With IsToLevelMenu set, the environment panel opens without asking for an
                // interstitial.
                if (!IsToLevelMenu)
                    AdsManager.Instance?.ShowKestrelInterstitial();
                break;
            case MenuOperation.Nothing:
                break;
            case MenuOperation.OpenStorePage:
                Services.Application.OpenUrl(StoreAddress);
                break;
            case MenuOperation.SoundOff:
                // The stored value counts the other way round from what its key suggests: 1 is
                // sound off, 0 is sound on.
                store.SetInt(StoredKeys.sound, 1);
                store.Save();
                Hide(SoundOnBtn);
                Show(SoundOffBtn);
                // The same call serves off and on, so the setting has to be stored before it;
                // nothing passed here tells the sound manager which way the switch went.
                soundManager?.PlayBGMusic();
                break;
            case MenuOperation.SoundOn:
                store.SetInt(StoredKeys.sound, 0);
                store.Save();
                Show(SoundOnBtn);
                Hide(SoundOffBtn);
                soundManager?.PlayBGMusic();
                break;
            case MenuOperation.Back:
                Back();
                break;
            case MenuOperation.OpenSettings:
                Hide(MainMenuPanel);
                Hide(EnvironmentObjects);
                Show(SettingPanel);
                break;
            case MenuOperation.StartWithLoadout:
                StartWithLoadout();
                break;
            case MenuOperation.StartFromLevelList:
                Hide(LevelsPanel);
                Show(LoadingPanel);
                // The delay leaves the loading panel on screen before StartGame runs. Unlike
                // StartWithLoadout, this path leaves the hand-over's gun and armour values as they
                // are.
                Invoke(nameof(StartGame), StartGameDelay);
                break;
            case MenuOperation.Quit:
                // Whatever was written without a save (the chosen guns) goes to disk before the game ends.
                store.Save();
                Services.Application.Quit();
                break;
            case MenuOperation.PickLevel:
                PickLevel();
                break;
            case MenuOperation.NextGun:
                // Browse gets its own operation as well as the step, so that it can press the row
                // again when it lands on a gun of the wrong group.
                Browse(+1, MenuOperation.NextGun);
                break;
            case MenuOperation.PreviousGun:
                Browse(-1, MenuOperation.PreviousGun);
                break;
            case MenuOperation.ShowGun:
                ShowGunOnShow();
                break;
            case MenuOperation.BuyGun:
                BuyGunOnShow();
                break;
            case MenuOperation.CloseNotEnoughCash:
                Hide(NotEnoughCashPnl);
                break;
            case MenuOperation.GiveTestCash:
                GiveTestCash();
                break;
            case MenuOperation.ResetProgress:
                ResetProgress();
                break;
            case MenuOperation.ChooseIndustrial:
                ChooseEnvironment(1);
                break;
            case MenuOperation.ChooseDust:
                ChooseEnvironment(2);
                break;
            case MenuOperation.OpenWeaponUpgrade:
                updateWeaponUpgradetext();
                Show(WeaponUpgradePanel);
                break;
            case MenuOperation.UpgradeMagazine:
                // UpgradeOf logs and returns null for a gun without an upgrade record, and then
                // nothing is paid or stored.
                if (UpgradeOf(SelectedGunNumber) is { } mag)
                    UpgradeStep(StoredKeys.MagSize(SelectedGunNumber), StoredKeys.MagPrice(SelectedGunNumber), mag.MagzineIncreaseFactor);
                break;
            case MenuOperation.UpgradeDamage:
                if (UpgradeOf(SelectedGunNumber) is { } damage)
                    UpgradeStep(StoredKeys.Damage(SelectedGunNumber), StoredKeys.DamagePrice(SelectedGunNumber), damage.DamageIncreasefactor);
                break;
            case MenuOperation.UpgradeArmour:
                // Armour belongs to the player and not to a gun, so its keys carry no gun number
                // and no upgrade record is looked up.
                UpgradeStep(StoredKeys.Armour, StoredKeys.ArmourPrice, ArmourIncrease);
                break;
            case MenuOperation.UpgradeRange:
                if (UpgradeOf(SelectedGunNumber) is { } range)
                    UpgradeStep(StoredKeys.Range(SelectedGunNumber), StoredKeys.RangePrice(SelectedGunNumber), range.RangeIncreasefactor);
                break;
            case MenuOperation.Share:
                Services.Log.Info("sharing ");
                ShareSheet.Share(Services.Application.ProductName, StoreAddress);
                break;
            case MenuOperation.OfferVideoForCash:
                OfferVideoForCash();
                break;
            case MenuOperation.PayVideoCash:
                // The pending reward is cleared as it is paid, so the code does not linger in the
                // hand-over for a later scene. The sum stops at the largest int instead of
                // wrapping to a negative balance.
                RewardedAdRewardInt = RewardCode.None;
                store.SetInt(StoredKeys.totalcash, AddClamped(store.GetInt(StoredKeys.totalcash), VideoCash));
                store.Save();
                SetCurrency();
                break;
            case MenuOperation.SaveProfile:
                SaveProfile();
                break;
            case MenuOperation.OpenProfile:
                OpenProfile();
                break;
            case MenuOperation.ChangePrimaryGun:
                // ChangingGun tells the shop which place is being filled: 1 makes Browse pass over
                // the sniper group, 2 over the primary group. ConfirmGunOnShow reads it too.
                ChangingGun = 1;
                Perform(MenuOperation.ShowGun);
                Hide(MultipleGunspanel);
                Show(GunSelectionPanel);
                break;
            case MenuOperation.ChangeSniperGun:
                // The shop works on SelectedGunNumber alone, so the primary gun must be parked
                // before the sniper gun takes its field. With primary 3 and sniper 7, Temp becomes
                // 3 and 7 goes on show; browsing to 8 and confirming gives sniper 8 and primary 3
                // again.
                TempSelectedGunNumber = SelectedGunNumber;
                SelectedGunNumber = SelectedSniperGunNumber;
                ChangingGun = 2;
                Perform(MenuOperation.ShowGun);
                Hide(MultipleGunspanel);
                Show(GunSelectionPanel);
                break;
            case MenuOperation.ConfirmGun:
                ConfirmGunOnShow();
                break;
            case MenuOperation.OpenLifetimeStats:
                UpdateLifeTimeStats();
                Show(LifeTimeStats);
                Hide(MainMenuPanel);
                Hide(EnvironmentObjects);
                break;
        }
    }

    /// <summary>The store's details page for this game.</summary>
    public string StoreAddress => StorePage.Address(StorePagePrefix, Services.Application.Identifier);

    /// <summary>
    /// Copies the stored values of both chosen guns into the hand-over, because the mission takes
    /// its loadout from there. The copy is taken at the press, so upgrades must be bought before it
    /// to count.
    /// </summary>
    private void StartWithLoadout()
    {
        var store = Services.Store;
        var s = SelectedGunNumber;
        var p = SelectedSniperGunNumber;
        Hide(MultipleGunspanel);
        store.SetInt(StoredKeys.selGun, s);
        ArmorAmount = store.GetInt(StoredKeys.Armour);
        MagzineSize = store.GetInt(StoredKeys.MagSize(s));
        DamageAmount = store.GetInt(StoredKeys.Damage(s));
        RangeOfWeapon = store.GetInt(StoredKeys.Range(s));
        // The fields ending in 2 carry the sniper gun's values; those without a number carry the
        // primary gun's.
        MagzineSize2 = store.GetInt(StoredKeys.MagSize(p));
        DamageAmount2 = store.GetInt(StoredKeys.Damage(p));
        RangeOfWeapon2 = store.GetInt(StoredKeys.Range(p));
        Show(LoadingPanel);
        Invoke(nameof(StartGame), StartGameDelay);
        AdsManager.Instance?.ShowKestrelInterstitial();
    }

    /// <summary>
    /// Reads the level from the label of the pressed button, so what LabelBtn wrote there decides
    /// which level is played.
    /// </summary>
    private void PickLevel()
    {
        // The pressed level button is the UI's current selection; its first child shows the number.
        var pressed = _ui?.CurrentSelectedObject ?? Runtime.UI().CurrentSelectedObject;
        var label = pressed is { ChildCount: > 0 } ? pressed.GetChild(0).GetComponent<UIText>() : null;
        // The order matters: a missing label is ruled out before it is read. Numbers below 1 are
        // refused because 0 in the hand-over means that no level is chosen.
        if (label is null || !label.TryGetNumber(out var level) || level < 1)
        {
            var what = label is null ? "no number label" : $"the label \"{label.PlainText}\"";
            Services.Log.Warn($"level button {(pressed is null ? "(none selected)" : pressed.Name)}: {what} does not read as a level number; ignored");
            return;
        }
        currentLevelFromMainMenu = level;
        // Brings the shop's name, model and price in line with SelectedGunNumber before the
        // loadout opens.
        Perform(MenuOperation.ShowGun);
        Hide(LevelsPanel);
        ShowPictures();
        LoadoutLevelTxt?.SetNumber(level);
        Show(MultipleGunspanel);
    }

    // Only the chosen guns' pictures, and their names, in the two loadout places.
    private void ShowPictures()
    {
        // A picture's child index is its gun number. When no index matches, as with 90 among ten
        // pictures, they are all hidden and the name label keeps its text.
        if (PrimaryGunsParent is not null)
        {
            for (var i = 0; i < PrimaryGunsParent.ChildCount; i++)
            {
                var chosen = i == SelectedGunNumber;
                PrimaryGunsParent.GetChild(i).SetActive(chosen);
                if (chosen && Gun1NameTxt is not null)
                    Gun1NameTxt.Text = GunName(SelectedGunNumber);
            }
        }
        if (SniperGunsParent is not null)
        {
            for (var i = 0; i < SniperGunsParent.ChildCount; i++)
            {
                var chosen = i == SelectedSniperGunNumber;
                SniperGunsParent.GetChild(i).SetActive(chosen);
                if (chosen && Gun2NameTxt is not null)
                    Gun2NameTxt.Text = GunName(SelectedSniperGunNumber);
            }
        }
    }

    /// <summary>
    /// Puts the gun on show into the place being changed, then refreshes both loadout places and
    /// stores both numbers, whichever of the two was changed.
    /// </summary>
    private void ConfirmGunOnShow()
    {
        var store = Services.Store;
        // The shown gun must move to the sniper field before the parked primary gun overwrites it;
        // swapping the two lines would lose the sniper choice.
        if (ChangingGun == 2)
        {
            SelectedSniperGunNumber = SelectedGunNumber;
            SelectedGunNumber = TempSelectedGunNumber;
        }
        if (PrimaryGunsParent is not null)
        {
            for (var i = 0; i < PrimaryGunsParent.ChildCount; i++)
            {
                var chosen = i == SelectedGunNumber;
                PrimaryGunsParent.GetChild(i).SetActive(chosen);
                if (!chosen)
                    continue;
                if (Gun1NameTxt is not null)
                    Gun1NameTxt.Text = GunName(SelectedGunNumber);
                // Reached only when a picture exists for the number, so a number without one, such
                // as 90 among ten pictures, is not stored.
                store.SetInt(StoredKeys.selGun, SelectedGunNumber);
            }
        }
        if (SniperGunsParent is not null)
        {
            for (var i = 0; i < SniperGunsParent.ChildCount; i++)
            {
                var chosen = i == SelectedSniperGunNumber;
                SniperGunsParent.GetChild(i).SetActive(chosen);
                if (!chosen)
                    continue;
                if (Gun2NameTxt is not null)
                    Gun2NameTxt.Text = GunName(SelectedSniperGunNumber);
                store.SetInt(StoredKeys.selGunSniper, SelectedSniperGunNumber);
            }
        }
        // The choice survives a game closed from the window's corner too.
        store.Save();
        Hide(GunSelectionPanel);
        Show(MultipleGunspanel);
    }

    private void ChooseEnvironment(int environment)
    {
        SelectedEnv = environment;
        // Needs SelectedEnv already set, since it decides which stored unlock key is read.
        SettingLevelsBtns();
        if (LevelsTitleTxt is not null)
            LevelsTitleTxt.Text = environment == 1 ? "INDUSTRIAL  ·  CHOOSE A LEVEL" : "DUST  ·  CHOOSE A LEVEL";
        Hide(Environmentpanel);
        Show(LevelsPanel);
    }

    private void GiveTestCash()
    {
        if (!DeveloperMode)
        {
            Services.Log.Warn("button 17 (test cash) works in developer mode only (--dev); ignored");
            return;
        }
        var store = Services.Store;
        store.SetInt(StoredKeys.totalcash, TestCash);
        store.SetInt(StoredKeys.levels, LevelsBtnParent?.ChildCount ?? 0);
        // Loading the same scene again makes the menu start afresh, so its labels need no refresh
        // of their own here.
        Runtime.LoadScene(Scene.BuildIndex);
    }

    private void ResetProgress()
    {
        // The first press only asks; "yes" on the question is the same button and does it.
        if (ResetConfirmPanel is not null && !IsOpen(ResetConfirmPanel))
        {
            Show(ResetConfirmPanel);
            return;
        }
        Hide(ResetConfirmPanel);
        var store = Services.Store;
        // This takes settings, profile, cash and guns alike. The save comes before the scene loads
        // again, so the emptied store is on disk by then.
        store.DeleteAll();
        store.Save();
        Services.Log.Info("menu: progress reset; every stored key deleted");
        Runtime.LoadScene(Scene.BuildIndex);
    }

    /// <summary>
    /// Tries the two video sources in a fixed order: the second is asked only when the first has
    /// nothing ready, and the toast appears when neither has or there is no ads manager.
    /// </summary>
    private void OfferVideoForCash()
    {
        var ads = AdsManager.Instance;
        if (ads is not null && ads.IsLumenAdsRewardedVideoReady())
        {
            // Set before the video is shown, so the code is in place whenever the video ends. Each
            // source has its own code.
            RewardedAdRewardInt = RewardCode.MenuCashByVideoService;
            ads.ShowLumenRewardedVideoAds();
        }
        else if (ads is not null && ads.IsKestrelRewardedVideoReady())
        {
            RewardedAdRewardInt = RewardCode.MenuCashByAdNetwork;
            ads.ShowKestrelRewardedVideo();
        }
        else
        {
            ShowToast(NoAdToast);
        }
    }

    /// <summary>
    /// The cast to uint folds both bounds into one test: -1 becomes 4294967295 and fails like any
    /// number past the end. A missing or null name gives an empty text.
    /// </summary>
    private string GunName(int n) => (uint)n < (uint)GunNames.Length ? GunNames[n] ?? string.Empty : string.Empty;

    /// <summary>
    /// The long parameter makes the addition run in 64 bits, so the clamp sees the true sum:
    /// 2147483000 + 1000 gives 2147483647 and not a negative number.
    /// </summary>
    private static int AddClamped(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// The invariant culture keeps the number's text the same whatever the machine's regional
    /// settings are.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
