using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Audio;
using Ironyard.Sdk.Native;

namespace Ironyard.Game.Menu;

// Start-up, the back key and the delayed calls of the menu.
public partial class MainMenuManager
{
    public const float StartGameDelay = 1f;
    public const float BannerDelay = 1.8f;
    public const int FirstTargetXP = Experience.FirstTarget;
    public const int FirstArmour = 300;
    public const int FirstArmourPrice = 200;
    /// <summary>
    /// Has to be a number IsSniperGroup accepts, since it is both given to the player and used as
    /// the sniper fallback.
    /// </summary>
    public const int FirstSniperGun = 4;

    private UISystem? _ui;
    private SettingsPanel? _settingsPanel;
    /// <summary>
    /// Carries the decision made when the key goes down over to its release, by which time the
    /// field or list may already be closed.
    /// </summary>
    private bool _swallowBack;

    // The panel the profile form leads on to when saved; null for the main menu.
    private SceneObject? _afterProfile;

    protected override void OnWake() => Instance = this;

    protected override void OnStart()
    {
        var store = Services.Store;
        _ui = Runtime.UI();
        _settingsPanel = Runtime.FindFirst<SettingsPanel>(includeInactive: true);

        // A mission may have ended with the pointer locked and the clock stopped.
        Services.Input.PointerLocked = false;
        Services.Input.PointerVisible = true;
        Clock.Speed = 1f;
        StoredRanges.Hold(store, Services.Log);

        if (store.HasKey(StoredKeys.TargetXP))
        {
            TargetXP = store.GetInt(StoredKeys.TargetXP);
            CurrentXP = store.GetInt(StoredKeys.CurrentXP);
            levelXP = store.GetInt(StoredKeys.LevelXP);
            SanitiseExperience();
        }
        else
        {
            SeedFirstRun();
        }

        AddXP(store.GetInt(StoredKeys.addXP));
        soundManager = FindFirst<SoundManager>();
        SetCurrency();

        if (store.GetInt(StoredKeys.Guns(0)) == 0)
        {
            store.SetInt(StoredKeys.Guns(0), 1);
            store.SetInt(StoredKeys.Guns(FirstSniperGun), 1);
        }

        SelectedGunNumber = StoredGun(StoredKeys.selGun, 0);
        SelectedSniperGunNumber = StoredGun(StoredKeys.selGunSniper, FirstSniperGun);

        Show(EnvironmentObjects);
        Show(MainMenuPanel);
        Show(UpperbarPanel);
        Hide(Environmentpanel);
        Hide(ExitPanel);
        Hide(LevelsPanel);
        Hide(GunSelectionPanel);
        Hide(LoadingPanel);
        Hide(SettingPanel);
        Hide(ProfilePanel);
        Hide(LifeTimeStats);
        Hide(MultipleGunspanel);
        Hide(WeaponUpgradePanel);
        Hide(ResetConfirmPanel);
        DevCashBtn?.SetActive(DeveloperMode);

        var muted = store.GetInt(StoredKeys.sound) != 0;
        SoundOnBtn?.SetActive(!muted);
        SoundOffBtn?.SetActive(muted);
        soundManager?.PlayBGMusic();

        PresetGunShop();

        if (IsToLevelMenu)
        {
            SettingLevelsBtns();
            Perform(MenuOperation.OpenEnvironments);
            Perform(SelectedEnv == 1 ? MenuOperation.ChooseIndustrial : MenuOperation.ChooseDust);
            IsToLevelMenu = false;
        }

        if (store.HasKey(StoredKeys.profile))
        {
            FillProfileCard();
        }
        else
        {
            var id = Services.Random.Range(100000, 999999);
            store.SetInt(StoredKeys.userid, id);
            store.Save();
            UserID?.SetNumber(id);
            // A first run on its way to a level list (a mission was played before the form was ever
            // saved) asks for the profile on its own and goes on to that list once it is saved.
            if (IsOpen(LevelsPanel))
            {
                _afterProfile = LevelsPanel;
                Hide(LevelsPanel);
            }
            Hide(MainMenuPanel);
            Hide(EnvironmentObjects);
            Show(ProfilePanel);
        }

        if (IsGameLoadingFirstTime)
            Invoke(nameof(banner), BannerDelay);
        // The start button's delayed call comes in play: looked up now.
        PrepareInvoke(nameof(StartGame));
        Cursor2();
    }

