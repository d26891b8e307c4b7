/*
 * Checks what the menu does for a button's name, against the real menu scene on an in-memory
 * store. Most tests build a MenuWorld from a returning player, so the main panel is open, then
 * press buttons by name and read back the store, the log, the panels or the opened addresses.
 * Press demands a live, interactable button, so names that are unknown, hidden or not on the open
 * panel go straight to OnButtonClick instead. Settings such as the store prefix are put in through
 * beforeStart, between loading the scene and its first frame.
 */
using Ironyard.Game.Menu;
using Ironyard.Sdk.Native;

namespace Ironyard.Game.Tests.Menu;

public sealed class MenuButtonsTests
{
    private const string StorePageAddress = "https://play.google.com/store/apps/details?id=com.ironyard.game";

    /// <summary>
    /// The last case is a real name with a space behind it: names are matched exactly, without
    /// trimming.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("32")]
    [InlineData("")]
    [InlineData("1 ")]
    public void Names_outside_the_table_only_click_and_log(string name)
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        // Counted after start-up and compared as a difference, so sounds played earlier don't
        // matter.
        var clicks = world.Audio.CountPlays("ButtonClick");
        world.Menu.OnButtonClick(name);

        Assert.Equal(clicks + 1, world.Audio.CountPlays("ButtonClick"));
        Assert.Equal("Assign button name or number", world.Log.Lines[^1]);
        Assert.True(MenuWorld.Open(world.Menu.MainMenuPanel));
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_games_own_identifier()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.Press("3");
        Assert.Equal([StorePageAddress], world.Runtime.Services.Application.OpenedUrls);
    }

    [Fact]
    public void Share_offers_the_store_page_under_the_games_name()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.Press("27");
        Assert.Contains("sharing ", world.Log.Lines);
        var share = ShareSheet.Pending!;
        Assert.Equal(("Ironyard", StorePageAddress), (share.Title, share.Text));
        Assert.True(share.IsLink);
    }

    /// <summary>
    /// The cases cover a wrong scheme, user information in the address, a space inside it and no
    /// text at all. Each must give way to the default as a whole; no part of a bad prefix may reach
    /// the opened address.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/app?id=")]
    [InlineData("javascript:alert(1)//")]
    [InlineData("file:///etc/passwd?")]
    [InlineData("https://user:pw@example.com/?id=")]
    [InlineData("https://example.com/ ?id=")]
    [InlineData("")]
    public void A_store_prefix_that_is_no_plain_https_address_is_replaced_by_the_default(string prefix)
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer(), beforeStart: m => m.StorePagePrefix = prefix);
        world.Press("3");
        Assert.Equal([StorePageAddress], world.Runtime.Services.Application.OpenedUrls);

        // The same prefix now arrives by the other route, a settings file. Serializing it keeps
        // the file valid JSON whatever the prefix holds, so the refusal comes from the prefix
        // check and not from a parse error. The random file name keeps parallel cases apart.
        var path = Path.Combine(Path.GetTempPath(), $"ironyard-store-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"StorePagePrefix\": " + System.Text.Json.JsonSerializer.Serialize(prefix) + " }");
        try
        {
            var log = new Ironyard.Engine.Services.MemoryLog();
            Assert.Equal(StorePage.DefaultPrefix, StorePage.LoadPrefix(path, log));
            Assert.Contains(log.Lines, l => l.Contains("StorePagePrefix must be an https address", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_identifier_is_escaped_into_the_address_and_the_shipped_setting_is_used()
    {
        // The space becomes %20, the ampersand %26 and the slashes %2F, while dots stay as they
        // are. An identifier therefore can't add a second query parameter or a path step to the
        // address.
        Assert.Equal("https://store.example/app?id=a%20b%26c%2F..%2Fx", StorePage.Address("https://store.example/app?id=", "a b&c/../x"));
        var log = new Ironyard.Engine.Services.MemoryLog();
        Assert.True(StorePage.IsValidPrefix(StorePage.LoadDefaultPrefix(log)));
        // The log must still be empty here: the missing file below is to add exactly one line to
        // it.
        Assert.Empty(log.Lines);
        Assert.Equal(StorePage.DefaultPrefix, StorePage.LoadPrefix("/nonexistent/store.json", log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Test_cash_is_hidden_and_refused_outside_developer_mode()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer(cash: 50));
        Assert.False(world.Menu.DevCashBtn!.ActiveSelf);
        // The button is hidden, so Press would fail; calling the handler directly shows that the
        // refusal doesn't rest on the hiding alone.
        world.Menu.OnButtonClick("17");
        world.Tick();

        Assert.Equal(50, world.Int(StoredKeys.totalcash));
        Assert.False(world.Store.HasKey(StoredKeys.levels));
        Assert.Contains(world.Log.Lines, l => l.Contains("developer mode", StringComparison.Ordinal));
    }

    [Fact]
    public void In_developer_mode_test_cash_restarts_the_menu_rich_with_the_experience_kept()
    {
        var store = MenuWorld.ReturningPlayer();
        store.SetInt(StoredKeys.addXP, 60);
        // The reset comes before the static flag is set, and fresh: false keeps the constructor
        // from resetting again after it.
        GameProcess.Reset();
        MainMenuManager.DeveloperMode = true;
        var world = new MenuWorld(store, fresh: false);
        var before = world.Menu;
        Assert.True(before.DevCashBtn!.ActiveSelf);

        world.Press("17");
        world.Tick();
        Assert.NotSame(before, world.Menu);
        Assert.Equal(999300, world.Int(StoredKeys.totalcash));
        Assert.Equal(10, world.Int(StoredKeys.levels));
        Assert.Equal("999300", world.Menu.TotalCashTxt!.Text);
        // The 60 pending points were applied at the first start: 60 less the target of 50 leaves
        // 10, the next target is 50 and a quarter cut down to 62, and the level goes from 0 to 1.
        // The restart must keep that result and not count the points twice.
        Assert.Equal((10, 62, 1), (world.Int(StoredKeys.CurrentXP), world.Int(StoredKeys.TargetXP), world.Int(StoredKeys.LevelXP)));
        Assert.False(world.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Reset_progress_asks_first_and_no_keeps_everything()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer(cash: 5000));
        world.Press("7");
        // The first press of 18 only opens the question, so the cash is still there.
        world.Press("18");
        Assert.True(MenuWorld.Open(world.Menu.ResetConfirmPanel));
        Assert.Equal(5000, world.Int(StoredKeys.totalcash));

        world.Press("6");
        Assert.False(MenuWorld.Open(world.Menu.ResetConfirmPanel));
        Assert.True(MenuWorld.Open(world.Menu.SettingPanel));
        Assert.Equal(5000, world.Int(StoredKeys.totalcash));
    }

    [Fact]
    public void Yes_deletes_every_key_and_the_menu_starts_over_as_on_a_first_run()
    {
        var store = MenuWorld.ReturningPlayer(cash: 5000);
        // None of these values would exist after a first run, so whatever survives the deletion
        // shows up below.
        store.SetInt(StoredKeys.Guns(6), 1);
        store.SetInt(StoredKeys.levels1Indus, 9);
        store.SetInt(StoredKeys.TotalKills, 40);
        store.SetString(StoredKeys.DoNotShowAds, "True");
        var world = new MenuWorld(store);
        world.Press("7");
        world.Press("18");
        // With the question open, the second press of 18 is the yes.
        world.Press("18");
        world.Tick();

        var menu = world.Menu;
        Assert.True(MenuWorld.Open(menu.ProfilePanel));
        Assert.False(MenuWorld.Open(menu.MainMenuPanel));
        Assert.Equal(0, world.Int(StoredKeys.totalcash));
        Assert.Equal(50, world.Int(StoredKeys.TargetXP));
        // Guns 0 and 4 are seeded as owned again, while the bought gun 6 goes back to 0. The keys
        // checked below are not part of the seeding and must be absent, not merely zero.
        Assert.Equal((1, 1, 0), (world.Int(StoredKeys.Guns(0)), world.Int(StoredKeys.Guns(4)), world.Int(StoredKeys.Guns(6))));
        Assert.False(world.Store.HasKey(StoredKeys.levels1Indus));
        Assert.False(world.Store.HasKey(StoredKeys.TotalKills));
        Assert.False(world.Store.HasKey(StoredKeys.DoNotShowAds));
        Assert.False(world.Store.HasKey(StoredKeys.profile));
        Assert.Equal("0", menu.TotalCashTxt!.Text);
    }

    [Fact]
    public void The_sound_buttons_switch_each_other_and_store_the_choice()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        var menu = world.Menu;
        Assert.Equal((true, false), (menu.SoundOnBtn!.ActiveSelf, menu.SoundOffBtn!.ActiveSelf));

        world.Press("4");
        // The stored value runs against intuition: 1 means muted and 0 means sound on.
        Assert.Equal(1, world.Int(StoredKeys.sound));
        Assert.Equal((false, true), (menu.SoundOnBtn.ActiveSelf, menu.SoundOffBtn.ActiveSelf));
        var clicks = world.Audio.CountPlays("ButtonClick");
        world.Press("5");
        // Muted when pressed, so that click is silent.
        Assert.Equal(clicks, world.Audio.CountPlays("ButtonClick"));
        Assert.Equal(0, world.Int(StoredKeys.sound));
        Assert.Equal((true, false), (menu.SoundOnBtn.ActiveSelf, menu.SoundOffBtn.ActiveSelf));

        world.Press("4");
        // A second menu on the same store must take the muted state from the key, since it shares
        // no buttons with the first.
        var muted = new MenuWorld(world.Store);
        Assert.Equal((false, true), (muted.Menu.SoundOnBtn!.ActiveSelf, muted.Menu.SoundOffBtn!.ActiveSelf));
    }

    [Fact]
    public void Free_cash_without_a_video_says_so_and_a_finished_video_pays_1000()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer(cash: 40));
        // Set by hand to see that a request without a video leaves the pending reward alone. The
        // world is offline, so no video can be there. Only the finished video, name 29, pays and
        // sets it back to 0: 40 + 1000 = 1040.
        MainMenuManager.RewardedAdRewardInt = 2;
        world.Press("28");
        Assert.Equal("AD NOT AVAILABLE AT THE MOMENT", Toast.Current?.Text);
        Assert.Equal(2, MainMenuManager.RewardedAdRewardInt);

        world.Menu.OnButtonClick("29");
        Assert.Equal(1040, world.Int(StoredKeys.totalcash));
        Assert.Equal("1040", world.Menu.TotalCashTxt!.Text);
        Assert.Equal(0, MainMenuManager.RewardedAdRewardInt);
        Assert.False(world.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Quit_saves_and_ends_the_application()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        // The quit button is on the exit panel, which Escape opens from the main menu.
        world.Key(Ironyard.Engine.Input.KeyCode.Escape);
        // This leaves a change unsaved, so the check below proves that quitting saves.
        world.Store.SetInt(StoredKeys.selGun, 2);
        world.Press("10");
        Assert.True(world.Runtime.Services.Application.QuitRequested);
        Assert.False(world.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Other_named_rows_only_click()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        // Unlike the names outside the table, these must not log the "Assign" line, and no panel
        // may change.
        foreach (var name in new[] { "2", "19", "37", "38", "39" })
            world.Menu.OnButtonClick(name);
        Assert.DoesNotContain("Assign button name or number", world.Log.Lines);
        Assert.True(MenuWorld.Open(world.Menu.MainMenuPanel));
        world.Menu.newBtn();
        Assert.Equal("I am here", world.Log.Lines[^1]);
    }
}
