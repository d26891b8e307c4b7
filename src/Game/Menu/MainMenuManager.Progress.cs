/*
 * Keeps the player's progress on the menu in step with the store: experience, cash, unlocked
 * levels, statistics and the profile. SettingLevelsBtns reads the highest unlocked level of the
 * chosen environment into CurrentLevel and sets PrefixNumberAdd, the number before the page's
 * first level; LabelBtn draws the page from those two, and the page arrows move only the second.
 * The profile is stored first and its card is then filled from the store, so the card shows what
 * was saved.
 */
using System.Globalization;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Menu;

// Experience, cash, the level list, the statistics and the profile.
public partial class MainMenuManager
{
    /// <summary>
    /// Added only when the card is filled. The stored name goes without it, so reopening and saving
    /// the form does not pile prefixes up.
    /// </summary>
    public const string NamePrefix = "Cap. ";

    /// <summary>Most characters a name may have on the form.</summary>
    public const int NameLimit = 24;

    /// <summary>Most digits an age may have on the form.</summary>
    public const int AgeLimit = 3;

    /// <summary>
    /// The order is that of the rows in the scene: entry r fills row r, so a new key needs its row
    /// at the same place.
    /// </summary>
    private static readonly string[] StatisticKeys =
        [StoredKeys.TotalHeadShots, StoredKeys.TotalKills, StoredKeys.TotalBombDiffuse, StoredKeys.TotalAreaCapture];

    /// <summary>Adds experience, levelling up as often as it covers, and stores the result.</summary>
    public void AddXP(int xp)
    {
        var store = Services.Store;
        // Pending experience is zeroed as it is taken, so that it is not added again later. The
        // zero reaches the disk in the same save as the new totals.
        if (store.GetInt(StoredKeys.addXP) >= 1)
            store.SetInt(StoredKeys.addXP, 0);
        if (xp < 0)
        {
            // Only a damaged store holds negative experience; it would eat the player's progress every start.
            Services.Log.Warn($"menu: {xp} experience is below 0; nothing added");
            store.SetInt(StoredKeys.addXP, 0);
            xp = 0;
        }
        // Add returns the whole new state, and the three fields must be taken over together, since
        // current and target experience only make sense for their level.
        var after = new Experience(CurrentXP, TargetXP, levelXP).Add(xp, out _);
        (CurrentXP, TargetXP, levelXP) = (after.Current, after.Target, after.Level);
        ShowExperience();
        if (XPSlider is not null)
        {
            // The range is set before the value, so the new value is not measured against the old
            // level's maximum.
            XPSlider.Max = TargetXP;
            XPSlider.Value = CurrentXP;
        }
        store.SetInt(StoredKeys.TargetXP, TargetXP);
        store.SetInt(StoredKeys.CurrentXP, CurrentXP);
        store.SetInt(StoredKeys.LevelXP, levelXP);
        store.Save();
    }

    /// <summary>Cash and gold into the top bar.</summary>
    public void SetCurrency()
    {
        var store = Services.Store;
        TotalCashTxt?.SetNumber(store.GetInt(StoredKeys.totalcash));
        TotalGoldTxt?.SetNumber(store.GetInt(StoredKeys.Gold));
    }

    /// <summary>Reads the chosen environment's highest unlocked level and opens the page that holds it.</summary>
    public void SettingLevelsBtns()
    {
        // With no environment chosen there is no key: CurrentLevel keeps its value and the page is
        // drawn from that.
        var key = SelectedEnv switch
        {
            1 => StoredKeys.levels1Indus,
            2 => StoredKeys.levels2Dust,
            _ => null,
        };
        if (key is not null)
        {
            var store = Services.Store;
            var stored = store.GetInt(key);
            if (stored < 0)
            {
                Services.Log.Warn($"menu: stored {key} = {stored} is below 1; starting from level 1");
                stored = 0;
            }
            // Zero stands for nothing stored yet: level 1 is opened and written back. A negative
            // number was turned into 0 above and is repaired the same way.
            if (stored != 0)
            {
                CurrentLevel = stored;
            }
            else
            {
                store.SetInt(key, 1);
                store.Save();
                CurrentLevel = 1;
            }
        }

        // Without buttons there is no page to work out or label.
        if (PageSize == 0)
            return;
        // With 10 buttons, level 10 gives 10 / 10 = 1, stepped back to page 0 because nothing
        // remains, so the page starts after 0 and shows 1 to 10. Level 11 starts after 10.
        PrefixNumberAdd = LevelListPages.PageStartHolding(CurrentLevel, PageSize);
        LabelBtn();
    }

    /// <summary>Numbers, locks and the mark of the highest unlocked level on the page shown.</summary>
    public void LabelBtn()
    {
        if (LevelsBtnParent is null)
            return;
        for (var i = 0; i < LevelsBtnParent.ChildCount; i++)
        {
            // A button's children go by position: 0 the number, 1 the lock, 2 the mark. Each is
            // checked for, so a button with fewer children still works.
            var button = LevelsBtnParent.GetChild(i);
            var level = LevelListPages.LevelOn(PrefixNumberAdd, i);
            var unlocked = LevelListPages.IsOpen(level, CurrentLevel);
            if (button.ChildCount > 0)
                button.GetChild(0).GetComponent<UIText>()?.SetNumber(level);
            if (button.ChildCount > 1)
                button.GetChild(1).SetActive(!unlocked);
            if (button.ChildCount > 2)
                button.GetChild(2).SetActive(unlocked && LevelListPages.IsMarked(level, CurrentLevel));
            // A locked level's button takes no press, which keeps PickLevel from being reached
            // through it.
            if (button.GetComponent<UIButton>() is { } control)
                control.Interactable = unlocked;
        }
    }

