namespace Ironyard.Desktop.Audio;

/// <summary>A clip's samples as the game makes them: interleaved floats in -1..1.</summary>
public sealed record PcmSound(float[] Samples, int Channels, int SampleRate)
{
    public int FrameCount => Channels > 0 ? Samples.Length / Channels : 0;

    /// <summary>Usable by the sound card: a channel count it knows, a sane rate, some samples.</summary>
    public bool IsPlayable => Channels is 1 or 2 && SampleRate is >= 8000 and <= 192000 && FrameCount > 0;
}
