/*
 * Pins down how a gun fires, reloads, spreads and deals damage, by driving a player's weapon in a
 * headless world. Armed puts a player with the named guns on a floor and steps three frames; a
 * test then sets the gun's counters directly and calls Fire or Reload, or holds a mouse button so
 * that the player's own controls act. Time passes only through Step and RunFor, so a timed effect
 * needs an explicit wait. Two tests build their world themselves, one to add a soldier and one to
 * install a magazine rule before the first frame. The recording host supplies the hook counts.
 */
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

public class KitWeaponTests
{
    /// <summary>
    /// These are gun numbers, not slots; SlotOfGun converts them. The first number given to Armed
    /// is the gun in hand when the test starts.
    /// </summary>
    private const int Rifle = 2;
    private const int Pistol = 0;
    private const int Shotgun = 3;

    private static (KitTestWorld World, KitPlayer Player) Armed(params int[] guns)
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, Vector3.Zero, guns);
        });
        // The set takes its first weapon during these frames; without them a test would find no
        // gun in hand.
        world.Step(3);
        return (world, player!);
    }

    /// <summary>
    /// The rounds moved are the smaller of the room in the 30-round magazine and the reserve: 10
    /// left with 90 spare moves 20 and leaves 70, while 20 left with 4 spare moves 4. Magazine and
    /// reserve add up to the same total before and after.
    /// </summary>
    [Theory]
    // bulletsLeft, ammo, expected start, bulletsLeft after, ammo after
    [InlineData(10, 90, true, 30, 70)]   // the usual
    [InlineData(0, 90, true, 30, 60)]    // empty magazine
    [InlineData(20, 4, true, 24, 0)]     // reserve short: what there is goes in
    [InlineData(29, 1, true, 30, 0)]
    [InlineData(10, 0, false, 10, 0)]    // nothing in reserve
    [InlineData(30, 90, false, 30, 90)]  // magazine full
    public void ReloadMovesWhatFitsAndFiresTheHookOnlyWhenItStarts(int left, int ammo, bool starts, int leftAfter, int ammoAfter)
    {
        var (world, player) = Armed(Rifle);
        var gun = player.WeaponBehaviorComponent!;
        gun.bulletsLeft = left;
        gun.ammo = ammo;

        Assert.Equal(starts, gun.Reload());
        Assert.Equal(starts ? 1 : 0, world.Host!.Count("reload"));
        Assert.Equal(starts, gun.IsReloading);
        // The rounds move only when the reload is over.
        Assert.Equal(left, gun.bulletsLeft);

        world.RunFor(gun.reloadTime + 0.1f);
        Assert.False(gun.IsReloading);
        Assert.Equal(leftAfter, gun.bulletsLeft);
        Assert.Equal(ammoAfter, gun.ammo);
        // Counted again after the wait, so a hook fired at the end of the reload would show up as
        // well.
        Assert.Equal(starts ? 1 : 0, world.Host.Count("reload"));
    }

    [Fact]
    public void NoSecondReloadWhileOneRunsAndNoneWhileSwitching()
    {
        var (world, player) = Armed(Rifle, Pistol);
        // The reference is kept because WeaponBehaviorComponent follows the gun in hand and
        // returns the pistol later in this test.
        var gun = player.WeaponBehaviorComponent!;
        gun.bulletsLeft = 5;
        var reserve = gun.ammo;
        Assert.True(gun.Reload());
        world.Step(10);
        Assert.False(gun.Reload());
        Assert.Equal(1, world.Host!.Count("reload"));

        // Putting the gun away cancels the reload; the rounds stay where they were.
        var set = player.PlayerWeaponsComponent!;
        set.SelectWeapon(KitWeaponSet.SlotOfGun(Pistol));
        Assert.True(set.IsSwitching);
        Assert.False(gun.Reload());
        world.RunFor(0.5f);
        Assert.Equal(5, gun.bulletsLeft);
        Assert.Equal(reserve, gun.ammo);

        var pistol = player.WeaponBehaviorComponent!;
        Assert.Equal("P9 Sidearm", pistol.gunName);
        // Leaves room in the magazine, so a full pistol cannot be the reason the reload below is
        // refused.
        pistol.bulletsLeft = 3;
        set.SelectWeapon(KitWeaponSet.SlotOfGun(Rifle));
        Assert.False(pistol.Reload());
        Assert.Equal(1, world.Host.Count("reload"));
    }

    [Fact]
    public void ShellByShellReloadKeepsLoadingUntilFullWithOneHook()
    {
        var (world, player) = Armed(Shotgun);
        var gun = player.WeaponBehaviorComponent!;
        Assert.Equal(1, gun.bulletsToReload);
        gun.bulletsLeft = 5;
        gun.ammo = 2;
        Assert.True(gun.Reload());
        // Each pass of reloadTime loads one shell, so the two in reserve need two passes and bring
        // 5 to 7. Waiting for three passes also shows that the chain stops once the reserve is
        // out. The hook marks the start of the whole reload, not of each shell.
        world.RunFor(gun.reloadTime * 3 + 0.2f);
        Assert.Equal(7, gun.bulletsLeft);
        Assert.Equal(0, gun.ammo);
        Assert.False(gun.IsReloading);
        Assert.Equal(1, world.Host!.Count("reload"));
    }

    [Fact]
    public void FireRespectsTheFireRateFrameAfterFrame()
    {
        var (world, player) = Armed(Rifle);
        var gun = player.WeaponBehaviorComponent!;
        gun.fireRate = 0.1f;
        gun.bulletsLeft = gun.bulletsPerClip = 100;
        var shots = 0;
        // Sixty frames make one second, and 0.1 s is six frames, so shots fall on frames 0, 6, 12
        // and so on up to 54, which is ten. If rounding pushed the gap to seven frames, only nine
        // would fit.
        for (var i = 0; i < 60; i++)
        {
            if (gun.Fire())
                shots++;
            world.Step();
        }
        // One second of holding at 600 rounds a minute.
        Assert.Equal(10, shots);
        Assert.Equal(90, gun.bulletsLeft);
        Assert.Equal(10, gun.ShotsFired);
    }

    [Fact]
    public void FiringAnEmptyGunReloadsWhenItCanAndClicksWhenItCannot()
    {
        var (world, player) = Armed(Rifle);
        var gun = player.WeaponBehaviorComponent!;
        gun.bulletsLeft = 0;
        gun.ammo = 12;
        // The pull on an empty magazine returns false even though it starts the reload; the shot
        // itself is not queued. All 12 spare rounds fit in the magazine afterwards.
        Assert.False(gun.Fire());
        Assert.True(gun.IsReloading);
        Assert.Equal(1, world.Host!.Count("reload"));
        // No shot while reloading.
        Assert.False(gun.Fire());
        world.RunFor(gun.reloadTime + 0.1f);
        Assert.Equal(12, gun.bulletsLeft);

        gun.bulletsLeft = 0;
        gun.ammo = 0;
        Assert.False(gun.Fire());
        Assert.False(gun.IsReloading);
        Assert.Equal(1, gun.DryFires);
        Assert.Equal(0, gun.bulletsLeft);
        Assert.Equal(1, world.Host.Count("reload"));

        // With autoReload off, a reserve of 30 is not enough to start a reload, and the pull
        // counts as a second dry fire.
        gun.autoReload = false;
        gun.ammo = 30;
        world.RunFor(0.5f);
        Assert.False(gun.Fire());
        Assert.False(gun.IsReloading);
        Assert.Equal(2, gun.DryFires);
    }

    [Fact]
    public void NoShotWhileSwitchingOrWithNoGunInHand()
    {
        var (world, player) = Armed(Rifle, Pistol);
        var set = player.PlayerWeaponsComponent!;
        var rifle = player.WeaponBehaviorComponent!;
        set.SelectWeapon(KitWeaponSet.SlotOfGun(Pistol));
        // The rifle is still in hand right after the request, so it is the running switch that
        // refuses the shot.
        Assert.False(rifle.Fire());
        world.RunFor(set.switchTime + 0.05f);
        Assert.False(set.IsSwitching);
        var pistol = player.WeaponBehaviorComponent!;
        Assert.True(pistol.Fire());
        Assert.False(rifle.Fire()); // put away

        set.SelectWeapon(0);
        // Slot 0 means empty hands. ShotsFired is checked last to show that the two refused pulls
        // on the rifle were not counted.
        world.RunFor(set.switchTime);
        Assert.Null(player.WeaponBehaviorComponent);
        Assert.Equal(0, rifle.ShotsFired);
    }

    [Fact]
    public void TheFireControlFiresAutomaticGunsWhileHeldAndOthersOncePerPress()
    {
        var (world, player) = Armed(Rifle, Pistol);
        var rifle = player.WeaponBehaviorComponent!;
        world.Hold(KeyCode.MouseLeft);
        world.RunFor(0.5f);
        world.Release(KeyCode.MouseLeft);
        // The button is released and two frames run before the switch, so the held trigger does
        // not carry over to the pistol.
        world.Step(2);
        // Half a second at 650 rounds a minute.
        Assert.InRange(rifle.ShotsFired, 5, 7);

        player.PlayerWeaponsComponent!.SelectWeapon(KitWeaponSet.SlotOfGun(Pistol));
        world.RunFor(0.4f);
        var pistol = player.WeaponBehaviorComponent!;
        world.Hold(KeyCode.MouseLeft);
        world.RunFor(1f);
        Assert.Equal(1, pistol.ShotsFired);
        world.Release(KeyCode.MouseLeft);
        // The control has to see one frame with the button up, or the next hold would count as the
        // same press.
        world.Step();
        world.Hold(KeyCode.MouseLeft);
        world.Step(2);
        Assert.Equal(2, pistol.ShotsFired);
    }

    /// <summary>
    /// The pistol's 18 and the rifle's 22 differ, which lets the test tell dealt damage from
    /// reported damage: health drops by multiples of 18, while each impact carries 22. The rifle
    /// must therefore stay first in the gun list.
    /// </summary>
    [Fact]
    public void BulletsHurtThroughHitLocationsAndEveryImpactReportsTheFirstGunsDamage()
    {
        KitPlayer? player = null;
        SceneObject? soldier = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitTestWorld.Player(scene, Vector3.Zero, Rifle, Pistol);
            soldier = KitTestWorld.Soldier(scene, new Vector3(0f, 0f, -8f), hitPoints: 500f);
            soldier.GetComponent<KitNpcBrain>()!.factionNum = 0; // stands still, shoots nobody
        });
        world.Step(3);
        var health = soldier!.GetComponent<KitNpcHealth>()!;
        var set = player!.PlayerWeaponsComponent!;
        set.SelectWeapon(KitWeaponSet.SlotOfGun(Pistol));
        world.RunFor(0.4f);
        var pistol = player.WeaponBehaviorComponent!;
        // Without the cone and recoil removed, a shot could miss the body part it is aimed at and
        // the exact sums below would fail.
        KitTestWorld.Steady(pistol);

        // Level with the eyes: the head, three times the damage.
        Assert.True(pistol.Fire());
        // Three times 18 is 54, so 446 remain; the torso shot that follows takes a plain 18 and
        // leaves 428.
        Assert.Equal(500f - 18f * 3f, health.hitPoints, 3);

        // Tilted down at the belly: the torso, plain damage.
        player.SetLook(0f, -4f);
        // Covers the pistol's pause between shots, since the next Fire must succeed.
        world.RunFor(0.2f);
        Assert.True(pistol.Fire());
        Assert.Equal(500f - 18f * 4f, health.hitPoints, 3);

        // At the floor: no NPC, just an impact.
        player.SetLook(0f, -60f);
        world.RunFor(0.2f);
        Assert.True(pistol.Fire());
        Assert.Equal(500f - 18f * 4f, health.hitPoints, 3);

        var impacts = world.Host!.Impacts;
        Assert.Equal(3, impacts.Count);
        Assert.Equal(KitSurface.Flesh, impacts[0].Surface);
        Assert.Equal(KitSurface.Concrete, impacts[2].Surface);
        Assert.All(impacts, i => Assert.True(i.FromPlayer));
        Assert.All(impacts, i => Assert.Same(pistol, i.Weapon));
        // The impact handler reports the damage of the gun it found first, not the one that fired.
        Assert.All(impacts, i => Assert.Equal(22f, i.Damage));
    }

    [Fact]
    public void SpreadGrowsWithSustainedFireAndShrinksWhenAimingOrResting()
    {
        var (world, player) = Armed(Rifle);
        var gun = player.WeaponBehaviorComponent!;
        // Measured before the first shot, as the baseline for the growth, recovery and aiming
        // checks.
        var rest = gun.CurrentSpread;
        for (var i = 0; i < 8; i++)
        {
            gun.Fire();
            // RunFor rounds up to whole frames, so the gun is ready again for each of the eight
            // shots.
            world.RunFor(gun.fireRate);
        }
        Assert.True(gun.CurrentSpread > rest * 2f);
        // The small allowance is for float rounding when the spread sits at its cap.
        Assert.True(gun.CurrentSpread <= gun.maxSpread + 1e-3f);
        world.RunFor(1.5f);
        Assert.Equal(rest, gun.CurrentSpread, 3);

        world.Hold(KeyCode.MouseRight);
        world.RunFor(0.5f);
        Assert.Equal(1f, gun.AimAmount);
        Assert.True(gun.CurrentSpread < rest * 0.5f);
    }

    [Fact]
    public void ChangeMagzineSizeAppliesTheGamesRule()
    {
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            KitTestWorld.Player(scene, Vector3.Zero, Rifle);
        });
        // Installed after loading and before the first frame. Waking the gun does not apply the
        // rule, which is why the clip is still 30 until ChangeMagzineSize is called.
        world.Host!.MagazineRule = (weapon, gunNumber) =>
        {
            if (gunNumber == 2)
                weapon.bulletsLeft = weapon.bulletsPerClip = weapon.bulletsToReload = 45;
        };
        world.Step(3);
        var gun = world.Runtime.FindFirst<KitWeapon>()!;
        Assert.Equal(1, world.Host.Count("weapon-wake"));
        Assert.Equal(30, gun.bulletsPerClip);
        // The rule ignores 7, so nothing changes. For 2 the rule itself writes the clip, the
        // loaded rounds and the reload amount; the call only passes the gun and the number on to
        // the host.
        gun.ChangeMagzineSize(7);
        Assert.Equal(30, gun.bulletsPerClip);
        gun.ChangeMagzineSize(2);
        Assert.Equal(45, gun.bulletsPerClip);
        Assert.Equal(45, gun.bulletsLeft);
    }
}
