/*
 * Checks the level list of one environment, from paging, locks and marks to handing the picked
 * level to the mission, and also the lifetime statistics panel. WithUnlocked stores the progress,
 * builds the menu and presses 1 and 20 to reach the list, and Page reads the shown buttons back as
 * tuples. A picked level arrives in MainMenuManager.currentLevelFromMainMenu; a label that gives
 * no valid level leaves that at 0 and writes a log line.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class LevelListTests
{
    /// <summary>
    /// With 0 the key is not written at all, so the list opens as it does on a first visit to the
    /// environment.
    /// </summary>
    private static MenuWorld WithUnlocked(int industrial)
    {
        var store = MenuWorld.ReturningPlayer();
        if (industrial > 0)
            store.SetInt(StoredKeys.levels1Indus, industrial);
        var world = new MenuWorld(store);
        world.Press("1");
        world.Press("20");
        return world;
    }

    /// <summary>What each button of the page shows: its number, whether it is locked, whether it is marked.</summary>
    private static (int level, bool locked, bool marked, bool interactable)[] Page(MenuWorld world)
    {
        var parent = world.Menu.LevelsBtnParent!;
        var page = new (int, bool, bool, bool)[parent.ChildCount];
        for (var i = 0; i < page.Length; i++)
        {
            // A level button's children are its number, its lock and its mark, in that order. A
            // label that is not a number fails the test here, so Page suits only pages whose
            // labels are untouched.
            var b = parent.GetChild(i);
            Assert.True(b.GetChild(0).GetComponent<UIText>()!.TryGetNumber(out var level));
            page[i] = (level, b.GetChild(1).ActiveSelf, b.GetChild(2).ActiveSelf, b.GetComponent<UIButton>()!.Interactable);
        }
        return page;
    }

    [Fact]
    public void The_list_opens_on_the_page_holding_the_highest_unlocked_level()
    {
        // Pages hold ten levels, so 10 is the last level of the first page and 11 the first of the
        // second. Testing both catches an error of one in choosing the page.
        var world = WithUnlocked(10);
        var page = Page(world);
        Assert.Equal(Enumerable.Range(1, 10), page.Select(p => p.level));
        Assert.All(page, p => Assert.False(p.locked));
        Assert.All(page, p => Assert.True(p.interactable));
        Assert.Equal([10], page.Where(p => p.marked).Select(p => p.level));

        world = WithUnlocked(11);
        page = Page(world);
        Assert.Equal(Enumerable.Range(11, 10), page.Select(p => p.level));
        Assert.Equal((11, false, true, true), page[0]);
        // With 11 unlocked, levels 12 to 20 are locked, and a locked button can be neither marked
        // nor pressed.
        Assert.All(page.Skip(1), p => Assert.Equal((true, false, false), (p.locked, p.marked, p.interactable)));
        Assert.True(MenuWorld.Open(world.Menu.LevelsPanel));
        Assert.Equal(1, MainMenuManager.SelectedEnv);
    }

    [Fact]
    public void Opening_an_environment_for_the_first_time_unlocks_its_first_level()
    {
        var world = WithUnlocked(0);
        // Opening the list has written the first level as unlocked and saved it. The other
        // environment's key, checked at the end, stays 0.
        Assert.Equal(1, world.Int(StoredKeys.levels1Indus));
        Assert.False(world.Store.HasUnsavedChanges);
        var page = Page(world);
        Assert.Equal((1, false, true, true), page[0]);
        Assert.All(page.Skip(1), p => Assert.True(p.locked));
        Assert.Equal(0, world.Int(StoredKeys.levels2Dust));
    }

    [Fact]
    public void Pages_turn_forward_without_end_and_back_no_further_than_the_first()
    {
        var world = WithUnlocked(3);
        // The list is already on the first page, so turning back must leave it at level 1.
        world.Menu.Backpage();
        Assert.Equal(1, Page(world)[0].level);

        world.Press("PageNext");
        world.Press("PageNext");
        var page = Page(world);
        // Two turns from the first page lead to levels 21 to 30, all locked because only three are
        // open.
        Assert.Equal(Enumerable.Range(21, 10), page.Select(p => p.level));
        Assert.All(page, p => Assert.True(p.locked));

        world.Press("PageBack");
        Assert.Equal(11, Page(world)[0].level);
        // The arrows are not rows of the button table.
        Assert.DoesNotContain("Assign button name or number", world.Log.Lines);
    }

    [Fact]
    public void A_level_button_hands_its_number_to_the_mission_and_opens_the_loadout()
    {
        var world = WithUnlocked(14);
        // With 14 unlocked the list opens on levels 11 to 20, so the button at index 2 is level
        // 13, which is open.
        var button = world.Menu.LevelsBtnParent!.GetChild(2).GetComponent<UIButton>()!;
        Assert.True(world.UI.Press(button));
        world.Tick();

        Assert.Equal(13, MainMenuManager.currentLevelFromMainMenu);
        Assert.True(MenuWorld.Open(world.Menu.MultipleGunspanel));
        Assert.False(MenuWorld.Open(world.Menu.LevelsPanel));
        Assert.Equal("13", world.Menu.LoadoutLevelTxt!.Text);
    }

    /// <summary>
    /// The labels cover text, nothing, a negative number, zero and a number too large for an int.
    /// -4 and 0 are valid numbers, yet they are refused because levels start at 1.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-4")]
    [InlineData("0")]
    [InlineData("99999999999")]
    public void A_level_button_whose_label_is_no_level_number_does_nothing_but_log(string label)
    {
        var world = WithUnlocked(5);
        var button = world.Menu.LevelsBtnParent!.GetChild(0);
        button.GetChild(0).GetComponent<UIText>()!.Text = label;
        // The log is emptied first, so the message found below must come from this press.
        world.Log.Clear();

        // The press itself succeeds, as the button can be used; it is the menu's handling of the
        // label that refuses it.
        Assert.True(world.UI.Press(button.GetComponent<UIButton>()!));
        world.Tick();

        Assert.Equal(0, MainMenuManager.currentLevelFromMainMenu);
        Assert.True(MenuWorld.Open(world.Menu.LevelsPanel));
        Assert.False(MenuWorld.Open(world.Menu.MultipleGunspanel));
        Assert.Contains(world.Log.Lines, l => l.Contains("does not read as a level number", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_button_row_with_nothing_selected_is_ignored_too()
    {
        var world = WithUnlocked(5);
        // Row 11 takes its level from the button selected in the UI, so with none selected there
        // is no label to read. It must log and do nothing, as with a bad label.
        world.UI.SetSelected(null);
        world.Menu.OnButtonClick("11");
        Assert.Equal(0, MainMenuManager.currentLevelFromMainMenu);
        Assert.Contains(world.Log.Lines, l => l.Contains("does not read as a level number", StringComparison.Ordinal));
    }

    [Fact]
    public void The_statistics_panel_shows_the_lifetime_counts()
    {
        var store = MenuWorld.ReturningPlayer();
        // Four different counts, so that two rows swapped on the panel would fail the test.
        store.SetInt(StoredKeys.TotalHeadShots, 7);
        store.SetInt(StoredKeys.TotalKills, 152);
        store.SetInt(StoredKeys.TotalBombDiffuse, 3);
        store.SetInt(StoredKeys.TotalAreaCapture, 11);
        var world = new MenuWorld(store);
        world.Press("36");

        var rows = world.Menu.LifeTimeStatsData!;
        string Value(int r) => rows.GetChild(r).GetChild(1).GetComponent<UIText>()!.Text;
        Assert.Equal(["7", "152", "3", "11"], new[] { Value(0), Value(1), Value(2), Value(3) });
        Assert.True(MenuWorld.Open(world.Menu.LifeTimeStats));
        Assert.False(MenuWorld.Open(world.Menu.EnvironmentObjects));
        // Nothing ever writes gold.
        Assert.Equal("0", world.Menu.TotalGoldTxt!.Text);
    }
}
