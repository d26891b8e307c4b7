/*
 * Checks the places where the shooter kit and the mission meet. In one direction the menu's static
 * values (chosen gun, magazine, damage, range, armour) reach the player and guns, and the mission
 * state decides whether the kit runs. In the other, a reload or the player's death reaches the
 * mission as a call-out or a failure. Values read while the scene wakes must be set in beforeLoad;
 * values set after Create take effect only through an explicit call such as ChangeMagzineSize.
 */
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.World;

public sealed class KitSeamTests
{
    [Theory]
    [InlineData(GameState.BeforeGamePlay, false)]
    [InlineData(GameState.GamePlay, true)]
    [InlineData(GameState.GamePause, false)]
    [InlineData(GameState.GameFail, false)]
    [InlineData(GameState.GameComplete, false)]
    public void The_kit_runs_only_while_the_mission_is_in_play(GameState state, bool running)
    {
        var world = MissionWorld.Create();
        world.Manager.CurrentGameState = state;
        Assert.Equal(running, world.Host.IsWorldRunning);
        // The kit looks its host up by interface, so the lookup has to find the mission's own
        // host.
        Assert.Same(world.Host, world.Runtime.FindFirst<IKitHost>());
    }

    [Fact]
    public void The_gun_in_hand_wakes_with_the_loadout_the_menu_handed_over()
    {
        // The gun reads these values as it wakes, so they must be in place before the scene loads.
        // One magazine size fills three fields: rounds left, rounds per clip and rounds to reload.
        var world = MissionWorld.Create(beforeLoad: _ =>
        {
            MainMenuManager.MagzineSize = 45;
            MainMenuManager.DamageAmount = 33;
            MainMenuManager.RangeOfWeapon = 250;
        });
        var rifle = world.Player.WeaponBehaviorComponent!;
        Assert.Equal((45, 45, 45, 33f, 250f), (rifle.bulletsLeft, rifle.bulletsPerClip, rifle.bulletsToReload, rifle.damage, rifle.range));
    }

    /// <summary>
    /// A -1 in the expected values means that the field keeps what it had before the call. The gun
    /// number picks the set of upgrades, and the object name decides whether the loaded rounds are
    /// refilled too.
    /// </summary>
    public static TheoryData<int, string, (int Left, int Clip, int Reload, float Damage, float Range)> MagazineCases => new()
    {
        // Primary gun 0 (30 rounds, damage 20, range 100 handed over) and sniper gun 4 (8, 90, 400).
        { 0, "2-Rifle", (30, 30, 30, 20f, 100f) },
        { 4, "6-Sniper", (8, 8, 8, 90f, 400f) },
        { 4, "3-Kar98", (-1, 8, 8, 90f, 400f) }, // keeps the rounds it has
        { 7, "7-Other", (-1, -1, -1, -1f, -1f) }, // neither gun: untouched
    };

    [Theory]
    [MemberData(nameof(MagazineCases))]
    public void The_upgrades_go_to_the_primary_or_the_sniper_gun(int gunNumber, string objectName, (int Left, int Clip, int Reload, float Damage, float Range) expected)
    {
        var world = MissionWorld.Create();
        MainMenuManager.MagzineSize = 30;
        MainMenuManager.DamageAmount = 20;
        MainMenuManager.RangeOfWeapon = 100;
        MainMenuManager.MagzineSize2 = 8;
        MainMenuManager.DamageAmount2 = 90;
        MainMenuManager.RangeOfWeapon2 = 400;
        var weapon = KitPlayerFactory.AddGun(world.Player, 5, 9, objectName);
        // The baseline is read after the gun is built and before the upgrade, so a -1 is compared
        // with this gun's real starting values.
        var before = (weapon.bulletsLeft, weapon.bulletsPerClip, weapon.bulletsToReload, weapon.damage, weapon.range);

        weapon.ChangeMagzineSize(gunNumber);

        Assert.Equal(expected.Left < 0 ? before.bulletsLeft : expected.Left, weapon.bulletsLeft);
        Assert.Equal(expected.Clip < 0 ? before.bulletsPerClip : expected.Clip, weapon.bulletsPerClip);
        Assert.Equal(expected.Reload < 0 ? before.bulletsToReload : expected.Reload, weapon.bulletsToReload);
        Assert.Equal(expected.Damage < 0 ? before.damage : expected.Damage, weapon.damage);
        Assert.Equal(expected.Range < 0 ? before.range : expected.Range, weapon.range);
    }

    /// <summary>
    /// A value of 0 counts as not handed over; taken literally it would leave a gun with no rounds
    /// and no damage. Other tests here write the same statics, so this one holds only if they are
    /// back at 0 when the world is created.
    /// </summary>
    [Fact]
    public void Upgrades_the_menu_never_handed_over_leave_the_gun_as_it_is()
    {
        // Started straight from the level list: the loadout statics are still 0.
        var world = MissionWorld.Create();
        var weapon = KitPlayerFactory.AddGun(world.Player, 0, 9);
        var before = (weapon.bulletsLeft, weapon.bulletsPerClip, weapon.damage, weapon.range);
        weapon.ChangeMagzineSize(MainMenuManager.SelectedGunNumber);
        Assert.Equal(before, (weapon.bulletsLeft, weapon.bulletsPerClip, weapon.damage, weapon.range));
        // Guards against an empty pass: a gun that had been all zeros from the start would satisfy
        // the comparison above as well.
        Assert.True(weapon.bulletsLeft > 0 && weapon.damage > 0f);
    }

