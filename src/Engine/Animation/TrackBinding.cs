using Ironyard.Engine.UI;

namespace Ironyard.Engine.Animation;

/// <summary>A track's target resolved for one animator: made once, on the clip's first play there.</summary>
internal sealed class TrackBinding
{
    public TrackBinding(SceneObject? target)
    {
        Target = target;
        if (target is null)
            return;
        Rect = target.GetComponent<UIRect>();
        Widget = target.GetComponent<UIWidget>();
        BasePosition = target.LocalPosition;
        BaseScale = target.LocalScale;
    }

    public SceneObject? Target { get; }
    public UIRect? Rect { get; }
    public UIWidget? Widget { get; }

    /// <summary>The 3D object's pose when bound: position tracks add to it, scale tracks multiply it.</summary>
    public Vector3 BasePosition { get; }
    public Vector3 BaseScale { get; }

    public bool IsAlive => Target is { IsDestroyed: false };
}
