using Ironyard.Engine;

namespace Ironyard.Game.World.Radar;

public static class RadarRuntimeExtensions
{
    /// <summary>The runtime's radar markers, made on first use.</summary>
    public static RadarRegistry Radar(this Runtime runtime) => runtime.GetOrAddSystem(static r => new RadarRegistry(r));
}
