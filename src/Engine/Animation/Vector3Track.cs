namespace Ironyard.Engine.Animation;

/// <summary>A vector over time: <see cref="TrackProperty.Position"/> offsets and <see cref="TrackProperty.Scale"/> factors (widgets use X and Y), or a setter.</summary>
public sealed class Vector3Track : KeyframeTrack<Vector3>
{
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    private protected override void Write(Vector3 value, TrackBinding binding)
    {
        switch (Property)
        {
            case TrackProperty.Position:
                if (binding.Rect is { } rect)
                    rect.Offset = new Vector2(value.X, value.Y);
                else
                    binding.Target!.LocalPosition = binding.BasePosition + value;
                break;
            case TrackProperty.Scale:
                if (binding.Rect is { } r)
                    r.LocalScale = new Vector2(value.X, value.Y);
                else
                    binding.Target!.LocalScale = binding.BaseScale * value;
                break;
        }
    }
}
