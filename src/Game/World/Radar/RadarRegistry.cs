using Ironyard.Engine;

namespace Ironyard.Game.World.Radar;

/// <summary>
/// The markers that are live right now, for the radar to read. Markers come and go on their own
/// (an enemy's marker is hidden when it dies, a zone's when it is done), so the radar never has to
/// be told about them and never searches the scene for them.
/// </summary>
public sealed class RadarRegistry : IEngineSystem
{
    private readonly List<RadarBlipMarker> _markers = new(64);

    public RadarRegistry(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }

    /// <summary>Live markers, in no particular order.</summary>
    public IReadOnlyList<RadarBlipMarker> Markers => _markers;

    /// <summary>Bumps whenever a marker joins or leaves.</summary>
    public int Version { get; private set; }

    internal void Add(RadarBlipMarker marker)
    {
        if (marker.RegistryIndex >= 0)
            return;
        marker.RegistryIndex = _markers.Count;
        _markers.Add(marker);
        Version++;
    }

    internal void Remove(RadarBlipMarker marker)
    {
        var index = marker.RegistryIndex;
        if (index < 0 || index >= _markers.Count || !ReferenceEquals(_markers[index], marker))
            return;
        // Swap with the last one: order means nothing here and this keeps removal cheap.
        var last = _markers.Count - 1;
        if (index != last)
        {
            var moved = _markers[last];
            _markers[index] = moved;
            moved.RegistryIndex = index;
        }
        _markers.RemoveAt(last);
        marker.RegistryIndex = -1;
        Version++;
    }
}
