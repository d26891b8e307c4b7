using Ironyard.Game.Menu;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Scenes;

// On its own, after the rest: the other games of the test process keep the runtime's compiler busy.
[Collection(WholeHeapCollection.Name)]
public sealed class GunSwitchGarbageTests
{
    // The second gun taken up for the first time in the fight, fired, and the first gun's button
    // pressed again. The Ranger starts in one slot and its button brings the Ranger of another slot,
    // so that loadout takes up three gun objects for the first time.
    [Theory]
    [InlineData(2, 4)]
    [InlineData(8, 7)]
    public void Taking_up_each_gun_for_the_first_time_in_play_allocates_nothing(int primary, int sniper)
    {
        // The same mission twice: the first runs every path the second takes, so what the second
        // counts is the game's garbage and not the runtime compiling it.
        Switches(primary, sniper);
        Assert.Equal(0, Switches(primary, sniper));
    }

    private static long Switches(int primary, int sniper)
    {
        var session = Missions.Playing(2, 7, () =>
        {
            MainMenuManager.SelectedGunNumber = primary;
            MainMenuManager.SelectedSniperGunNumber = sniper;
        });
        var gm = session.Manager!;
        var set = gm.playerWeapons!;
        var first = set.CurrentWeaponBehaviorComponent!;

        var before = GC.GetAllocatedBytesForCurrentThread();
        gm.OnButtonClick("18");
        var second = Shoot(session, set);
        gm.OnButtonClick("17");
        var third = Shoot(session, set);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(KitWeaponSet.SlotOfGun(sniper), second.slot);
        Assert.Equal(KitWeaponSet.SlotOfGun(primary), third.slot);
        Assert.Equal(primary, first.gunNumber);
        Assert.Equal(primary, third.gunNumber);
        Assert.True(second.ShotsFired > 0 && third.ShotsFired > 0);
        return bytes;
    }

    // Raised, then two shots a second and a half apart (a bolt rifle's pace), their tracers run out.
    private static KitWeapon Shoot(GameSession session, KitWeaponSet set)
    {
        session.RunFor(0.5f);
        var gun = set.CurrentWeaponBehaviorComponent!;
        for (var i = 0; i < 2; i++)
        {
            gun.Fire();
            session.RunFor(1.5f);
        }
        return gun;
    }
}
