using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Animation;

/// <summary>A colour over time: a widget's <see cref="TrackProperty.Color"/>, or a setter (a material's or a light's colour).</summary>
public sealed class ColorTrack : KeyframeTrack<Color>
{
    protected override Color Interpolate(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private protected override void Write(Color value, TrackBinding binding)
    {
        if (Property == TrackProperty.Color && binding.Widget is { } widget)
            widget.Color = value;
    }
}