    /// <summary>
    /// Pages past the highest unlocked level can be shown too; their buttons are simply locked.
    /// </summary>
    public void Nextpage()
    {
        PrefixNumberAdd = LevelListPages.Next(PrefixNumberAdd, PageSize);
        LabelBtn();
    }

    public void Backpage()
    {
        // Stops at 0, so turning back on the first page shows it again.
        PrefixNumberAdd = LevelListPages.Previous(PrefixNumberAdd, PageSize);
        LabelBtn();
    }

    /// <summary>The level list's page arrows: the click, then the page before or after.</summary>
    public void TurnPage(int direction)
    {
        soundManager?.PlayBtnSound();
        if (direction > 0)
            Nextpage();
        else
            Backpage();
    }

    /// <summary>Each statistics row shows its stored count.</summary>
    public void UpdateLifeTimeStats()
    {
        if (LifeTimeStatsData is null)
            return;
        var store = Services.Store;
        // The shorter of keys and rows ends the loop, so extra rows keep their text and missing
        // ones are skipped.
        for (var r = 0; r < StatisticKeys.Length && r < LifeTimeStatsData.ChildCount; r++)
        {
            var row = LifeTimeStatsData.GetChild(r);
            if (row.ChildCount > 1)
                row.GetChild(1).GetComponent<UIText>()?.SetNumber(store.GetInt(StatisticKeys[r]));
        }
    }

    private int PageSize => LevelsBtnParent?.ChildCount ?? 0;

    private void ShowExperience()
    {
        if (CurrentAndTargetXpTxt is not null)
            CurrentAndTargetXpTxt.Text = Decimal(CurrentXP) + "/" + Decimal(TargetXP);
        CurrentXPLevelTxt?.SetNumber(levelXP);
    }

    // ---- profile -----------------------------------------------------------------------------

    private void SaveProfile()
    {
        var store = Services.Store;
        var name = (NameInputField?.Text ?? string.Empty).Trim();
        // A name of spaces only is empty after the trim and gets the default as well.
        if (name.Length == 0)
            name = DefaultName;
        store.SetString(StoredKeys.username, name);
        var age = AgeText(AgeInputField?.Text);
        var gender = GenderDropdown?.CaptionText ?? string.Empty;
        // Gender and age share one stored text, and FillFormFromStore splits it at the gap.
        // Changing the gap would leave profiles already stored unsplit.
        store.SetString(StoredKeys.usergender, gender + GenderAgeGap + age);
        store.SetInt(StoredKeys.profile, 1);
        store.Save();
        FillProfileCard();
        Hide(ProfilePanel);
        // A panel waiting for the profile is shown once in place of the main menu. Clearing it
        // first lets later saves return to the main menu.
        if (_afterProfile is { } next)
        {
            _afterProfile = null;
            Show(next);
            return;
        }
        Show(MainMenuPanel);
        Show(EnvironmentObjects);
    }

    private void OpenProfile()
    {
        var store = Services.Store;
        UserID?.SetNumber(store.GetInt(StoredKeys.userid));
        // The form opens on what is stored, so closing it again (back saves) keeps the player's name.
        if (store.HasKey(StoredKeys.profile))
            FillFormFromStore();
        Hide(MainMenuPanel);
        Hide(EnvironmentObjects);
        Show(ProfilePanel);
    }

    private void FillProfileCard()
    {
        var store = Services.Store;
        ShowID?.SetNumber(store.GetInt(StoredKeys.userid));
        if (ShowName is not null)
            ShowName.Text = NamePrefix + store.GetString(StoredKeys.username);
        if (ShowGenderAndAge is not null)
            ShowGenderAndAge.Text = store.GetString(StoredKeys.usergender);
    }

    private void FillFormFromStore()
    {
        var store = Services.Store;
        NameInputField?.SetTextWithoutNotify(store.GetString(StoredKeys.username));
        var stored = store.GetString(StoredKeys.usergender);
        // The age holds digits only, so the last gap is the one that SaveProfile put in. Without a
        // gap the whole text counts as gender and the age stays empty.
        var gap = stored.LastIndexOf(GenderAgeGap, StringComparison.Ordinal);
        var gender = gap < 0 ? stored : stored[..gap];
        var age = gap < 0 ? string.Empty : stored[(gap + GenderAgeGap.Length)..];
        AgeInputField?.SetTextWithoutNotify(age);
        if (GenderDropdown is not null)
        {
            // A gender that matches no option leaves the dropdown as it was.
            for (var i = 0; i < GenderDropdown.Options.Count; i++)
            {
                if (string.Equals(GenderDropdown.Options[i], gender, StringComparison.Ordinal))
                {
                    GenderDropdown.SetValueWithoutNotify(i);
                    break;
                }
            }
        }
    }

    /// <summary>The age as stored: its digits, or "26" when there are none or they make 0.</summary>
    public static string AgeText(string? typed)
    {
        // Keeps the first three digits and drops the rest: "1a2b34" gives "123".
        Span<char> digits = stackalloc char[AgeLimit];
        var n = 0;
        foreach (var c in typed ?? string.Empty)
            if (c is >= '0' and <= '9' && n < AgeLimit)
                digits[n++] = c;
        // Three digits cannot overflow an int, so past the empty case only a value of 0, such as
        // "00", falls back to the default. Leading zeros survive otherwise: "007" is returned as
        // typed.
        if (n == 0 || !int.TryParse(digits[..n], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value == 0)
            return DefaultAge;
        return new string(digits[..n]);
    }
}
