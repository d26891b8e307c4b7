namespace Ironyard.Engine.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum TriggerInteraction
{
    /// <summary>Trigger volumes are invisible to the query (the usual choice for bullets and sight lines).</summary>
    Ignore,

    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Collide,
}
