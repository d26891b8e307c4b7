using Ironyard.Engine;

namespace Ironyard.Desktop.Demo;

/// <summary>Walks the demo camera slowly round the yard, always looking at its middle.</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Centre { get; set; } = new(0f, 1.2f, 0f);
    public float Radius { get; set; } = 22f;
    public float Height { get; set; } = 5f;

    /// <summary>Degrees per second on the game clock (0 holds the view still).</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Where on the circle it starts, in degrees.</summary>
    public float StartAngle { get; set; } = 20f;

    protected override void OnStart() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        var angle = (StartAngle + Speed * Clock.TimeF) * MathUtil.Deg2Rad;
        var (s, c) = MathF.SinCos(angle);
        var position = Centre + new Vector3(s * Radius, Height - Centre.Y + 0.3f * MathF.Sin(angle * 3f), c * Radius);
        SceneObject.Position = position;
        SceneObject.Rotation = MathUtil.LookRotation(Centre - position, Vector3.UnitY);
    }
}
