using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.World.Radar;

namespace Ironyard.Game.World.Objectives;

/// <summary>What <see cref="ZoneVisuals.DecorateCapture"/> put on a capture zone.</summary>
/// <param name="Zone">The zone object: trigger volume and zone behaviour sit on it.</param>
/// <param name="Script">The zone behaviour, kind <see cref="TaskObj.CaptureArea"/>.</param>
/// <param name="Trigger">The spherical trigger volume on the zone object.</param>
/// <param name="Captured">The zone's first child, switched off: the green flag and ring shown once it is captured.</param>
/// <param name="Indicator">Blue ring, flag and radar marker: hidden when the area is captured.</param>
/// <param name="Ring">The blue ring of segments on the ground, the zone's radius across.</param>
/// <param name="Flag">The blue flag on its pole.</param>
/// <param name="Marker">Puts the area on the radar while the indicator is shown.</param>
public sealed record CaptureZoneParts(
    SceneObject Zone,
    BombAreaScript Script,
    SphereCollider Trigger,
    SceneObject Captured,
    SceneObject Indicator,
    MeshRenderer Ring,
    MeshRenderer Flag,
    RadarBlipMarker Marker);
