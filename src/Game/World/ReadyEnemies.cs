using System.Numerics;
using Ironyard.Engine;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.World;

/// <summary>
/// Copies of an enemy template made while the level loads, for the spawner's waves and the guard
/// posts' hunters: built switched off under a holder that is switched off too (so nothing of them
/// wakes), with what their soldiers would build on arrival built now. Taking one puts it at the
/// scene's root, where a fresh copy would stand, with the scene order of one made then.
/// </summary>
internal static class ReadyEnemies
{
    /// <summary>A switched-off holder under <paramref name="parent"/> with <paramref name="count"/> copies, or null for none.</summary>
    public static SceneObject? Make(SceneObject parent, ObjectTemplate template, int count)
    {
        if (count <= 0)
            return null;
        var runtime = parent.Runtime;
        // Switched off before anything is built in it.
        var holder = parent.Scene.CreateObject("EnemiesMadeAhead", parent);
        holder.SetActive(false);
        for (var i = 0; i < count; i++)
        {
            var enemy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder);
            enemy.SetActive(false);
            KitNpcFactory.MakeReady(enemy);
        }
        return holder;
    }

    /// <summary>Copies still waiting in <paramref name="holder"/>.</summary>
    public static int Count(SceneObject? holder) => holder is { IsDestroyed: false } ? holder.ChildCount : 0;

    /// <summary>The next copy, at <paramref name="position"/> with no turn, still switched off; null when none is left.</summary>
    public static SceneObject? Take(SceneObject? holder, Vector3 position)
    {
        if (holder is null || holder.IsDestroyed || holder.ChildCount == 0)
            return null;
        var enemy = holder.GetChild(0);
        enemy.SetParent(null, keepWorldPose: false);
        enemy.Position = position;
        enemy.Rotation = Quaternion.Identity;
        enemy.Runtime.RenewSceneOrder(enemy);
        return enemy;
    }
}
