/*
 * Blends numbers linearly and writes them to the bound object when no Setter takes the value;
 * properties other than Alpha and Scale write nothing.
 */
namespace Ironyard.Engine.Animation;

/// <summary>A number over time: <see cref="TrackProperty.Alpha"/>, a uniform <see cref="TrackProperty.Scale"/>, or a setter.</summary>
public sealed class FloatTrack : KeyframeTrack<float>
{
    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;

    private protected override void Write(float value, TrackBinding binding)
    {
        switch (Property)
        {
            case TrackProperty.Alpha:
                if (binding.Rect is { } rect)
                    rect.Alpha = value;
                break;
            case TrackProperty.Scale:
                // A Rect takes the value as its scale outright; other targets multiply BaseScale,
                // so 1 gives their base size.
                if (binding.Rect is { } r)
                    r.LocalScale = new Vector2(value);
                else
                    binding.Target!.LocalScale = binding.BaseScale * value;
                break;
        }
    }
}
