/*
 * Builds the complete arena without a host and lets it run: the player must hold its starting gun,
 * soldiers must hurt it within a minute, and its death must bring a new player object. The stages
 * share one world, so each starts from what the stage before it left.
 */
using Ironyard.Kit.Arena;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

public class KitArenaTests
{
    [Fact]
    public void TheArenaPlaysAloneSoldiersComeAndShootBack()
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene => player = KitArena.Build(scene), withHost: false);
        world.Step(3);
        var set = player!.PlayerWeaponsComponent!;
        Assert.Equal(KitWeaponSet.SlotOfGun(2), set.CurrentSlot);
        for (var n = 0; n < KitGunCatalog.Count; n++)
            Assert.Equal(n, set.GetWeapon(KitWeaponSet.SlotOfGun(n))!.gunNumber);
        var brains = new List<KitNpcBrain>();
        world.Runtime.FindAll(brains);
        Assert.Equal(5, brains.Count);

        Assert.True(world.RunUntil(() => player.hitPoints < 100f, maxSeconds: 60f, dt: 0.05f));
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("Exception") || l.Contains("failed"));

        // A fallen player gets a fresh yard.
        var fallen = player;
        // 1000 damage kills from whatever health the fight has left. The old reference is kept
        // because the replacement has to be looked up in the runtime.
        fallen.ApplyDamage(1000f, Vector3.Zero);
        world.RunFor(5f, 0.05f);
        var fresh = world.Runtime.FindFirst<KitPlayer>()!;
        Assert.NotSame(fallen, fresh);
        Assert.True(fallen.SceneObject.IsDestroyed);
        Assert.False(fresh.IsDead);
    }
}
