namespace Ironyard.Engine.Physics;

/// <summary>
/// Marks the colliders of an object and its children as one moving body. There are no rigid-body
/// dynamics: every body is moved by code. What a body changes is trigger reporting (a pair reports
/// when one side is a trigger and one side has a body or a character controller) and that the
/// body's colliders never report against each other.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>Moved by code rather than by forces. Every body is, in effect; the game reads and sets the flag.</summary>
    public bool IsKinematic { get; set; }

    protected internal override void OnAttached() => Runtime.Physics().InvalidateBodies();

    protected internal override void OnRemoved() => Runtime.Physics().InvalidateBodies();
}
