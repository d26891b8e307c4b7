using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Device;

/// <summary>
/// Pulls the near clipping plane of the camera on this object in to 0.01 shortly after the object is
/// activated, so a gun held against the eye is not cut open. Put it on a camera that other code sets
/// up when it comes on (the scope or cut-scene cameras).
/// </summary>
public sealed class ChangeClippingPlanesValue : Behaviour
{
    /// <summary>Seconds of game time between activation and the change.</summary>
    public const float Delay = 0.3f;

    /// <summary>The near plane distance set, in world units.</summary>
    public const float NearPlane = 0.01f;

    protected override void OnActivated() => Invoke(nameof(changenearClipPlane), Delay);

    public void changenearClipPlane()
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera is not null)
            camera.NearClip = NearPlane;
    }
}
