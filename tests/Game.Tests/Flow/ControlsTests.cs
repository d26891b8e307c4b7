/*
 * Checks that the mission's buttons answer to their keys and that a key press has the full effect
 * of its button. Each test starts a fresh mission or session, because the menu's choices are
 * static and would otherwise carry over from one test to the next. Most then call Begin to leave
 * the briefing, tap a key for one frame and compare the manager's state with what was stored,
 * logged or shown. The last two tests skip the keys and send button names, to cover names outside
 * the table and the developer button.
 */
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Flow;

public sealed class ControlsTests
{
    [Fact]
    public void Every_in_game_button_has_a_key_and_shows_it()
    {
        var m = FlowMission.Start(1, 1);
        var buttons = new List<UIButton>();
        m.Runtime.FindAll(buttons, includeInactive: true);
        // Mission buttons are the ones whose name is a number. Several objects may share a number,
        // so they are grouped, and Single throws if two of them disagree on the key.
        var keys = buttons.Where(b => int.TryParse(b.Name, out _)).GroupBy(b => b.Name).ToDictionary(g => g.Key, g => g.Select(b => b.Hotkey).Distinct().Single());

        var expected = new Dictionary<string, KeyCode>
        {
            ["1"] = KeyCode.Enter, ["2"] = KeyCode.R, ["3"] = KeyCode.Q, ["4"] = KeyCode.Enter, ["5"] = KeyCode.N,
            ["6"] = KeyCode.P, ["7"] = KeyCode.M, ["8"] = KeyCode.M, ["9"] = KeyCode.F, ["10"] = KeyCode.H,
            ["11"] = KeyCode.B, ["12"] = KeyCode.E, ["17"] = KeyCode.Alpha1, ["18"] = KeyCode.Alpha2,
        };
        foreach (var (name, key) in expected)
            Assert.Equal(key, keys[name]);
        // Also covers numbered buttons missing from the table above, such as 13, which closes the
        // crate panel.
        Assert.All(buttons.Where(b => int.TryParse(b.Name, out _)), b =>
        {
            Assert.NotEqual(KeyCode.None, b.Hotkey);
            Assert.False(string.IsNullOrEmpty(b.KeyHint), $"button {b.Name} shows no key");
        });
    }

    [Fact]
    public void The_sound_key_flips_the_sound_once_per_press()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        Assert.True(m.Gm.SoundOnBtn!.ActiveSelf);

        // Two numbered buttons share M. If one tap reached both, the sound would end where it
        // began and these checks would fail. A stored 1 means the sound is off.
        m.Key(KeyCode.M);
        Assert.Equal(1, m.Store.GetInt(StoredKeys.sound));
        Assert.True(m.Runtime.Audio().Paused);
        Assert.True(m.Gm.SoundOffBtn!.ActiveSelf);
        Assert.False(m.Gm.SoundOnBtn.ActiveSelf);

