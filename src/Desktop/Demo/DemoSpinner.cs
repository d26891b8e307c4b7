using Ironyard.Engine;

namespace Ironyard.Desktop.Demo;

/// <summary>Turns its object about an axis and bobs it up and down: the moving props of the demo yard.</summary>
public sealed class DemoSpinner : Behaviour
{
    private Vector3 _home;

    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 45f;
    public float Bob { get; set; }
    public float Phase { get; set; }

    protected override void OnStart() => _home = SceneObject.Position;

    protected override void OnUpdate()
    {
        var t = Clock.TimeF;
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), (DegreesPerSecond * t + Phase) * MathUtil.Deg2Rad);
        if (Bob != 0f)
            SceneObject.Position = _home + new Vector3(0f, Bob * MathF.Sin(t * 1.7f + Phase), 0f);
    }
}
