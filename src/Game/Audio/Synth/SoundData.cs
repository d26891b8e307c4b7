namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// One playable clip as plain PCM: samples are floats in [-1, 1], interleaved when there is more than
/// one channel. Everything the synthesiser makes is mono; WAV files may be stereo.
/// </summary>
public sealed record SoundData(string Name, int SampleRate, int Channels, float[] Samples, bool Loop = false)
{
    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int FrameCount => Channels > 0 ? Samples.Length / Channels : 0;

    /// <summary>Seconds at normal pitch.</summary>
    public float Duration => SampleRate > 0 ? (float)((double)FrameCount / SampleRate) : 0f;
}