        m.Key(KeyCode.M);
        Assert.Equal(0, m.Store.GetInt(StoredKeys.sound));
        Assert.False(m.Runtime.Audio().Paused);
        Assert.True(m.Gm.SoundOnBtn.ActiveSelf);
    }

    [Fact]
    public void The_menu_key_has_backspace_too()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        // P only presses the pause button; the extra frame lets the pause take hold before
        // Backspace is tried.
        m.Key(KeyCode.P);
        m.Step();
        m.Key(KeyCode.Backspace);

        Assert.Equal(Ironyard.Game.Scenes.GameScenes.Menu, m.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_gun_keys_empty_the_hands_take_the_gun_back_and_move_the_ammo_read_out()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        var gm = m.Gm;
        // Read after Start, which sets these statics to 0 and 4.
        var primary = MainMenuManager.SelectedGunNumber;
        var sniper = MainMenuManager.SelectedSniperGunNumber;
        Assert.Equal(primary, gm.CurrentSelectedGun);
        var ammo = gm.AmmoTextObject!.GetComponent<UIRect>()!;

        // The first gun is already in hand, so its own key puts it away, and slot 0 is the target
        // for empty hands.
        m.Key(KeyCode.Alpha1);
        Assert.Equal(GameManager.NoGunInHand, gm.CurrentSelectedGun);
        Assert.Equal(0, gm.playerWeapons!.TargetSlot);
        Assert.Contains("Working 1", m.Session.Log.Lines);

        m.Key(KeyCode.Alpha2);
        Assert.Equal(sniper, gm.CurrentSelectedGun);
        Assert.Equal(KitWeaponSet.SlotOfGun(sniper), gm.playerWeapons.TargetSlot);
        // Gives the read-out a second to reach the icon before the positions are compared.
        m.RunFor(1f);
        AssertAt(ammo, gm.Gun2IconRect!);

        // The same key as before, but now the sniper gun is in hand, so it brings the first gun
        // back instead of emptying the hands.
        m.Key(KeyCode.Alpha1);
        Assert.Equal(primary, gm.CurrentSelectedGun);
        Assert.Equal(KitWeaponSet.SlotOfGun(primary), gm.playerWeapons.TargetSlot);
        m.RunFor(1f);
        AssertAt(ammo, gm.Gun1IconRect!);
    }

    /// <summary>
    /// Compares pivot points on screen, since the two rectangles may differ in size and pivot. A
    /// rectangle at (100, 40) of size (80, 20) with pivot (0.5, 0.5) gives (140, 50). Less than
    /// half a unit apart counts as the same spot.
    /// </summary>
    private static void AssertAt(UIRect moved, UIRect spot)
    {
        var a = moved.ScreenRect.Position + moved.ScreenRect.Size * moved.Pivot;
        var b = spot.ScreenRect.Position + spot.ScreenRect.Size * spot.Pivot;
        Assert.True(Vector2.Distance(a, b) < 0.5f, $"read-out at {a}, icon at {b}");
    }

    /// <summary>
    /// The stored value runs opposite to the switch: 1 is auto-fire off, 0 is on. A toggle that is
    /// on when the key comes therefore ends off, with 1 stored.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void The_auto_fire_key_flips_auto_fire_by_the_toggle_it_sees(bool toggleOn, int stored, bool enabledAfter)
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        var toggle = m.Gm.AutoFireToggle!.GetComponent<UIToggle>()!;
        toggle.IsOn = toggleOn;

        m.Key(KeyCode.F);

        // The fallback of -1 makes a value that was never written fail, where a fallback of 0
        // would pass for "on".
        Assert.Equal(stored, m.Store.GetInt(StoredKeys.autofire, -1));
        Assert.Equal(enabledAfter, m.Runtime.FindFirst<ColorCrosshairByTarget>()!.Enabled);
        Assert.Equal(enabledAfter, m.Gm.IsAutoFire);
        Assert.Equal(!toggleOn, toggle.IsOn);
        Assert.Contains(enabledAfter ? "auto on" : "auto off", m.Session.Log.Lines);
    }

    [Theory]
    [InlineData("99", true)]
    [InlineData("19", false)]
    [InlineData("start", true)]
    public void A_name_outside_the_table_only_clicks_and_is_logged(string name, bool logged)
    {
        var m = FlowMission.Start(1, 1);
        // Counted before and after, so a line already in the log from the start of the mission
        // does not matter.
        var before = m.Session.Log.Lines.Count(l => l == "Assign button name or number");

        m.Gm.OnButtonClick(name);

        Assert.Equal(logged ? 1 : 0, m.Session.Log.Lines.Count(l => l == "Assign button name or number") - before);
        Assert.Equal(GameState.BeforeGamePlay, m.Gm.CurrentGameState);
    }

    /// <summary>
    /// Built without FlowMission.Start, which resets the process and creates the session in one go
    /// and so leaves no place to set the flag between the two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_shortcuts_exist_only_in_developer_mode(bool dev)
    {
        GameProcess.Reset();
        MainMenuManager.DeveloperMode = dev;
        var session = Ironyard.Game.Scenes.GameSession.CreateHeadless(env: 1, level: 1);
        var gm = session.Manager!;
        gm.OnButtonClick("1");
        session.Step();

        Assert.Equal(dev, session.Runtime.UI().PressButton("DevKillAll"));
        session.Step();

        // Two kills are the whole total of Industrial level 1, so the shortcut also meets the kill
        // objective.
        Assert.Equal(dev ? 2 : 0, gm.EnemiesKilled);
        Assert.Equal(dev, gm.IsKillObjectiveMet);
        Assert.DoesNotContain("Assign button name or number", session.Log.Lines);
    }
}
