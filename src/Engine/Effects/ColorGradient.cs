using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Effects;

/// <summary>Colour keys over a particle's life (0 born, 1 gone), blended in straight lines between keys.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys in any order; times are clamped to 0..1. No keys at all means plain white.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0)
            keys = new[] { (0f, Color.White) };
        // Insertion sort: stable, so keys given at the same time keep their order (a hard colour step).
        var sorted = ((float, Color)[])keys.Clone();
        for (var i = 1; i < sorted.Length; i++)
        {
            var k = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].Item1 > k.Item1)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = k;
        }
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _times[i] = float.IsFinite(sorted[i].Item1) ? MathUtil.Clamp01(sorted[i].Item1) : 0f;
            _colors[i] = sorted[i].Item2;
        }
    }

    /// <summary>From a colour to the same colour fully transparent.</summary>
    public static ColorGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    /// <summary>Fades in over the first part of life and out over the last.</summary>
    public static ColorGradient FadeInOut(Color color, float fadeIn = 0.2f, float fadeOut = 0.6f) =>
        new((0f, color.WithAlpha(0f)), (fadeIn, color), (fadeOut, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (!(t > _times[0]))
            return _colors[0];
        var last = _times.Length - 1;
        if (t >= _times[last])
            return _colors[last];
        var i = 1;
        while (_times[i] < t)
            i++;
        var span = _times[i] - _times[i - 1];
        return span <= 0f ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
    }
}
