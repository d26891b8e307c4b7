using Ironyard.Engine;

namespace Ironyard.Game.World.Radar;

/// <summary>
/// Puts its object on the radar while the object is active: an enemy's indicator, the bomb's, the
/// capture area's. Hiding the object (a death, a defused bomb) takes it off again.
/// </summary>
public sealed class RadarBlipMarker : Behaviour
{
    /// <summary>How the radar draws it.</summary>
    public RadarBlip Kind;

    internal int RegistryIndex = -1;

    /// <summary>A fresh child of <paramref name="parent"/> at its origin, carrying a marker of the kind.</summary>
    public static RadarBlipMarker Attach(SceneObject parent, RadarBlip kind, string name = "RadarMarker")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name, parent);
        return o.AddComponent(new RadarBlipMarker { Kind = kind });
    }

    protected override void OnActivated() => Runtime.Radar().Add(this);

    protected override void OnDeactivated() => Runtime.Radar().Remove(this);

    protected override void OnDestroyed() => Runtime.Radar().Remove(this);
}
