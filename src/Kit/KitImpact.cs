using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit;

/// <summary>One bullet (or melee) impact, as the impact effects report it to the game.</summary>
/// <param name="Target">The struck object (the collider's object).</param>
/// <param name="Collider">The struck collider.</param>
/// <param name="Point">Impact point.</param>
/// <param name="Normal">Surface normal at the point.</param>
/// <param name="Surface">What the target is made of.</param>
/// <param name="Attacker">Who fired (player or NPC object), if known.</param>
/// <param name="FromPlayer">The player fired it.</param>
/// <param name="Damage">Damage of the weapon the impact effects found first when they started.</param>
/// <param name="Weapon">The player's weapon that really fired, or null for NPC shots.</param>
public readonly record struct KitImpact(
    SceneObject Target,
    Collider? Collider,
    Vector3 Point,
    Vector3 Normal,
    KitSurface Surface,
    SceneObject? Attacker,
    bool FromPlayer,
    float Damage,
    KitWeapon? Weapon);
