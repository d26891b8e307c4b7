/*
 * Turns the linear progress between two keys into the blend factor that KeyframeTrack.Evaluate
 * hands to Interpolate. Apply cleans the input and picks the curve, leaving the piecewise bounce
 * to Bounce; nothing is stored between calls.
 */
namespace Ironyard.Engine.Animation;

/// <summary>Easing curves: map 0..1 progress to 0..1 (the back curves go a little beyond).</summary>
public static class Ease
{
    private const float BackOvershoot = 1.70158f;

    public static float Apply(Easing easing, float t)
    {
        // Math.Clamp passes NaN through, so it has to be caught first.
        if (float.IsNaN(t)) return 0f;
        t = Math.Clamp(t, 0f, 1f);
        switch (easing)
        {
            case Easing.Step: return t >= 1f ? 1f : 0f;
            case Easing.InQuad: return t * t;
            case Easing.OutQuad: return 1f - (1f - t) * (1f - t);
            case Easing.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Easing.InCubic: return t * t * t;
            case Easing.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Easing.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Easing.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Easing.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Easing.OutBack:
                {
                    // u runs from -1 to 0; at t = 0.5 the result is about 1.09, already past the
                    // target.
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Easing.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas that meet at 1: n is d squared, so the first reaches 1 at t = 1 / d.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