    protected override void OnUpdate()
    {
        var input = Services.Input;
        // Escape (and the pad's B) also closes a text field, a drop-down's list or the "press a key"
        // prompt; that press must not step back out of the panel as well.
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadEast))
        {
            // Checked on the press, while the field, list or prompt is still open. Escape on an
            // open drop-down sets the flag here, and its release below clears the flag and goes no
            // further.
            if (_ui is { FocusedInput: not null } or { OpenDropdown: not null } || _settingsPanel is { IsBusy: true })
                _swallowBack = true;
        }
        if (input.GetKeyUp(KeyCode.Escape) || input.GetKeyUp(KeyCode.GamepadEast))
        {
            // The second test covers a rebind that began while the key was already held down.
            if (_swallowBack || _settingsPanel is { IsBusy: true })
            {
                _swallowBack = false;
                return;
            }
            Back();
        }
    }

    protected override void OnDestroyed()
    {
        // A newer controller may already have taken Instance on wake; clearing it regardless would
        // wipe out that one.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Steps back from the panel on top: the back key and button "6".</summary>
    public void Back()
    {
        if (IsOpen(ResetConfirmPanel))
        {
            Hide(ResetConfirmPanel);
        }
        else if (IsOpen(MainMenuPanel))
        {
            Hide(MainMenuPanel);
            Show(ExitPanel);
            Hide(EnvironmentObjects);
            AdsManager.Instance?.ShowKestrelInterstitial();
        }
        else if (IsOpen(LifeTimeStats))
        {
            Hide(LifeTimeStats);
            Show(MainMenuPanel);
            Show(EnvironmentObjects);
        }
        else if (IsOpen(ExitPanel))
        {
            Hide(ExitPanel);
            Show(MainMenuPanel);
            Show(EnvironmentObjects);
        }
        else if (IsOpen(ProfilePanel))
        {
            Perform(MenuOperation.SaveProfile);
        }
        else if (IsOpen(WeaponUpgradePanel))
        {
            Hide(WeaponUpgradePanel);
        }
        else if (IsOpen(MultipleGunspanel))
        {
            Show(LevelsPanel);
            Hide(MultipleGunspanel);
        }
        else if (IsOpen(GunSelectionPanel))
        {
            SelectedGunNumber = TempSelectedGunNumber;
            Hide(GunSelectionPanel);
            Show(MultipleGunspanel);
        }
        else if (IsOpen(Environmentpanel))
        {
            Show(MainMenuPanel);
            Show(EnvironmentObjects);
            Hide(Environmentpanel);
        }
        else if (IsOpen(LevelsPanel))
        {
            Hide(LevelsPanel);
            Show(Environmentpanel);
        }
        else if (IsOpen(SettingPanel))
        {
            Hide(SettingPanel);
            Show(MainMenuPanel);
            Show(EnvironmentObjects);
        }
    }

    /// <summary>Delayed call after a start button: the mission scene, one build position up.</summary>
    public void StartGame()
    {
        // Relies on the build order: the mission scene must come directly after the menu.
        Runtime.LoadScene(Scene.BuildIndex + 1);
        AdsManager.Instance?.HideKestrelBanner();
    }

    /// <summary>Delayed call after a first run's start-up.</summary>
    public void banner() => AdsManager.Instance?.ShowKestrelBannerAtBottomLeft();

    /// <summary>The pointer free and visible for the menu.</summary>
    public void Cursor2()
    {
        Services.Input.PointerLocked = false;
        Services.Input.PointerVisible = true;
    }

    public void newBtn() => Services.Log.Info("I am here");

    public void ShowToast(string ToastMsg) => Toast.Show(ToastMsg);

    // ---- helpers -----------------------------------------------------------------------------

    private void SeedFirstRun()
    {
        var store = Services.Store;
        IsGameLoadingFirstTime = true;
        store.SetInt(StoredKeys.TargetXP, FirstTargetXP);
        CurrentXP = 0;
        TargetXP = FirstTargetXP;
        levelXP = 0;
        // The guns in the scene set the count, not the upgrade table, so every shop gun gets its
        // keys or a logged error.
        var guns = AllGunsparent?.ChildCount ?? 0;
        for (var n = 0; n < guns; n++)
        {
            if (n >= upgradeWeapon.Length || upgradeWeapon[n] is not { } record)
            {
                Services.Log.Error($"menu: gun {n} has no upgrade record; its upgrade keys start at 0");
                continue;
            }
            // Stored values are whole numbers: 30.9 rounds go in as 30.
            store.SetInt(StoredKeys.MagSize(n), (int)record.CurrentMagzineSize);
            store.SetInt(StoredKeys.Damage(n), (int)record.DamageValue);
            store.SetInt(StoredKeys.Range(n), (int)record.RangeValue);
            store.SetInt(StoredKeys.MagPrice(n), record.InitialMagzinePrice);
            store.SetInt(StoredKeys.DamagePrice(n), record.InitialDamagePrice);
            store.SetInt(StoredKeys.RangePrice(n), record.InitialRangePrice);
        }
        store.SetInt(StoredKeys.Armour, FirstArmour);
        store.SetInt(StoredKeys.ArmourPrice, FirstArmourPrice);
        // A key that was never stored reads as 0, which is a valid gun number, so StoredGun would
        // accept gun 0 as the sniper gun without this.
        store.SetInt(StoredKeys.selGunSniper, FirstSniperGun);
        store.Save();
    }

    // A store edited by hand (or damaged) must not hang the level-up loop or show nonsense.
    private void SanitiseExperience()
    {
        // Each value is mended separately and only in memory; AddXP, which OnStart calls next,
        // stores the results.
        if (TargetXP < 1)
        {
            Services.Log.Warn($"menu: stored TargetXP {TargetXP} is not usable; starting the level over at {FirstTargetXP}");
            TargetXP = FirstTargetXP;
        }
        if (CurrentXP < 0)
        {
            Services.Log.Warn($"menu: stored CurrentXP {CurrentXP} is below 0; using 0");
            CurrentXP = 0;
        }
        if (levelXP < 0)
        {
            Services.Log.Warn($"menu: stored LevelXP {levelXP} is below 0; using 0");
            levelXP = 0;
        }
    }

    // A chosen gun that is not in the shop would leave the loadout and the shop pointing at nothing.
    private int StoredGun(string key, int fallback)
    {
        var n = Services.Store.GetInt(key);
        var count = GunCount;
        // With no guns in the scene there is nothing to check against, so the stored number is
        // taken as it is. With 10 guns, 12 or -1 gives the fallback.
        if (count == 0 || (n >= 0 && n < count))
            return n;
        Services.Log.Warn($"menu: stored {key} = {n} is no gun of the shop; using gun {fallback}");
        return fallback;
    }

    /// <summary>
    /// Shows the chosen gun's model and sets the buttons as for an owned gun, without asking the
    /// store. If no model has the chosen number, all models end up hidden and the buttons are left
    /// alone.
    /// </summary>
    private void PresetGunShop()
    {
        if (AllGunsparent is null)
            return;
        for (var i = 0; i < AllGunsparent.ChildCount; i++)
        {
            var model = AllGunsparent.GetChild(i);
            if (i != SelectedGunNumber)
            {
                model.SetActive(false);
                continue;
            }
            model.SetActive(true);
            SetPriceLabel("Selected");
            if (PriceAndLock is { ChildCount: > 0 })
                PriceAndLock.GetChild(0).SetActive(false);
            Show(GunsNextBtn);
            Hide(GunsBuyBtn);
            Show(GunUpgradeBtn);
            Hide(NotEnoughCashPnl);
        }
    }

    private int GunCount => AllGunsparent?.ChildCount ?? 0;

    /// <summary>
    /// A panel that is switched on under a hidden parent does not count as open.
    /// </summary>
    private static bool IsOpen(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static void Show(SceneObject? o) => o?.SetActive(true);

    private static void Hide(SceneObject? o) => o?.SetActive(false);
}
