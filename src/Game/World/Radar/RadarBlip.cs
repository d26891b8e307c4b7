namespace Ironyard.Game.World.Radar;

/// <summary>How the radar draws a tracked marker.</summary>
public enum RadarBlip
{
    /// <summary>A red dot; not drawn beyond the radar's range.</summary>
    Enemy = 0,

    /// <summary>The bomb to defuse: a blinking orange dot, pinned to the rim as an arrow when far away.</summary>
    Bomb = 1,

    /// <summary>The area to capture: a blue dot, pinned to the rim as an arrow when far away.</summary>
    CaptureArea = 2,
}
