using Ironyard.Engine.Rendering;

namespace Ironyard.Game.World.Objectives;

/// <summary>One colour per objective, the same in the world and on the radar, so the player learns it once.</summary>
internal static class ZoneColors
{
    public static readonly Color Bomb = new(1f, 0.16f, 0.1f);
    public static readonly Color BombDim = new(0.22f, 0.02f, 0.01f);
    public static readonly Color Capture = new(0.3f, 0.62f, 1f);
    public static readonly Color Captured = new(0.3f, 0.9f, 0.4f);
}
