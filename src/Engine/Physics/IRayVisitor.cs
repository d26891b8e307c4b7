namespace Ironyard.Engine.Physics;

/// <summary>Called for each collider whose box a ray crosses; returns the new reach of the ray (negative stops).</summary>
internal interface IRayVisitor
{
    float Visit(Collider collider, float maxDistance);

    /// <summary>How far the ray still needs to look, given how far it was allowed to.</summary>
    float Reach(float maxDistance);
}
