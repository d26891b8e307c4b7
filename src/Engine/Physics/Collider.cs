namespace Ironyard.Engine.Physics;

/// <summary>Base of every collider shape. Trigger volumes report overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports enter/stay/exit instead of blocking bodies.</summary>
    public bool IsTrigger;

    /// <summary>The physics layer, 0 to 31, taken from the object.</summary>
    public int Layer => SceneObject.Layer;
}
