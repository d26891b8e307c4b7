using Ironyard.Engine;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit;

/// <summary>
/// One hit on something that can be hurt. Passed by reference (<c>in</c>) through the hit location,
/// the NPC's health and the game's hooks, so a shot costs no allocation.
/// </summary>
/// <param name="Amount">Damage before any body-part multiplier.</param>
/// <param name="Point">Where the hit landed, in world space.</param>
/// <param name="Direction">Which way the shot travelled (unit length, or zero when unknown).</param>
/// <param name="AttackerPosition">Where the shooter stood when the shot left.</param>
/// <param name="FromPlayer">The player fired it (head shots only count for the player).</param>
/// <param name="IsExplosion">Blast damage: never a head shot.</param>
/// <param name="Attacker">The shooter's object, if known.</param>
/// <param name="Weapon">The player's weapon that fired, if it was one.</param>
public readonly record struct KitDamage(
    float Amount,
    Vector3 Point,
    Vector3 Direction,
    Vector3 AttackerPosition,
    bool FromPlayer,
    bool IsExplosion = false,
    SceneObject? Attacker = null,
    KitWeapon? Weapon = null)
{
    /// <summary>A player bullet.</summary>
    public static KitDamage Bullet(float amount, Vector3 point, Vector3 direction, Vector3 attackerPosition, SceneObject? attacker = null, KitWeapon? weapon = null) =>
        new(amount, point, direction, attackerPosition, FromPlayer: true, IsExplosion: false, attacker, weapon);

    /// <summary>A blast centred on <paramref name="centre"/>.</summary>
    public static KitDamage Explosion(float amount, Vector3 centre, Vector3 point, bool fromPlayer) =>
        new(amount, point, point == centre ? Vector3.Zero : Vector3.Normalize(point - centre), centre, fromPlayer, IsExplosion: true);
}
