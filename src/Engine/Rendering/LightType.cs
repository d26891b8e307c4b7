namespace Ironyard.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the light object's forward.</summary>
    Directional,

    /// <summary>A lamp: light falls off to nothing at its range.</summary>
    Point,
}
