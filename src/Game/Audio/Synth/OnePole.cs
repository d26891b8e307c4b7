/*
 * Eases a running value toward each input sample; that state carries over between calls, so give
 * each signal its own instance and feed it in order.
 */
namespace Ironyard.Game.Audio.Synth;

/// <summary>The gentlest filter there is (6 dB an octave): softening a tail, taking the rumble off a click.</summary>
public sealed class OnePole
{
    private readonly bool _highPass;
    private readonly float _a;
    private float _y;

    private OnePole(bool highPass, float cutoff, int sampleRate)
    {
        _highPass = highPass;
        var f = Math.Clamp(float.IsFinite(cutoff) ? cutoff : 1000f, 1f, sampleRate * 0.45f);
        // The clamped cutoff keeps this between 0 and about 0.94, so the running value never
        // overshoots its input.
        _a = 1f - MathF.Exp(-MathF.Tau * f / sampleRate);
    }

    public static OnePole LowPass(float cutoff, int sampleRate = Pcm.SampleRate) => new(false, cutoff, sampleRate);

    public static OnePole HighPass(float cutoff, int sampleRate = Pcm.SampleRate) => new(true, cutoff, sampleRate);

    public float Process(float x)
    {
        _y += _a * (x - _y);
        // High pass is what the smoothing leaves out, so a constant input fades to zero.
        return _highPass ? x - _y : _y;
    }

    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }
}
