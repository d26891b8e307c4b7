/*
 * Starts missions through Missions.Start, given an environment number and a level number, and
 * checks the state the mission controller is left in before play begins: panels, buttons,
 * objective lists, start point and gun icons. Each test starts a session of its own and reads the
 * controller through session.Manager(). Tests of stored settings fill a MemorySettingsStore first
 * and pass it in, because start-up reads it. The chosen environment, level and guns also live in
 * static members of MainMenuManager, so those values belong to the process and not to one session.
 */
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Tests.Scenes;
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.Mission;

public sealed class StartUpTests
{
    [Fact]
    public void The_mission_waits_on_its_briefing_with_everything_else_put_away()
    {
        var session = Missions.Start(1, 3);
        var gm = session.Manager();

        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(GameState.BeforeGamePlay, gm.CurrentGameState);
        Assert.Equal(1f, session.Runtime.Clock.Speed);
        Assert.Equal(ScreenService.NeverSleep, session.Runtime.Services.Screen.SleepTimeout);
        Assert.Equal(300f, gm.BombTimer);
        // This panel is checked through its parents, as it has to be visible. The panels below are
        // checked on their own switch, so one that is merely under an inactive parent would fail.
        Assert.True(gm.BeforeGamePlayPanel!.ActiveInHierarchy);
        Assert.All(new[] { gm.GamePlayPanel, gm.NavigationCanvasPanel, gm.GameFailPanel, gm.GameCompletePanel, gm.GamePausePanel, gm.LoadingPanel },
            p => Assert.False(p!.ActiveSelf));
        Assert.All(new[] { gm.HealthAddBtn, gm.BulletsAddBtn, gm.CrateBoxToOpen, gm.CrateOpenBtn, gm.CrateItemCollected, gm.RewardedVideoPanel, gm.HeadShotAnim },
            p => Assert.False(p!.ActiveSelf));
        Assert.False(gm.StayForBombOrCaptureBar!.SceneObject.ActiveSelf);
        Assert.True(gm.CurrentGun1Image!.ActiveSelf);
        // The kit's HUD is hidden with the play panels until the start button.
        Assert.False(gm.Player!.GetComponent<Ironyard.Kit.Player.KitPlayer>()!.canvasObj!.ActiveSelf);
        Assert.Equal("Kills: 0/5", gm.EnemiesCounterTxt!.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_stored_sound_setting_picks_the_sound_button_and_the_audio_pause(int sound, bool off)
    {
        var store = new MemorySettingsStore();
        // The stored value runs opposite to its name: 1 means sound off and 0 means sound on. It
        // has to be in the store before the mission starts.
        store.SetInt(StoredKeys.sound, sound);
        var session = Missions.Start(1, 1, store: store);
        var gm = session.Manager();

        Assert.Equal(off, session.Runtime.Audio().Paused);
        // The button on show reports the present state, so the off button is up while the sound is
        // off.
        Assert.Equal(off, gm.SoundOffBtn!.ActiveSelf);
        Assert.Equal(!off, gm.SoundOnBtn!.ActiveSelf);
        Assert.Equal(sound, store.GetInt(StoredKeys.sound));
        // Start-up presses "7" or "8", which saves the setting.
        Assert.True(store.SaveCount >= 1);
        Assert.Equal(!off, gm.soundManager!.BGMusicSrc!.IsPlaying);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    public void The_stored_auto_fire_setting_sets_the_toggle(int autofire, bool on)
    {
        var store = new MemorySettingsStore();
        // A stored 1 turns auto fire off, while 0 and the odd value 5 both turn it on. Reading the
        // setting as a flag where 1 means on would invert it.
        store.SetInt(StoredKeys.autofire, autofire);
        var session = Missions.Start(1, 1, store: store);

        Assert.Equal(on, session.Manager().AutoFireToggle!.GetComponent<UIToggle>()!.IsOn);
        // The toggle is only the display; the crosshair component on the player has to agree with
        // it.
        Assert.Equal(on, session.Manager().Player!.GetComponent<ColorCrosshairByTarget>()!.Enabled);
    }

    [Fact]
    public void Only_the_objectives_the_level_asks_for_are_listed()
    {
        // Industrial 3 wants the kills and a capture, no bomb.
        var gm = Missions.Start(1, 3).Manager();

        // Both lists use the same child order: 0 is the kills, 1 the capture and 2 the bomb.
        Assert.True(gm.TargetsGroup!.GetChild(0).ActiveSelf);
        Assert.False(gm.IsKillObjectiveMet);
        Assert.True(gm.TargetsGroup.GetChild(1).ActiveSelf);
        Assert.False(gm.TargetsGroup.GetChild(2).ActiveSelf);
        Assert.True(gm.ObjectivesGrid!.GetChild(1).ActiveSelf);
        Assert.False(gm.ObjectivesGrid.GetChild(2).ActiveSelf);
        Assert.False(gm.TimerForBomb!.ActiveSelf);
        // Zone cl mod 5 of Industrial, and no other.
        var zones = gm.CaptureAreasIndustrial!;
        // Level 3 is cl 2, and 2 mod 5 = 2, so the zone at index 2 is the one switched on.
        for (var i = 0; i < zones.ChildCount; i++)
            Assert.Equal(i == 2, zones.GetChild(i).ActiveSelf);
        Assert.All(gm.BombsObjectsIndustrial!.Children, z => Assert.False(z.ActiveSelf));
    }

    [Fact]
    public void A_waived_kill_objective_is_struck_off_and_a_required_bomb_starts_its_timer()
    {
        // Dust 3 of the short table: kills waived, the bomb required in zone cl mod 5 = 2.
        var gm = Missions.Start(2, 3, Missions.ShortTable()).Manager();

        Assert.False(gm.TargetsGroup!.GetChild(0).ActiveSelf);
        Assert.False(gm.ObjectivesGrid!.GetChild(0).ActiveSelf);
        // A waived objective counts as met from the start, with no kill made.
        Assert.True(gm.IsKillObjectiveMet);
        Assert.False(gm.TargetsGroup.GetChild(1).ActiveSelf);
        Assert.True(gm.TargetsGroup.GetChild(2).ActiveSelf);
        Assert.True(gm.TimerForBomb!.ActiveSelf);
        Assert.True(gm.BombsObjectsDust!.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Only_the_chosen_environment_survives_the_first_frame()
    {
        var gm = Missions.Start(2, 1).Manager();

        // Environment numbers count from 1 but the list counts from 0, so choosing 2 keeps
        // Environments[1]. The other one is destroyed, not just switched off.
        Assert.True(gm.Environments[0].IsDestroyed);
        Assert.False(gm.Environments[1].IsDestroyed);
        Assert.True(gm.Environments[1].ActiveInHierarchy);
    }

    [Fact]
    public void Player_start_points_wrap_around_by_level()
    {
        var first = Missions.Start(2, 1).Manager();
        var starts = first.PlayerPositionPointsDust!.ChildCount;
        // The remainder taken below would throw on a count of zero.
        Assert.True(starts >= 4);

        // Level 6 (cl 5) and the level a whole round of start points later share a point.
        foreach (var level in new[] { 6, 6 + starts })
        {
            var gm = Missions.Start(2, level, Missions.ShortTable()).Manager();
            // With 4 start points, for example, level 6 gives 5 mod 4 = 1 and level 10 gives 9 mod
            // 4 = 1.
            var point = gm.PlayerPositionPointsDust!.GetChild(5 % starts);
            Assert.True(Vector3.Distance(point.Position, gm.Player!.Position) < 0.05f, $"level {level}");
            // A quaternion and its negative are the same rotation, so a dot product near -1 is as
            // good a match as one near 1.
            Assert.True(Quaternion.Dot(point.Rotation, gm.Player.Rotation) is > 0.999f or < -0.999f);
        }
    }

    [Fact]
    public void With_nothing_handed_over_the_scene_plays_its_own_defaults_and_says_so()
    {
        var session = Missions.Start(0, 0);
        var gm = session.Manager();

        // The zeros are replaced by environment 1 and level 1, and the replacements are written
        // back to the menu's statics. The controller's own currentLevel counts from 0, hence 0 for
        // level 1.
        Assert.Equal(1, gm.SelectedEnv);
        Assert.Equal(1, MainMenuManager.SelectedEnv);
        Assert.Equal(1, MainMenuManager.currentLevelFromMainMenu);
        Assert.Equal(0, gm.currentLevel);
        Assert.Equal(2, gm.TotalEnemies);
    }

    [Fact]
    public void A_level_number_below_one_plays_level_one()
    {
        var session = Missions.Start(1, -4);

        Assert.Equal(1, MainMenuManager.currentLevelFromMainMenu);
        Assert.Equal(0, session.Manager().currentLevel);
        Assert.Contains(session.Log.Lines, l => l.Contains("not a level number", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gun_icons_show_the_chosen_guns_only()
    {
        var gm = Missions.Start(1, 1).Manager();
        // The statics are changed after the mission has started, so the icons can only match if
        // setGunImage reads them afresh when called.
        MainMenuManager.SelectedGunNumber = 3;
        MainMenuManager.SelectedSniperGunNumber = 12;

        gm.setGunImage();

        var primary = gm.CurrentGun1Image!;
        // The gun number is used directly as the child index, with no shift: gun 3 shows child 3.
        for (var i = 0; i < primary.ChildCount; i++)
            Assert.Equal(i == 3, primary.GetChild(i).ActiveSelf);
        // A gun number past the icons shows none.
        Assert.All(gm.CurrentGun2Image!.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Sound_buttons_write_save_and_swap()
    {
        var session = Missions.Start(1, 1);
        var gm = session.Manager();
        // Start-up has already saved at least once, so the two presses are counted from here.
        var saves = session.Store.SaveCount;

        gm.OnButtonClick("7");
        Assert.Equal(1, session.Store.GetInt(StoredKeys.sound));
        Assert.True(session.Runtime.Audio().Paused);
        Assert.True(gm.SoundOffBtn!.ActiveSelf);
        Assert.False(gm.SoundOnBtn!.ActiveSelf);
        Assert.False(gm.soundManager!.BGMusicSrc!.IsPlaying);

        gm.OnButtonClick("8");
        Assert.Equal(0, session.Store.GetInt(StoredKeys.sound));
        Assert.False(session.Runtime.Audio().Paused);
        Assert.True(gm.SoundOnBtn.ActiveSelf);
        Assert.True(gm.soundManager.BGMusicSrc.IsPlaying);
        Assert.Equal(saves + 2, session.Store.SaveCount);

        // Clearing the log lets the last check demand exactly one line for an unknown button.
        session.Log.Clear();
        gm.OnButtonClick("99");
        Assert.Equal(["Assign button name or number"], session.Log.Lines);
    }
}
