using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.World;

/// <summary>Turns a floating health bar about the vertical to face the camera, after everything has moved.</summary>
public sealed class HealthBarBillboard : Behaviour
{
    protected override void OnLateUpdate()
    {
        var camera = Runtime.Render().MainCamera;
        if (camera is null)
            return;
        var to = camera.SceneObject.Position - Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f)
            return;
        // The bar's face is its +Z side: point the back (forward, -Z) away from the camera.
        SceneObject.Rotation = MathUtil.LookRotation(-to, Vector3.UnitY);
    }
}
