/*
 * Checks how a weapon set turns gun numbers, slots and ordinals into the gun in hand, by running a
 * headless world frame by frame. AllGuns builds a floor, a player and the guns, steps three
 * frames, and returns the world with the set. A test then asks for a switch and lets frames run
 * before it looks, since the current slot changes only part way through a switch. Each test builds
 * its own world, so no state carries over between them.
 */
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

public class KitWeaponSetTests
{
    private static (KitTestWorld World, KitWeaponSet Set) AllGuns(Action<KitWeaponSet>? atStart = null)
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            // No gun numbers are passed, so Player leaves firstWeapon at the set's own default,
            // and the slots are filled by the next call.
            player = KitTestWorld.Player(scene, Vector3.Zero);
            KitPlayerFactory.AddAllGuns(player);
        });
        // Attached after the scene has loaded but before the first frame: this depends on the
        // set's start hook running in a tick and not during loading.
        if (atStart is not null)
            world.Host!.WeaponSetStart = atStart;
        world.Step(3);
        return (world, player!.PlayerWeaponsComponent!);
    }

    /// <summary>
    /// Slots are not a fixed offset from gun numbers: guns 0 to 5 sit at the number plus 2, but 6,
    /// 7 and 8 sit at 17 to 19, and 9 at 21.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(5, 7)]
    [InlineData(6, 17)]
    [InlineData(7, 18)]
    [InlineData(8, 19)]
    [InlineData(9, 21)]
    public void GunNumbersSwitchToTheirSlots(int gunNumber, int slot)
    {
        var (world, set) = AllGuns();
        set.SwitchTheGun(gunNumber);
        world.RunFor(set.switchTime + 0.05f);
        Assert.False(set.IsSwitching);
        Assert.Equal(slot, set.CurrentSlot);
        Assert.Equal(gunNumber, set.CurrentWeaponBehaviorComponent!.gunNumber);
        Assert.True(set.CurrentWeaponBehaviorComponent.IsLive);
    }

    [Fact]
    public void OneFiftyEmptiesTheHandsAndOtherNumbersReselectTheLastChoice()
    {
        var (world, set) = AllGuns();
        Assert.Equal(2, set.CurrentSlot); // the set's default first weapon

        // Nothing chosen yet: an unknown number goes back to slot 0.
        set.SwitchTheGun(10);
        world.RunFor(0.4f);
        Assert.Equal(0, set.CurrentSlot);
        Assert.Null(set.CurrentWeaponBehaviorComponent);

        set.SwitchTheGun(4);
        world.RunFor(0.4f);
        Assert.Equal(6, set.CurrentSlot);
        set.SwitchTheGun(150);
        world.RunFor(0.4f);
        Assert.Null(set.CurrentWeaponBehaviorComponent);
        Assert.Equal(0, set.CurrentSlot);

        // 150 counts as a choice: the next unknown number keeps the hands empty.
        set.SwitchTheGun(-3);
        world.RunFor(0.4f);
        Assert.Equal(0, set.CurrentSlot);
        set.SwitchTheGun(9);
        world.RunFor(0.4f);
        // SelectWeapon moves to slot 3 without counting as a choice, so the unknown 77 goes back
        // to gun 9, which is slot 21.
        set.SelectWeapon(3);
        world.RunFor(0.4f);
        set.SwitchTheGun(77);
        world.RunFor(0.4f);
        Assert.Equal(21, set.CurrentSlot);
    }

    [Fact]
    public void SwitchingLowersThenRaisesAndOnlyTheGunInHandIsOn()
    {
        var (world, set) = AllGuns();
        var first = set.CurrentWeaponBehaviorComponent!;
        set.SelectWeapon(5);
        Assert.True(set.IsSwitching);
        // The guns change places at the halfway point. RunFor rounds up by less than one frame
        // (about 0.017 s), so stopping 0.03 s early still lands before it, and the next 0.06 s
        // lands after it.
        world.RunFor(set.switchTime * 0.5f - 0.03f);
        Assert.Same(first, set.CurrentWeaponBehaviorComponent);
        Assert.True(set.LoweredAmount > 0.5f);
        world.RunFor(0.06f);
        Assert.Equal(5, set.CurrentSlot);
        Assert.True(set.IsSwitching);
        world.RunFor(set.switchTime);
        Assert.False(set.IsSwitching);
        Assert.Equal(0f, set.LoweredAmount);
        Assert.False(first.SceneObject.ActiveSelf);
        var on = 0;
        for (var s = 0; s < KitWeaponSet.SlotCount; s++)
            if (set.GetWeapon(s) is { } w && w.SceneObject.ActiveSelf)
                on++;
        Assert.Equal(1, on);
    }

    [Fact]
    public void EmptyAndUnknownSlotsAreIgnored()
    {
        var (world, set) = AllGuns();
        // A refused slot returns false and starts no switch, which is why slot 2 is still current
        // after the wait.
        Assert.False(set.SelectWeapon(8));  // no gun there
        Assert.False(set.SelectWeapon(22));
        Assert.False(set.SelectWeapon(-1));
        world.RunFor(0.4f);
        Assert.Equal(2, set.CurrentSlot);
        Assert.Contains(world.Log.Lines, l => l.Contains("no slot 22"));
    }

    [Fact]
    public void TheGameSeesTheSetStartBeforeTheFirstWeaponIsTaken()
    {
        var slotSeen = -1;
        // The hook sees slot 0 because no gun has been taken yet, and its change to firstWeapon is
        // still honoured: slot 19 holds gun 8.
        var (world, set) = AllGuns(s =>
        {
            slotSeen = s.CurrentSlot;
            s.firstWeapon = 19;
        });
        Assert.Equal(0, slotSeen);
        Assert.Equal(19, set.CurrentSlot);
        Assert.Equal(8, set.CurrentWeaponBehaviorComponent!.gunNumber);
        Assert.True(world.Host!.Calls.IndexOf("set-start") < world.Host.Calls.IndexOf("weapon-wake"));
    }

    [Fact]
    public void NumberKeysPickTheNthCarriedGun()
    {
        var (world, set) = AllGuns();
        // Ordinals count from 1 over the filled slots in order: 2, 3, 4, 5, 6, 7, 17, so the
        // seventh is slot 17. With ten guns, 11 is refused.
        Assert.True(set.SelectOrdinal(7));
        world.RunFor(0.4f);
        Assert.Equal(17, set.CurrentSlot);
        Assert.False(set.SelectOrdinal(11));
        Assert.True(set.SelectNext(1));
        world.RunFor(0.4f);
        Assert.Equal(18, set.CurrentSlot);
        // Two steps back without a wait: the second counts from the slot already asked for, not
        // the one still in hand, so 18 goes to 17 and then to 7.
        Assert.True(set.SelectNext(-1));
        Assert.True(set.SelectNext(-1));
        world.RunFor(0.4f);
        Assert.Equal(7, set.CurrentSlot);
    }
}
