using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Device;
using Ironyard.Game.World.Radar;

namespace Ironyard.Game.World.Objectives;

/// <summary>What <see cref="ZoneVisuals.DecorateBomb"/> put on a bomb zone.</summary>
/// <param name="Zone">The zone object: trigger volume and zone behaviour sit on it.</param>
/// <param name="Script">The zone behaviour, kind <see cref="TaskObj.DefuseTheBomb"/>.</param>
/// <param name="Trigger">The spherical trigger volume on the zone object.</param>
/// <param name="Bomb">The zone's "Bomb" child (where the charge sits).</param>
/// <param name="Charge">The charge itself, under <paramref name="Bomb"/>; it stays once defused.</param>
/// <param name="Indicator">Ring, blinking lamp and radar marker: hidden when the bomb is defused.</param>
/// <param name="Ring">The soft red ring on the ground, the zone's radius across.</param>
/// <param name="Lamp">The blinking lamp on the charge.</param>
/// <param name="LampLight">The red light the lamp throws.</param>
/// <param name="Marker">Puts the bomb on the radar while the indicator is shown.</param>
public sealed record BombZoneParts(
    SceneObject Zone,
    BombAreaScript Script,
    SphereCollider Trigger,
    SceneObject Bomb,
    MeshRenderer Charge,
    SceneObject Indicator,
    MeshRenderer Ring,
    ModelColorLerp Lamp,
    Light LampLight,
    RadarBlipMarker Marker);
