using Ironyard.Engine;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// What a player does in a mission, without aiming: shots that land on an enemy's body or head from
/// close by, hits taken, walking into an objective zone. All of it goes through the kit's own damage
/// and the zones' own triggers, so kills, head shots and objectives count as in real play.
/// </summary>
internal static class MissionDriver
{
    /// <summary>A shot no soldier survives.</summary>
    public const float Lethal = 100000f;

    // Scratch lists, emptied again before each call returns: a static list that still held the last
    // soldier shot kept that whole mission's scene alive into the next one, which the soak then
    // counted as a scene the game had leaked.
    private static readonly List<KitNpcHealth> Enemies = new();
    private static readonly List<KitHitLocation> Locations = new();
    private static readonly List<BombAreaScript> Zones = new();

    // A soldier the player can have in sight: alive, and through its first frame on the field (one
    // switched on by a wave in this very frame has not woken yet; no shot of the player's reaches it then).
    private static bool OnTheField(KitNpcHealth e) => e.IsAlive && e.StartHitPoints > 0f;

    /// <summary>
    /// A player's shot of <paramref name="amount"/> on a living enemy picked with <paramref name="pick"/>
    /// (0 to 1): on its head from two metres when <paramref name="head"/>, else on the body. False when none lives.
    /// </summary>
    public static bool Shoot(Runtime rt, double pick, bool head, float amount = Lethal)
    {
        Enemies.Clear();
        rt.FindAll(Enemies);
        Enemies.RemoveAll(e => !OnTheField(e));
        if (Enemies.Count == 0)
            return false;
        var enemy = Enemies[Math.Min(Enemies.Count - 1, (int)(pick * Enemies.Count))];
        Enemies.Clear();
        var player = rt.FindFirst<KitPlayer>();
        var weapon = rt.FindFirst<KitWeapon>();
        Locations.Clear();
        enemy.SceneObject.GetComponentsInChildren(Locations);
        KitHitLocation? spot = null;
        foreach (var l in Locations)
            if ((l.part == KitBodyPart.Head) == head)
                spot = l;
        Locations.Clear();
        var at = spot?.Position ?? enemy.Position;
        var from = at + new Vector3(0f, 0f, 2f);
        var hit = KitDamage.Bullet(amount, at, Vector3.Normalize(at - from), from, player?.SceneObject, weapon);
        if (spot is not null)
            spot.ApplyDamage(hit);
        else
            enemy.ApplyDamage(hit);
        return true;
    }

    /// <summary>Every living enemy shot dead, head shots for every other one.</summary>
    public static int KillAll(Runtime rt)
    {
        var killed = 0;
        while (Shoot(rt, 0, head: killed % 2 == 0))
            killed++;
        return killed;
    }

    /// <summary>The player hit by <paramref name="amount"/> from just in front.</summary>
    public static void Hurt(Runtime rt, float amount)
    {
        var player = rt.FindFirst<KitPlayer>();
        player?.ApplyDamage(amount, player.Position + new Vector3(0f, 0f, -3f));
    }

    /// <summary>The objective zone still waiting to be done, if the mission has one.</summary>
    public static BombAreaScript? OpenZone(Runtime rt)
    {
        Zones.Clear();
        rt.FindAll(Zones);
        BombAreaScript? open = null;
        foreach (var z in Zones)
        {
            if (z.IsLive && z.CurrentTaskObj is TaskObj.DefuseTheBomb or TaskObj.CaptureArea)
            {
                open = z;
                break;
            }
        }
        Zones.Clear();
        return open;
    }

    /// <summary>The player put in the middle of an open objective zone; false when there is none.</summary>
    public static bool StepIntoZone(Runtime rt)
    {
        var zone = OpenZone(rt);
        var player = rt.FindFirst<KitPlayer>();
        if (zone is null || player is null)
            return false;
        player.SceneObject.Position = zone.Position + new Vector3(0f, 0.1f, 0f);
        return true;
    }
}
