/*
 * Checks what the menu makes of the store and the static state it finds when its scene starts, and
 * how the back key and gamepad then move between panels. MenuWorld loads the scene, runs
 * beforeStart and then ticks once; that tick does the seeding, applies pending experience and
 * picks the first panel, so stored and static values have to be in place before it. A store
 * without a saved profile counts as a first run and opens the profile form, while ReturningPlayer
 * supplies one that opens the main panel. Later starts are made either by a new MenuWorld on the
 * same store or by loading scene 1 again in the same runtime.
 */
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class MenuStartUpTests
{
    [Fact]
    public void A_first_run_seeds_every_key_and_opens_the_profile_form()
    {
        // No store is passed, so the menu starts on an empty one.
        var world = new MenuWorld();
        var menu = world.Menu;

        Assert.Equal(50, world.Int(StoredKeys.TargetXP));
        // A zero alone would not show that the key was written, so its presence is checked as
        // well.
        Assert.True(world.Store.HasKey(StoredKeys.CurrentXP));
        Assert.Equal(0, world.Int(StoredKeys.CurrentXP));
        Assert.True(world.Store.HasKey(StoredKeys.LevelXP));
        Assert.Equal(0, world.Int(StoredKeys.LevelXP));
        Assert.Equal(300, world.Int(StoredKeys.Armour));
        Assert.Equal(200, world.Int(StoredKeys.ArmourPrice));
        Assert.Equal(4, world.Int(StoredKeys.selGunSniper));
        Assert.Equal(0, world.Int(StoredKeys.selGun));
        Assert.Equal(1, world.Int(StoredKeys.Guns(0)));
        Assert.Equal(1, world.Int(StoredKeys.Guns(4)));
        for (var n = 0; n < 10; n++)
        {
            // Guns 0 and 4 are the starting pair, matching selGun and selGunSniper above; the
            // others must be seeded as not owned.
            if (n is not (0 or 4))
                Assert.Equal(0, world.Int(StoredKeys.Guns(n)));
            var record = menu.upgradeWeapon[n];
            // The casts drop the fraction just as the seeding does, so the comparison also holds
            // for records with fractional values.
            Assert.Equal((int)record.CurrentMagzineSize, world.Int(StoredKeys.MagSize(n)));
            Assert.Equal((int)record.DamageValue, world.Int(StoredKeys.Damage(n)));
            Assert.Equal((int)record.RangeValue, world.Int(StoredKeys.Range(n)));
            Assert.Equal(record.InitialMagzinePrice, world.Int(StoredKeys.MagPrice(n)));
            Assert.Equal(record.InitialDamagePrice, world.Int(StoredKeys.DamagePrice(n)));
            Assert.Equal(record.InitialRangePrice, world.Int(StoredKeys.RangePrice(n)));
            Assert.True(world.Int(StoredKeys.MagSize(n)) > 0);
        }
        // Both ends are included, so the identifier has six digits.
        Assert.InRange(world.Int(StoredKeys.userid), 100000, 999998);
        Assert.False(world.Store.HasUnsavedChanges);

        Assert.Equal(0, MainMenuManager.SelectedGunNumber);
        Assert.Equal(4, MainMenuManager.SelectedSniperGunNumber);
        Assert.True(MenuWorld.Open(menu.ProfilePanel));
        Assert.False(MenuWorld.Open(menu.MainMenuPanel));
        Assert.False(MenuWorld.Open(menu.EnvironmentObjects));
        Assert.True(MenuWorld.Open(menu.UpperbarPanel));
        Assert.Equal("0/50", menu.CurrentAndTargetXpTxt!.Text);
        Assert.Equal("0", menu.CurrentXPLevelTxt!.Text);
        Assert.Equal(world.Int(StoredKeys.userid).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.UserID!.Text);
    }

    [Fact]
    public void Seeding_cuts_fractional_first_run_values_down()
    {
        // The record is swapped after the scene is built but before the first tick seeds from it.
        // Values are cut, not rounded: 21.99 is stored as 21 and 149.5 as 149.
        var world = new MenuWorld(beforeStart: m => m.upgradeWeapon[2] = new MainMenuManager.UpgradeWeapon
        {
            CurrentMagzineSize = 30.9f,
            DamageValue = 21.99f,
            RangeValue = 149.5f,
            InitialMagzinePrice = 400,
        });

        Assert.Equal(30, world.Int(StoredKeys.MagSize(2)));
        Assert.Equal(21, world.Int(StoredKeys.Damage(2)));
        Assert.Equal(149, world.Int(StoredKeys.Range(2)));
        Assert.Equal(400, world.Int(StoredKeys.MagPrice(2)));
    }

    [Fact]
    public void Until_the_profile_is_saved_every_start_draws_a_new_identifier()
    {
        var world = new MenuWorld();
        var ids = new HashSet<int> { world.Int(StoredKeys.userid) };
        for (var seed = 100; seed < 103; seed++)
        {
            // A different, fixed seed before each start makes the draws differ while the test
            // stays repeatable.
            world.Runtime.Services.Random.Reseed(seed);
            world.Runtime.LoadSceneNow(1);
            world.Tick();
            Assert.True(MenuWorld.Open(world.Menu.ProfilePanel));
            ids.Add(world.Int(StoredKeys.userid));
        }
        // One identifier from the first start and three from the reloads, all different.
        Assert.Equal(4, ids.Count);

        // Saving the profile ends the redrawing: the start below has a new seed and still keeps
        // the identifier.
        world.Press("30");
        var saved = world.Int(StoredKeys.userid);
        world.Runtime.Services.Random.Reseed(200);
        world.Runtime.LoadSceneNow(1);
        world.Tick();
        Assert.Equal(saved, world.Int(StoredKeys.userid));
        Assert.True(MenuWorld.Open(world.Menu.MainMenuPanel));
        Assert.False(MenuWorld.Open(world.Menu.ProfilePanel));
        Assert.Equal(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Menu.ShowID!.Text);
    }

    /// <summary>
    /// Each rank takes its target off the points and raises the next target by a quarter, cut down:
    /// 50, 62, 77, 96, 120, 150. So 130 pays 50 and 62, leaving 18 towards 77 at level 2, and 405
    /// pays exactly the first five, leaving 0 towards 150. 49 is one point short of the first rank.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 0)]
    [InlineData(49, 49, 50, 0)]
    [InlineData(50, 0, 62, 1)]
    [InlineData(130, 18, 77, 2)]
    [InlineData(405, 0, 150, 5)]
    public void Pending_experience_is_applied_at_start_across_as_many_levels_as_it_covers(int pending, int current, int target, int level)
    {
        // Only the pending points are stored, so this is still a first run: seeding must not wipe
        // them before they are applied.
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.addXP, pending);
        var world = new MenuWorld(store);
        var menu = world.Menu;

        Assert.Equal($"{current}/{target}", menu.CurrentAndTargetXpTxt!.Text);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.CurrentXPLevelTxt!.Text);
        Assert.Equal(target, menu.XPSlider!.Max);
        Assert.Equal(current, menu.XPSlider.Value);
        Assert.Equal(current, world.Int(StoredKeys.CurrentXP));
        Assert.Equal(target, world.Int(StoredKeys.TargetXP));
        Assert.Equal(level, world.Int(StoredKeys.LevelXP));
        // Cleared once applied, or the next start would add the same points again.
        Assert.Equal(0, world.Int(StoredKeys.addXP));
    }

    [Fact]
    public void A_returning_player_keeps_their_experience_and_adds_the_last_mission()
    {
        var store = MenuWorld.ReturningPlayer();
        store.SetInt(StoredKeys.TargetXP, 62);
        store.SetInt(StoredKeys.CurrentXP, 10);
        store.SetInt(StoredKeys.LevelXP, 1);
        store.SetInt(StoredKeys.addXP, 60);
        var world = new MenuWorld(store);

        // 10 stored plus 60 pending makes 70; less the target of 62 that leaves 8, and the next
        // target is 77.
        Assert.Equal("8/77", world.Menu.CurrentAndTargetXpTxt!.Text);
        Assert.Equal(2, world.Int(StoredKeys.LevelXP));
        // Seeding is for first runs only.
        Assert.Equal(300, world.Int(StoredKeys.Armour));
    }

    /// <summary>
    /// A target of zero or less can't be counted down against, so it starts over at 50. The 5
    /// points already earned stay, the negative pending points take nothing away, and the log names
    /// the damaged key.
    /// </summary>
    [Theory]
    [InlineData(0, 5, -3)]
    [InlineData(-20, 5, 0)]
    public void Damaged_experience_in_the_store_neither_hangs_nor_takes_progress(int target, int current, int pending)
    {
        var store = MenuWorld.ReturningPlayer();
        store.SetInt(StoredKeys.TargetXP, target);
        store.SetInt(StoredKeys.CurrentXP, current);
        store.SetInt(StoredKeys.addXP, pending);
        var world = new MenuWorld(store);

        Assert.Equal(50, world.Int(StoredKeys.TargetXP));
        Assert.Equal(current, world.Int(StoredKeys.CurrentXP));
        Assert.Equal(0, world.Int(StoredKeys.addXP));
        Assert.Contains(world.Log.Lines, l => l.Contains("TargetXP", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chosen_gun_the_shop_does_not_have_falls_back_to_the_starting_guns()
    {
        // One number lies past the ten guns and the other before the first, so both ends of the
        // range are tried. The loadout is opened too, because it looks up names by these numbers.
        var store = MenuWorld.ReturningPlayer();
        store.SetInt(StoredKeys.selGun, 90);
        store.SetInt(StoredKeys.selGunSniper, -2);
        var world = new MenuWorld(store);

        Assert.Equal(0, MainMenuManager.SelectedGunNumber);
        Assert.Equal(4, MainMenuManager.SelectedSniperGunNumber);
        world.OpenLoadout();
        Assert.Equal(world.Menu.GunNames[0], world.Menu.Gun1NameTxt!.Text);
        Assert.Equal(world.Menu.GunNames[4], world.Menu.Gun2NameTxt!.Text);
    }

    [Fact]
    public void The_banner_is_asked_for_after_a_first_run_only()
    {
        var world = new MenuWorld(online: true);
        var ads = AdsManager.Instance!;
        // The banner must appear between these two waits, roughly 1.7 to 1.9 seconds after the
        // start. Going online is needed for it to load at all.
        world.RunFor(1.7f);
        Assert.Null(ads.bannerView);
        world.RunFor(0.2f);
        var banner = ads.bannerView;
        Assert.NotNull(banner);

        world.Press("30");
        world.Runtime.LoadSceneNow(1);
        // Well past the delay of the first run, so a second request would have replaced the banner
        // by now.
        world.RunFor(3f);
        Assert.Same(banner, ads.bannerView);
    }

    [Fact]
    public void The_menu_frees_the_pointer_and_runs_the_clock_a_mission_left_stopped()
    {
        var store = MenuWorld.ReturningPlayer();
        // The state a paused or running mission could leave behind, set before the menu's first
        // tick.
        var world = new MenuWorld(store, beforeStart: m =>
        {
            m.Runtime.Clock.Speed = 0f;
            m.Services.Input.PointerLocked = true;
            m.Services.Input.PointerVisible = false;
        });

        Assert.Equal(1f, world.Runtime.Clock.Speed);
        Assert.False(world.Runtime.Services.Input.PointerLocked);
        Assert.True(world.Runtime.Services.Input.PointerVisible);
    }

    [Fact]
    public void Back_from_a_missions_next_level_opens_that_environments_level_list()
    {
        var store = MenuWorld.ReturningPlayer();
        store.SetInt(StoredKeys.levels2Dust, 4);
        GameProcess.Reset();
        var world = new MenuWorld(store, fresh: false, beforeStart: _ =>
        {
            // IsToLevelMenu is used up by the start, so a later start opens the main panel again;
            // SelectedEnv stays, as the level list needs it.
            MainMenuManager.SelectedEnv = 2;
            MainMenuManager.IsToLevelMenu = true;
        });
        var menu = world.Menu;

        Assert.True(MenuWorld.Open(menu.LevelsPanel));
        Assert.False(MenuWorld.Open(menu.MainMenuPanel));
        Assert.False(MenuWorld.Open(menu.Environmentpanel));
        Assert.False(MainMenuManager.IsToLevelMenu);
        Assert.Equal(2, MainMenuManager.SelectedEnv);
        // Level 4 is the highest unlocked one and sits at index 3, where its third child is shown.
        Assert.True(menu.LevelsBtnParent!.GetChild(3).GetChild(2).ActiveSelf);
    }

    [Fact]
    public void A_next_level_before_any_saved_profile_shows_the_form_alone_and_saving_it_goes_on_to_that_level_list()
    {
        // A mission started straight from the command line, won, and "next level" pressed: the menu's
        // first run, on its way to the level list.
        GameProcess.Reset();
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.levels2Dust, 8);
        var world = new MenuWorld(store, fresh: false, beforeStart: _ =>
        {
            MainMenuManager.SelectedEnv = 2;
            MainMenuManager.IsToLevelMenu = true;
        });
        var menu = world.Menu;
        // OpenOnes keeps this order, so comparing with a single panel checks both that it is open
        // and that the other six are closed.
        SceneObject?[] panels = [menu.ProfilePanel, menu.MainMenuPanel, menu.Environmentpanel, menu.LevelsPanel, menu.MultipleGunspanel, menu.GunSelectionPanel, menu.ExitPanel];

        Assert.Equal([menu.ProfilePanel], OpenOnes(panels));
        Assert.False(MenuWorld.Open(menu.EnvironmentObjects));

        // Saving has to remember where the player was heading: the level list, not the main menu.
        world.Press("30");
        Assert.Equal([menu.LevelsPanel], OpenOnes(panels));
        Assert.False(MenuWorld.Open(menu.EnvironmentObjects));
        Assert.Equal("DUST  ·  CHOOSE A LEVEL", menu.LevelsTitleTxt!.Text);

        // On into the shop and all the way back, one panel at a time; the quit question only from the main menu.
        var button = menu.LevelsBtnParent!.GetChild(7).GetComponent<UIButton>()!;
        Assert.True(world.UI.Press(button));
        world.Tick();
        Assert.Equal([menu.MultipleGunspanel], OpenOnes(panels));
        world.Press("33");
        Assert.Equal([menu.GunSelectionPanel], OpenOnes(panels));
        // Each entry is the panel expected after one more Escape, ending at the quit question.
        SceneObject?[] backs = [menu.MultipleGunspanel, menu.LevelsPanel, menu.Environmentpanel, menu.MainMenuPanel, menu.ExitPanel];
        foreach (var expected in backs)
        {
            world.Key(KeyCode.Escape);
            Assert.Equal([expected], OpenOnes(panels));
        }

        // Opened from the main menu, the form goes back there.
        world.Key(KeyCode.Escape);
        world.Press("31");
        world.Press("30");
        Assert.Equal([menu.MainMenuPanel], OpenOnes(panels));
        Assert.True(MenuWorld.Open(menu.EnvironmentObjects));
    }

    /// <summary>
    /// Returns the panels that are active along with their parents, in the order given; null
    /// entries count as closed.
    /// </summary>
    private static List<SceneObject?> OpenOnes(SceneObject?[] panels)
    {
        var open = new List<SceneObject?>();
        foreach (var panel in panels)
            if (MenuWorld.Open(panel))
                open.Add(panel);
        return open;
    }

    [Fact]
    public void The_back_key_walks_the_panels_back_to_the_exit_question()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        var menu = world.Menu;

        world.OpenLoadout();
        world.Press("33");
        Assert.True(MenuWorld.Open(menu.GunSelectionPanel));
        world.Press("22");
        Assert.True(MenuWorld.Open(menu.WeaponUpgradePanel));

        // The upgrade panel lies one step above the shop, so Escape may close it alone and must
        // leave the shop open.
        world.Key(KeyCode.Escape);
        Assert.False(MenuWorld.Open(menu.WeaponUpgradePanel));
        Assert.True(MenuWorld.Open(menu.GunSelectionPanel));
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.MultipleGunspanel));
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.LevelsPanel));
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.Environmentpanel));
        // The gamepad's east button has to do the same as Escape, so one step is taken with it.
        world.Key(KeyCode.GamepadEast);
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));
        Assert.True(MenuWorld.Open(menu.EnvironmentObjects));
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.ExitPanel));
        Assert.False(MenuWorld.Open(menu.EnvironmentObjects));
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));

        // Settings and the lifetime statistics are reached straight from the main menu, so a
        // single step leads back.
        world.Press("7");
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));
        world.Press("36");
        world.Key(KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));
        Assert.False(MenuWorld.Open(menu.LifeTimeStats));
    }

    [Fact]
    public void Back_does_nothing_while_the_mission_is_loading()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.OpenLoadout();
        // Starting the mission swaps the loadout for the loading panel. Escape must then open
        // nothing, neither the loadout again nor the quit question.
        world.Press("8");
        world.Key(KeyCode.Escape);

        Assert.True(MenuWorld.Open(world.Menu.LoadingPanel));
        Assert.False(MenuWorld.Open(world.Menu.ExitPanel));
        Assert.False(MenuWorld.Open(world.Menu.MultipleGunspanel));
    }

    [Fact]
    public void Escape_that_closes_a_text_field_does_not_also_close_the_form()
    {
        var world = new MenuWorld();
        // The field takes the focus first, so the next Escape has two possible receivers, the
        // field and the form.
        world.Menu.NameInputField!.Focus();
        world.Tick();
        Assert.NotNull(world.UI.FocusedInput);

        world.Key(KeyCode.Escape);
        world.Tick();
        Assert.Null(world.UI.FocusedInput);
        Assert.True(MenuWorld.Open(world.Menu.ProfilePanel));
        // No profile key yet: the first Escape only left the field and saved nothing.
        Assert.False(world.Store.HasKey(StoredKeys.profile));

        // With no field focused, Escape closes the form, and the name left blank is stored as the
        // default one.
        world.Key(KeyCode.Escape);
        Assert.False(MenuWorld.Open(world.Menu.ProfilePanel));
        Assert.Equal(MainMenuManager.DefaultName, world.Store.GetString(StoredKeys.username));
    }

    [Fact]
    public void A_gamepad_alone_reaches_the_loadout_and_starts_a_mission()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        // The extra frames here and after each press let the selection move to a button on the
        // newly opened panel, which the next press then acts on.
        world.Tick();
        Assert.Equal("1", world.UI.CurrentSelectedObject?.Name);

        world.Key(KeyCode.GamepadSouth);
        world.Tick();
        Assert.True(MenuWorld.Open(world.Menu.Environmentpanel));
        Assert.Equal("20", world.UI.CurrentSelectedObject?.Name);
        world.Key(KeyCode.GamepadDpadRight);
        Assert.Equal("21", world.UI.CurrentSelectedObject?.Name);
        world.Key(KeyCode.GamepadSouth);
        world.Tick();
        Assert.True(MenuWorld.Open(world.Menu.LevelsPanel));
        Assert.Equal(2, MainMenuManager.SelectedEnv);

        // Nothing was moved on the level list, so the selected button is the first level.
        world.Key(KeyCode.GamepadSouth);
        world.Tick();
        Assert.Equal(1, MainMenuManager.currentLevelFromMainMenu);
        Assert.True(MenuWorld.Open(world.Menu.MultipleGunspanel));
        Assert.Equal("8", world.UI.CurrentSelectedObject?.Name);
        world.Key(KeyCode.GamepadSouth);
        // Loading takes time, so the mission scene is only checked after 1.1 seconds, or 66
        // frames.
        world.RunFor(1.1f);
        Assert.Equal(MenuWorld.MissionScene, world.Runtime.ActiveScene.BuildIndex);
    }
}
