using Ironyard.Game.Scenes.Environments;
using Ironyard.Game.World.Objectives;

namespace Ironyard.Game.Scenes;

/// <summary>
/// Dresses the environment's objective zones: each gets its spherical trigger volume, its zone
/// behaviour and what the player sees of it (a bomb with a blinking lamp, an area ring with a flag).
/// </summary>
internal static class ObjectiveZones
{
    public static void Dress(EnvironmentParts parts)
    {
        var bp = parts.Blueprint;
        var capture = parts.CaptureZonesParent;
        for (var i = 0; i < capture.ChildCount && i < bp.CaptureZones.Count; i++)
            ZoneVisuals.DecorateCapture(capture.GetChild(i), bp.CaptureZones[i].Radius);
        var bombs = parts.BombZonesParent;
        for (var i = 0; i < bombs.ChildCount && i < bp.BombZones.Count; i++)
            ZoneVisuals.DecorateBomb(bombs.GetChild(i), bp.BombZones[i].Radius);
    }
}
