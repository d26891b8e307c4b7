namespace Ironyard.Game.Audio.Synth;

/// <summary>White is flat (hiss), pink falls 3 dB an octave (rain), brown 6 dB an octave (rumble).</summary>
public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
