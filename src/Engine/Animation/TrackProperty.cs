namespace Ironyard.Engine.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>A displacement: a widget's <c>UIRect.Offset</c> (design units, Y down), or added to a 3D object's local position.</summary>
    Position,
    /// <summary>A widget's <c>UIRect.LocalScale</c>, or a 3D object's local scale times the value.</summary>
    Scale,
    /// <summary>A widget's <c>UIRect.Alpha</c> (it and everything below it).</summary>
    Alpha,
    /// <summary>The colour of the first widget on the object.</summary>
    Color,
    /// <summary>Only the track's own setter (a material or light colour, anything else).</summary>
    Custom,
}