    /// <summary>
    /// Gun numbers are not slot numbers: 0, 5 and 6 sit two slots further on, 8 and 9 three.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(5, 5, 7)]
    [InlineData(6, 6, 8)]
    [InlineData(9, 9, 12)]
    [InlineData(HandOver.NoGunChosen, 8, 11)] // the scene opened without the menu plays gun 8
    public void The_weapon_set_registers_and_picks_its_first_gun_by_the_chosen_gun(int chosen, int handOverAfter, int firstSlot)
    {
        var world = MissionWorld.Create(beforeLoad: _ => MainMenuManager.SelectedGunNumber = chosen);
        var set = world.Player.PlayerWeaponsComponent!;
        Assert.Same(set, world.Manager.playerWeapons);
        Assert.Equal(handOverAfter, MainMenuManager.SelectedGunNumber);
        // The manager keeps the number as it was chosen, even NoGunChosen, while the menu's static
        // has been replaced by 8. Code that needs the gun really played cannot take it from here.
        Assert.Equal(chosen, world.Manager.CurrentSelectedGun);
        Assert.Equal(firstSlot, set.firstWeapon);
    }

    [Fact]
    public void The_weapon_set_start_shows_the_chosen_gun_icons()
    {
        var world = MissionWorld.Create(
            beforeLoad: _ => MainMenuManager.SelectedGunNumber = HandOver.NoGunChosen,
            extra: scene =>
            {
                // The manager gets its icon rows while the scene is still being built, because the
                // weapon set reads them at its start.
                var gm = scene.Runtime.FindFirst<GameManager>(includeInactive: true)!;
                gm.CurrentGun1Image = Icons(scene, "Gun1Icons");
                gm.CurrentGun2Image = Icons(scene, "Gun2Icons");
            });
        var primary = world.Manager.CurrentGun1Image!;
        var sniper = world.Manager.CurrentGun2Image!;
        // Collecting the indices of the active children proves two things at once: the right icon
        // is on and the nine others are off.
        Assert.Equal([8], Enumerable.Range(0, 10).Where(i => primary.GetChild(i).ActiveSelf));
        Assert.Equal([4], Enumerable.Range(0, 10).Where(i => sniper.GetChild(i).ActiveSelf));
    }

    /// <summary>
    /// The child index serves as the gun number, so the ten icons have to be created in order.
    /// </summary>
    private static SceneObject Icons(Scene scene, string name)
    {
        var icons = scene.CreateObject(name);
        for (var i = 0; i < 10; i++)
            scene.CreateObject($"Icon {i}", icons);
        return icons;
    }

    /// <summary>
    /// Only a positive armour value replaces the player's own 1e7, and it sets the current and the
    /// maximum hit points alike.
    /// </summary>
    [Theory]
    [InlineData(300, 300f)]
    [InlineData(0, 1e7f)] // no armour handed over: the player keeps its own
    [InlineData(-5, 1e7f)] // nonsense from a broken profile: kept too, with a line in the log
    public void The_player_wakes_with_the_armour_as_hit_points(int armour, float hitPoints)
    {
        var world = MissionWorld.Create(beforeLoad: _ => MainMenuManager.ArmorAmount = armour);
        Assert.Equal(hitPoints, world.Player.hitPoints);
        Assert.Equal(hitPoints, world.Player.maximumHitPoints);
        // Checks both ways: the log line must appear for -5 and must be absent for 300 and 0.
        Assert.Equal(armour < 0, world.Log.Lines.Any(l => l.Contains("armour -5")));
    }

    [Fact]
    public void A_reload_calls_for_cover_from_where_the_player_stands()
    {
        var world = MissionWorld.Create();
        world.Play();
        world.Player.SceneObject.Position = new Vector3(3f, 0f, 4f);
        var rifle = world.Player.WeaponBehaviorComponent!;
        rifle.bulletsLeft = 0;
        Assert.True(rifle.Reload());
        var call = Assert.Single(world.CallOuts("CovermeIMReloading"));
        Assert.Equal(new Vector3(3f, 0f, 4f), call.SceneObject.Position);

        // No reserve, no reload, no call.
        world.RunFor(3f);
        rifle.ammo = 0;
        rifle.bulletsLeft = 0;
        Assert.False(rifle.Reload());
        Assert.Single(world.CallOuts("CovermeIMReloading"));
    }

    [Fact]
    public void The_players_death_asks_the_mission_to_fail()
    {
        var world = MissionWorld.Create();
        world.Play();
        Assert.False(world.Manager.IsGameOver);
        // Twice the 1e7 hit points the player has when no armour is handed over, so one hit is
        // enough.
        world.Player.ApplyDamage(2e7f, new Vector3(0f, 0f, -10f));
        Assert.True(world.Player.IsDead);
        Assert.True(world.Manager.IsGameOver);
    }

    /// <summary>
    /// 73.6 shows as 74, so the fraction is not just cut off, and hit points below zero show as 0.
    /// </summary>
    [Theory]
    [InlineData(73.6f, "HP 74  ·  LEVEL 4")]
    [InlineData(-12f, "HP 0  ·  LEVEL 4")]
    public void The_health_label_shows_the_whole_hit_points_and_the_level(float hitPoints, string text)
    {
        UIText? label = null;
        var world = MissionWorld.Create(level: 4, extra: scene =>
        {
            var o = scene.CreateObject("HealthLabel");
            label = o.AddComponent<UIText>();
            o.AddComponent<KitHealthLabel>();
        });
        Assert.Equal(4, world.Host.currentlvel);
        world.Player.hitPoints = hitPoints;
        // The label takes up the new hit points during a frame, so one has to run before its text
        // is read.
        world.Step();
        Assert.Equal(text, label!.Text);
    }
}
