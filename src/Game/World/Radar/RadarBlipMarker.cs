using Ironyard.Engine;
using Ironyard.Kit.Npc;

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

    /// <summary>
    /// Gives a soldier its radar dot: the soldier's <see cref="KitNpcHealth.EnemyIndicator"/> (made as a
    /// new last child "EnemyIndicator" when it has none) carries the marker, so the dot goes when the
    /// death hides the indicator.
    /// </summary>
    public static RadarBlipMarker MarkEnemy(SceneObject soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var health = soldier.GetComponent<KitNpcHealth>();
        var indicator = health?.EnemyIndicator;
        if (indicator is null)
        {
            indicator = soldier.Scene.CreateObject("EnemyIndicator", soldier);
            if (health is not null)
                health.EnemyIndicator = indicator;
            else
                soldier.Runtime.Services.Log.Warn($"RadarBlipMarker: {soldier.Name} has no health to hide its dot at death");
        }
        var marker = indicator.GetComponent<RadarBlipMarker>() ?? indicator.AddComponent(new RadarBlipMarker());
        marker.Kind = RadarBlip.Enemy;
        return marker;
    }

    protected override void OnActivated() => Runtime.Radar().Add(this);

    protected override void OnDeactivated() => Runtime.Radar().Remove(this);

    protected override void OnDestroyed() => Runtime.Radar().Remove(this);
}
