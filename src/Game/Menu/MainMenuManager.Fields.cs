using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Menu;

// The menu's scene references and its own state, in the order the menu scene fills them in.
public partial class MainMenuManager
{
    /// <summary>Display name of each gun, by gun number.</summary>
    public string[] GunNames = [];

    /// <summary>Purchase price of each gun, by gun number.</summary>
    public int[] GunsPrices = [];

    public SceneObject? MainMenuPanel;
    public SceneObject? ExitPanel;
    public SceneObject? LevelsPanel;

    /// <summary>The gun shop: one gun on show at a time.</summary>
    public SceneObject? GunSelectionPanel;

    /// <summary>The loadout: the chosen primary and sniper gun, and the start button.</summary>
    public SceneObject? MultipleGunspanel;

    /// <summary>One picture per gun number; only the chosen primary gun's is shown.</summary>
    public SceneObject? PrimaryGunsParent;

    /// <summary>One picture per gun number; only the chosen sniper gun's is shown.</summary>
    public SceneObject? SniperGunsParent;

    public SceneObject? UpperbarPanel;
    public SceneObject? SettingPanel;
    public SceneObject? Environmentpanel;
    public SceneObject? LoadingPanel;
    public SceneObject? LifeTimeStats;
    public SceneObject? SoundOnBtn;
    public SceneObject? SoundOffBtn;

    /// <summary>The level buttons of one page; their count is the page size.</summary>
    public SceneObject? LevelsBtnParent;

    /// <summary>The shop's gun models, one child per gun number; their count is the number of guns.</summary>
    public SceneObject? AllGunsparent;

    /// <summary>The shop's price label; children 0 and 1 are shown only for a gun not yet owned.</summary>
    public SceneObject? PriceAndLock;

    /// <summary>The shop's choose button, for an owned gun.</summary>
    public SceneObject? GunsNextBtn;

    public SceneObject? GunsBuyBtn;
    public SceneObject? GunUpgradeBtn;
    public SceneObject? NotEnoughCashPnl;
    public SceneObject? WeaponUpgradePanel;

    /// <summary>Upgrade rows: child 0 the values, child 1 the price.</summary>
    public SceneObject? MagzineUpgrade;
    public SceneObject? DamageUpgrade;
    public SceneObject? ArmourUpgrade;
    public SceneObject? RangeUpgrade;

    /// <summary>The upgrade panel's own not-enough-cash notice.</summary>
    public SceneObject? NotEnoughCashpanel;

    /// <summary>The 3D yard behind the main menu; shown and hidden with <see cref="MainMenuPanel"/>.</summary>
    public SceneObject? EnvironmentObjects;

    public SceneObject? ProfilePanel;

    /// <summary>Statistics rows; child 1 of row r is the label of statistic r.</summary>
    public SceneObject? LifeTimeStatsData;

    public UIText? TotalCashTxt;
    public UIText? TotalGoldTxt;
    public UIText? GunNameTxt;
    public UIText? CurrentXPLevelTxt;
    public UIText? CurrentAndTargetXpTxt;
    public UIText? Gun1NameTxt;
    public UIText? Gun2NameTxt;

    private SoundManager? soundManager;

    public UISlider? XPSlider;

    /// <summary>One upgrade record per gun number.</summary>
    public UpgradeWeapon[] upgradeWeapon = [];

    private int PrefixNumberAdd;
    private int CurrentLevel;
    private int ChangingGun;
    private int TempSelectedGunNumber;

    public UIText? UserID;
    public UITextInput? NameInputField;
    public UITextInput? AgeInputField;
    public UIDropdown? GenderDropdown;
    public UIText? ShowID;
    public UIText? ShowName;
    public UIText? ShowGenderAndAge;

    private bool IsGameLoadingFirstTime;
    private int CurrentXP;
    private int TargetXP;
    private int levelXP;

    // ---- the desktop's additions -------------------------------------------------------------

    /// <summary>"Really reset?" over the settings; the reset button only deletes from here.</summary>
    public SceneObject? ResetConfirmPanel;

    /// <summary>The test-cash button, shown in developer mode only.</summary>
    public SceneObject? DevCashBtn;

    /// <summary>Heading of the level list (which environment it is).</summary>
    public UIText? LevelsTitleTxt;

    /// <summary>Magazine, damage and range of the gun on show.</summary>
    public UIText? GunStatsTxt;

    /// <summary>Which level the loadout is for.</summary>
    public UIText? LoadoutLevelTxt;

    /// <summary>Address prefix of the store page (Data/store.json); the identifier is appended.</summary>
    public string StorePagePrefix = StorePage.DefaultPrefix;
}
