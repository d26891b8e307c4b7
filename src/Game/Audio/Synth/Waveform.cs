namespace Ironyard.Game.Audio.Synth;

/// <summary>The shapes an <see cref="Oscillator"/> can play.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
